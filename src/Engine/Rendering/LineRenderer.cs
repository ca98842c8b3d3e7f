using System.Numerics;

namespace Engine;

/// <summary>A strip of points drawn as a flat band that turns to face the camera (tracers, laser sights).</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] points = new Vector3[2];
    int count = 2;

    public float startWidth = 0.05f;
    public float endWidth = 0.05f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    /// <summary>When off, the points are in the object's local space.</summary>
    public bool useWorldSpace = true;

    public int positionCount
    {
        get => count;
        set
        {
            int n = Math.Max(0, value);
            if (n > points.Length) Array.Resize(ref points, Math.Max(n, points.Length * 2));
            count = n;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"index {index} outside 0..{count - 1}");
        points[index] = position;
    }

    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)count ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(points);
    }

    /// <summary>Point i in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return useWorldSpace ? p : transform.TransformPoint(p);
    }

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.lines, this);
    protected internal override void OnDisable() => RenderRegistry.Remove(RenderRegistry.lines, this);
}
