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
        foreach (var c in PlayerPropertiesUpdate.Snapshot) Guard(() => c(player, changed), nameof(PlayerPropertiesUpdate));
    }

    public void OnPlayerLeftRoom(Player player)
    {
        foreach (var c in PlayerLeftRoom.Snapshot) Guard(() => c(player), nameof(PlayerLeftRoom));
    }

    public void OnPlayerEnteredRoom(Player player)
    {
        foreach (var c in PlayerEnteredRoom.Snapshot) Guard(() => c(player), nameof(PlayerEnteredRoom));
    }

    public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed)
    {
        foreach (var c in RoomPropertiesUpdate.Snapshot) Guard(() => c(changed), nameof(RoomPropertiesUpdate));
    }

    public void OnLeftRoom()
    {
        foreach (var c in LeftRoom.Snapshot) Guard(c, nameof(LeftRoom));
    }

    public void OnJoinedRoom()
    {
        foreach (var c in JoinRoom.Snapshot) Guard(c, nameof(JoinRoom));
    }

    public void OnMasterClientSwitched(Player newMaster)
    {
        foreach (var c in MasterClientSwitched.Snapshot) Guard(() => c(newMaster), nameof(MasterClientSwitched));
    }

    static void Guard(Action call, string name)
    {
        try { call(); }
        catch (Exception e) { Log.Exception(e, $"listener of {name}"); }
    }
}
