/*
 * Implements the client's callback interfaces in one object, so that a single recorder can follow
 * a client from connecting to leaving a room. Each handler appends to Lines in the order the calls
 * arrive, and handlers whose data a test may need also keep it in a typed list. Nothing here
 * clears the lists or takes a lock, so callbacks and reads belong on one thread.
 */
using Multiplayer.Client;
using Multiplayer.Views;

namespace Multiplayer.Testing;

/// <summary>
/// Writes every callback of one client as a short line ("JoinedRoom", "PlayerEntered 2", "Event 101 from 1"),
/// and keeps the events, so a test can compare what clients saw and in which order.
/// </summary>
public sealed class CallbackRecorder :
    IConnectionCallbacks, ILobbyCallbacks, IMatchmakingCallbacks, IInRoomCallbacks, IOnEventCallback, IOwnershipCallbacks
{
    public List<string> Lines { get; } = new();
    public List<EventData> Events { get; } = new();
    /// <summary>
    /// Keeps the lists as they are handed in, without copying, so an entry shows any later change
    /// its sender makes to it.
    /// </summary>
    public List<IReadOnlyList<RoomInfo>> RoomLists { get; } = new();
    public List<IReadOnlyList<FriendInfo>> FriendLists { get; } = new();
    public List<(Player Player, IReadOnlyDictionary<string, object?> Changed)> PlayerPropertyUpdates { get; } = new();
    public List<IReadOnlyDictionary<string, object?>> RoomPropertyUpdates { get; } = new();
    /// <summary>The writer of each entry of <see cref="RoomPropertyUpdates"/>, as the relay named it.</summary>
    public List<int> RoomPropertyWriters { get; } = new();
    /// <summary>
    /// Null until the first disconnect, then the latest cause; earlier ones remain only in Lines.
    /// </summary>
    public DisconnectCause? LastDisconnectCause { get; private set; }

    /// <summary>Runs inside every event callback (to pause the queue from a handler, for instance).</summary>
    public Action<EventData>? OnEventHook { get; set; }

    /// <summary>
    /// Matches a whole line, so "Event 101" does not find "Event 101 from 1". It tells nothing
    /// about order or number; use Lines for that.
    /// </summary>
    public bool Saw(string line) => Lines.Contains(line);

    public void OnConnected() => Lines.Add("Connected");
    public void OnConnectedToMaster() => Lines.Add("ConnectedToMaster");
    /// <summary>
    /// The cause is stored before the line is written, so whoever finds the line can already read
    /// the cause.
    /// </summary>
    public void OnDisconnected(DisconnectCause cause) { LastDisconnectCause = cause; Lines.Add($"Disconnected {cause}"); }
    public void OnCustomAuthenticationResponse(IReadOnlyDictionary<string, object?> data) => Lines.Add($"AuthResponse {data.Count}");
    public void OnCustomAuthenticationFailed(string message) => Lines.Add($"AuthFailed {message}");
    public void OnJoinedLobby() => Lines.Add("JoinedLobby");
    public void OnLeftLobby() => Lines.Add("LeftLobby");
    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { RoomLists.Add(rooms); Lines.Add($"RoomList {rooms.Count}"); }
    public void OnLobbyStatisticsUpdate(LobbyStatistics statistics) => Lines.Add($"LobbyStatistics {statistics.RoomCount}");
    public void OnFriendListUpdate(IReadOnlyList<FriendInfo> friends) { FriendLists.Add(friends); Lines.Add($"FriendList {friends.Count}"); }
    public void OnCreatedRoom() => Lines.Add("CreatedRoom");
    /// <summary>
    /// Only the code goes into the line, so a test can match it without knowing the message text.
    /// </summary>
    public void OnCreateRoomFailed(short code, string message) => Lines.Add($"CreateRoomFailed {code}");
    public void OnJoinedRoom() => Lines.Add("JoinedRoom");
    public void OnJoinRoomFailed(short code, string message) => Lines.Add($"JoinRoomFailed {code}");
    public void OnJoinRandomFailed(short code, string message) => Lines.Add($"JoinRandomFailed {code}");
    public void OnLeftRoom() => Lines.Add("LeftRoom");
    public void OnPlayerEnteredRoom(Player player) => Lines.Add($"PlayerEntered {player.ActorNumber}");
    public void OnPlayerLeftRoom(Player player) => Lines.Add($"PlayerLeft {player.ActorNumber}");
    public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed, int writerActorNumber)
    {
        RoomPropertyUpdates.Add(changed);
        // Added in the same call as the change above, which keeps the two lists at equal length
        // and matching index.
        RoomPropertyWriters.Add(writerActorNumber);
        // Keys come in the dictionary's own order and without values, such as "RoomProperties
        // a,b"; an empty change leaves a trailing space.
        Lines.Add($"RoomProperties {string.Join(",", changed.Keys)}");
    }
    public void OnPlayerPropertiesUpdate(Player player, IReadOnlyDictionary<string, object?> changed)
    {
        // Holds the Player object itself, so its properties read later are the current ones; what
        // changed at the time is in Changed.
        PlayerPropertyUpdates.Add((player, changed));
        Lines.Add($"PlayerProperties {player.ActorNumber} {string.Join(",", changed.Keys)}");
    }
    public void OnMasterClientSwitched(Player newMaster) => Lines.Add($"MasterSwitched {newMaster.ActorNumber}");
    public void OnEvent(EventData data)
    {
        Events.Add(data);
        Lines.Add($"Event {data.Code} from {data.Sender}");
        // Called last, so the hook already finds this event in Events and Lines, and both keep it
        // even if the hook throws.
        OnEventHook?.Invoke(data);
    }
    /// <summary>
    /// The new owner is read from the view, so the view must be updated before this call. View 5
    /// passing from player 1 to 2 gives "Ownership 5 1-&gt;2".
    /// </summary>
    public void OnOwnershipTransferred(NetworkView view, int previousOwnerActorNumber) =>
        Lines.Add($"Ownership {view.ViewId} {previousOwnerActorNumber}->{view.OwnerActorNumber}");
}
