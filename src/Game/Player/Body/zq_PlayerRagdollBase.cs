using System.Numerics;
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>How a body falls: where the blow came from, its speed, whether it was a blast, and what the right hand holds.</summary>
public sealed class RagdollInfo
{
    public Vector3 ForcePosition;
    public Vector3 Velocity;
    public bool IsFromExplosion;
    public bool AutoDestroy;
    public Transform? RightHandChild;
}

/// <summary>The body at death: it turns into rigid bodies, pushed by a blast or carried by the body's speed.</summary>
public abstract class zq_PlayerRagdollBase : zq_Behaviour
{
    public abstract void Ragdolled(RagdollInfo info);
    public abstract void SetLocalRagdoll(RagdollInfo info);
    public abstract void SetActiveRagdollPhysics(bool active);
    public abstract void IgnoreColliders(IReadOnlyList<Collider> colliders, bool ignore);
    public abstract void IgnorePlayerCollider();
}
