using Engine;

namespace TARQ.Runtime.UI;

/// <summary>Who killed the local player and with what, as the kill camera hands it to the panel.</summary>
public sealed class KillCamInfo
{
    ObjectRef<GameObject> killer;
    ObjectRef<Transform> fallback;

    /// <summary>The killer's object (kept as one life of it: a bot's body may be reused once it is gone).</summary>
    public GameObject? Target { get => killer.Value; set => killer = value; }
    public string TargetName = "";
    public int GunID;
    /// <summary>What the camera looks at when the killer's object is gone.</summary>
    public Transform? FallbackTarget { get => fallback.Value; set => fallback = value; }
    public bool RealPlayer = true;
}
