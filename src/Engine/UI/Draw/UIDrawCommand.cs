using System.Numerics;

namespace Engine.UI;

public enum UIDrawKind { Quad, Triangle, Glyph }

/// <summary>
/// One thing to draw, in screen space (pixels, origin bottom-left, y up). Quads and glyph boxes list their
/// corners bottom-left, top-left, top-right, bottom-right; triangles use the first three points.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind kind;
    public Vector2 p0, p1, p2, p3;
    public Vector2 uv0, uv1, uv2, uv3;
    /// <summary>Final colour: the graphic's colour, its cross-fade tint and the canvas groups' alpha.</summary>
    public Color color;
    /// <summary>Null draws a flat colour.</summary>
    public Texture? texture;
    /// <summary>Screen rectangle outside which nothing shows (rect masks), when <see cref="clipped"/>.</summary>
    public Rect clip;
    public bool clipped;
    public int codepoint;
    public float fontSize;
    public FontStyle fontStyle;
    public Font? font;
    /// <summary>The graphic that made this command.</summary>
    public Graphic? source;
}
