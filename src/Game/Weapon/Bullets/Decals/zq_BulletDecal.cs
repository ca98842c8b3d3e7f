using System.Numerics;
using Engine;

namespace TARQ.Runtime.Level;

/// <summary>A bullet hole: a decal quad placed at the hit, facing into the surface, riding on the object hit.</summary>
public sealed class zq_BulletDecal : zq_BulletDecalBase
{
    public Renderer? meshRender;
    public Transform? defaultParent;
    public Transform? pendingParent;

    [NonCloned] Transform? cachedTransform;
    [NonCloned] GameObject? cachedObject;

    Transform T => cachedTransform ??= transform;
    GameObject Go => cachedObject ??= gameObject;

    public override zq_BulletDecalBase Init(Transform parent)
    {
        defaultParent = parent;
        meshRender ??= GetComponent<Renderer>();
        T.SetParent(parent, false);
        Go.SetActive(false);
        return this;
    }

    public override zq_BulletDecalBase SetDecalMaterial(Material material)
    {
        Go.SetActive(true);
        if (meshRender) meshRender!.sharedMaterial = material;
        return this;
    }

    public override zq_BulletDecalBase SetToHit(RaycastHit hit, bool asPendingParent)
    {
        var t = T;
        t.position = hit.point;
        if (hit.normal.LengthSquared() > 1e-10f) t.rotation = Quaternion.LookRotation(-hit.normal);
        if (asPendingParent) pendingParent = hit.transform;
        else t.SetParent(hit.transform, true);
        return this;
    }

    public override zq_BulletDecalBase SetScaleVariation(Vector3 scaleBase, Vector2 range)
    {
        // Scaled while detached, so the hole's size does not depend on the scale of the object hit.
        var t = T;
        t.SetParent(null, true);
        t.localScale = scaleBase * GameRandom.Range(range.X, range.Y);
        if (pendingParent) t.SetParent(pendingParent, true);
        pendingParent = null;
        return this;
    }

    public override void BackToOrigin()
    {
        if (defaultParent) T.SetParent(defaultParent, false);
        Go.SetActive(false);
    }
}
