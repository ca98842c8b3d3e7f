using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>
/// A weapon as the HUD, bots, the shop and the crosshair see it: its catalogue id and record, the rounds in the
/// magazine and whether it is aiming or firing.
/// </summary>
public abstract class zq_GunBase : zq_Behaviour
{
    public int GunID;
    public bool isAiming;
    public bool isFiring;

    zq_GunInfo? info;
    int m_bulletsLeft;

    /// <summary>The catalogue record, looked up once by <see cref="GunID"/>; a write replaces it.</summary>
    public zq_GunInfo Info
    {
        get => info ??= (zq_GameData.Instance ?? throw new InvalidOperationException("GameData is still loading.")).GetWeapon(GunID);
        set => info = value;
    }

    /// <summary>Rounds in the magazine; every write tells the HUD through the ammunition event.</summary>
    public int bulletsLeft
    {
        get => m_bulletsLeft;
        set
        {
            m_bulletsLeft = value;
            zq_EventHandler.DispatchLocalPlayerAmmoUpdate(value);
        }
    }

    public abstract FireType GetFireType();
}
