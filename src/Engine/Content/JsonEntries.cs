using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Entries of a JSON file as the serializer names them in its errors ("$.bots[2].speed"): a tree to take a bad
/// entry out of, and error texts without the serializer's own position suffix.
/// </summary>
public static class JsonEntries
{
    static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The file as a tree; a key given twice keeps its last value, as the serializer reads it.</summary>
    public static JsonNode Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes, Reading);
        return ToNode(document.RootElement) ?? throw new JsonException("the file holds null");
    }

    static JsonNode? ToNode(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var o = new JsonObject();
                foreach (var p in e.EnumerateObject()) o[p.Name] = ToNode(p.Value);
                return o;
            case JsonValueKind.Array:
                var a = new JsonArray();
                foreach (var item in e.EnumerateArray()) a.Add(ToNode(item));
                return a;
            case JsonValueKind.Null:
                return null;
            default:
                return JsonValue.Create(e.Clone());
        }
    }

    /// <summary>
    /// Takes out the member at <paramref name="path"/>; an item of a list takes the whole list with it. False when
    /// the path names no member (the whole file, or nothing in the tree).
    /// </summary>
    public static bool RemoveMember(JsonNode root, string? path, out string member)
    {
        member = "";
        if (path is null || !TrySplit(path, out var segments)) return false;
        int last = segments.Count - 1;
        while (last >= 0 && segments[last].Index is not null) last--;
        if (last < 0) return false;

        JsonNode? node = root;
        for (int i = 0; i < last && node != null; i++)
            node = segments[i].Index is { } index ? (node is JsonArray a && index < a.Count ? a[index] : null) : (node as JsonObject)?[segments[i].Name!];
        if (node is not JsonObject parent || !parent.Remove(segments[last].Name!)) return false;

        var named = new StringBuilder();
        for (int i = 0; i <= last; i++)
        {
            if (segments[i].Index is { } index) named.Append('[').Append(index).Append(']');
            else named.Append(named.Length > 0 ? "." : "").Append(segments[i].Name);
        }
        member = named.ToString();
        return true;
    }

    /// <summary>The error's own words, without " Path: … | LineNumber: …" that the serializer appends.</summary>
    public static string Describe(Exception e) => e.Message.Split(" Path: ")[0].Split(" LineNumber: ")[0].TrimEnd();

    readonly record struct Segment(string? Name, int? Index);

    // "$", then ".name", "['name']" or "[3]" steps.
    static bool TrySplit(string path, out List<Segment> segments)
    {
        segments = new();
        if (!path.StartsWith('$')) return false;
        int i = 1;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                int end = path.IndexOfAny(['.', '['], i + 1);
                if (end < 0) end = path.Length;
                segments.Add(new Segment(path[(i + 1)..end], null));
                i = end;
            }
            else if (path.AsSpan(i).StartsWith("['"))
            {
                int end = path.IndexOf("']", i + 2, StringComparison.Ordinal);
                if (end < 0) return false;
                segments.Add(new Segment(path[(i + 2)..end], null));
                i = end + 2;
            }
            else if (path[i] == '[')
            {
                int end = path.IndexOf(']', i);
                if (end < 0 || !int.TryParse(path.AsSpan(i + 1, end - i - 1), out int index)) return false;
                segments.Add(new Segment(null, index));
                i = end + 1;
            }
            else return false;
        }
        return segments.Count > 0;
    }
}
