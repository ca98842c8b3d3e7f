using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The game's small key-value store (string, int, float), kept as one JSON file in the user's data folder.
/// Keys are taken as given. Changes are written at the end of the frame they happened in (or on Save), by
/// writing a temporary file and renaming it over the old one, so a crash never leaves half a file. A damaged
/// file loses only its damaged entries, and is kept aside (settings.json.broken) before it is written again.
/// </summary>
public static class SettingsStore
{
    enum Kind { Int, Float, String }

    static readonly object gate = new();
    static readonly Dictionary<string, (Kind Kind, string Value)> values = new(StringComparer.Ordinal);
    static string? filePath;
    // Read without the lock by the end of every frame, which nearly always finds nothing to write.
    static volatile bool dirty;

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
    public static void Save()
    {
        if (!dirty) return;
        lock (gate) { if (dirty) WriteLocked(); }
    }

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
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {path} could not be read ({e.Message}); starting with empty settings");
            return;
        }
        if (!ReadEntries(bytes, path)) KeepAside(path);
    }

    /// <summary>
    /// Reads the file entry by entry, so one damaged entry costs only itself: a bad one is skipped with a warning
    /// that names it, a repeated key keeps its last value, and damage in the file's structure keeps the entries
    /// read before it. False when anything was dropped (the file is then kept aside before it is rewritten).
    /// </summary>
    static bool ReadEntries(byte[] bytes, string path)
    {
        var text = bytes.AsSpan();
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        bool clean = true;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                Log.Warning($"Settings file {path} holds no settings; starting with empty settings");
                return false;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                reader.Read();
                using var entry = JsonDocument.ParseValue(ref reader);
                if (!seen.Add(key))
                {
                    Log.Warning($"Settings file {path}: '{key}' is stored more than once; its last value is kept");
                    clean = false;
                }
                if (TryReadEntry(entry.RootElement, out var kind, out var value, out var why)) values[key] = (kind, value);
                else
                {
                    Log.Warning($"Settings file {path}: '{key}' is skipped ({why})");
                    clean = false;
                }
            }
        }
        catch (JsonException e)
        {
            Log.Warning($"Settings file {path} is damaged after {values.Count} settings ({e.Message}); the rest is lost");
            return false;
        }
        return clean;
    }

    static bool TryReadEntry(JsonElement entry, out Kind kind, out string value, out string why)
    {
        kind = default;
        value = "";
        why = "";
        if (entry.ValueKind != JsonValueKind.Object) { why = "not a setting entry"; return false; }
        if (!entry.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String) { why = "no type"; return false; }
        if (!entry.TryGetProperty("v", out var v) || v.ValueKind != JsonValueKind.String) { why = "no text value"; return false; }
        value = v.GetString()!;
        switch (t.GetString())
        {
            case "i":
                kind = Kind.Int;
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) { why = "not a whole number"; return false; }
                return true;
            case "f":
                kind = Kind.Float;
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f)) { why = "not a finite number"; return false; }
                return true;
            case "s":
                kind = Kind.String;
                return true;
            default:
                why = "unknown type";
                return false;
        }
    }

    // What the player had stays on disk next to the file, for the next save drops what could not be read.
    static void KeepAside(string path)
    {
        try { File.Copy(path, path + ".broken", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {path} could not be kept aside ({e.Message})");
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
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
                // On the disk before the rename: a power cut must leave the old file or the new one, never an empty one.
                stream.Flush(flushToDisk: true);
            }
            // The store holds the remembered sign-in: only its user may read it.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, path, overwrite: true);
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be saved to {path}: {e.Message}");
            try { File.Delete(path + ".tmp"); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }
}
