using System.Numerics;

namespace Engine;

/// <summary>
/// A font file and its metrics, usable without a window. A size is the height of a line box in pixels from
/// the ascender to the descender, the way the desktop rasteriser reads font sizes, so what is measured here
/// is what is drawn. Text is drawn glyph by glyph at the advances measured here.
/// </summary>
public sealed class Font
{
    static Font? defaultFont;

    /// <summary>The codepoints every font is rasterised with: Latin, Latin-1, Latin Extended-A, common punctuation and symbols.</summary>
    public static readonly int[] StandardCodepoints = BuildStandardCodepoints();

    readonly TrueTypeMetrics? metrics;
    readonly float fallbackAdvance;

    public string name { get; }
    /// <summary>The file the desktop renderer loads; null for the built-in fallback.</summary>
    public string? path { get; }

    /// <summary>Owned by the rendering backend (its glyph atlas).</summary>
    public object? NativeHandle { get; set; }

    Font(string name, string? path, TrueTypeMetrics? metrics)
    {
        this.name = name;
        this.path = path;
        this.metrics = metrics;
        fallbackAdvance = 0.55f;
    }

    /// <summary>The game's font (content/fonts/DejaVuSans.ttf); a fixed-width stand-in with a warning if it is missing.</summary>
    public static Font Default
    {
        get => defaultFont ??= LoadOrFallback(Path.Combine(ContentPaths.Fonts, "DejaVuSans.ttf"));
        set => defaultFont = value;
    }

    /// <summary>Loads a TrueType file; throws on a missing or damaged file.</summary>
    public static Font Load(string file)
    {
        var m = new TrueTypeMetrics(File.ReadAllBytes(file));
        return new Font(Path.GetFileNameWithoutExtension(file), file, m);
    }

    public static Font LoadOrFallback(string file)
    {
        try { return Load(file); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"Font '{file}' could not be read ({e.Message}); text is measured with fixed-width stand-in metrics");
            return new Font("fallback", null, null);
        }
    }

    public bool HasCharacter(int codepoint) => metrics?.HasGlyph(codepoint) ?? (codepoint is >= 32 and < 127);

    float Scale(float size) => metrics is null ? size : size / (metrics.Ascent - metrics.Descent);

    /// <summary>How far the pen moves after this codepoint at this size.</summary>
    public float GetAdvance(int codepoint, float size) =>
        metrics is null ? fallbackAdvance * size : metrics.AdvanceUnits(codepoint) * Scale(size);

    /// <summary>From the top of the line box down to the baseline.</summary>
    public float GetAscent(float size) => metrics is null ? size * 0.8f : metrics.Ascent * Scale(size);

    /// <summary>From one line's top to the next line's top.</summary>
    public float GetLineHeight(float size) => metrics is null ? size : (metrics.Ascent - metrics.Descent + metrics.LineGap) * Scale(size);

    /// <summary>The width of one line (no line breaks are looked at) of <paramref name="text"/>[start..start+length].</summary>
    public float MeasureWidth(string text, float size, int start = 0, int length = -1)
    {
        if (length < 0) length = text.Length - start;
        float w = 0f;
        int end = Math.Min(text.Length, start + length);
        for (int i = start; i < end; i++)
        {
            int cp = NextCodepoint(text, ref i);
            w += GetAdvance(cp, size);
        }
        return w;
    }

    /// <summary>Width of the widest line and height of all lines of a text that may hold '\n'.</summary>
    public Vector2 Measure(string text, float size)
    {
        float widest = 0f;
        int lines = 1, lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            widest = MathF.Max(widest, MeasureWidth(text, size, lineStart, i - lineStart));
            if (i < text.Length) lines++;
            lineStart = i + 1;
        }
        return new Vector2(widest, GetLineHeight(size) * (lines - 1) + size);
    }

    /// <summary>The codepoint at <paramref name="i"/>, stepping over the low half of a surrogate pair.</summary>
    public static int NextCodepoint(string text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }

    static int[] BuildStandardCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x2713, 0x2715, 0x25A0, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x2605]);
        return list.ToArray();
    }

    public override string ToString() => name;
}
