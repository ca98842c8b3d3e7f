/*
 * Runs the passenger side of a vehicle, with the room's seat properties deciding who holds which
 * seat. A trigger report selects a seat, the interact key claims it in the room, and the room's
 * property change then seats the local player; offline the claim is skipped. The client that got
 * in or out tells the others with a SeatChange call, and an entry is checked against the room
 * before a remote body is seated. A seat is known everywhere by its index in the list, so that
 * order must be the same on each client. The vehicle manager on the same object supplies the
 * shared local state, the room keys and the sending.
 */
using Multiplayer;
using Engine;
using Multiplayer.Client;
using Multiplayer.Views;
using TARQ.Internal;
using TARQ.Internal.Vehicles;
using TARQ.Runtime.Vehicles;

namespace TARQ.Runtime;

/// <summary>The passenger seats of a vehicle: taken through the room like the driver seat, shown on every client.</summary>
public sealed class zq_VehicleSeats : zq_Behaviour
{
    public List<VehicleSeat> seats = new();
    /// <summary>The passenger seat whose trigger the local player stands in; -1 none.</summary>
    public int seatTrigger = -1;
    /// <summary>
    /// Set when getting in forced the view to first person, so that getting out restores third
    /// person just for a player who had it.
    /// </summary>
    public bool wasThirdPerson;
    /// <summary>The local player's passenger seat; -1 none.</summary>
    public int CurrentSeatID = -1;

    [NonCloned] zq_VehicleManager? manager;
    [NonCloned] zq_VehicleSeatTrigger? currentTrigger;
    /// <summary>
    /// Seat requested from the room and not yet answered, -1 when no request is open; it blocks a
    /// second request meanwhile.
    /// </summary>
    [NonCloned] int claimedSeat = -1;

    zq_VehicleManager? Manager => manager ??= GetComponent<zq_VehicleManager>();

    /// <summary>
    /// Null while unseated or when the index is outside the list: with three seats, 0 to 2 give a
    /// seat, -1 and 3 give null.
    /// </summary>
    public VehicleSeat? CurrentSeat => CurrentSeatID >= 0 && CurrentSeatID < seats.Count ? seats[CurrentSeatID] : null;

    public override void OnUpdate()
    {
        if (Manager is not { } m) return;
        // One key press leads to one action: after an exit the enter branch is not tried in the
        // same update, so the player does not get straight back in.
        if (m.localVehicleState == LocalVehicleState.PlayerInPassenger)
        {
            if (zq_GameInput.Interact(GameInputType.Down)) LocalExitSeat();
        }
        else if (seatTrigger >= 0 && zq_GameInput.Interact(GameInputType.Down)) IntentToEnterInSeat();
    }

    public void OnLocalTrigger(bool enter, int seatID, zq_VehicleSeatTrigger trigger)
    {
        if (Manager is not { } m) return;
        if (enter)
        {
            // The offer is refused for an unknown or taken seat, and while the player is at the
            // driver's trigger or already inside, so the interact key has one meaning at a time.
            if (seatID < 0 || seatID >= seats.Count || seats[seatID].isUtilized || m.localVehicleState == LocalVehicleState.PlayerInTrigger || m.IsLocalPlayerInside()) return;
            seatTrigger = seatID;
            currentTrigger = trigger;
            zq_VehicleUI.Instance?.ShowEnterUI(true, m, seatID);
        }
        else if (currentTrigger == trigger)
        {
            // Just the trigger that made the current offer may withdraw it. If the player enters
            // seat 1's volume before leaving seat 0's, the late leave from seat 0 does not cancel
            // seat 1.
            seatTrigger = -1;
            currentTrigger = null;
            zq_VehicleUI.Instance?.ShowEnterUI(false, m, seatID);
        }
    }

    /// <summary>Asks the room for the seat whose trigger the local player stands in.</summary>
    public void IntentToEnterInSeat()
    {
        if (Manager is not { } m || seatTrigger < 0 || m.IsLocalPlayerInside() || !m.Utilizable || claimedSeat >= 0) return;
        int seat = seatTrigger;
        if (m.Client is { OfflineMode: true })
        {
            LocalEnterInSeat(seat);
            return;
        }
        if (m.Client?.CurrentRoom is not { } room || m.SeatHolder(seat) != 0) return;
        claimedSeat = seat;
        // The second dictionary states the value the key must still have, null for a free seat, so
        // of two players asking together one gets it. Entry waits for OnRoomPropertiesUpdate.
        room.SetCustomProperties(new Dictionary<string, object?> { [m.SeatKey(seat)] = m.Client.LocalPlayer.ActorNumber },
            new Dictionary<string, object?> { [m.SeatKey(seat)] = null });
    }

