namespace Multiplayer.Wire;

/// <summary>
/// Short texts read off the wire, kept so that the same bytes give back the same string: table keys and
/// player names arrive with nearly every message and would otherwise be a new string each time. A small
/// direct-mapped table per thread; a collision just replaces the entry.
/// </summary>
internal static class WireTextCache
{
    public const int MaxBytes = 32;
    const int Slots = 256;

    sealed class Entry(byte[] bytes, string text)
    {
        public readonly byte[] Bytes = bytes;
        public readonly string Text = text;
    }

    [ThreadStatic] static Entry?[]? table;

    /// <summary>The text of <paramref name="utf8"/>, already checked as valid UTF-8 by <paramref name="decode"/> when first seen.</summary>
    public static string Get(ReadOnlySpan<byte> utf8, Func<byte[], string> decode)
    {
        var entries = table ??= new Entry?[Slots];
        uint hash = 2166136261;
        foreach (var b in utf8) hash = (hash ^ b) * 16777619;
        ref var slot = ref entries[hash % Slots];
        if (slot is { } hit && utf8.SequenceEqual(hit.Bytes)) return hit.Text;
        var bytes = utf8.ToArray();
        var text = decode(bytes);
        slot = new Entry(bytes, text);
        return text;
    }
}
