using Engine;

namespace TARQ.Runtime;

/// <summary>An ammunition box: offered to the equipped gun, for every weapon or for one.</summary>
public sealed class zq_Ammo : zq_MapPickup
{
    /// <summary>Fits every weapon (else only <see cref="ForGun"/>).</summary>
    public bool isGlobal = true;
    public int ForGun;
    public int Bullets = 30;
    public int Projectiles = 2;

    protected override bool TryGive(Collider player) => zq_EventHandler.OnAmmo(Bullets, Projectiles, isGlobal ? -1 : ForGun);
}
