using System.Numerics;

namespace Engine;

/// <summary>Draws a mesh (one of the primitives unless given another) with the object's transform.</summary>
public class MeshRenderer : Renderer
{
    Mesh? customMesh;

    public PrimitiveType primitive = PrimitiveType.Box;

    /// <summary>
    /// Where the mesh sits in its object's space: moved by <see cref="meshOffset"/> and sized by
    /// <see cref="meshScale"/>. A body part drawn off its joint needs no object of its own for that.
    /// </summary>
    public Vector3 meshOffset;
    public Vector3 meshScale = Vector3.One;

    /// <summary>The mesh drawn: a custom one if set, else the shared primitive.</summary>
    public Mesh mesh
    {
        get => customMesh ?? PrimitiveMeshes.Get(primitive);
        set => customMesh = value;
    }

    /// <summary>Mesh space to world space: the mesh placement, then the object's transform.</summary>
    public Matrix4x4 meshToWorldMatrix
    {
        get
        {
            var world = transform.localToWorldMatrix;
            if (meshOffset == Vector3.Zero && meshScale == Vector3.One) return world;
            return Matrix4x4.CreateScale(meshScale) * Matrix4x4.CreateTranslation(meshOffset) * world;
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.meshes, this);
    protected internal override void OnDisable() => RenderRegistry.Remove(RenderRegistry.meshes, this);
}
