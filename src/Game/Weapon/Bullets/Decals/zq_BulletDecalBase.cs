using System.Numerics;
using Engine;

namespace TARQ.Runtime.Level;

/// <summary>One bullet hole of the manager's ring. The calls chain: material, then pose, then size.</summary>
public abstract class zq_BulletDecalBase : Component
{
    /// <summary>Parents the decal to the manager and hides it.</summary>
    public abstract zq_BulletDecalBase Init(Transform parent);
    public abstract zq_BulletDecalBase SetDecalMaterial(Material material);
    public abstract zq_BulletDecalBase SetToHit(RaycastHit hit, bool asPendingParent);
    public abstract zq_BulletDecalBase SetScaleVariation(Vector3 scaleBase, Vector2 range);
    /// <summary>Back under the manager, hidden (before the object it sits on is destroyed).</summary>
    public abstract void BackToOrigin();
}
