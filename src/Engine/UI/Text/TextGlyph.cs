namespace Engine.UI;

/// <summary>
/// One character of the source text after layout, in the text's local space. Tag characters and line breaks
/// get an entry too (zero width, not drawn), so glyph i is always source character i.
/// </summary>
public struct TextGlyph
{
    public char character;
    /// <summary>Left edge of the pen position.</summary>
    public float x;
    public float baseline;
    public float advance;
    public float fontSize;
    public FontStyle style;
    public Color color;
    /// <summary>Part of a rich-text tag.</summary>
    public bool isTag;
    /// <summary>Drawn: not a tag, not white space, on a line that fits.</summary>
    public bool visible;
    public int line;
}

/// <summary>One laid-out line: the index of its first source character and its geometry.</summary>
public struct TextLine
{
    public int startCharIdx;
    public float top;
    public float height;
    public float width;
}
