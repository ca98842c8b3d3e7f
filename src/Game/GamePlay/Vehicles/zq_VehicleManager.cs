/*
 * Runs one vehicle's driver seat on each client. OnPlayerEnterInTrigger notes the local player at
 * the door, OnUpdate turns the interact key into a claim on a room property, and
 * OnRoomPropertiesUpdate calls EnterInVehicle once the room names this client. EnterInVehicle and
 * ExitVehicle then switch the states, scripts, camera and view ownership and tell the other
 * clients. While someone drives, OnFixedUpdate and OnSerializeView carry the input from the
 * driver's car to the others' copies. The master client sets up newcomers and frees the seats of
 * players who leave; passenger seats are handed on to Seats.
 */
using Multiplayer;
using System.Numerics;
using Engine;
using Multiplayer.Client;
using Multiplayer.Views;
using TARQ.Internal.Vehicles;
using TARQ.Runtime.Vehicles;

namespace TARQ.Runtime;

/// <summary>
/// One drivable vehicle of the map: its driver seat and who sits there, the driver's input (streamed by the
/// driver, who owns the vehicle's view) and the remote call "VehicleRpc" that carries every vehicle message.
/// A seat is taken by a compare-and-set on a room property, so when two players jump in at once one wins and
/// the other stays outside.
/// </summary>
public sealed partial class zq_VehicleManager : zq_VelorHelper, IStreamObserver, ILocalVehicle
{
    public const string RpcName = "VehicleRpc";
    public const string EnterKey = "enter", ViewIdKey = "viewID", StateKey = "state", DriverIdKey = "driverID",
        HealthKey = "health", SeatIdKey = "seatID";
    /// <summary>Seconds a claim waits for the room's answer before it is given up.</summary>
    const float ClaimTimeout = 3f;

    /// <summary>
    /// Who drives, as this client sees it: the same ride is UseByLocal on the driver's client and
    /// UseByRemote on the others.
    /// </summary>
    public VehicleState vehicleState = VehicleState.Idle;
    /// <summary>
    /// The local player's own relation to the vehicle, kept apart from vehicleState: a passenger is
    /// PlayerInPassenger here while somebody else drives.
    /// </summary>
    public LocalVehicleState localVehicleState = LocalVehicleState.Idle;
    public zq_Vehicle? vehicle;
    public VehicleSeat driverSeat = new() { IsDriver = true, PlayerCanShoot = false };
    public VehicleSteerWheel steerWheel = new();
    public List<Behaviour> vehicleScripts = new();
    public event Action? onLocalEnter, onLocalExit;
    public zq_PlayerReferences? DriverPlayer;
    /// <summary>
    /// On the driver's client these are read from the car each physics step; on the others they
    /// come from the stream, held within -1 to 1.
    /// </summary>
    public float Acceleration, Steering;
    public Vector3 Velocity;
    /// <summary>
    /// False while the vehicle is wrecked; zq_VehicleHealth clears and restores it. Nobody can
    /// enter the driver seat and no hit counts until it is true again.
    /// </summary>
    public bool Utilizable = true;
    public readonly List<zq_PlayerVehicle> UpdateList = new();
    public zq_VehicleSeatTrigger? CurrentTrigger;
    /// <summary>Numbers the passenger triggers' names for the camera ray.</summary>
    public int internalTriggerCounter;
    public Vector3 spawnPosition, spawnRotation;
    public readonly List<IVehicleUpdate> updateVehicleComponents = new();

    [NonCloned] bool spawnRecorded;
    [NonCloned] Collider[]? allColliders;
    [NonCloned] zq_VehicleSeats? seats;
    /// <summary>
    /// Time.time at which the pending claim was sent; a negative value means there is none.
    /// </summary>
    [NonCloned] float claimSince = -1f;
    /// <summary>
    /// The callbacks object that OnEnable subscribed to, kept so that OnDisable unsubscribes from
    /// that same one even if Velor gives another by then.
    /// </summary>
    [NonCloned] zq_VelorCallbacks? subscribed;
    [NonCloned] Action<Player>? onPlayerEnter, onPlayerLeft;
    [NonCloned] Action<Player, IReadOnlyDictionary<string, object?>>? onPlayerProperties;
    [NonCloned] Action<IReadOnlyDictionary<string, object?>>? onRoomProperties;
    [NonCloned] Action? onDeath, onSpawn;

