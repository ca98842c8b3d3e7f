using Engine;
using Multiplayer;
using Multiplayer.Client;

namespace TARQ.Runtime;

// Custom events: registrations, sending and routing.
public sealed partial class zq_VelorNetwork
{
    /// <summary>Appends a registration; several callbacks may share a code and run in the order they were added.</summary>
    public void AddCallback(byte code, Action<Dictionary<string, object?>> callback) =>
        callbackList.Add(new VelorEventsCallbacks(code, callback));

    /// <summary>Removes the first registration of this callback, whatever its code.</summary>
    public void RemoveCallback(Action<Dictionary<string, object?>> callback)
    {
        int at = callbackList.FindIndex(r => r.Callback == callback);
        if (at >= 0) callbackList.RemoveAt(at);
    }

    public static void AddNetworkCallback(byte code, Action<Dictionary<string, object?>> callback) =>
        Instance?.AddCallback(code, callback);

    public static void RemoveNetworkCallback(Action<Dictionary<string, object?>> callback) =>
        Instance?.RemoveCallback(callback);

    /// <summary>Raises the event to every player of the room, the sender included, not cached.</summary>
    public bool SendDataOverNetwork(byte code, Dictionary<string, object?> table) =>
        Client.RaiseEvent(code, table, EventsAll);

    /// <summary>Raises the event to that player only, not cached.</summary>
    public bool SendDataOverNetworkToPlayer(byte code, Dictionary<string, object?> table, Player player) =>
        Client.RaiseEvent(code, table, new RaiseEventOptions { TargetActors = [player.ActorNumber] });

    /// <summary>Asks that player to leave; only a kick from the master client is obeyed.</summary>
    public bool KickPlayer(Player player) =>
        SendDataOverNetworkToPlayer(PropertiesKeys.KickPlayerEvent, new Dictionary<string, object?>(), player);

    public void OnPingKick() => hasPingKick = true;

    /// <summary>Removes the local player's buffered calls and cached events from the room.</summary>
    public bool CleanBuffer() => Client.CleanBuffer();

    /// <summary>Actor number of the sender of the event being routed, as the relay named it (0 between events).</summary>
    public int CurrentEventSender { get; private set; }

    /// <summary>The event being routed comes from the room's master client (for messages only the master may send).</summary>
    public bool CurrentEventFromMaster => CurrentEventSender > 0 && Client.CurrentRoom?.MasterClientId == CurrentEventSender;

    void IOnEventCallback.OnEvent(EventData data)
    {
        CurrentEventSender = data.Sender;
        try { OnEventCustom(data); }
        finally { CurrentEventSender = 0; }
    }

    void OnEventCustom(EventData data)
    {
        if (data.CustomData is null) return;
        if (data.CustomData is not Dictionary<string, object?> table)
        {
            Log.Warning($"Event {data.Code} from player {data.Sender} dropped: its payload is not a keyed table.");
            return;
        }
        switch (data.Code)
        {
            case PropertiesKeys.KillFeedEvent:
                // Straight to the kill feed; without one the line is lost.
                if (FindInScope<IKillFeedLink>() is { } feed)
                    try { feed.OnMessageReceive(table); } catch (Exception e) { Report(e, data.Code); }
                return;
            case PropertiesKeys.KickPlayerEvent:
                OnKick(data.Sender);
                return;
            case TeamScoreWriter.ReceiptEvent:
                if (data.Sender == Client.LocalPlayer.ActorNumber) TeamScores.OnReceipt(table);
                return;
        }
        foreach (var registration in callbackList.ToArray())
            if (registration.Code == data.Code)
                try { registration.Callback(table); } catch (Exception e) { Report(e, data.Code); }
    }

    /// <summary>Obeyed only in a room and only from its master client (the sender as the relay names it).</summary>
    void OnKick(int sender)
    {
        if (!Client.InRoom || Client.CurrentRoom is not { } room) return;
        if (sender != room.MasterClientId)
        {
            Log.Warning($"Kick from player {sender}, who is not the master client, ignored.");
            return;
        }
        SettingsStore.SetInt(PropertiesKeys.KickKey, 1);
        Client.LeaveRoom();
    }

    // Each handler is called in its own try, so one that throws cannot keep the others from the event.
    static void Report(Exception e, byte code) => Log.Exception(e, $"handler of event {code}");

    // ---- what the network object itself follows ----

    void IMatchmakingCallbacks.OnLeftRoom()
    {
        LocalPlayerCounters.Forget(Client.LocalPlayer);
        teamScores?.Clear();
    }

    void IInRoomCallbacks.OnPlayerPropertiesUpdate(Player player, IReadOnlyDictionary<string, object?> changed)
    {
        if (player.IsLocal) LocalPlayerCounters.Acknowledge(player, changed);
    }

    void IInRoomCallbacks.OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed) =>
        teamScores?.OnRoomPropertiesUpdate(changed);

    // ---- the kit link ----

    bool INetworkLink.InRoom => Client.InRoom;
    Room? INetworkLink.CurrentRoom => Client.CurrentRoom;
    Player? INetworkLink.LocalPlayer => Client.LocalPlayer;
    void INetworkLink.SendDataOverNetwork(byte code, Dictionary<string, object?> data) => SendDataOverNetwork(code, data);
}
