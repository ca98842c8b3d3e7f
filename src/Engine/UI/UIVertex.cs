using System.Numerics;

namespace Engine.UI;

/// <summary>A vertex of an interface mesh, in the graphic's local space.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color color;
    public Vector2 uv0;
}
