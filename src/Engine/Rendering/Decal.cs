using System.Numerics;

namespace Engine;

/// <summary>
/// A flat mark on a surface (bullet hole, blood): a quad of <see cref="size"/> whose object's forward points
/// into the surface. It is drawn just in front of the surface so it never fights with it.
/// </summary>
public sealed class Decal : MeshRenderer
{
    public Vector2 size = new(0.2f, 0.2f);
    /// <summary>How far in front of the surface the mark floats, in metres.</summary>
    public float offset = 0.005f;

    public Decal() => primitive = PrimitiveType.Quad;

    /// <summary>The model matrix: the unit quad scaled to size, pulled back off the surface.</summary>
    public Matrix4x4 DecalMatrix
    {
        get
        {
            var t = transform;
            var rot = t.rotation;
            var pos = t.position - Vector3.Transform(Vector3.UnitZ, rot) * offset;
            return Matrix4x4.CreateScale(size.X, size.Y, 1f) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
        }
    }
}
