using Multiplayer;
using Engine;
using Multiplayer.Client;
using Multiplayer.Views;
using TARQ.Internal.Vehicles;

namespace TARQ.Runtime;

// The one remote call of a vehicle and what each of its kinds does on the receiving client.
public sealed partial class zq_VehicleManager
{
    internal void SendRpc(RpcTarget target, VehicleCall kind, Dictionary<string, object?> data)
    {
        if (VelorView is { } view && view.View.IsRegistered && Client is { OfflineMode: false }) view.RPC(RpcName, target, (int)kind, data);
    }

    internal void SendRpc(Player target, VehicleCall kind, Dictionary<string, object?> data)
    {
        if (VelorView is { } view && view.View.IsRegistered && Client is { OfflineMode: false }) view.RPC(RpcName, target, (int)kind, data);
    }

    /// <summary>
    /// To every client through the relay, this one too, so that all take these calls in one order; offline the
    /// receiver runs at once.
    /// </summary>
    internal void SendToAllInOrder(VehicleCall kind, Dictionary<string, object?> data, IVehicleDamageReceiver receiver)
    {
        if (VelorView is { } view && view.View.IsRegistered && Client is { OfflineMode: false, InRoom: true })
            view.RPC(RpcName, RpcTarget.AllViaServer, (int)kind, data);
        else receiver.OnReceiveDamage(data, Client?.LocalPlayer.ActorNumber ?? 0);
    }

    [NetworkRpc]
    void VehicleRpc(int kind, Dictionary<string, object?> data, RpcInfo info)
    {
        switch ((VehicleCall)kind)
        {
            case VehicleCall.DriverState: OnDriverState(data, info); break;
            case VehicleCall.VehicleInit: OnVehicleInit(data, info); break;
            case VehicleCall.SeatChange: Seats?.OnSeatChange(data, info); break;
            case VehicleCall.VehicleDamage:
                if (GetComponent<IVehicleDamageReceiver>() is { } health) health.OnReceiveDamage(data, info.SenderActorNumber);
                break;
            default:
                Log.Warning($"VehicleRpc of unknown kind {kind} from player {info.SenderActorNumber} ignored.");
                break;
        }
    }

    /// <summary>
    /// The seated player named by a call: only a player's own view may be named, so nobody can seat or unseat
    /// somebody else.
    /// </summary>
    internal bool TryFindSender(Dictionary<string, object?> data, RpcInfo info, string what, out int viewId, out zq_PlayerVehicle? player)
    {
        player = null;
        viewId = -1;
        if (!NetValue.TryInt(data, ViewIdKey, out viewId)) 
        {
            Log.Warning($"{what} from player {info.SenderActorNumber} without a view id dropped.");
            return false;
        }
        return TryFindActor(viewId, out player) && OwnedBy(player!, info.SenderActorNumber, what);
    }

    bool OwnedBy(zq_PlayerVehicle player, int sender, string what)
    {
        if (player.ActorNumber == sender) return true;
        Log.Warning($"{what} from player {sender} names a player who is not theirs; ignored.");
        return false;
    }

    /// <summary>The player whose view has that id on this client (its network's own copy of that player).</summary>
    internal bool TryFindActor(int viewId, out zq_PlayerVehicle? player, bool quiet = false)
    {
        player = null;
        if (Client?.FindView(viewId) is not { } view || view.Host is not zq_VelorView host)
        {
            if (!quiet) Log.Warning($"Actor {viewId} is not listed.");
            return false;
        }
        if (!host || host.GetComponent<zq_PlayerReferencesCommon>() is null)
        {
            Log.Warning($"Actor {viewId} could not be found in the scene.");
            return false;
        }
        player = host.GetComponent<zq_PlayerVehicle>() ?? host.gameObject.AddComponent<zq_PlayerVehicle>();
        return true;
    }

    void OnDriverState(Dictionary<string, object?> data, RpcInfo info)
    {
        if (!NetValue.TryBool(data, EnterKey, out bool enter) || !TryFindSender(data, info, "DriverState", out _, out var player)) return;
        if (enter)
        {
            // The room decides who drives; a driver the seat's claim does not name is not seated.
            if (SeatHolder(-1) != info.SenderActorNumber)
            {
                Log.Warning($"DriverState from player {info.SenderActorNumber}, who does not hold the driver seat, ignored.");
                return;
            }
            SeatRemoteDriver(player!);
            return;
        }
        if (driverSeat.PlayerInSeat == player) RemoteDriverLeaves();
    }

    void SeatRemoteDriver(zq_PlayerVehicle player)
    {
        vehicleState = VehicleState.UseByRemote;
        DriverPlayer = player.References;
        player.RemoteEnter(this, driverSeat);
    }

    void RemoteDriverLeaves()
    {
        vehicleState = VehicleState.Idle;
        driverSeat.PlayerInSeat?.RemoteExit();
        driverSeat.Empty();
        DriverPlayer = null;
        Acceleration = Steering = 0f;
        Velocity = default;
        vehicle?.SetVehicleInput(0f, 0f, true);
    }

    void OnVehicleInit(Dictionary<string, object?> data, RpcInfo info)
    {
        if (Client?.CurrentRoom is not { } room || info.SenderActorNumber != room.MasterClientId)
        {
            Log.Warning($"VehicleInit from player {info.SenderActorNumber}, who is not the master client, ignored.");
            return;
        }
        if (!NetValue.TryInt(data, StateKey, out int state) || !Enum.IsDefined((VehicleState)state))
        {
            Log.Warning("VehicleInit without a known state dropped.");
            return;
        }
        vehicleState = (VehicleState)state == VehicleState.Idle ? VehicleState.Idle : VehicleState.UseByRemote;
        if (NetValue.TryInt(data, DriverIdKey, out int driverId))
        {
            if (TryFindActor(driverId, out var driver, quiet: true)) SeatRemoteDriver(driver!);
            else AwaitActor(-1, driverId);
        }
        if (data.TryGetValue(HealthKey, out var value) && NetValue.TryFloat(value, out float health) && float.IsFinite(health)
            && GetComponent<IVehicleHealthValue>() is { } vehicleHealth)
            vehicleHealth.CurrentHealth = health;
    }
}

// The master's set-up can reach a newcomer before the seated players' objects do: those seats wait for them.
public sealed partial class zq_VehicleManager
{
    const float ActorWait = 5f;
    readonly List<(int seat, int viewId, float until)> awaitedActors = new();

    internal void AwaitActor(int seat, int viewId) => awaitedActors.Add((seat, viewId, Time.time + ActorWait));

    void SeatAwaitedActors()
    {
        for (int i = awaitedActors.Count - 1; i >= 0; i--)
        {
            var (seat, viewId, until) = awaitedActors[i];
            bool late = Time.time > until;
            if (!TryFindActor(viewId, out var player, quiet: !late) && !late) continue;
            awaitedActors.RemoveAt(i);
            if (player == null) continue;
            if (seat < 0)
            {
                if (vehicleState == VehicleState.UseByRemote) SeatRemoteDriver(player);
            }
            else Seats?.SeatRemote(seat, player);
        }
    }
}

/// <summary>The vehicle's health as the damage kind of the vehicle's call reaches it.</summary>
public interface IVehicleDamageReceiver
{
    void OnReceiveDamage(Dictionary<string, object?> data, int senderActorNumber);
}
