using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>Per-map rules of the match scene. With infinite ammunition, every weapon of the local player gets it at each spawn.</summary>
public sealed class zq_MapMods : zq_Behaviour
{
    public bool infinityAmmo;

    [NonCloned] Action? onLocalSpawn;

    protected override void OnEnable()
    {
        base.OnEnable();
        onLocalSpawn ??= OnLocalSpawn;
        zq_EventHandler.onLocalPlayerSpawn.Add(onLocalSpawn);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (onLocalSpawn is not null) zq_EventHandler.onLocalPlayerSpawn.Remove(onLocalSpawn);
    }

    void OnLocalSpawn()
    {
        if (!infinityAmmo) return;
        var manager = zq_VelorNetwork.For(this)?.FindInScope<zq_GameManager>() ?? zq_GameManager.Instance;
        if (manager?.LocalPlayer is not { } player || !player) return;
        player.GetComponentInChildren<zq_GunManager>(true)?.SetInfinityAmmoToAllEquippeds(true);
    }
}
