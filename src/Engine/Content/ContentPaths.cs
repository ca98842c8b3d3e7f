/*
 * Resolves the content folder once, on first use, and builds the data, maps and fonts paths from
 * it on each call, so they follow a later change of root.
 */
namespace Engine;

/// <summary>Where the game's content folder is: set by the host, else found by walking up from the program.</summary>
public static class ContentPaths
{
    static string? root;

    public static string Root
    {
        // DataAssets caches by name, so setting another root does not reread assets already
        // loaded.
        get => root ??= Discover();
        set => root = value;
    }

    public static string Data => Path.Combine(Root, "data");
    public static string Maps => Path.Combine(Root, "maps");
    public static string Fonts => Path.Combine(Root, "fonts");

    static string Discover()
    {
        var env = Environment.GetEnvironmentVariable("GAME_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            // The nearest ancestor with content/data wins; a content folder without data is passed
            // over.
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "data"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
