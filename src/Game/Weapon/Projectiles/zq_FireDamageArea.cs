using System.Numerics;
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>
/// The fire a molotov leaves: every <see cref="Rate"/> seconds it burns each player and bot within its radius,
/// for <see cref="LifeTime"/> seconds, then goes out. Only the thrower's copy burns; a network copy only shows.
/// </summary>
public sealed class zq_FireDamageArea : zq_Behaviour
{
    public float Radius = 3f;
    public int Damage = 10;
    public float Rate = 1f;
    public float LifeTime = 8f;
    public LayerMask detectLayers = LayerMask.Everything;
    public string From = "";
    public bool isNetwork;
    public BulletData? bulletData;

    static readonly Collider[] overlap = new Collider[256];
    // Made on first use: a copy of the template starts without it.
    [NonCloned] List<Component>? burned;

    /// <summary>Who threw it and whether this is a copy of another client's throw.</summary>
    public void SetInfo(string from, bool network, BulletData? data = null)
    {
        From = from;
        isNetwork = network;
        bulletData = data;
    }

    protected override void Start()
    {
        InvokeRepeating(nameof(Burn), 0f, MathF.Max(0.05f, Rate));
        Destroy(gameObject, LifeTime);
    }

    void Burn()
    {
        if (isNetwork) return;
        var burned = this.burned ??= new List<Component>();
        burned.Clear();
        var center = transform.position;
        int n = Physics.OverlapSphereNonAlloc(center, Radius, overlap, detectLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var collider = overlap[i];
            overlap[i] = null!;
            if (collider is null || !collider) continue;
            // A player or bot burns once per tick, whichever of its colliders is inside.
            if (collider.GetComponentInParent<zq_PlayerHealthManagerBase>(true) is { } health && health)
            {
                if (burned.Contains(health)) continue;
                burned.Add(health);
                health.DoDamage(Record(center));
            }
            else if (collider.GetComponent<ITARQDamageable>() is Component damageable && !burned.Contains(damageable.transform.root))
            {
                burned.Add(damageable.transform.root);
                ((ITARQDamageable)damageable).ReceiveDamage(Record(center));
            }
        }
    }

    DamageData Record(Vector3 center) => new()
    {
        Damage = Damage,
        From = From,
        Cause = DamageCause.Fire,
        Direction = center,
        GunID = bulletData?.WeaponID ?? 0,
        TARQActor = bulletData?.TARQActor,
        ActorViewID = bulletData?.ActorViewID ?? 0,
    };
}
