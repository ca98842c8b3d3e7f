using Engine;
using TARQ.Internal;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>A weapon lying on the ground, placed by the map or dropped by a player, that the local player can take.</summary>
public abstract class zq_GunPickUpBase : zq_Behaviour, IHudGunPickUp
{
    public int GunID;
    public AmmoInformation Ammunition = new();
    /// <summary>Destroyed after its life when nobody took it.</summary>
    public bool AutoDestroy = true;

    [NonCloned] zq_GunInfo? gunInfo;

    public zq_GunInfo? GunInfo
    {
        get
        {
            if (gunInfo is null && zq_GameData.Instance is { AllWeapons.Count: > 0 } data && GunID >= 0 && GunID < data.AllWeapons.Count)
                gunInfo = data.AllWeapons[GunID];
            return gunInfo;
        }
    }

    int IHudGunPickUp.GunID => GunID;
    public virtual bool IsAvailable => IsAlive && gameObject.activeInHierarchy;

    public virtual void PickUp() { }

    public virtual void DestroyAfter(float delay) => Destroy(gameObject, delay);
}
