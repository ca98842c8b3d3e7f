namespace Engine.UI;

/// <summary>
/// A graphic's mesh while mesh modifiers work on it: a triangle stream, six vertices a quad (two triangles,
/// corners bottom-left, top-left, top-right, top-right, bottom-right, bottom-left).
/// </summary>
public sealed class VertexHelper
{
    readonly List<UIVertex> stream = new();

    public int currentVertCount => stream.Count;

    public void Clear() => stream.Clear();

    /// <summary>
    /// Makes room for this many quads in one step, at the power of two that doubling would have reached, so a
    /// text that later grows by a character or two is not copied again.
    /// </summary>
    public void ReserveQuads(int quads) => ListCapacity.Reserve(stream, quads * 6);

    /// <summary>Copies the triangle stream into <paramref name="output"/>.</summary>
    public void GetUIVertexStream(List<UIVertex> output)
    {
        output.Clear();
        output.AddRange(stream);
    }

    /// <summary>Replaces the mesh with the given triangle stream.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> vertices)
    {
        stream.Clear();
        stream.AddRange(vertices);
    }

    public void AddQuad(in UIVertex bottomLeft, in UIVertex topLeft, in UIVertex topRight, in UIVertex bottomRight)
    {
        stream.Add(bottomLeft);
        stream.Add(topLeft);
        stream.Add(topRight);
        stream.Add(topRight);
        stream.Add(bottomRight);
        stream.Add(bottomLeft);
    }

    public UIVertex this[int index] => stream[index];
}