    public zq_VehicleSeats? Seats => seats ??= GetComponent<zq_VehicleSeats>();

    /// <summary>Every collider of the vehicle, gathered once.</summary>
    public Collider[] AllColliders => allColliders ??= GetComponentsInChildren<Collider>(true);

    public bool ClaimPending => claimSince >= 0f;

    /// <summary>
    /// 0 without a client, which is also what SeatHolder returns for a free seat. Comparing the two
    /// therefore needs a separate test for 0, or a free seat would look like the local player's.
    /// </summary>
    int LocalActorNumber => Client?.LocalPlayer.ActorNumber ?? 0;

    /// <summary>The room property that holds the actor number of whoever sits in a seat (-1: the driver's).</summary>
    public string SeatKey(int seat) => seat < 0 ? $"veh{VelorView?.ViewID ?? 0}.d" : $"veh{VelorView?.ViewID ?? 0}.p{seat}";

    /// <summary>The actor number the room says sits in that seat, 0 when free.</summary>
    public int SeatHolder(int seat) =>
        Client?.CurrentRoom is { } room && NetValue.TryInt(room.CustomProperties, SeatKey(seat), out int actor) ? actor : 0;

    protected override void Awake()
    {
        base.Awake();
        vehicle ??= GetComponent<zq_Vehicle>();
        // These scripts run only for a local driver: EnterInVehicle turns them on and ExitVehicle
        // turns them off again.
        foreach (var script in vehicleScripts) if (script) script.enabled = false;
        RecordSpawn();
        VelorView?.Observe(this);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        onPlayerEnter ??= OnPlayerEnteredRoom;
        onPlayerLeft ??= OnPlayerLeftRoom;
        onPlayerProperties ??= OnPlayerPropertiesUpdate;
        onRoomProperties ??= OnRoomPropertiesUpdate;
        onDeath ??= OnLocalDeath;
        onSpawn ??= OnLocalSpawn;
        subscribed = Velor?.Callbacks;
        subscribed?.PlayerEnteredRoom.Add(onPlayerEnter);
        subscribed?.PlayerLeftRoom.Add(onPlayerLeft);
        subscribed?.PlayerPropertiesUpdate.Add(onPlayerProperties);
        subscribed?.RoomPropertiesUpdate.Add(onRoomProperties);
        zq_EventHandler.onLocalPlayerDeath.Add(onDeath);
        zq_EventHandler.onLocalPlayerSpawn.Add(onSpawn);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        subscribed?.PlayerEnteredRoom.Remove(onPlayerEnter);
        subscribed?.PlayerLeftRoom.Remove(onPlayerLeft);
        subscribed?.PlayerPropertiesUpdate.Remove(onPlayerProperties);
        subscribed?.RoomPropertiesUpdate.Remove(onRoomProperties);
        subscribed = null;
        zq_EventHandler.onLocalPlayerDeath.Remove(onDeath);
        zq_EventHandler.onLocalPlayerSpawn.Remove(onSpawn);
    }

    void RecordSpawn()
    {
        // The first call wins. Later calls, such as the one for each received stream update, must
        // not move the origin to wherever the car has been driven.
        if (spawnRecorded) return;
        spawnRecorded = true;
        spawnPosition = transform.position;
        spawnRotation = transform.eulerAngles;
    }

    // ---- state queries ----

    public bool IsLocalPlayerInside() => localVehicleState is LocalVehicleState.PlayerIn or LocalVehicleState.PlayerInPassenger;

    bool ILocalVehicle.LocalPlayerInside => IsLocalPlayerInside();

    /// <summary>
    /// Looks at the driver's state alone; a local player sitting as a passenger does not by itself
    /// make the vehicle used.
    /// </summary>
    public bool IsVehicleUsed() => vehicleState != VehicleState.Idle;

    public void SetCollidersEnable(bool enabled)
    {
        // The array is cached, so colliders destroyed since it was gathered are still in it and
        // have to be skipped.
        foreach (var c in AllColliders) if (c) c.enabled = enabled;
    }

