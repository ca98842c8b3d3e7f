using System.Numerics;
using TARQ.Internal;

namespace TARQ.Runtime.AI;

/// <summary>A place in the map where bots shelter; it registers itself with the cover manager when it wakes.</summary>
public sealed class zq_AICoverPoint : zq_Behaviour
{
    /// <summary>Crouch when sheltering here (low cover).</summary>
    public bool Crouch;
    /// <summary>When a bot was last sent here; far in the past for a point nobody used.</summary>
    public float lastUseTime = float.NegativeInfinity;
    public List<zq_AICoverPoint> NeighbordPoints = new();
    Vector3? position;

    public Vector3 Position => position ??= transform.position;

    protected override void Awake()
    {
        base.Awake();
        zq_AICovertPointManager.Register(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        zq_AICovertPointManager.Unregister(this);
    }
}
