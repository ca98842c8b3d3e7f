using System.Text.Json;

namespace Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

/// <summary>Facts about the running program, from one configuration file (content/data/Application.json).</summary>
public sealed class ApplicationConfig
{
    public string productName = "Frontline Arena";
    public string companyName = "Lowpoly Forge";
    public string version = "1.0.0";
    public string identifier = "com.lowpolyforge.frontline";
}

public static class Application
{
    static ApplicationConfig? config;
    static string? dataPathOverride;

    public static ApplicationConfig Config
    {
        get => config ??= LoadConfig();
        set => config = value;
    }

    public static string productName => Config.productName;
    public static string companyName => Config.companyName;
    public static string version => Config.version;
    public static string identifier => Config.identifier;

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>True only in the touch profile (the desktop build runs as the desktop target otherwise).</summary>
    public static bool isMobilePlatform { get; set; }

    public static bool isEditor => false;
    public static bool isFocused { get; set; } = true;
    public static bool isPlaying => World.HasCurrent;

    /// <summary>The frame rate the host aims for; -1 means as fast as it can.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>True when the program runs with no window (a headless run): nobody is there to read a message.</summary>
    public static bool isBatchMode { get; set; }

    /// <summary>Raised when game code asks to quit; the host ends its loop.</summary>
    public static event Action? quitRequested;
    public static bool QuitRequested { get; private set; }

    /// <summary>What the process exits with once the host's loop ends: 0 unless a quit said otherwise.</summary>
    public static int exitCode { get; private set; }

    public static void Quit() => Quit(0);

    public static void Quit(int exitCode)
    {
        if (exitCode != 0 || !QuitRequested) Application.exitCode = exitCode;
        QuitRequested = true;
        quitRequested?.Invoke();
    }

    internal static void ResetQuit()
    {
        QuitRequested = false;
        exitCode = 0;
    }

    /// <summary>The user's data folder for this product (settings, caches).</summary>
    public static string persistentDataPath
    {
        get
        {
            if (dataPathOverride != null) return dataPathOverride;
            var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(baseDir)) baseDir = Path.GetTempPath();
            return Path.Combine(baseDir, SafeSegment(companyName), SafeSegment(productName));
        }
        set => dataPathOverride = value;
    }

    static string SafeSegment(string s)
    {
        foreach (var c in Path.GetInvalidFileNameChars()) s = s.Replace(c, '_');
        return s.Trim().Length == 0 ? "_" : s;
    }

    static ApplicationConfig LoadConfig()
    {
        var path = DataAssets.PathOf("Application");
        if (!File.Exists(path)) return new ApplicationConfig();
        try { return JsonSerializer.Deserialize<ApplicationConfig>(File.ReadAllText(path), DataAssets.Json) ?? new ApplicationConfig(); }
        catch (JsonException e)
        {
            Log.Error($"Application configuration could not be read ({e.Message}); using defaults");
            return new ApplicationConfig();
        }
    }
}
