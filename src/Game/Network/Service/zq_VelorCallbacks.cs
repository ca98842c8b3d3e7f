using Engine;
using Multiplayer.Client;

namespace TARQ.Runtime;

/// <summary>
/// Re-publishes seven room callbacks of the service as events. One hub sits on each network object (the game
/// has one), so several clients in one process never hear each other. Subscribers add themselves when enabled
/// and remove themselves when disabled.
/// </summary>
public sealed class zq_VelorCallbacks : Behaviour, IInRoomCallbacks, IMatchmakingCallbacks
{
    [NonCloned] public CallbackList<Action<Player, IReadOnlyDictionary<string, object?>>> PlayerPropertiesUpdate = new();
    [NonCloned] public CallbackList<Action<Player>> PlayerLeftRoom = new();
    [NonCloned] public CallbackList<Action<Player>> PlayerEnteredRoom = new();
    [NonCloned] public CallbackList<Action<IReadOnlyDictionary<string, object?>>> RoomPropertiesUpdate = new();
    [NonCloned] public CallbackList<Action> LeftRoom = new();
    [NonCloned] public CallbackList<Action> JoinRoom = new();
    [NonCloned] public CallbackList<Action<Player>> MasterClientSwitched = new();

    protected override void Awake()
    {
        // A copy made from a template starts with empty lists of its own.
        PlayerPropertiesUpdate ??= new(); PlayerLeftRoom ??= new(); PlayerEnteredRoom ??= new();
        RoomPropertiesUpdate ??= new(); LeftRoom ??= new(); JoinRoom ??= new(); MasterClientSwitched ??= new();
    }

    public void OnPlayerPropertiesUpdate(Player player, IReadOnlyDictionary<string, object?> changed)
    {
        foreach (var c in PlayerPropertiesUpdate)
            try { c(player, changed); } catch (Exception e) { Report(e, nameof(PlayerPropertiesUpdate)); }
    }

    public void OnPlayerLeftRoom(Player player)
    {
        foreach (var c in PlayerLeftRoom)
            try { c(player); } catch (Exception e) { Report(e, nameof(PlayerLeftRoom)); }
    }

    public void OnPlayerEnteredRoom(Player player)
    {
        foreach (var c in PlayerEnteredRoom)
            try { c(player); } catch (Exception e) { Report(e, nameof(PlayerEnteredRoom)); }
    }

    /// <summary>Actor number of the player whose room-property write is being published (0 between changes).</summary>
    public int RoomPropertiesWriter { get; private set; }

    /// <summary>The room-property change being published was written by the room's master client.</summary>
    public bool RoomPropertiesFromMaster =>
        RoomPropertiesWriter > 0 && GetComponent<zq_VelorNetwork>()?.Client.CurrentRoom?.MasterClientId == RoomPropertiesWriter;

    public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed, int writerActorNumber)
    {
        RoomPropertiesWriter = writerActorNumber;
        try
        {
            foreach (var c in RoomPropertiesUpdate)
                try { c(changed); } catch (Exception e) { Report(e, nameof(RoomPropertiesUpdate)); }
        }
        finally { RoomPropertiesWriter = 0; }
    }

    public void OnLeftRoom()
    {
        foreach (var c in LeftRoom)
            try { c(); } catch (Exception e) { Report(e, nameof(LeftRoom)); }
    }

    public void OnJoinedRoom()
    {
        foreach (var c in JoinRoom)
            try { c(); } catch (Exception e) { Report(e, nameof(JoinRoom)); }
    }

    public void OnMasterClientSwitched(Player newMaster)
    {
        foreach (var c in MasterClientSwitched)
            try { c(newMaster); } catch (Exception e) { Report(e, nameof(MasterClientSwitched)); }
    }

    // Each listener is called in its own try, so one that throws cannot keep the others from hearing.
    static void Report(Exception e, string name) => Log.Exception(e, $"listener of {name}");
}
