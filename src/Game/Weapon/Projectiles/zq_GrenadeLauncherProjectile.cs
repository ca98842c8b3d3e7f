using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The grenade launcher's shell: pushed once along its forward axis, it explodes at its first accepted contact.
/// It never goes off on its own thrower, and is armed again whenever it is taken from its pool.
/// </summary>
public sealed class zq_GrenadeLauncherProjectile : zq_ProjectileBase, ICollisionHandler
{
    /// <summary>A network copy ignores contacts this soon after launch (the thrower's own body).</summary>
    public const float NetworkGrace = 0.005f;

    public GameObject? explosionPrefab;
    /// <summary>The shell came from the object pool: it is deactivated instead of destroyed.</summary>
    public bool Pooled;
    public Renderer? trailRenderer;
    /// <summary>Handed to the explosion; the launcher carries it in the record's ImpactForce.</summary>
    public float ExplosionRadius = 10f;
    public bool detecting = true;
    public BulletData? bulletData;
    public Rigidbody? m_rigidbody;
    public float instanceTime;

    protected override void OnEnable()
    {
        base.OnEnable();
        detecting = true;
    }

    public override void InitProjectile(BulletData data)
    {
        m_rigidbody ??= GetComponent<Rigidbody>();
        bulletData = data;
        ExplosionRadius = data.ImpactForce;
        if (m_rigidbody is { } body)
        {
            // A shell taken again from the pool must not keep its last flight's motion.
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.AddForce(CachedTransform.forward * data.Speed, ForceMode.Impulse);
        }
        instanceTime = Time.time;
        if (trailRenderer && zq_GameData.Instance is { showProjectilesTrails: false }) trailRenderer!.enabled = false;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!detecting || bulletData is null) return;
        if (bulletData.isNetwork)
        {
            if (Time.time - instanceTime < NetworkGrace) return;
        }
        else if (collision.collider && collision.collider.GetComponentInParent<zq_VelorView>(true) is { } view && view && view.IsMine)
            return;

        if (explosionPrefab)
        {
            var spawned = Instantiate(explosionPrefab!, collision.point, Quaternion.Identity);
            if (spawned.GetComponent<zq_ExplosionBase>() is { } explosion)
            {
                bulletData.Position = CachedTransform.position;
                explosion.SetRadius(ExplosionRadius);
                explosion.InitExplosion(bulletData, KitLinks.MatchActors?.LocalActor);
            }
        }
        detecting = false;
        if (Pooled) gameObject.SetActive(false);
        else Destroy(gameObject);
    }
}
