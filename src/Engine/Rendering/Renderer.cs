namespace Engine;

/// <summary>
/// Something drawn by the cameras whose culling mask holds its object's layer. <see cref="material"/> gives
/// this renderer its own copy the first time it is read; <see cref="sharedMaterial"/> is the shared one.
/// </summary>
public abstract class Renderer : Behaviour
{
    Material? shared;
    [NonCloned] Material? own;

    public Material sharedMaterial
    {
        get => shared ?? Material.Default;
        set { shared = value; own = null; }
    }

    public Material material
    {
        get
        {
            if (own is null)
            {
                own = new Material(sharedMaterial);
                shared = own;
            }
            return own;
        }
        set { shared = value; own = value; }
    }

    /// <summary>Whether the object's layer is in the mask.</summary>
    public bool IsInMask(int cullingMask) => (cullingMask & (1 << (gameObject.layer & 31))) != 0;
}
