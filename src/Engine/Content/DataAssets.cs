using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// Data assets by name: content/data/&lt;Name&gt;.json read over the class's constructor defaults, so a member
/// missing from the file keeps its default. An asset is read once and lives for the process.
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
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Converters = { new JsonStringEnumConverter(), new NumericsJsonConverters.Vector2Converter(), new NumericsJsonConverters.Vector3Converter(), new NumericsJsonConverters.QuaternionConverter() },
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

    /// <summary>A private copy that can be changed without touching the shared asset.</summary>
    public static T WorkingCopy<T>(T asset) where T : class, new() =>
        JsonSerializer.Deserialize<T>(JsonSerializer.Serialize(asset, Json), Json) ?? new T();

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
        try
        {
            using var stream = File.OpenRead(path);
            return JsonSerializer.Deserialize<T>(stream, Json) ?? new T();
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Data asset '{name}' could not be read ({e.Message}); using defaults");
            return new T();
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
