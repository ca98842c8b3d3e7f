namespace Engine;

/// <summary>Draws a mesh (one of the primitives unless given another) with the object's transform.</summary>
public class MeshRenderer : Renderer
{
    Mesh? customMesh;

    public PrimitiveType primitive = PrimitiveType.Box;

    /// <summary>The mesh drawn: a custom one if set, else the shared primitive.</summary>
    public Mesh mesh
    {
        get => customMesh ?? PrimitiveMeshes.Get(primitive);
        set => customMesh = value;
    }

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.meshes, this);
    protected internal override void OnDisable() => RenderRegistry.meshes.Remove(this);
}
