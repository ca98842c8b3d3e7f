namespace Multiplayer.Transport;

/// <summary>First byte of every message between a client and the relay.</summary>
public enum MessageKind : byte
{
    // client -> relay
    Authenticate = 1,
    Ping = 2,
    JoinLobby = 3,
    LeaveLobby = 4,
    CreateRoom = 5,
    JoinRoom = 6,
    JoinRandomRoom = 7,
    LeaveRoom = 8,
    SetRoomProperties = 9,
    SetPlayerProperties = 10,
    SetRoomFlag = 11,
    SetNickName = 12,
    RaiseEvent = 13,
    Rpc = 14,
    Instantiate = 15,
    Destroy = 16,
    RequestOwnership = 17,
    Stream = 18,
    CleanBuffer = 19,
    FindFriends = 20,
    CloseConnection = 21,
    /// <summary>To a name server: which regions it knows (answered before any authentication).</summary>
    RegionListRequest = 30,

    // relay -> client
    AuthAccepted = 100,
    AuthFailed = 101,
    Disconnecting = 102,
    Pong = 103,
    LobbyJoined = 104,
    LobbyLeft = 105,
    RoomList = 106,
    LobbyStatistics = 107,
    OperationFailed = 108,
    RoomJoined = 109,
    RoomLeft = 110,
    PlayerJoined = 111,
    PlayerLeft = 112,
    MasterSwitched = 113,
    RoomPropertiesChanged = 114,
    PlayerPropertiesChanged = 115,
    RoomFlagChanged = 116,
    NickNameChanged = 117,
    EventData = 118,
    RpcData = 119,
    Instantiated = 120,
    Destroyed = 121,
    OwnershipChanged = 122,
    OwnershipSnapshot = 123,
    StreamData = 124,
    FriendList = 125,
    /// <summary>Over UDP: the stream messages one client gets in one relay tick, each with its length in front
    /// (see <c>StreamBatch</c>); the client's transport splits it before anything else reads it.</summary>
    StreamBatch = 126,
    RegionList = 130,
}

/// <summary>Which room flag a <see cref="MessageKind.SetRoomFlag"/> changes.</summary>
public enum RoomFlag : byte
{
    IsOpen = 1,
    IsVisible = 2,
}