    public void SetVehicleToOrigin()
    {
        transform.SetPositionAndRotation(spawnPosition, Quaternion.Euler(spawnRotation));
        if (GetComponent<Rigidbody>() is { } body)
        {
            // Without this the body would carry the speed it had before the move away from its
            // origin.
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
    }

    public void TakeOwnershipOfThisVehicle()
    {
        if (VelorView is not { } view || !view.View.IsRegistered || Client is not { } client) return;
        // Asks only when the view has no owner or another user's, so a driver who already owns it
        // sends no request.
        if (view.Owner is null || view.Owner.UserId != client.LocalPlayer.UserId) view.View.RequestOwnership();
    }

    public void AddUpdateComponent(IVehicleUpdate component)
    {
        // A component listed twice would get its update calls twice a frame.
        if (!updateVehicleComponents.Contains(component)) updateVehicleComponents.Add(component);
    }

    zq_GameManager? GameManager => Scoped<zq_GameManager>();

    /// <summary>The scene's vehicle camera, when it has one.</summary>
    internal zq_VehicleCamera? Camera => zq_VehicleCamera.Instance;

    zq_PlayerReferences? LocalReferences =>
        GameManager is { LocalPlayer: { } player } && player ? player.GetComponent<zq_PlayerReferences>() : null;

    /// <summary>This client's own player, when it has spawned.</summary>
    internal zq_PlayerReferences? LocalPlayerReferences => LocalReferences;

    internal zq_PlayerVehicle? GameManagerLocalPlayerVehicle() => LocalPlayerVehicle;

    /// <summary>
    /// Reading this can change the scene: a spawned local player without the component is given
    /// one. It is null until the player has spawned.
    /// </summary>
    zq_PlayerVehicle? LocalPlayerVehicle =>
        LocalReferences is { } refs ? refs.GetComponent<zq_PlayerVehicle>() ?? refs.gameObject.AddComponent<zq_PlayerVehicle>() : null;

    /// <summary>
    /// Falls back to the actor's recorded view id when the player has no live view, then to -1,
    /// which DriverViewID's caller leaves out of its message.
    /// </summary>
    int LocalPlayerViewID => LocalReferences?.velorView is { } view && view ? view.ViewID : GameManager?.LocalActor.ActorViewID ?? -1;

    // ---- frames ----

    public override void OnUpdate()
    {
        // ClaimPending blocks a new attempt, so a claim that gets no answer has to lapse. One sent
        // at 10 s is dropped on the first frame after 13 s.
        if (ClaimPending && Time.time - claimSince > ClaimTimeout) claimSince = -1f;
        if (awaitedActors.Count > 0) SeatAwaitedActors();
        // The else gives one key press one effect: it cannot both leave and enter within the same
        // frame.
        if (localVehicleState == LocalVehicleState.PlayerIn && zq_GameInput.Interact(GameInputType.Down)) IntentToExitVehicle();
        else if (localVehicleState == LocalVehicleState.PlayerInTrigger && !IsVehicleUsed() && zq_GameInput.Interact(GameInputType.Down))
            IntentToEnterInVehicle();

        if (vehicleState != VehicleState.Idle) TurnSteeringWheel();
        if (localVehicleState == LocalVehicleState.PlayerIn)
            foreach (var component in updateVehicleComponents) component.WhenInsideUpdateVehicle();

        // Goes backwards so that removing an entry does not shift those still to be checked.
        for (int i = UpdateList.Count - 1; i >= 0; i--)
            if (!UpdateList[i]) UpdateList.RemoveAt(i);
    }

    void TurnSteeringWheel()
    {
        if (steerWheel.SteerWheel is not { } wheel || !wheel) return;
        var euler = wheel.localEulerAngles;
        // Only the roll is replaced. With a maximum angle of 90, Steering 0.5 aims at -45 degrees,
        // and a frame of 0.02 s covers 8% of the way that is left (4 × 0.02), so the wheel eases
        // toward it.
        var target = Quaternion.Euler(euler.X, euler.Y, -steerWheel.SteeringWheelMaxAngle * Steering);
        wheel.localRotation = Quaternion.Slerp(wheel.localRotation, target, Mathf.Clamp01(4f * Time.deltaTime));
    }

    public override void OnFixedUpdate()
    {
        if (vehicle is not { } car) return;
        // Data flows in opposite directions here: a remote driver's streamed input is pushed into
        // the car, while a local driver's is pulled out of it for OnSerializeView to send. The
        // isMine test keeps a client from feeding the car streamed values while it owns the view
        // itself.
        if (vehicleState == VehicleState.UseByRemote && !isMine) car.SetVehicleInput(Acceleration, Steering, Velocity);
        else if (localVehicleState == LocalVehicleState.PlayerIn)
        {
            car.GetVehicleInput(out Acceleration, out Steering, out Velocity);
            foreach (var component in updateVehicleComponents) component.WhenInsideFixedUpdateVehicle();
        }
    }

    /// <summary>Speeds below this (metres a second) are sent as standing still.</summary>
    const float ParkedSpeed = 0.02f;

    public void OnSerializeView(NetworkStream stream, StreamInfo info)
    {
        if (stream.IsWriting)
        {
            stream.Write(Acceleration);
            stream.Write(Steering);
            // A parked car's trembling is no speed; as zero its values repeat and are not resent every tick.
            stream.Write(Velocity.LengthSquared() < ParkedSpeed * ParkedSpeed ? Vector3.Zero : Velocity);
            return;
        }
        // The reads must keep the order of the writes above: acceleration, steering, velocity.
        float acceleration = stream.ReadFloat(), steering = stream.ReadFloat();
        var velocity = stream.ReadVector3();
        // Clamping does not remove a NaN, which would go on into the car's input. The whole update
        // is dropped, so the last good values stay in force.
        if (!float.IsFinite(acceleration) || !float.IsFinite(steering) || !float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y) || !float.IsFinite(velocity.Z))
        {
            Log.Warning($"Input of vehicle {name} dropped: a value is not a finite number.");
            return;
        }
        Acceleration = Math.Clamp(acceleration, -1f, 1f);
        Steering = Math.Clamp(steering, -1f, 1f);
        Velocity = velocity;
        RecordSpawn();
    }