    public void IntentToExitSeat()
    {
        if (Manager is { localVehicleState: LocalVehicleState.PlayerInPassenger }) LocalExitSeat();
    }

    internal void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed)
    {
        if (Manager is not { } m) return;
        for (int i = 0; i < seats.Count; i++)
        {
            if (!changed.ContainsKey(m.SeatKey(i))) continue;
            int holder = m.SeatHolder(i);
            int local = m.Client?.LocalPlayer.ActorNumber ?? 0;
            // The answer to our own claim. A seat won after the player has walked off or got in
            // elsewhere is handed back, otherwise the room would keep it taken with nobody in it.
            // If another player won, the claim is just forgotten.
            if (claimedSeat == i)
            {
                claimedSeat = -1;
                if (holder == local && local != 0)
                {
                    if (seatTrigger == i && !m.IsLocalPlayerInside()) LocalEnterInSeat(i);
                    else m.ReleaseSeat(i);
                }
            }
            // The room calling a seat free is enough to let a remote sitter out, even if no exit
            // message has come. The local player is excluded because LocalExitSeat handles that
            // side.
            if (holder == 0 && seats[i].PlayerInSeat is { } sitter && sitter && sitter.ActorNumber != local) ReleaseRemote(i, moveBody: true);
        }
    }

    public void LocalEnterInSeat(int seatID)
    {
        if (Manager is not { } m || m.IsLocalPlayerInside() || seatID < 0 || seatID >= seats.Count) return;
        if (m.GameManagerLocalPlayerVehicle() is not { } player) return;
        var seat = seats[seatID];
        // The offer is cleared before the triggers are switched off, so a leave report that
        // follows no longer matches currentTrigger.
        seatTrigger = -1;
        currentTrigger = null;
        m.SetSeatTriggers(false);
        m.localVehicleState = LocalVehicleState.PlayerInPassenger;
        CurrentSeatID = seatID;
        // The game may want its passengers in first person: the view they had comes back when they get out.
        if (zq_VehicleSettings.Instance.forceFPModeForPassengers && player.References?.cameraSwitcher is { IsThirdPerson: true } switcher && switcher)
        {
            switcher.SetViewMode(MPlayerViewMode.FirstPerson);
            wasThirdPerson = true;
        }
        player.LocalEnter(m, seat);
        // A passenger who cannot shoot, or who sees himself from behind, watches through the vehicle camera.
        if ((!seat.PlayerCanShoot || zq_VehicleSettings.IsThirdPerson()) && player.References is { } refs)
            m.Camera?.SetCarTarget(m, refs.PlayerCameraTransform ?? refs.transform);
        zq_VehicleEvents.RaiseEnter(m);
        m.SendRpc(RpcTarget.Others, VehicleCall.SeatChange, new()
        {
            [zq_VehicleManager.SeatIdKey] = seatID, [zq_VehicleManager.EnterKey] = true, [zq_VehicleManager.ViewIdKey] = player.ViewID,
        });
    }

    public void LocalExitSeat(bool moveBody = true)
    {
        if (Manager is not { } m || CurrentSeatID < 0) return;
        int seatID = CurrentSeatID;
        var player = m.GameManagerLocalPlayerVehicle();
        m.localVehicleState = LocalVehicleState.Idle;
        player?.LocalExit(moveBody);
        m.Camera?.Disable();
        if (wasThirdPerson && player?.References?.cameraSwitcher is { } switcher && switcher) switcher.SetViewMode(MPlayerViewMode.ThirdPerson);
        wasThirdPerson = false;
        seats[seatID].Empty();
        m.ReleaseSeat(seatID);
        zq_VehicleEvents.RaiseExit(m);
        m.SendRpc(RpcTarget.Others, VehicleCall.SeatChange, new()
        {
            [zq_VehicleManager.SeatIdKey] = seatID, [zq_VehicleManager.EnterKey] = false, [zq_VehicleManager.ViewIdKey] = player?.ViewID ?? -1,
        });
        m.SetSeatTriggers(true);
        // Reset last, so CurrentSeat still gives the seat being left while the exit steps and the
        // exit event run.
        CurrentSeatID = -1;
    }

    internal void OnSeatChange(Dictionary<string, object?> data, RpcInfo info)
    {
        if (Manager is not { } m) return;
        if (!NetValue.TryInt(data, zq_VehicleManager.SeatIdKey, out int seatID) || seatID < 0 || seatID >= seats.Count)
        {
            Log.Warning($"SeatChange from player {info.SenderActorNumber} names no seat of this vehicle; dropped.");
            return;
        }
        if (!NetValue.TryBool(data, zq_VehicleManager.EnterKey, out bool enter)) return;
        // The master replays the seats to a newcomer; anyone else may only move themselves.
        bool fromMaster = m.Client?.CurrentRoom is { } room && info.SenderActorNumber == room.MasterClientId;
        zq_PlayerVehicle? player;
        if (fromMaster && enter)
        {
            if (!NetValue.TryInt(data, zq_VehicleManager.ViewIdKey, out int viewId)) return;
            // The master's replay can arrive before the newcomer has that player's object, so the
            // seat and view id are handed to the manager to wait for it.
            if (!m.TryFindActor(viewId, out player, quiet: true))
            {
                m.AwaitActor(seatID, viewId);
                return;
            }
        }
        else if (!m.TryFindSender(data, info, "SeatChange", out _, out player)) return;
        int holder = m.SeatHolder(seatID);
        if (enter)
        {
            if (holder != player!.ActorNumber)
            {
                Log.Warning($"SeatChange from player {info.SenderActorNumber} for seat {seatID}, which the room gives to {holder}, ignored.");
                return;
            }
            SeatRemote(seatID, player);
            return;
        }
        // An exit empties the seat just when its sender is the one shown in it, so a late exit
        // cannot throw out the next passenger.
        if (seats[seatID].PlayerInSeat == player) ReleaseRemote(seatID, moveBody: true);
    }

    internal void SeatRemote(int seatID, zq_PlayerVehicle player)
    {
        // The room is asked here too, so a player who gave the seat up before their object
        // appeared is not seated.
        if (seatID < 0 || seatID >= seats.Count || Manager is not { } m || m.SeatHolder(seatID) != player.ActorNumber) return;
        seats[seatID].isUtilized = true;
        player.RemoteEnter(m, seats[seatID]);
        // The body is hidden when the seat neither shows its player nor lets them shoot; either
        // flag alone keeps it visible.
        if (!seats[seatID].PlayerVisible && !seats[seatID].PlayerCanShoot) SetBodyVisible(player, false);
    }

    void ReleaseRemote(int seatID, bool moveBody)
    {
        var seat = seats[seatID];
        if (seat.PlayerInSeat is { } sitter && sitter)
        {
            SetBodyVisible(sitter, true);
            sitter.RemoteExit(moveBody);
        }
        // Runs even when the sitter's object is already destroyed, so the seat does not stay
        // occupied by a player who is gone.
        seat.Empty();
    }

    static void SetBodyVisible(zq_PlayerVehicle player, bool visible)
    {
        foreach (var renderer in player.GetComponentsInChildren<Renderer>(true)) renderer.enabled = visible;
    }

    /// <summary>A newcomer learns from the master who sits where.</summary>
    internal void ReplaySeatsTo(Player newcomer)
    {
        if (Manager is not { } m) return;
        for (int i = 0; i < seats.Count; i++)
        {
            // A sitter recorded in the seat comes first, then the master's own seat. With neither,
            // the id is -1 and the seat is skipped.
            int viewId = seats[i].PlayerInSeat is { } sitter && sitter ? sitter.ViewID
                : CurrentSeatID == i ? m.GameManagerLocalPlayerVehicle()?.ViewID ?? -1 : -1;
            if (viewId <= 0) continue;
            m.SendRpc(newcomer, VehicleCall.SeatChange, new()
            {
                [zq_VehicleManager.SeatIdKey] = i, [zq_VehicleManager.EnterKey] = true, [zq_VehicleManager.ViewIdKey] = viewId,
            });
        }
    }

    internal void OnPlayerLeft(Player player)
    {
        // Matched by the stored actor number, which does not depend on the leaver's object still
        // existing.
        for (int i = 0; i < seats.Count; i++)
            if (seats[i].PlayerInSeatActorNumber == player.ActorNumber) ReleaseRemote(i, moveBody: false);
    }

    /// <summary>A remote passenger died: the seat lets the body go.</summary>
    public void OnRemoteDeath(int actorNumber)
    {
        for (int i = 0; i < seats.Count; i++)
            if (seats[i].PlayerInSeatActorNumber == actorNumber) ReleaseRemote(i, moveBody: true);
    }
}
