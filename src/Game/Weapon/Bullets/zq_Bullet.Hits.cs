/*
 * Decides what a bullet does to whatever its ray meets. TestSegment in the flight code calls
 * OnHit, and the answer tells it to end the flight there or to cast on behind the surface. OnHit
 * picks a handler by tag: bodies take damage, surfaces get a pooled effect and a bullet hole.
 * Damage travels in one record that BaseDamage refills for each hit. The handlers read bulletData,
 * which stays set until Disable runs after OnHit has returned; network copies skip push and
 * damage.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime.Level;

namespace TARQ.Runtime;

public sealed partial class zq_Bullet
{
    public const string IgnoreBulletTag = "IgnoreBullet";
    public const string ProjectileTag = "Projectile";

    /// <summary>Handles a hit by the tag of the object hit; true when the flight ends there.</summary>
    public bool OnHit(RaycastHit hit)
    {
        // Set by InitProjectile. OnFixedUpdate stops before casting when it is null, so a direct
        // caller needs a launched bullet too.
        var data = bulletData!;
        // Runs before the tag is read, so a loose body tagged IgnoreBullet is pushed although the
        // bullet flies on.
        if (!data.isNetwork) Push(hit);

        var target = hit.gameObject;
        switch (target.tag)
        {
            case zq_TARQ.HitBoxTag: HitPlayer(hit); return true;
            case zq_TARQ.AITag: HitBot(hit); return true;
            case zq_TARQ.LocalPlayerTag: HitLocalPlayer(hit); return true;
            case ProjectileTag: return true;
            case IgnoreBulletTag: return false;
            // Each effect name must match a pool filled in zq_WeaponPools. Metal alone passes
            // true, which offers damage even with checkDamageables off.
            case "Concrete": InstanceHitParticle("decalc", hit, false); return true;
            case "Wood": InstanceHitParticle("decalw", hit, false); return true;
            case "Metal": InstanceHitParticle("decalm", hit, true); return true;
            case "Dirt": InstanceHitParticle("decals", hit, false); return true;
            case "Water": InstanceHitParticle("decalwt", hit, false); return true;
            default: InstanceHitParticle("decal", hit, false); return true;
        }
    }

    void Push(RaycastHit hit)
    {
        if (hit.rigidbody is not { isKinematic: false } body) return;
        var forward = CachedTransform.forward;
        forward = forward.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(forward);
        // The 0.02 / dt keeps the push the same whatever the physics step.
        body.AddForceAtPosition(forward * bulletData!.ImpactForce * 0.02f / timeStep, hit.point, ForceMode.Force);
    }

    void HitPlayer(RaycastHit hit)
    {
        var data = bulletData!;
        // A network copy leaves before the blood as well, unlike in HitBot.
        if (data.isNetwork) return;
        if (hit.gameObject.GetComponent<ITARQDamageable>() is { } damageable)
        {
            var damage = BaseDamage(data);
            damage.Cause = data.TARQActor is { isRealPlayer: false } ? DamageCause.Bot : DamageCause.Player;
            damageable.ReceiveDamage(damage);
        }
        if (zq_GameData.Instance is { ShowBlood: true }) Blood(hit);
    }

    void HitBot(RaycastHit hit)
    {
        var data = bulletData!;
        if (!data.isNetwork)
        {
            var shooter = data.TARQActor;
            // A missing shooter only logs; the bot is still damaged, with no TARQActor in the
            // record.
            if (shooter is null)
                Log.Warning(string.Format("Bullet ownerID {0} not found, ignore this if a player just enter in the match.", data.ActorViewID));
            // A bot's own bullet on its own body.
            if (shooter != null && IsShootersBody(hit.transform, shooter)) return;
            hit.gameObject.GetComponent<ITARQDamageable>()?.ReceiveDamage(BaseDamage(data));
        }
        Blood(hit);
    }

    /// <summary>A bot's bullet on the local player's own collider.</summary>
    void HitLocalPlayer(RaycastHit hit)
    {
        var data = bulletData!;
        if (data.isNetwork || data.TARQActor is not { isRealPlayer: false } shooter) return;
        if (hit.gameObject.GetComponent<zq_PlayerReferences>() is not { } victim) return;
        // Only a team mode with friendly fire off spares the victim, and then only on the
        // shooter's own team.
        if (!WeaponMatchRules.IsOneTeamMode && !WeaponMatchRules.FriendlyFire && shooter.Team == victim.PlayerTeam) return;
        if (victim.playerHealthManager is not { } health || !health) return;
        var damage = BaseDamage(data);
        damage.Actor = null;
        damage.Cause = DamageCause.Bot;
        health.DoDamage(damage);
    }

    /// <summary>
    /// Matches by root name or by lying below the shooter's Actor; a null Actor leaves the name
    /// test alone to decide.
    /// </summary>
    static bool IsShootersBody(Transform hit, TARQPlayer shooter) =>
        hit.root.name == shooter.Name || WeaponMatchRules.IsUnder(hit, shooter.Actor);

    // The damage record of this bullet's hit, filled afresh for each: receivers use it during the call only.
    [NonCloned] DamageData? hitRecord;

    /// <summary>
    /// Returns the same object each time, so set Cause after the call and finish with one hit
    /// before the next.
    /// </summary>
    DamageData BaseDamage(BulletData data)
    {
        var damage = hitRecord ??= new DamageData();
        damage.Reset();
        // The cast cuts the fraction: 24.9 becomes 24.
        damage.Damage = (int)data.Damage;
        // Holds the launch record's Position, a point, not a unit vector.
        damage.Direction = data.Position;
        damage.TARQActor = data.TARQActor;
        damage.ActorViewID = data.ActorViewID;
        damage.GunID = data.WeaponID;
        if (data.TARQActor is { } shooter) damage.From = shooter.Name;
        return damage;
    }

    void Blood(RaycastHit hit)
    {
        var blood = zq_ObjectPoolingBase.Instance?.Instantiate("blood", hit.point, Quaternion.FromToRotation(Vector3.UnitY, hit.normal));
        blood?.transform.SetParent(hit.transform, true);
    }

    /// <summary>A surface hit: the pooled effect, a bullet hole, and for metal (or checkDamageables) the damage.</summary>
    void InstanceHitParticle(string effect, RaycastHit hit, bool forceDamage)
    {
        var data = bulletData!;
        // A zero normal gives LookRotation no direction, so the effect keeps the identity
        // rotation.
        var rotation = hit.normal.LengthSquared() > 1e-10f ? Quaternion.LookRotation(hit.normal) : Quaternion.Identity;
        var copy = zq_ObjectPoolingBase.Instance?.Instantiate(effect, hit.point, rotation);
        zq_BulletDecalManagerBase.InstantiateDecal(hit);
        copy?.transform.SetParent(hit.transform, true);

        if ((forceDamage || checkDamageables) && !data.isNetwork && hit.gameObject.GetComponent<ITARQDamageable>() is { } damageable)
        {
            var damage = BaseDamage(data);
            damage.Cause = DamageCause.Player;
            damageable.ReceiveDamage(damage);
        }
    }
}