    // ---- the driver seat ----

    public void OnPlayerEnterInTrigger(bool enter, zq_VehicleSeatTrigger trigger)
    {
        // A seated player's body may still touch triggers; reacting to them would overwrite the
        // inside state.
        if (IsLocalPlayerInside()) return;
        if (enter)
        {
            if (IsVehicleUsed() || !Utilizable) return;
            CurrentTrigger = trigger;
            localVehicleState = LocalVehicleState.PlayerInTrigger;
            zq_VehicleUI.Instance?.ShowEnterUI(true, this, -1);
        }
        else if (CurrentTrigger == trigger)
        {
            // Only leaving the current trigger counts. Someone who steps into trigger B before
            // leaving A keeps B, and the prompt stays.
            CurrentTrigger = null;
            localVehicleState = LocalVehicleState.Idle;
            zq_VehicleUI.Instance?.ShowEnterUI(false, this, -1);
        }
    }

    /// <summary>Asks the room for the driver seat; the local player gets in when the room says the seat is theirs.</summary>
    public void IntentToEnterInVehicle()
    {
        if (localVehicleState != LocalVehicleState.PlayerInTrigger || IsVehicleUsed() || ClaimPending || !Utilizable) return;
        // A seat the room already shows as taken is not claimed at all; the compare-and-set below
        // settles the case where two clients both still see it free.
        if (Client?.CurrentRoom is not { } room || SeatHolder(-1) != 0) return;
        if (Client.OfflineMode)
        {
            EnterInVehicle();
            return;
        }
        claimSince = Time.time;
        // The second dictionary holds the expected value, so the write takes effect only while the
        // key is unset. If actors 3 and 5 both claim a free seat and 3 arrives first, the property
        // stays 3 and actor 5 remains outside.
        room.SetCustomProperties(new Dictionary<string, object?> { [SeatKey(-1)] = LocalActorNumber },
            new Dictionary<string, object?> { [SeatKey(-1)] = null });
    }

    public void IntentToExitVehicle()
    {
        if (localVehicleState == LocalVehicleState.PlayerIn) ExitVehicle(false);
    }

