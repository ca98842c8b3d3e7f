using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The game's small key-value store (string, int, float), kept as one JSON file in the user's data folder.
/// Keys are taken as given. Changes are written at the end of the frame they happened in (or on Save), by
/// writing a temporary file and renaming it over the old one, so a crash never leaves half a file.
/// </summary>
public static class SettingsStore
{
    enum Kind { Int, Float, String }

    static readonly object gate = new();
    static readonly Dictionary<string, (Kind Kind, string Value)> values = new(StringComparer.Ordinal);
    static string? filePath;
    static bool dirty;

    /// <summary>The file in use; setting it loads that file (tests point it at a temporary folder).</summary>
    public static string FilePath
    {
        get { lock (gate) return filePath ??= DefaultPath(); }
        set { lock (gate) { filePath = value; LoadLocked(); } }
    }

    public static string DefaultPath() => Path.Combine(Application.persistentDataPath, "settings.json");

    public static bool HasKey(string key) { lock (gate) { EnsureLoaded(); return values.ContainsKey(key); } }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            EnsureLoaded();
            return values.TryGetValue(key, out var v) && v.Kind == Kind.Int && int.TryParse(v.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
        {
            EnsureLoaded();
            return values.TryGetValue(key, out var v) && v.Kind == Kind.Float && float.TryParse(v.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            EnsureLoaded();
            return values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.Value : defaultValue;
        }
    }

    public static void SetInt(string key, int value) => Set(key, Kind.Int, value.ToString(CultureInfo.InvariantCulture));
    public static void SetFloat(string key, float value) => Set(key, Kind.Float, value.ToString("R", CultureInfo.InvariantCulture));
    public static void SetString(string key, string value) => Set(key, Kind.String, value ?? "");

    public static void DeleteKey(string key) { lock (gate) { EnsureLoaded(); if (values.Remove(key)) dirty = true; } }
    public static void DeleteAll() { lock (gate) { EnsureLoaded(); values.Clear(); dirty = true; } }

    /// <summary>Writes pending changes now.</summary>
    public static void Save() { lock (gate) { if (dirty) WriteLocked(); } }

    /// <summary>Forgets the in-memory state; the next read loads the file again (as a restart would).</summary>
    public static void Reload() { lock (gate) LoadLocked(); }

    static void Set(string key, Kind kind, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            values[key] = (kind, value);
            dirty = true;
        }
    }

    static bool loaded;

    static void EnsureLoaded()
    {
        if (!loaded) LoadLocked();
    }

    static void LoadLocked()
    {
        values.Clear();
        dirty = false;
        loaded = true;
        var path = filePath ??= DefaultPath();
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
            if (root is null) throw new JsonException("not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry) continue;
                var type = entry["t"]?.GetValue<string>();
                var v = entry["v"]?.GetValue<string>() ?? "";
                Kind? kind = type switch { "i" => Kind.Int, "f" => Kind.Float, "s" => Kind.String, _ => null };
                if (kind.HasValue) values[key] = (kind.Value, v);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException)
        {
            // Keep the unreadable file aside rather than overwrite what the player had.
            Log.Warning($"Settings file {path} could not be read ({e.Message}); starting with empty settings");
            try { File.Copy(path, path + ".broken", overwrite: true); } catch (IOException) { }
        }
    }

    static void WriteLocked()
    {
        var path = filePath ??= DefaultPath();
        var root = new JsonObject();
        foreach (var (key, (kind, value)) in values)
            root[key] = new JsonObject { ["t"] = kind switch { Kind.Int => "i", Kind.Float => "f", _ => "s" }, ["v"] = value };
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var temp = path + ".tmp";
            File.WriteAllText(temp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            // The store holds the remembered sign-in: only its user may read it.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, path, overwrite: true);
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be saved to {path}: {e.Message}");
        }
    }
}
