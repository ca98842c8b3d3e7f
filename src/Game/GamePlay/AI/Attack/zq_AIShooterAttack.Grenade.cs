/*
 * Carries a bot's grenade throw from the shot decision to the flying body. Fire starts
 * ThrowGrenade, which waits out the wind-up, solves the arc and launches; only after a successful
 * launch does it spend a grenade and send velocity and facing to the other clients. FireGrenadeRPC
 * feeds those values to the same LaunchGrenade there, so receivers never solve the arc themselves.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Multiplayer;
using Multiplayer.Views;

namespace TARQ.Runtime.AI;

// Grenades: thrown on a ballistic arc by the master, replayed with the same velocity elsewhere.
public sealed partial class zq_AIShooterAttack
{
    public const int GrenadeWeaponID = 3;
    public const float GrenadeTorque = -5500f;

    static readonly WaitForSeconds ThrowWindUp = new(0.2f);

    IEnumerator ThrowGrenade(Vector3 targetPosition)
    {
        if (Anim) Anim!.SetInteger(UpperStateHash, 2);
        if (Anim) Anim!.Play("FireGrenade", 1, 0f);
        attackTime = Time.time + (Weapon ? Weapon!.Info.FireRate : 0f);
        // OnDeath stops all coroutines, so a bot killed during this wait throws nothing and keeps
        // its grenade.
        yield return ThrowWindUp;
        // The target point dates from the Fire call, the bot's position from now. With gravity
        // 9.81 down and a level target 20 m away, the flight lasts about 2.64 s, leaving at 7.6
        // m/s forward and 12.9 m/s up.
        var velocity = BallisticLaunch.Velocity(targetPosition - transform.position, Physics.gravity);
        var flat = new Vector3(targetPosition.X - transform.position.X, 0f, targetPosition.Z - transform.position.Z);
        var forward = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : transform.forward;
        if (!LaunchGrenade(velocity, forward, network: false)) yield break;
        Grenades--;
        VelorView?.RPC(nameof(FireGrenadeRPC), RpcTarget.Others, velocity, forward);
    }

    [NetworkRpc]
    void FireGrenadeRPC(Vector3 velocity, Vector3 forward, RpcInfo info)
    {
        if (!FromMaster(info, nameof(FireGrenadeRPC))) return;
        // One NaN or infinite component makes the squared length non-finite, so a single test
        // covers all three.
        if (!float.IsFinite(velocity.LengthSquared()) || !float.IsFinite(forward.LengthSquared())) return;
        LaunchGrenade(velocity, forward, network: true);
    }

    /// <summary>The grenade leaves the throw point with the bot's record as its sender, so its kills credit the bot.</summary>
    bool LaunchGrenade(Vector3 velocity, Vector3 forward, bool network)
    {
        if (Grenade is not { } template || !template)
        {
            Log.Warning($"Bot {name} has no grenade to throw.");
            // Fire requires Grenades > 0, so zero sends the bot back to bullets and this warning
            // does not repeat.
            Grenades = 0;
            return false;
        }
        var from = GrenadeFirePoint is { } point && point ? point.position : transform.position + Vector3.UnitY * 1.5f;
        var copy = ReusedCopies.Instantiate(template, from, transform.rotation);
        var data = new BulletData
        {
            Damage = 100,
            isNetwork = network,
            Position = transform.position,
            WeaponID = GrenadeWeaponID,
            Range = 5f,
            Speed = GrenadeSpeed,
            WeaponName = "Grenade",
            ActorViewID = VelorView?.ViewID ?? 0,
            TARQActor = AI?.BotActor ?? new TARQPlayer(VelorView?.View, false, true),
        };
        data.SetInaccuracity(2f, 3f);
        copy.GetComponent<zq_ProjectileBase>()?.InitProjectile(data);
        // Must precede the torque, which is applied in the body's own axes.
        if (forward.LengthSquared() > 1e-8f) copy.transform.rotation = Quaternion.LookRotation(Vector3.Normalize(forward));
        if (copy.GetComponent<Rigidbody>() is { } body)
        {
            body.velocity = velocity;
            body.AddRelativeTorque(new Vector3(GrenadeTorque, 0f, 0f));
        }
        return true;
    }
}
