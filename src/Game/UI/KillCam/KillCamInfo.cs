using Engine;

namespace TARQ.Runtime.UI;

/// <summary>Who killed the local player and with what, as the kill camera hands it to the panel.</summary>
public sealed class KillCamInfo
{
    /// <summary>The killer's object.</summary>
    public GameObject? Target;
    public string TargetName = "";
    public int GunID;
    /// <summary>What the camera looks at when the killer's object is gone.</summary>
    public Transform? FallbackTarget;
    public bool RealPlayer = true;
}
