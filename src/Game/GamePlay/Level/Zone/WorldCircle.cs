/*
 * Keeps the segment count and radii of an ellipse and writes its points to a LineRenderer. The
 * constructors only store values; Draw, or Drawn which calls it, sets the points, and a later
 * change of size needs another Draw.
 */
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>Draws an ellipse on the ground with a line renderer, in the renderer's own space.</summary>
public sealed class WorldCircle
{
    /// <summary>Angle of the first point, degrees.</summary>
    public const float StartAngle = 20f;

    public int _segments;
    public float _xradius, _yradius;
    public readonly LineRenderer? _renderer;

    public WorldCircle(LineRenderer? renderer) : this(renderer, 256, 5f, 5f) { }
    public WorldCircle(LineRenderer? renderer, int segments) : this(renderer, segments, 5f, 5f) { }
    public WorldCircle(LineRenderer? renderer, int segments, Vector2 radii) : this(renderer, segments, radii.X, radii.Y) { }

    public WorldCircle(LineRenderer? renderer, int segments, float xradius, float yradius)
    {
        _renderer = renderer;
        _segments = Math.Max(segments, 3);
        _xradius = xradius;
        _yradius = yradius;
        if (_renderer is not null) _renderer.useWorldSpace = false;
    }

    /// <summary>A circle already drawn with these radii.</summary>
    public static WorldCircle Drawn(LineRenderer? renderer, int segments, float xradius, float yradius)
    {
        var circle = new WorldCircle(renderer, segments, xradius, yradius);
        circle.Draw(segments, xradius, yradius);
        return circle;
    }

    /// <summary>The two radii, as a new pair.</summary>
    public Vector2 radii => new(_xradius, _yradius);

    public void Draw(int segments, float xradius, float yradius)
    {
        // Fewer than three segments enclose no area, and zero would break the division for step.
        _segments = Math.Max(segments, 3);
        _xradius = xradius;
        _yradius = yradius;
        // The sizes are stored before this return, so radii stays right even with no renderer.
        if (_renderer is null) return;
        _renderer.useWorldSpace = false;
        // One point more than there are segments, because the last repeats the first a full turn
        // later and closes the ring: 4 segments give the angles 20, 110, 200, 290 and 380.
        _renderer.positionCount = _segments + 1;
        float step = 360f / _segments;
        for (int i = 0; i <= _segments; i++)
        {
            float a = (StartAngle + i * step) * MathF.PI / 180f;
            _renderer.SetPosition(i, new Vector3(MathF.Sin(a) * xradius, 0f, MathF.Cos(a) * yradius));
        }
    }
}
