namespace TARQ.Runtime.AI;

/// <summary>A bot template's speeds and distance bands, metres and metres per second (data asset "AISoldierSettings").</summary>
public sealed class zq_AISoldierSettings
{
    public const string AssetName = "AISoldierSettings";

    public float walkSpeed = 4f;
    public float runSpeed = 8f;
    public float crounchSpeed = 2f;
    public float rotationSmoothing = 6f;
    public float closeRange = 10f;
    public float mediumRange = 25f;
    /// <summary>Patrol radius in free-for-all; not a distance band.</summary>
    public float farRange = 20f;
    public float limitRange = 50f;
}
