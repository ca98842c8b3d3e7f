using Multiplayer.Views;

namespace Multiplayer.Client;

// Callback targets implement any of these and register with MultiplayerClient.AddCallbackTarget.
// Every method has an empty default, so a target writes only what it needs.

public interface IConnectionCallbacks
{
    void OnConnected() { }
    void OnConnectedToMaster() { }
    void OnDisconnected(DisconnectCause cause) { }
    void OnCustomAuthenticationResponse(IReadOnlyDictionary<string, object?> data) { }
    void OnCustomAuthenticationFailed(string message) { }
}

public interface ILobbyCallbacks
{
    void OnJoinedLobby() { }
    void OnLeftLobby() { }
    void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { }
    void OnLobbyStatisticsUpdate(LobbyStatistics statistics) { }
}

public interface IMatchmakingCallbacks
{
    void OnFriendListUpdate(IReadOnlyList<FriendInfo> friends) { }
    void OnCreatedRoom() { }
    void OnCreateRoomFailed(short code, string message) { }
    void OnJoinedRoom() { }
    void OnJoinRoomFailed(short code, string message) { }
    void OnJoinRandomFailed(short code, string message) { }
    void OnLeftRoom() { }
}

public interface IInRoomCallbacks
{
    void OnPlayerEnteredRoom(Player player) { }
    void OnPlayerLeftRoom(Player player) { }
    void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed) { }
    /// <summary>The same change with the actor number of the player whose write it was, for keys only some may write.</summary>
    void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed, int writerActorNumber) => OnRoomPropertiesUpdate(changed);
    void OnPlayerPropertiesUpdate(Player player, IReadOnlyDictionary<string, object?> changed) { }
    void OnMasterClientSwitched(Player newMaster) { }
}

public interface IOnEventCallback
{
    void OnEvent(EventData data);
}

public interface IOwnershipCallbacks
{
    void OnOwnershipTransferred(NetworkView view, int previousOwnerActorNumber) { }
}
