using System.Numerics;

namespace Engine;

/// <summary>
/// A flat colour blended over the whole screen (the kill camera's tint): it turns every colour beneath it,
/// as the window stores it (8 bits a channel), into that times <see cref="Scale"/> plus <see cref="Offset"/>,
/// each term rounded to the window's steps as blending rounds it. The map passes through alpha blending, so a
/// backend can draw what lies beneath already washed instead of blending a quad over every pixel again.
/// </summary>
public readonly record struct ScreenWash(float Scale, Vector3 Offset)
{
    public static ScreenWash None => new(1f, Vector3.Zero);

    public bool IsNone => Scale == 1f && Offset == Vector3.Zero;

    /// <summary>The wash of a colour as the window stores it, blended by its alpha.</summary>
    public static ScreenWash Of(Color c)
    {
        float a = Stored(c.a);
        return new ScreenWash(1f - a / 255f, new Vector3(Stored(c.r) * a, Stored(c.g) * a, Stored(c.b) * a) / (255f * 255f));
    }

    /// <summary>This wash with <paramref name="over"/> laid on top of it.</summary>
    public ScreenWash Then(ScreenWash over) => new(Scale * over.Scale, Offset * over.Scale + over.Offset);

    /// <summary>The washed colour of a surface of this colour (0..1 a channel), in the window's steps.</summary>
    public Vector3 Apply(Vector3 colour) => new(Channel(colour.X, Offset.X), Channel(colour.Y, Offset.Y), Channel(colour.Z, Offset.Z));

    float Channel(float v, float offset) => MathF.Min(255f, Round(Stored(v) * Scale) + Round(offset * 255f)) / 255f;

    static float Stored(float v) => Round(Mathf.Clamp01(v) * 255f);

    static float Round(float v) => MathF.Floor(v + 0.5f);

    /// <summary>
    /// Whether the command washes a screen of this size: an untextured rectangle or quad of one colour, unrotated,
    /// covering all of it (the caller knows whether a clip is open).
    /// </summary>
    public static bool Covers(in DrawCommand c, float width, float height)
    {
        switch (c.kind)
        {
            case DrawCommandKind.Rect:
                return c.rotation == 0f && c.rect.x <= 0f && c.rect.y <= 0f && c.rect.xMax >= width && c.rect.yMax >= height;
            case DrawCommandKind.Quad when c.texture is null:
                var min = Vector2.Min(Vector2.Min(c.p0, c.p1), Vector2.Min(c.p2, c.p3));
                var max = Vector2.Max(Vector2.Max(c.p0, c.p1), Vector2.Max(c.p2, c.p3));
                if (min.X > 0f || min.Y > 0f || max.X < width || max.Y < height) return false;
                // The four corners of that box, each once: a quad along the axes, not a skewed one.
                return Corner(c.p0, min, max) && Corner(c.p1, min, max) && Corner(c.p2, min, max) && Corner(c.p3, min, max)
                    && c.p0 != c.p1 && c.p0 != c.p2 && c.p0 != c.p3 && c.p1 != c.p2 && c.p1 != c.p3 && c.p2 != c.p3;
            default:
                return false;
        }
    }

    static bool Corner(Vector2 p, Vector2 min, Vector2 max) => (p.X == min.X || p.X == max.X) && (p.Y == min.Y || p.Y == max.Y);
}
