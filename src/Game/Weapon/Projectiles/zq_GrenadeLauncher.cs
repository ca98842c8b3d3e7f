/*
 * Turns a trigger press into one launched shell, or a received table into a harmless copy of one.
 * Locally, OnFireDown checks the fire rate and Shoot launches, plays effects, spends a round and
 * then sends the launch pose. On other clients TPFire checks that pose before launching. Both
 * paths get their shell from the same helper and start it with InitProjectile.
 */
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The grenade launcher: the custom weapon a gun names in its customWeapon. It takes the gun's fire requests and
/// launches a shell (from the pool, or a copy of the gun's projectile template) whose explosion has this
/// launcher's radius; the other clients replay the shot from a {"position", "rotation"} table.
/// </summary>
public sealed class zq_GrenadeLauncher : zq_CustomGunBase, ICustomGunReplay
{
    public float explosionRadious = 10f;
    public zq_Gun? FPWeapon;
    public zq_NetworkGun? TPWeapon;

    [NonCloned] RecoilData? recoil;

    public override void Initialitate(zq_Gun gun) => FPWeapon = gun;

    public override void OnFireDown()
    {
        // Stamping the time before shooting makes the next press wait for the gun's fire rate.
        if (FPWeapon is not { } gun || !gun || !gun.FireRatePassed) return;
        gun.nextFireTime = Time.time;
        Shoot(gun);
    }

    public override void OnFire() { }

    void Shoot(zq_Gun gun)
    {
        var position = gun.muzzlePoint ? gun.muzzlePoint!.position : gun.transform.position;
        // The shell is pushed along its own forward axis, so the camera's rotation sends it where
        // the player looks, though it starts at the muzzle.
        var rotation = gun.PlayerCamera ? gun.PlayerCamera!.transform.rotation : gun.transform.rotation;
        var shell = Shell(gun, position, rotation);
        var data = gun.BuildBulletData();
        // The shell's InitProjectile copies ImpactForce into ExplosionRadius, so here the field
        // holds a radius, not a force.
        data.ImpactForce = explosionRadious;
        shell?.InitProjectile(data);

        if (gun.Player?.GunManager?.GetFireAudioSource() is { } source && gun.FireSound is not null)
        {
            source.clip = gun.FireSound;
            source.Play();
        }
        gun.WeaponAnimation?.PlayFire(gun.isAiming ? AnimationFlags.Aiming : AnimationFlags.None);
        gun.muzzleFlash?.Emit(1);
        gun.bulletsLeft -= 1;
        if (gun.Player?.Recoil is { } kick)
        {
            recoil ??= new RecoilData();
            recoil.Amount = gun.WeaponRecoil;
            recoil.Speed = gun.RecoilSpeed;
            kick.SetRecoil(recoil);
        }
        WeaponHudLinks.AmmoWidget?.SetAmmoOf(gun);
        // Runs after the round is spent: firing the last one leaves 0, which reloads if a clip
        // remains and AutoReload is on.
        if (gun.bulletsLeft <= 0 && gun.RemainingClips >= 1 && gun.AutoReload) gun.Reload(1f);

        if (gun.Player?.Network is zq_PlayerNetwork network)
            network.SyncCustomProjectile(new Dictionary<string, object?> { ["position"] = position, ["rotation"] = rotation });
        zq_EventHandler.DispatchLocalPlayerFire(gun.GunID);
    }

    /// <summary>Replays another client's shot on its third-person weapon: a shell that only shows.</summary>
    public void TPFire(zq_NetworkGun gun, Dictionary<string, object?> table)
    {
        TPWeapon = gun;
        FPWeapon ??= gun.LocalGun;
        if (FPWeapon is not { } fp || !fp) return;
        // Normalizing divides by the length, so a zero quaternion would give NaN. (0, 0, 0, 0) is
        // dropped, while (0, 0, 0, 2), squared length 4, passes and becomes (0, 0, 0, 1).
        if (!table.TryGetValue("position", out var p) || !NetValue.TryVector3(p, out var position) ||
            !table.TryGetValue("rotation", out var r) || r is not Quaternion rotation || !float.IsFinite(rotation.LengthSquared()) || rotation.LengthSquared() < 1e-6f)
        {
            Log.Warning("Grenade launcher replay dropped: \"position\" or \"rotation\" is missing or not valid.");
            return;
        }
        var shell = Shell(fp, position, Quaternion.Normalize(rotation));
        var data = gun.m_BulletData;
        data.Damage = 0f;
        // Makes the shell ignore contacts by time since launch instead of by checking for its
        // owner.
        data.isNetwork = true;
        data.Speed = fp.bulletSpeed;
        data.Position = gun.transform.position;
        shell?.InitProjectile(data);
        gun.PlayLocalFireAudio();
    }

    /// <summary>
    /// Null when the gun has no template or the object lacks a projectile component; callers then
    /// skip only InitProjectile.
    /// </summary>
    static zq_ProjectileBase? Shell(zq_Gun gun, Vector3 position, Quaternion rotation)
    {
        GameObject? shell = gun.bulletInstanceMethod == zq_Gun.BulletInstanceMethod.Pooled
            ? zq_ObjectPoolingBase.Instance?.Instantiate(gun.BulletName, position, rotation)
            : gun.grenade ? Instantiate(gun.grenade!, position, rotation) : null;
        return shell?.GetComponent<zq_ProjectileBase>();
    }
}