    public void EnterInVehicle()
    {
        if (IsLocalPlayerInside() || !Utilizable || LocalReferences is not { } player) return;
        // The states are set before the triggers are switched off, so that a leave reported by a
        // trigger meanwhile is ignored by OnPlayerEnterInTrigger.
        vehicleState = VehicleState.UseByLocal;
        localVehicleState = LocalVehicleState.PlayerIn;
        DriverPlayer = player;
        CurrentTrigger = null;
        SetSeatTriggers(false);
        TakeOwnershipOfThisVehicle();
        foreach (var script in vehicleScripts) if (script) script.enabled = true;
        LocalPlayerVehicle?.LocalEnter(this, driverSeat);
        Camera?.SetCarTarget(this, player.PlayerCameraTransform ?? player.transform);
        zq_VehicleEvents.RaiseEnter(this);
        // Receivers seat the driver only if the room's property names the sender, so the claim
        // must have been granted before this is sent.
        SendRpc(RpcTarget.Others, VehicleCall.DriverState, new() { [EnterKey] = true, [ViewIdKey] = LocalPlayerViewID });
        vehicle?.OnEnterVehicle();
        onLocalEnter?.Invoke();
        zq_VehicleUI.Instance?.UpdateStats(this);
    }

    /// <summary>Leaves the driver seat; with <paramref name="statesOnly"/> the body stays where it is.</summary>
    public void ExitVehicle(bool statesOnly)
    {
        // Read before the states are reset, because the camera and the exit event below concern
        // only someone who was really driving.
        bool wasDriving = localVehicleState == LocalVehicleState.PlayerIn;
        vehicleState = VehicleState.Idle;
        localVehicleState = LocalVehicleState.Idle;
        DriverPlayer = null;
        CurrentTrigger = null;
        SetSeatTriggers(true);
        foreach (var script in vehicleScripts) if (script) script.enabled = false;
        if (wasDriving) Camera?.Disable();
        LocalPlayerVehicle?.LocalExit(!statesOnly);
        // Empties the seat of the local player or of a destroyed one, but leaves another player's
        // live entry alone.
        if (driverSeat.PlayerInSeat is { } sitter && (!sitter || sitter == LocalPlayerVehicle)) driverSeat.Empty();
        ReleaseSeat(-1);
        SendRpc(RpcTarget.Others, VehicleCall.DriverState, new() { [EnterKey] = false, [ViewIdKey] = LocalPlayerViewID });
        if (wasDriving) zq_VehicleEvents.RaiseExit(this);
        Acceleration = Steering = 0f;
        vehicle?.OnExitVehicle();
        onLocalExit?.Invoke();
    }

    /// <summary>Gives a seat this client holds back to the room.</summary>
    internal void ReleaseSeat(int seat)
    {
        if (Client?.CurrentRoom is not { } room || Client.OfflineMode || SeatHolder(seat) != LocalActorNumber || LocalActorNumber == 0) return;
        // Expects this client's own number, so a seat that has meanwhile passed to someone else is
        // not cleared.
        room.SetCustomProperties(new Dictionary<string, object?> { [SeatKey(seat)] = null },
            new Dictionary<string, object?> { [SeatKey(seat)] = LocalActorNumber });
    }

    internal void SetSeatTriggers(bool active)
    {
        if (GetComponent<zq_VehicleTriggersManager>() is { } triggers)
        {
            triggers.SetSeatTriggers(active);
            return;
        }
        // The search includes inactive objects, so triggers that are switched off can be found and
        // switched on again. Area triggers are left as they are.
        foreach (var trigger in GetComponentsInChildren<zq_VehicleSeatTrigger>(true))
            if (trigger.seatTarget != TriggerTarget.Area) trigger.SetActive(active);
    }

    // ---- room and bus events ----

