/*
 * Turns a string and its settings into positioned glyphs and lines, in three passes that Layout
 * runs in a fixed order. Style writes one glyph per source character with its size, colour and
 * style; BreakLines fills in the advances and records where each line starts; Place measures the
 * lines, decides which fit and sets the positions. The passes hand their work on through the
 * shared glyph and line lists. The next Layout on the same instance clears those lists, so a
 * caller must finish with a result, or copy it, before then.
 */
namespace Engine.UI;

/// <summary>What a text is laid out with.</summary>
public struct TextSettings
{
    /// <summary>
    /// Applies where no size tag is open, and gives a line without characters its height.
    /// </summary>
    public float fontSize;
    public FontStyle fontStyle;
    public Color color;
    public TextAnchor alignment;
    public bool wrap;
    /// <summary>
    /// Only hides the glyphs of lines that don't fit; those lines are still placed and still count
    /// in the layout's width and height.
    /// </summary>
    public bool truncate;
    public float lineSpacing;
    public bool richText;
    /// <summary>Pixels per unit of a size tag; 0 or less counts as 1.</summary>
    public float richSizeScale;
    /// <summary>The rectangle in the text's local space.</summary>
    public Rect rect;
    /// <summary>Null measures with <see cref="Font.Default"/>.</summary>
    public Font? font;
}

/// <summary>
/// Lays out a string into glyphs and lines: rich-text styles (unless plain), word wrapping at the rectangle's
/// width, '\n' breaks, alignment and line spacing. The result lists are reused between layouts.
/// </summary>
public sealed class TextLayout
{
    public readonly List<TextGlyph> glyphs = new();
    public readonly List<TextLine> lines = new();

    /// <summary>Width of the widest line and height of all lines.</summary>
    public float width, height;

    /// <summary>
    /// Values of the size and colour tags still open, innermost last; sizes are stored already
    /// scaled.
    /// </summary>
    readonly List<float> sizeStack = new();
    readonly List<Color> colorStack = new();

