using Engine;

namespace TARQ.Runtime.Level;

/// <summary>The map's bullet-hole manager, as the hit handlers reach it.</summary>
public abstract class zq_BulletDecalManagerBase : Behaviour
{
    static zq_BulletDecalManagerBase? instance;

    /// <summary>The scene's manager, found on first use (and again once the cached one is gone).</summary>
    public static zq_BulletDecalManagerBase? Instance
    {
        get
        {
            if (!instance) instance = FindObjectOfType<zq_BulletDecalManagerBase>();
            return instance;
        }
    }

    /// <summary>Places a bullet hole for a surface hit; nothing when the scene has no manager.</summary>
    public static void InstantiateDecal(RaycastHit hit)
    {
        if (Instance is { } manager) manager.InstanceDecal(hit);
    }

    public abstract void InstanceDecal(RaycastHit hit);
}
