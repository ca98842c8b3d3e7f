using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The controller values a template would otherwise pick in the editor, kept as data so they are tuned in one
/// place: content/data/FirstPersonController.json. The controller takes them as its defaults; a template can
/// still set its own.
/// </summary>
[Serializable]
public sealed class zq_FirstPersonControllerSettings
{
    public const string AssetName = "FirstPersonController";

    /// <summary>Vertical velocity of a jump, m/s: 4.6 under 1 g rises about 1.2 m (with the take-off step).</summary>
    public float jumpSpeed = 4.6f;
    /// <summary>Downward speed held on the ground, m/s, so the capsule follows slopes and steps down at a run.</summary>
    public float stickToGroundForce = 10f;
    /// <summary>Gravity scale in the air: with 1 a fall reaches 15 m/s in about 1.5 s.</summary>
    public float gravityMultiplier = 1f;

    public static zq_FirstPersonControllerSettings Defaults => DataAssets.Load<zq_FirstPersonControllerSettings>(AssetName);
}
