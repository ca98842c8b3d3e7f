using System.Numerics;
using Engine;
using TARQ.Internal.Vehicles;
using TARQ.Runtime.AI;

namespace TARQ.Runtime.Vehicles;

/// <summary>
/// Hard impacts hurt the vehicle and its driver, and the vehicle runs over players and bots. Every client hears
/// the crash; only the client that owns the vehicle (its driver, else the master) works out the damage, so a crash
/// costs its amounts once however many clients watch it.
/// </summary>
public sealed class zq_VehicleCollision : zq_VelorHelper, ICollisionHandler
{
    public const int RunOverDamage = 110;
    /// <summary>Impacts closer together than this against the world count once.</summary>
    public const float ImpactInterval = 0.5f;

    /// <summary>Impact force that counts as the worst crash.</summary>
    public float criticalImpact = 60f;
    public bool keepVelocityAfterCollision = true;
    public float playerThreshold = 0.4f;
    public float maxSelfDamage = 60f;
    public float minImpactForce = 1f;
    public float vehicleThreshold = 0.4f;
    public float maxVehicleDamage = 30f;
    public float audioThreshold = 0.1f;
    /// <summary>A car slower than this (m/s) pushes a player aside instead of running him over.</summary>
    public float runOverSpeed = 2f;
    public AudioClip? CollisionAudio;
    /// <summary>Collisions are ignored while set.</summary>
    public bool StopDetect;
    public float LastCollisionForce;
    public float LastTime = float.NegativeInfinity;

    [NonCloned] zq_VehicleManager? manager;
    [NonCloned] zq_VehicleHealth? health;
    [NonCloned] Rigidbody? body;

    zq_VehicleManager? Manager => manager ??= GetComponent<zq_VehicleManager>();
    zq_VehicleHealth? Health => health ??= GetComponent<zq_VehicleHealth>();
    Rigidbody? Body => body ??= GetComponent<Rigidbody>();

    /// <summary>Offline every vehicle is this client's own.</summary>
    bool Owner => Client is null or { OfflineMode: true } || isMine;

    public void OnCollisionEnter(Collision collision)
    {
        if (StopDetect || Body is not { } rb || collision.collider is not { } other) return;
        // The players seated in it are carried, not struck.
        if (other.transform.IsChildOf(transform)) return;
        bool actor = other.CompareTag(zq_TARQ.HitBoxTag) || other.CompareTag(zq_TARQ.AITag);
        // A walker's capsule leaning on the car is no crash; its hit boxes still count as struck.
        if (other is not CharacterController && (actor || Time.time - LastTime >= ImpactInterval)) Impact(collision, rb);
        if (actor && Owner) RunOver(collision, other, rb);
    }

    /// <summary>Severity of an impact: its force against <see cref="criticalImpact"/>, from 0 to 1.</summary>
    public float Severity(Vector3 impulse, float mass) => Mathf.Clamp01(impulse.Length() / Time.fixedDeltaTime / MathF.Max(mass, 1e-3f) / criticalImpact);

    void Impact(Collision collision, Rigidbody rb)
    {
        LastCollisionForce = collision.impulse.Length() / Time.fixedDeltaTime / MathF.Max(rb.mass, 1e-3f);
        float s = Mathf.Clamp01(LastCollisionForce / criticalImpact);
        if (s >= audioThreshold && CollisionAudio != null) AudioSource.PlayClipAtPoint(CollisionAudio, transform.position, MathF.Max(s, 0.3f));
        LastTime = Time.time;
        if (!Owner || Manager is not { } m) return;

        if (s >= playerThreshold && m.vehicleState == VehicleState.UseByLocal && m.DriverPlayer is { } driver && driver
            && driver.playerHealthManager is { } driverHealth && driverHealth)
            driverHealth.DoDamage(CrashRecord(collision, Whole(s * maxSelfDamage)));
        if (s >= vehicleThreshold && Health is { } own && own) own.ReceiveDamage(CrashRecord(collision, Whole(s * maxVehicleDamage)));
    }

    // The whole part, forgiving the rounding of the force's own division (29.9999 is 30).
    static int Whole(float amount) => (int)MathF.Floor(amount + 1e-3f);

    DamageData CrashRecord(Collision collision, int amount) => new()
    {
        Damage = amount,
        From = LocalName,
        Cause = DamageCause.FallDamage,
        Direction = collision.point,
        GunID = -1,
        Actor = LocalPlayer,
        TARQActor = Scoped<zq_GameManager>()?.LocalActor,
        ActorViewID = Scoped<zq_GameManager>()?.LocalActor.ActorViewID ?? 0,
    };

    void RunOver(Collision collision, Collider other, Rigidbody rb)
    {
        // A parked or creeping car is not a weapon: someone walking into it must not die of it.
        if (LastCollisionForce < minImpactForce || Manager is not { } used || !used.IsVehicleUsed() || rb.velocity.Length() < runOverSpeed) return;
        if (other.GetComponentInParent<zq_PlayerReferencesCommon>(true) is not { } hub || !hub) return;
        if (other.GetComponent<ITARQDamageable>() is not { } hitBox) return;
        var local = Scoped<zq_GameManager>()?.LocalActor;
        hitBox.ReceiveDamage(new DamageData
        {
            Damage = RunOverDamage, From = LocalName, Cause = DamageCause.Vehicle, Direction = collision.point,
            Actor = LocalPlayer, TARQActor = local, ActorViewID = local?.ActorViewID ?? 0,
        });
        if (Manager is { } m) hub.IgnoreColliders(m.AllColliders, true);
        if (hub.GetComponent<zq_AIShooter>() is { } bot && bot && !bot.isTeamMate && bot.Agent is { } agent && agent) agent.enabled = false;
        if (keepVelocityAfterCollision && Manager is { } driven) rb.velocity = driven.Velocity;
    }
}
