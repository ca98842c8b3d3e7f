using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Hands the canvases to the renderer: the UI pass's draw list, back to front, turned into the render
/// system's 2D commands (top-left origin, y down) with clip rectangles pushed and popped as masks change.
/// Bold glyphs are drawn twice, one pixel apart.
/// </summary>
public sealed class UIScreenLayer(UISystem ui) : IScreenLayer
{
    /// <summary>Above the immediate 2D pass's own layers.</summary>
    public int SortOrder => 1000;

    public void Fill(DrawList2D list) => Convert(ui.BuildDrawList(), list, ui.ScreenSize.Y);

    public static void Convert(UIDrawList source, DrawList2D list, float screenHeight)
    {
        bool clipOpen = false;
        Rect openClip = default;
        var cmds = source.Commands;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.color.a <= 0f) continue;
            if (c.clipped != clipOpen || (c.clipped && c.clip != openClip))
            {
                if (clipOpen) list.PopClip();
                clipOpen = c.clipped;
                openClip = c.clip;
                if (clipOpen) list.PushClip(new Rect(c.clip.x, screenHeight - c.clip.yMax, c.clip.width, c.clip.height));
            }
            switch (c.kind)
            {
                case UIDrawKind.Quad:
                    list.AddQuad(Flip(c.p1, screenHeight), Flip(c.p2, screenHeight), Flip(c.p3, screenHeight), Flip(c.p0, screenHeight),
                        c.color, c.texture, c.uv1, c.uv2, c.uv3, c.uv0);
                    break;
                case UIDrawKind.Triangle:
                    list.AddTriangle(Flip(c.p0, screenHeight), Flip(c.p1, screenHeight), Flip(c.p2, screenHeight), c.color, c.texture, c.uv0, c.uv1, c.uv2);
                    break;
                case UIDrawKind.Glyph when c.font != null:
                    var topLeft = Flip(c.p1, screenHeight);
                    list.AddGlyph(topLeft, c.codepoint, c.fontSize, c.color, c.font);
                    if (c.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic)
                        list.AddGlyph(topLeft + Vector2.UnitX, c.codepoint, c.fontSize, c.color, c.font);
                    break;
            }
        }
        if (clipOpen) list.PopClip();
    }

    static Vector2 Flip(Vector2 p, float h) => new(p.X, h - p.Y);
}
