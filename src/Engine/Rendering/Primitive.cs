/*
 * Builds a GameObject with a MeshRenderer for the shape, named after the type unless given a name;
 * without a material the renderer keeps its own.
 */
namespace Engine;

/// <summary>Makes objects that show a primitive shape.</summary>
public static class Primitive
{
    public static GameObject Create(PrimitiveType type, string? name = null, Material? material = null)
    {
        var go = new GameObject(name ?? type.ToString());
        var r = go.AddComponent<MeshRenderer>();
        r.primitive = type;
        if (material != null) r.sharedMaterial = material;
        return go;
    }
}
