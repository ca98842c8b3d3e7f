namespace Engine.UI;

/// <summary>
/// A component next to a graphic that changes its mesh whenever the mesh is rebuilt (letter spacing, shadows).
/// Only enabled behaviours are asked.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}
