using System.Numerics;

namespace Engine;

public enum DrawCommandKind : byte { Rect, Texture, Text, Glyph, Quad, Triangle, PushClip, PopClip }

/// <summary>
/// One 2D drawing command. Positions are screen pixels from the top-left corner, y down. A text command
/// draws text[start..start+length] as one line whose box's top-left is at rect.position; glyphs advance
/// by the font's metrics, plus <see cref="letterSpacing"/> after each.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind kind;
    public Rect rect;
    public Color color;
    public Texture? texture;
    /// <summary>Texture coordinates 0..1 with v = 0 at the bottom, as the texture's pixels are.</summary>
    public Rect uv;
    /// <summary>Degrees clockwise about <see cref="pivot"/> (0..1 inside the rect).</summary>
    public float rotation;
    public Vector2 pivot;
    public string? text;
    public int start, length;
    public float fontSize;
    public float letterSpacing;
    public Font? font;
    /// <summary>Glyph: the codepoint drawn with its line box's top-left at rect.position.</summary>
    public int codepoint;
    /// <summary>Quad and Triangle: free corners (top-left pixels) and their texture coordinates.</summary>
    public Vector2 p0, p1, p2, p3;
    public Vector2 uv0, uv1, uv2, uv3;
}

/// <summary>
/// An ordered list of 2D commands the backend draws in one go after the 3D cameras. The immediate pass
/// (<see cref="Draw2D"/>) and each screen layer (the UI) fill one. Strings are kept by reference: no copies.
/// </summary>
public sealed class DrawList2D
{
    DrawCommand[] items = new DrawCommand[256];
    int count;

    public int Count => count;
    public ReadOnlySpan<DrawCommand> Commands => items.AsSpan(0, count);

    public void Clear()
    {
        // Drop the references so textures and strings of past frames can be collected.
        Array.Clear(items, 0, count);
        count = 0;
    }

    public ref DrawCommand Add(DrawCommandKind kind)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var c = ref items[count++];
        c = default;
        c.kind = kind;
        c.uv = new Rect(0, 0, 1, 1);
        c.pivot = new Vector2(0.5f, 0.5f);
        return ref c;
    }

    public void AddRect(Rect rect, Color color, float rotation = 0f)
    {
        ref var c = ref Add(DrawCommandKind.Rect);
        c.rect = rect;
        c.color = color;
        c.rotation = rotation;
    }

    public void AddTexture(Rect rect, Texture texture, Color tint, Rect uv, float rotation = 0f)
    {
        ref var c = ref Add(DrawCommandKind.Texture);
        c.rect = rect;
        c.texture = texture;
        c.color = tint;
        c.uv = uv;
        c.rotation = rotation;
    }

    public void AddText(Vector2 topLeft, string text, int start, int length, float size, Color color, Font font, float letterSpacing = 0f)
    {
        if (length <= 0 || start < 0 || start + length > text.Length) return;
        ref var c = ref Add(DrawCommandKind.Text);
        c.rect = new Rect(topLeft.X, topLeft.Y, font.MeasureWidth(text, size, start, length), size);
        c.text = text;
        c.start = start;
        c.length = length;
        c.fontSize = size;
        c.color = color;
        c.font = font;
        c.letterSpacing = letterSpacing;
    }

    public void AddGlyph(Vector2 topLeft, int codepoint, float size, Color color, Font font)
    {
        ref var c = ref Add(DrawCommandKind.Glyph);
        c.rect = new Rect(topLeft.X, topLeft.Y, font.GetAdvance(codepoint, size), size);
        c.codepoint = codepoint;
        c.fontSize = size;
        c.color = color;
        c.font = font;
    }

    /// <summary>A four-cornered shape (corners in order around it), optionally textured.</summary>
    public void AddQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color, Texture? texture = null,
        Vector2 uv0 = default, Vector2 uv1 = default, Vector2 uv2 = default, Vector2 uv3 = default)
    {
        ref var c = ref Add(DrawCommandKind.Quad);
        c.p0 = p0; c.p1 = p1; c.p2 = p2; c.p3 = p3;
        c.uv0 = uv0; c.uv1 = uv1; c.uv2 = uv2; c.uv3 = uv3;
        c.color = color;
        c.texture = texture;
    }

    public void AddTriangle(Vector2 p0, Vector2 p1, Vector2 p2, Color color, Texture? texture = null,
        Vector2 uv0 = default, Vector2 uv1 = default, Vector2 uv2 = default)
    {
        ref var c = ref Add(DrawCommandKind.Triangle);
        c.p0 = p0; c.p1 = p1; c.p2 = p2;
        c.uv0 = uv0; c.uv1 = uv1; c.uv2 = uv2;
        c.color = color;
        c.texture = texture;
    }

    /// <summary>Later commands draw only inside this rect (intersected with any outer clip) until the matching pop.</summary>
    public void PushClip(Rect rect)
    {
        ref var c = ref Add(DrawCommandKind.PushClip);
        c.rect = rect;
    }

    public void PopClip() => Add(DrawCommandKind.PopClip);
}
