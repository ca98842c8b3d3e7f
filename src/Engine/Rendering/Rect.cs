/*
 * Keeps a rectangle as one corner and a size, and works out the far edges, centre and corners from
 * those four floats on every read. Both hit tests and the intersection go by the edges and expect
 * width and height not to be negative.
 */
using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public static Rect zero => default;

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);

    /// <summary>
    /// Minimum edges are inside, maximum edges outside: 0,0,10,10 holds (0,0) but not (10,5), so
    /// tiles sharing an edge don't both claim a point on it.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    /// <summary>
    /// Strict comparisons, so rectangles that only touch don't overlap: spans 0..10 and 10..20 fail
    /// on 10 &lt; 10.
    /// </summary>
    public bool Overlaps(Rect o) => o.x < xMax && o.xMax > x && o.y < yMax && o.yMax > y;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not overlap.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // Spans 0..10 and 6..16 give 6..10, width 4. Without an overlap the empty result sits at
        // the larger minimums, so test its size rather than comparing it with zero.
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0f, 0f) : MinMaxRect(x0, y0, x1, y1);
    }

    public bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override string ToString() => FormattableString.Invariant($"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})");
}
