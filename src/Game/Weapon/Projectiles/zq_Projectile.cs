using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// A thrown grenade, molotov or smoke: a physical body pushed once by its launcher, going off when its whole-second
/// fuse runs out or at its first contact. It spawns its explosion (or fire area, or smoke) and is destroyed.
/// A network copy's explosion and fire only show.
/// </summary>
public sealed class zq_Projectile : zq_ProjectileBase, ICollisionHandler
{
    public ProjectileType m_Type = ProjectileType.Grenade;
    public ExplosionMethod explosionMethod = ExplosionMethod.Timer;
    /// <summary>Fuse in whole seconds; counts down once a second.</summary>
    public int TimeToExploit = 10;
    public GameObject? explosion;
    public Renderer? trailRenderer;
    public int ID;
    public string? mName;
    public bool isNetwork;
    public float speed = 75f;
    public float impactForce;
    public float damage;
    public BulletData? bulletData;

    bool wentOff;

    public override void InitProjectile(BulletData data)
    {
        bulletData = data;
        damage = data.Damage;
        impactForce = data.ImpactForce;
        speed = data.Speed;
        ID = data.WeaponID;
        mName = data.WeaponName;
        isNetwork = data.isNetwork;
        if (explosionMethod == ExplosionMethod.Timer) InvokeRepeating(nameof(FuseTick), 1f, 1f);
        if (trailRenderer)
        {
            // Shown a moment later, so the trail does not streak from the hand.
            trailRenderer!.enabled = false;
            if (zq_GameData.Instance is { showProjectilesTrails: true }) Invoke(nameof(ShowTrail), 0.2f);
        }
    }

    void ShowTrail()
    {
        if (trailRenderer) trailRenderer!.enabled = true;
    }

    void FuseTick()
    {
        TimeToExploit--;
        if (TimeToExploit > 0 || wentOff) return;
        wentOff = true;
        CancelInvoke(nameof(FuseTick));
        Arm(Spawn(transform.position, Quaternion.Identity));
        Destroy(gameObject);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (explosionMethod != ExplosionMethod.OnCollision || wentOff) return;
        if (collision.collider && collision.gameObject.CompareTag(zq_Bullet.ProjectileTag)) return;
        wentOff = true;
        Destroy(gameObject);
        var rotation = collision.normal.LengthSquared() > 1e-10f ? Quaternion.LookRotation(collision.normal) : Quaternion.Identity;
        Arm(Spawn(collision.point, rotation));
        if (collision.rigidbody is { } body) body.AddForce(transform.forward * impactForce, ForceMode.Impulse);
    }

    GameObject? Spawn(Vector3 position, Quaternion rotation) =>
        explosion ? ReusedCopies.Instantiate(explosion!, position, rotation) : null;

    /// <summary>
    /// Starts what was spawned. A grenade's explosion is always started (a network copy's then only shows), and a
    /// molotov's fire always learns its thrower and whether it is a copy, whichever way it went off.
    /// </summary>
    void Arm(GameObject? spawned)
    {
        if (spawned is null || bulletData is null) return;
        switch (m_Type)
        {
            case ProjectileType.Grenade:
                spawned.GetComponent<zq_ExplosionBase>()?.InitExplosion(bulletData, bulletData.TARQActor);
                break;
            case ProjectileType.Molotov:
                spawned.GetComponent<zq_FireDamageArea>()?.SetInfo(bulletData.TARQActor?.Name ?? "", isNetwork, bulletData);
                break;
        }
    }
}