    public int VisibleGlyphCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < glyphs.Count; i++) if (glyphs[i].visible) n++;
            return n;
        }
    }

    /// <summary>
    /// Null is laid out as an empty string, which gives no glyphs but still one line, so the height
    /// is that of one line at the base size.
    /// </summary>
    public void Layout(string? text, in TextSettings s)
    {
        glyphs.Clear();
        lines.Clear();
        width = height = 0f;
        text ??= "";
        // One glyph per source character: sized in one step instead of doubled up to it.
        ListCapacity.Reserve(glyphs, text.Length);
        var font = s.font ?? Font.Default;
        Style(text, s);
        BreakLines(s, font);
        Place(s, font);
    }

    // Styles ------------------------------------------------------------------------------------------------

    void Style(string text, in TextSettings s)
    {
        sizeStack.Clear();
        colorStack.Clear();
        // Counters instead of flags let tags nest: in "<b><b>x</b>y</b>" the y is still bold. A
        // bold base style counts as one open tag, so a stray "</b>" turns it off.
        int bold = s.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic ? 1 : 0;
        int italic = s.fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic ? 1 : 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (s.richText && c == '<')
            {
                var kind = RichText.ReadTag(text, i, out int len, out float size, out var color);
                if (kind != RichText.TagKind.None)
                {
                    switch (kind)
                    {
                        case RichText.TagKind.Bold: bold++; break;
                        case RichText.TagKind.BoldEnd: if (bold > 0) bold--; break;
                        case RichText.TagKind.Italic: italic++; break;
                        case RichText.TagKind.ItalicEnd: if (italic > 0) italic--; break;
                        // A size of 20 at scale 1.5 is stored as 30; at scale 0, the value in a
                        // default struct, it stays 20.
                        case RichText.TagKind.Size: sizeStack.Add(s.richSizeScale > 0f ? size * s.richSizeScale : size); break;
                        case RichText.TagKind.SizeEnd: if (sizeStack.Count > 0) sizeStack.RemoveAt(sizeStack.Count - 1); break;
                        case RichText.TagKind.Color: colorStack.Add(color); break;
                        case RichText.TagKind.ColorEnd: if (colorStack.Count > 0) colorStack.RemoveAt(colorStack.Count - 1); break;
                    }
                    // The tag's characters keep their places in the list so that glyph and source
                    // indices stay equal. They carry the size and colour in force after the tag.
                    for (int k = 0; k < len; k++)
                        glyphs.Add(new TextGlyph { character = text[i + k], isTag = true, fontSize = CurrentSize(s), color = CurrentColor(s) });
                    i += len - 1;
                    continue;
                }
            }
            var style = bold > 0 ? (italic > 0 ? FontStyle.BoldAndItalic : FontStyle.Bold) : italic > 0 ? FontStyle.Italic : FontStyle.Normal;
            glyphs.Add(new TextGlyph { character = c, fontSize = CurrentSize(s), color = CurrentColor(s), style = style });
        }
    }

    float CurrentSize(in TextSettings s) => sizeStack.Count > 0 ? sizeStack[^1] : s.fontSize;
    Color CurrentColor(in TextSettings s) => colorStack.Count > 0 ? colorStack[^1] : s.color;

    // Lines -------------------------------------------------------------------------------------------------

    void BreakLines(in TextSettings s, Font metrics)
    {
        // Fills lines greedily: x is the pen position in the current line, and hasContent tells
        // whether anything but white space has been put on it.
        float maxWidth = s.rect.width;
        int lineStart = 0;
        float x = 0f;
        int lastSpace = -1;
        bool hasContent = false;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.isTag) { SetAdvance(i, 0f); continue; }
            if (g.character == '\n')
            {
                SetAdvance(i, 0f);
                lines.Add(new TextLine { startCharIdx = lineStart });
                // A line break belongs to the line it ends, so "a\nb" has lines starting at 0 and
                // 2, and a final break leaves an empty last line.
                lineStart = i + 1;
                x = 0f;
                lastSpace = -1;
                hasContent = false;
                continue;
            }
            float adv = metrics.GetAdvance(g.character, g.fontSize);
            SetAdvance(i, adv);
            bool space = char.IsWhiteSpace(g.character);
            // White space never starts a new line, so trailing spaces may run past the edge.
            // Requiring content keeps a rectangle narrower than one character from producing empty
            // lines, and the small tolerance lets a line exactly as wide as the rectangle survive
            // rounding.
            if (s.wrap && !space && hasContent && x + adv > maxWidth + 0.001f)
            {
                // Break after the last space of the line when there is one, else before this character.
                int next = lastSpace >= lineStart ? lastSpace + 1 : i;
                lines.Add(new TextLine { startCharIdx = lineStart });
                lineStart = next;
                x = 0f;
                // The word moved down brings its width along. With "ab cd", 10 per character and a
                // width of 45, the d would reach 50: the new line starts at index 3 and x restarts
                // at 10, for the c.
                for (int k = next; k < i; k++) x += glyphs[k].advance;
                lastSpace = -1;
                hasContent = next < i;
            }
            if (space) lastSpace = i;
            else hasContent = true;
            x += adv;
        }
        lines.Add(new TextLine { startCharIdx = lineStart });
    }

    /// <summary>
    /// Glyphs are structs, so the list hands out a copy that must be written back. A copy taken
    /// before this call still has the old advance.
    /// </summary>
    void SetAdvance(int i, float adv)
    {
        var g = glyphs[i];
        g.advance = adv;
        glyphs[i] = g;
    }

    // Placement ---------------------------------------------------------------------------------------------

    void Place(in TextSettings s, Font metrics)
    {
        float spacing = s.lineSpacing;
        // Measure each line: width without trailing spaces, height from its largest character.
        for (int l = 0; l < lines.Count; l++)
        {
            // Line ends come from the next line's start, so all the breaks must be recorded before
            // this pass.
            int start = lines[l].startCharIdx, end = LineEnd(l);
            float w = 0f, trailing = 0f, size = 0f;
            for (int i = start; i < end; i++)
            {
                var g = glyphs[i];
                if (g.isTag || g.character == '\n') continue;
                size = MathF.Max(size, g.fontSize);
                // Spaces are held back until a visible character follows. At 10 per character, "a
                // b " measures 30, the last space being dropped.
                if (char.IsWhiteSpace(g.character)) trailing += g.advance;
                else { w += trailing + g.advance; trailing = 0f; }
            }
            if (size <= 0f) size = s.fontSize;
            var line = lines[l];
            line.width = w;
            // The last line leaves out the spacing factor: two lines of height 20 at spacing 1.5
            // give 30 + 20 = 50.
            line.height = metrics.GetLineHeight(size) * (l < lines.Count - 1 ? spacing : 1f);
            lines[l] = line;
            width = MathF.Max(width, w);
            height += line.height;
        }

        var r = s.rect;
        // With truncation only the lines that fit are drawn (always the first); alignment uses their height.
        int fitCount = lines.Count;
        float shownHeight = height;
        if (s.truncate)
        {
            fitCount = 0;
            shownHeight = 0f;
            // Three lines of 20 in a height of 45 give a fitCount of 2 and a shownHeight of 40, as
            // 60 exceeds 45.5.
            while (fitCount < lines.Count && (fitCount == 0 || shownHeight + lines[fitCount].height <= r.height + 0.5f))
                shownHeight += lines[fitCount++].height;
        }
        // y grows upwards, and the factor is the share of the spare height left above the text:
        // with 100 available, 40 shown and a factor of 0.5, the text starts 30 below yMax. Text
        // taller than the rectangle makes the spare height negative, so a factor above 0 starts it
        // above the top edge.
        float top = r.yMax - (r.height - shownHeight) * s.alignment.Vertical();
        float h = s.alignment.Horizontal();
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            line.top = top;
            lines[l] = line;
            int start = line.startCharIdx, end = LineEnd(l);
            bool fits = l < fitCount;
            float x = r.xMin + (r.width - line.width) * h;
            float lineSize = 0f;
            // The largest character sets one baseline for the whole line, so mixed sizes stand on
            // the same level.
            for (int i = start; i < end; i++) if (!glyphs[i].isTag) lineSize = MathF.Max(lineSize, glyphs[i].fontSize);
            float baseline = top - metrics.GetAscent(lineSize > 0f ? lineSize : s.fontSize);
            // Tags and hidden lines get positions too. A tag has no advance, so it shares its x
            // with the character after it.
            for (int i = start; i < end; i++)
            {
                var g = glyphs[i];
                g.x = x;
                g.baseline = baseline;
                g.line = l;
                g.visible = fits && !g.isTag && !char.IsWhiteSpace(g.character);
                glyphs[i] = g;
                x += g.advance;
            }
            top -= line.height;
        }
    }

    /// <summary>
    /// The end is exclusive, and the last line runs to the end of the glyph list.
    /// </summary>
    int LineEnd(int l) => l + 1 < lines.Count ? lines[l + 1].startCharIdx : glyphs.Count;
}