    void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed)
    {
        string key = SeatKey(-1);
        if (changed.ContainsKey(key))
        {
            int holder = SeatHolder(-1);
            if (ClaimPending)
            {
                // Any change of the key answers the claim. If actor 4 claimed, holder 4 gets in
                // while still at the trigger and gives the seat back after walking off; holder 7
                // means the claim was lost.
                claimSince = -1f;
                if (holder == LocalActorNumber && holder != 0 && localVehicleState == LocalVehicleState.PlayerInTrigger) EnterInVehicle();
                else if (holder == LocalActorNumber && holder != 0) ReleaseSeat(-1);
            }
            // The seat was given back (or its holder left) without a word from the driver: empty it here too.
            if (holder == 0 && vehicleState == VehicleState.UseByRemote) RemoteDriverLeaves();
        }
        Seats?.OnRoomPropertiesUpdate(changed);
    }

    void OnPlayerEnteredRoom(Player player)
    {
        // Only the master answers, so a newcomer gets one set-up, and OnVehicleInit accepts it
        // from nobody else. The state goes out as the master sees it; the receiver turns any state
        // but Idle into UseByRemote.
        if (Client is not { IsMasterClient: true }) return;
        var data = new Dictionary<string, object?> { [StateKey] = (int)vehicleState };
        int driver = DriverViewID();
        if (IsVehicleUsed() && driver > 0) data[DriverIdKey] = driver;
        if (GetComponent<IVehicleHealthValue>() is { } health) data[HealthKey] = health.CurrentHealth;
        SendRpc(player, VehicleCall.VehicleInit, data);
        Seats?.ReplaySeatsTo(player);
    }

    int DriverViewID()
    {
        if (vehicleState == VehicleState.UseByLocal) return LocalPlayerViewID;
        return driverSeat.PlayerInSeat is { } sitter && sitter ? sitter.ViewID : -1;
    }

    void OnPlayerLeftRoom(Player player)
    {
        // Either the seat's record or DriverPlayer is enough to recognise the driver, in case only
        // one of them is set on this client.
        if (driverSeat.PlayerInSeatActorNumber == player.ActorNumber || DriverPlayer is { } d && d && d.GetComponent<zq_PlayerVehicle>()?.ActorNumber == player.ActorNumber)
        {
            vehicleState = VehicleState.Idle;
            // A local passenger keeps their state, and so their seat, when the driver drops out.
            localVehicleState = localVehicleState == LocalVehicleState.PlayerIn ? LocalVehicleState.Idle : localVehicleState;
            DriverPlayer = null;
            driverSeat.PlayerInSeat?.RemoteExit(moveBody: false);
            driverSeat.Empty();
            Acceleration = Steering = 0f;
        }
        Seats?.OnPlayerLeft(player);
        // The key prefix ends in a dot so that vehicle 1 does not match vehicle 12's keys. Each
        // write expects the gone player's number, which spares a seat that has a new holder.
        if (Client is not { IsMasterClient: true } client || client.CurrentRoom is not { } room) return;
        // The relay keeps a gone player's claims; the master hands their seats back.
        foreach (var pair in room.CustomProperties)
            if (pair.Key.StartsWith($"veh{VelorView?.ViewID ?? 0}.", StringComparison.Ordinal) && pair.Value is int actor && actor == player.ActorNumber)
                room.SetCustomProperties(new Dictionary<string, object?> { [pair.Key] = null }, new Dictionary<string, object?> { [pair.Key] = actor });
        // The view would otherwise stay with an owner who is gone, so the master asks for it.
        if (VelorView is { } view && view.View.OwnerActorNumber == player.ActorNumber) view.View.RequestOwnership();
    }

    void OnPlayerPropertiesUpdate(Player player, IReadOnlyDictionary<string, object?> changed)
    {
        if (!player.IsLocal || !IsLocalPlayerInside() || !changed.ContainsKey(PropertiesKeys.TeamKey)) return;
        Log.Warning("Local player team changed and inside");
        // Both ways out leave the body where it is; only the seat and the states are given up.
        if (localVehicleState == LocalVehicleState.PlayerIn) ExitVehicle(true);
        else Seats?.LocalExitSeat(moveBody: false);
    }

    // The bus is shared by every client of a test process: act only when this client's own player is the one who died.
    bool LocalPlayerIsDead => LocalReferences?.playerHealthManager is { } health && health && (health.IsDeath() || health.GetHealth() <= 0);

    void OnLocalDeath()
    {
        if (localVehicleState == LocalVehicleState.PlayerIn && DriverPlayer == LocalReferences && LocalPlayerIsDead) ExitVehicle(false);
        else if (localVehicleState == LocalVehicleState.PlayerInPassenger && LocalPlayerIsDead) Seats?.LocalExitSeat();
    }

    void OnLocalSpawn()
    {
        // Clears an inside state left over without a driver. States only, so the newly spawned
        // body is not moved to the vehicle's exit.
        if (localVehicleState == LocalVehicleState.PlayerIn && DriverPlayer is not { } d) ExitVehicle(true);
    }
}

/// <summary>A vehicle's health as the late-joiner set-up reads and writes it.</summary>
public interface IVehicleHealthValue
{
    /// <summary>
    /// Setting this can do more than store a number: in zq_VehicleHealth a value below 1 wrecks a
    /// usable vehicle without an explosion, which is how a newcomer sees a wreck.
    /// </summary>
    float CurrentHealth { get; set; }
}
