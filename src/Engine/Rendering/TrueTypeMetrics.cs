/*
 * Reads a font file once, in the constructor, and keeps only the vertical metrics, an advance per
 * glyph and a map from codepoint to glyph. Table finds each table by its tag, then ReadCmap picks
 * the best character map and hands it to the reader for its format. The big-endian helpers U16,
 * I16 and U32 do the reading. Afterwards lookups use the stored data alone, and the file's bytes
 * are not kept.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// The few tables of a TrueType/OpenType file that text layout needs: units per em, the horizontal
/// ascent/descent/line gap, each glyph's advance and the character-to-glyph map (formats 4 and 12).
/// Everything is bounds-checked; a damaged file throws <see cref="InvalidDataException"/>.
/// </summary>
public sealed class TrueTypeMetrics
{
    /// <summary>
    /// Holds only glyph numbers above 0 and below advances.Length, so a stored value can index
    /// advances directly. Codepoints without a glyph are absent.
    /// </summary>
    readonly Dictionary<int, ushort> glyphOf = new();
    readonly ushort[] advances;

    public int UnitsPerEm { get; }
    public int Ascent { get; }
    public int Descent { get; }
    public int LineGap { get; }
    public int GlyphCount => advances.Length;

    public TrueTypeMetrics(ReadOnlySpan<byte> file)
    {
        var head = Table(file, "head");
        var hhea = Table(file, "hhea");
        var hmtx = Table(file, "hmtx");
        var maxp = Table(file, "maxp");
        var cmap = Table(file, "cmap");

        UnitsPerEm = U16(head, 18);
        if (UnitsPerEm is < 16 or > 16384) throw new InvalidDataException($"unitsPerEm {UnitsPerEm} out of range");
        Ascent = I16(hhea, 4);
        Descent = I16(hhea, 6);
        LineGap = I16(hhea, 8);
        // Descent is signed and usually negative: ascent 1900 and descent -500 make a height of
        // 2400.
        if (Ascent - Descent <= 0) throw new InvalidDataException("ascent below descent");
        int hMetrics = U16(hhea, 34);
        int glyphs = U16(maxp, 4);
        // At least one metric is required, which also guarantees that glyph 0 exists for
        // AdvanceUnits to fall back on.
        if (hMetrics == 0 || hMetrics > glyphs) throw new InvalidDataException("bad horizontal metric count");

        // Must be filled before ReadCmap runs, since the format readers check glyph numbers
        // against its length.
        advances = new ushort[glyphs];
        ushort last = 0;
        for (int g = 0; g < glyphs; g++)
        {
            // Each long metric takes four bytes, the advance first. With 3 metrics for 5 glyphs,
            // glyphs 3 and 4 repeat glyph 2's advance.
            if (g < hMetrics) last = (ushort)U16(hmtx, g * 4);
            advances[g] = last; // glyphs past the long metrics share the last advance
        }
        ReadCmap(cmap);
    }

    public bool HasGlyph(int codepoint) => glyphOf.ContainsKey(codepoint);

    /// <summary>The advance of a codepoint in font units; missing ones use glyph 0 (the ".notdef" box).</summary>
    public int AdvanceUnits(int codepoint) => advances[glyphOf.GetValueOrDefault(codepoint)];

    void ReadCmap(ReadOnlySpan<byte> cmap)
    {
        int count = U16(cmap, 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int platform = U16(cmap, 4 + i * 8), encoding = U16(cmap, 6 + i * 8);
            int offset = (int)U32(cmap, 8 + i * 8);
            if (offset < 0 || offset + 4 > cmap.Length) continue;
            int format = U16(cmap, offset);
            // Format 12 ranks highest because it reaches codepoints above 0xFFFF, which format 4
            // cannot hold. Rank 0 is never chosen, and on equal ranks the first record stays.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank) { bestRank = rank; best = offset; }
        }
        if (best < 0) throw new InvalidDataException("no Unicode character map");
        var sub = cmap[best..];
        if (U16(sub, 0) == 12) ReadFormat12(sub);
        else ReadFormat4(sub);
    }

    void ReadFormat4(ReadOnlySpan<byte> s)
    {
        int segX2 = U16(s, 6);
        // Four parallel arrays of segX2 bytes each, with two padding bytes after the first. For
        // segX2 = 8 they start at 14, 24, 32 and 40.
        int ends = 14, starts = 16 + segX2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int i = 0; i < segX2 / 2; i++)
        {
            int end = U16(s, ends + i * 2), start = U16(s, starts + i * 2);
            int delta = I16(s, deltas + i * 2), rangeOffset = U16(s, ranges + i * 2);
            // Also skips the closing segment that starts at 0xFFFF, which maps no real character.
            if (start > end || start == 0xFFFF) continue;
            for (int c = start; c <= end; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: codepoint 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from the position of its own entry in the ranges
                    // array, not from the start of the table.
                    int at = ranges + i * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(s, at);
                    // A zero here means no glyph, so the delta must not turn it into one.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0 && glyph < advances.Length) glyphOf[c] = (ushort)glyph;
            }
        }
    }

    void ReadFormat12(ReadOnlySpan<byte> s)
    {
        long groups = U32(s, 12);
        // Groups are 12 bytes each after a 16-byte header; checking the count first keeps the loop
        // within the data.
        if (groups > (s.Length - 16) / 12) throw new InvalidDataException("cmap group count past the end");
        for (int i = 0; i < groups; i++)
        {
            long start = U32(s, 16 + i * 12), end = U32(s, 20 + i * 12), glyph = U32(s, 24 + i * 12);
            // Skips reversed groups, those past the last Unicode codepoint and those spanning over
            // 0x10000, which bounds the work one group can cause.
            if (start > end || end > 0x10FFFF || end - start > 0x10000) continue;
            for (long c = start; c <= end; c++, glyph++)
                if (glyph > 0 && glyph < advances.Length) glyphOf[(int)c] = (ushort)glyph;
        }
    }

    static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> file, string tag)
    {
        int tables = U16(file, 4);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > file.Length) throw new InvalidDataException("table directory runs past the end of the file");
            if (file[rec] == tag[0] && file[rec + 1] == tag[1] && file[rec + 2] == tag[2] && file[rec + 3] == tag[3])
            {
                // Added as 64-bit values, so the sum can't wrap round; once it is within the
                // file's length, both casts to int fit.
                long offset = U32(file, rec + 8), length = U32(file, rec + 12);
                if (offset + length > file.Length) throw new InvalidDataException($"table {tag} runs past the end of the file");
                return file.Slice((int)offset, (int)length);
            }
        }
        throw new InvalidDataException($"no {tag} table");
    }

    static int U16(ReadOnlySpan<byte> s, int at) =>
        at >= 0 && at + 2 <= s.Length ? BinaryPrimitives.ReadUInt16BigEndian(s[at..]) : throw new InvalidDataException("read past the end of a table");

    static int I16(ReadOnlySpan<byte> s, int at) =>
        at >= 0 && at + 2 <= s.Length ? BinaryPrimitives.ReadInt16BigEndian(s[at..]) : throw new InvalidDataException("read past the end of a table");

    /// <summary>
    /// Returned as long so that values above int.MaxValue stay positive.
    /// </summary>
    static long U32(ReadOnlySpan<byte> s, int at) =>
        at >= 0 && at + 4 <= s.Length ? BinaryPrimitives.ReadUInt32BigEndian(s[at..]) : throw new InvalidDataException("read past the end of a table");
}
