namespace Engine;

/// <summary>
/// The one table of 32 named layers shared by physics, cameras and game code, and masks over them.
/// </summary>
public readonly record struct LayerMask(int value)
{
    static readonly string[] names =
    [
        "Default", "TransparentFX", "Ignore Raycast", "Player", "Water", "UI", "LocalPlayer", "RemotePlayer",
        "Bot", "Weapon", "Projectile", "Vehicle", "Minimap", "Ragdoll", "Environment", "Trigger",
        "Remote", "Score", "Pickup", "Door", "Ladder", "Decal", "FirstPerson", "PostProcessing",
        "", "", "", "", "", "", "", "",
    ];

    public const int Everything = ~0;
    public const int Nothing = 0;
    /// <summary>What queries use when no mask is given: everything but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    /// <summary>The layer number of a name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(names, name) is var i && i >= 0 && name.Length > 0 ? i : -1;

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : "";

    /// <summary>A mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>The index of the lowest set bit (a one-layer mask's layer), or -1 for an empty mask.</summary>
    public static int IndexOf(int mask) => mask == 0 ? -1 : System.Numerics.BitOperations.TrailingZeroCount(mask);
}
