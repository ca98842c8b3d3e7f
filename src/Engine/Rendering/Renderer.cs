namespace Engine;

/// <summary>
/// Something drawn by the cameras whose culling mask holds its object's layer. <see cref="material"/> gives
/// this renderer its own copy the first time it is read; <see cref="sharedMaterial"/> is the shared one.
/// </summary>
public abstract class Renderer : Behaviour
{
    Material? shared;
    // Whether shared is this renderer's own copy (a copy of the renderer makes its own again when asked).
    [NonCloned] bool ownsMaterial;

    public Material sharedMaterial
    {
        get => shared ?? Material.Default;
        set { shared = value; ownsMaterial = false; }
    }

    public Material material
    {
        get
        {
            if (!ownsMaterial || shared is null)
            {
                shared = new Material(sharedMaterial);
                ownsMaterial = true;
            }
            return shared;
        }
        set { shared = value; ownsMaterial = true; }
    }

    /// <summary>Whether the object's layer is in the mask.</summary>
    public bool IsInMask(int cullingMask) => (cullingMask & (1 << (gameObject.layer & 31))) != 0;
}
