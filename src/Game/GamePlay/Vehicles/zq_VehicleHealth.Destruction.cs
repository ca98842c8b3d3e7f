using System.Numerics;
using Engine;
using TARQ.Internal.Vehicles;

namespace TARQ.Runtime.Vehicles;

// The wreck: who dies, the explosion, and the vehicle coming back.
public sealed partial class zq_VehicleHealth
{
    public const int OccupantDamage = 1000;

    /// <summary>Runs once per destruction on every client: a wrecked vehicle takes no more hits.</summary>
    void OnVehicleDestroyed(DamageData damage, int senderActorNumber)
    {
        if (Manager is not { Utilizable: true } m) return;
        bool destroyedHere = senderActorNumber != 0 && senderActorNumber == (Client?.LocalPlayer.ActorNumber ?? 0)
                             || Client is null or { OfflineMode: true };
        KillPlayers(m, damage, destroyedHere);
        if (zq_VehicleSettings.Instance.vehicleRespawn) Wreck(damage, explode: true, armed: destroyedHere);
        else
        {
            m.Utilizable = false;
            onDestroyed?.Invoke();
            if (Client is { IsMasterClient: true }) zq_VelorNetwork.Destroy(gameObject);
        }
    }

    /// <summary>
    /// The players inside die. A kill someone made is dealt by the client that made it, so the kill is theirs;
    /// a crash or the map kills each player on their own client. The local player gets out first, so the body
    /// falls beside the wreck and the seat is free for the next ride.
    /// </summary>
    void KillPlayers(zq_VehicleManager m, DamageData damage, bool destroyedHere)
    {
        var occupants = Occupants(m);
        var local = m.LocalPlayerReferences;
        bool localInside = m.IsLocalPlayerInside();
        if (localInside)
        {
            if (m.localVehicleState == LocalVehicleState.PlayerIn) m.ExitVehicle(false);
            else m.Seats?.LocalExitSeat();
        }
        if (damage.Cause is DamageCause.Player or DamageCause.Bot or DamageCause.Explosion)
        {
            if (!destroyedHere) return;
            foreach (var health in occupants)
                health.DoDamage(new DamageData
                {
                    Damage = OccupantDamage, From = damage.From, Cause = damage.Cause, Direction = transform.position,
                    GunID = damage.GunID, Actor = LocalPlayer, TARQActor = damage.TARQActor, ActorViewID = damage.ActorViewID,
                });
            return;
        }
        if (localInside && local?.playerHealthManager is { } own && own) own.Suicide();
    }

    /// <summary>The health of everybody sitting in the vehicle on this client, the local player included.</summary>
    List<zq_PlayerHealthManagerBase> Occupants(zq_VehicleManager m)
    {
        var list = new List<zq_PlayerHealthManagerBase>();
        void Add(zq_PlayerVehicle? sitter)
        {
            if (sitter is { } s && s && s.References?.playerHealthManager is { } h && h && !list.Contains(h)) list.Add(h);
        }
        Add(m.driverSeat.PlayerInSeat);
        if (m.Seats is { } seats) foreach (var seat in seats.seats) Add(seat.PlayerInSeat);
        return list;
    }

    /// <summary>Hides the vehicle until it respawns; <paramref name="explode"/> also sets off the explosion.</summary>
    void Wreck(DamageData? damage, bool explode, bool armed = false)
    {
        if (Manager is not { } m) return;
        if (m.localVehicleState == LocalVehicleState.PlayerInTrigger) zq_VehicleUI.Instance?.ShowEnterUI(false, null, -1);
        zq_UtilityHelper.DetachChildDecals(gameObject);
        m.vehicleState = VehicleState.Idle;
        m.localVehicleState = LocalVehicleState.Idle;
        m.CurrentTrigger = null;
        m.Utilizable = false;
        if (vehicleModel is { } model && model) model.SetActive(false);
        m.SetCollidersEnable(false);
        m.SetSeatTriggers(false);
        if (GetComponent<Rigidbody>() is { } body)
        {
            // Nothing holds it up while its colliders are off.
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.useGravity = false;
        }
        if (explode) Explode(damage!, armed);
        HideSmoke();
        onDestroyed?.Invoke();
        CancelInvoke(nameof(Respawn));
        Invoke(nameof(Respawn), respawnTime);
    }

    void Explode(DamageData damage, bool armed)
    {
        if (zq_ObjectPoolingBase.Instance?.Instantiate(explosionPrefab, transform.position, Quaternion.Identity) is not { } blast) return;
        if (blast.GetComponent<zq_ExplosionBase>() is not { } explosion) return;
        var data = new BulletData(damage) { Damage = explosionDamage, isNetwork = !armed, IsLocalPlayer = armed };
        // The explosion is the destroyer's: this client's own player, or the master's bot.
        var creator = damage.Cause == DamageCause.Bot ? damage.TARQActor : Scoped<zq_GameManager>()?.LocalActor ?? KitLinks.MatchActors?.LocalActor;
        data.TARQActor = creator;
        if (creator != null) data.ActorViewID = creator.ActorViewID;
        explosion.InitExplosion(data, armed ? creator : null);
    }

    /// <summary>Back at the origin, whole, with its colliders and seats.</summary>
    public void Respawn()
    {
        if (Manager is not { } m) return;
        CancelInvoke(nameof(Respawn));
        currentHealth = vehicleHealth;
        m.Utilizable = true;
        m.SetVehicleToOrigin();
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.useGravity = true;
            body.Sleep();
        }
        GetComponent<zq_VehicleTransformView>()?.Teleported();
        if (vehicleModel is { } model && model) model.SetActive(true);
        m.SetSeatTriggers(true);
        m.SetCollidersEnable(true);
        HideSmoke();
        onRespawn?.Invoke();
    }
}
