using System.Numerics;

namespace Engine;

/// <summary>
/// The immediate-mode 2D pass: game code calls these during the frame (icons, name plates, crosshair,
/// vignette) and everything is drawn over the 3D view at the end of that frame. Coordinates are screen
/// pixels from the top-left corner, y down; <see cref="FromScreen"/> turns a camera's screen point into them.
/// </summary>
public static class Draw2D
{
    static readonly DrawList2D list = new();
    static int frame = -1;
    static World? world;

    /// <summary>This frame's commands; a new frame starts with an empty list.</summary>
    public static DrawList2D List
    {
        get
        {
            // Commands belong to one frame of one world; anything older is stale.
            var w = World.HasCurrent ? World.Current : null;
            int f = w?.Clock.FrameCount ?? 0;
            if (f != frame || w != world)
            {
                list.Clear();
                frame = f;
                world = w;
            }
            return list;
        }
    }

    /// <summary>A camera screen point (bottom-left origin) in this pass's top-left pixels.</summary>
    public static Vector2 FromScreen(Vector3 screenPoint) => new(screenPoint.X, Screen.height - screenPoint.Y);

    public static void Rect(Rect rect, Color color) => List.AddRect(rect, color);

    public static void Texture(Rect rect, Texture texture) => List.AddTexture(rect, texture, Color.white, new Rect(0, 0, 1, 1));

    public static void Texture(Rect rect, Texture texture, Color tint, float rotation = 0f) =>
        List.AddTexture(rect, texture, tint, new Rect(0, 0, 1, 1), rotation);

    public static void Texture(Rect rect, Texture texture, Color tint, Rect uv) => List.AddTexture(rect, texture, tint, uv);

    /// <summary>A text placed inside <paramref name="area"/> by <paramref name="anchor"/>; '\n' starts a new line.</summary>
    public static void Label(Rect area, string text, float size, Color color, TextAnchor anchor = TextAnchor.UpperLeft, Font? font = null)
    {
        if (string.IsNullOrEmpty(text)) return;
        font ??= Font.Default;
        var l = List;
        int lines = 1;
        foreach (var ch in text) if (ch == '\n') lines++;
        float lineHeight = font.GetLineHeight(size);
        float blockHeight = lineHeight * (lines - 1) + size;
        int row = (int)anchor / 3, col = (int)anchor % 3;
        float y = area.y + row switch { 0 => 0f, 1 => (area.height - blockHeight) * 0.5f, _ => area.height - blockHeight };
        int lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int len = i - lineStart;
            float w = font.MeasureWidth(text, size, lineStart, len);
            float x = area.x + col switch { 0 => 0f, 1 => (area.width - w) * 0.5f, _ => area.width - w };
            l.AddText(new Vector2(x, y), text, lineStart, len, size, color, font);
            y += lineHeight;
            lineStart = i + 1;
        }
    }

    public static void Label(Vector2 topLeft, string text, float size, Color color, Font? font = null) =>
        Label(new Rect(topLeft.X, topLeft.Y, 0f, 0f), text, size, color, TextAnchor.UpperLeft, font);
}
