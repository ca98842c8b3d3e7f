namespace TARQ.Runtime;

/// <summary>The scene's keeper of network items: their names, and the timed return of taken pickups.</summary>
public abstract class zq_ItemManagerBase : zq_VelorHelper
{
    static zq_ItemManagerBase? instance;

    /// <summary>The scene's item manager, found by type on first use.</summary>
    public static zq_ItemManagerBase? Instance => IsLive(instance) ? instance : instance = FindObjectOfType<zq_ItemManagerBase>();

    /// <summary>Switches the item off for everybody and back on after <paramref name="delay"/> seconds (0 or less: the manager's default).</summary>
    public abstract void RespawnAfter(zq_NetworkItem item, float delay);

    public abstract void PoolItem(string itemName, zq_NetworkItem item);
}
