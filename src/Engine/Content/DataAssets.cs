using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// Data assets by name: content/data/&lt;Name&gt;.json read over the class's constructor defaults, so a member
/// missing from the file keeps its default. An asset is read once and lives for the process. A member the file
/// gets wrong (a number that is not finite, a short vector, a value of the wrong type) is an error naming the file
/// and the entry, and keeps its default; the rest of the file still counts.
/// </summary>
public static class DataAssets
{
    static readonly ConcurrentDictionary<(string, Type), object> cache = new();

    public static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Converters =
        {
            new JsonStringEnumConverter(), new NumericsJsonConverters.SingleConverter(), new NumericsJsonConverters.DoubleConverter(),
            new NumericsJsonConverters.Vector2Converter(), new NumericsJsonConverters.Vector3Converter(), new NumericsJsonConverters.QuaternionConverter(),
        },
        WriteIndented = true,
    };

    /// <summary>The shared asset. A missing file gives the defaults; a broken one gives the defaults and an error line.</summary>
    public static T Load<T>(string name) where T : class, new() =>
        (T)cache.GetOrAdd((name, typeof(T)), static key => Read<T>(key.Item1));

    /// <summary>The shared asset when a file (or an override) of that name exists; null otherwise, and no warning.</summary>
    public static T? LoadIfExists<T>(string name) where T : class, new() =>
        cache.TryGetValue((name, typeof(T)), out var cached) ? (T)cached : Exists(name) ? Load<T>(name) : null;

    /// <summary>Loads on a later frame; yield the request from a routine or poll isDone.</summary>
    public static AssetRequest<T> LoadAsync<T>(string name) where T : class, new()
    {
        var request = new AssetRequest<T>();
        World.Current.MainThread.Post(() => request.Complete(Load<T>(name)));
        return request;
    }

    // A copy is not a file: a value the game itself set, finite or not, comes across as it was.
    static readonly JsonSerializerOptions Copying = new(Json) { NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals };

    /// <summary>A private copy that can be changed without touching the shared asset.</summary>
    public static T WorkingCopy<T>(T asset) where T : class, new() =>
        JsonSerializer.Deserialize<T>(JsonSerializer.Serialize(asset, Copying), Copying) ?? new T();

    public static bool Exists(string name) => File.Exists(PathOf(name));

    public static string PathOf(string name) => Path.Combine(ContentPaths.Data, name + ".json");

    /// <summary>Drops every cached asset (tests that write their own files).</summary>
    public static void ClearCache() => cache.Clear();

    /// <summary>Puts an asset in place of the file (tests, tools).</summary>
    public static void Override<T>(string name, T asset) where T : class, new() => cache[(name, typeof(T))] = asset;

    static T Read<T>(string name) where T : class, new()
    {
        var path = PathOf(name);
        if (!File.Exists(path))
        {
            Log.Warning($"Data asset '{name}' not found at {path}; using defaults");
            return new T();
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Data asset '{name}' could not be read ({e.Message}); using defaults");
            return new T();
        }
        try { return JsonSerializer.Deserialize<T>(bytes, Json) ?? new T(); }
        catch (JsonException e) when (e.Path is { Length: > 1 })
        {
            return ReadSkippingBadEntries<T>(name, path, bytes, e);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Data asset '{name}' could not be read ({JsonEntries.Describe(e)}); using defaults");
            return new T();
        }
    }

    /// <summary>
    /// Reads again without each entry the serializer refuses, one at a time, so that only the bad members fall
    /// back to their defaults. A bad item of a list drops the whole list: items are often known by position.
    /// </summary>
    static T ReadSkippingBadEntries<T>(string name, string path, byte[] bytes, JsonException first) where T : class, new()
    {
        JsonNode root;
        try { root = JsonEntries.Parse(bytes); }
        catch (JsonException)
        {
            Log.Error($"Data asset '{name}' could not be read ({JsonEntries.Describe(first)}); using defaults");
            return new T();
        }
        Exception error = first;
        for (;;)
        {
            if (error is not JsonException bad || !JsonEntries.RemoveMember(root, bad.Path, out var member))
            {
                Log.Error($"Data asset '{name}' could not be read ({JsonEntries.Describe(error)}); using defaults");
                return new T();
            }
            Log.Error($"Data asset '{name}' ({path}): {member}: {JsonEntries.Describe(bad)}; it keeps its default");
            try { return root.Deserialize<T>(Json) ?? new T(); }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException) { error = e; }
        }
    }
}

public sealed class AssetRequest<T> : IAsyncWait where T : class
{
    public bool isDone { get; private set; }
    public T? asset { get; private set; }

    internal void Complete(T value)
    {
        asset = value;
        isDone = true;
    }
}
