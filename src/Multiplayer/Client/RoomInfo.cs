namespace Multiplayer.Client;

/// <summary>One entry of the lobby's room list. A closed, hidden or removed room comes as an entry with that flag.</summary>
public sealed record RoomInfo(
    string Name,
    int PlayerCount,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    bool RemovedFromList,
    IReadOnlyDictionary<string, object?> CustomProperties);

/// <summary>One answer of FindFriends.</summary>
public sealed record FriendInfo(string UserId, bool IsOnline, bool IsInRoom, string Room);

/// <summary>Counts the relay publishes to the lobby.</summary>
public sealed record LobbyStatistics(int RoomCount, int PlayersOnline, int PlayersInRooms, int PlayersInLobby);

/// <summary>Messages and bytes this client has sent and received.</summary>
public sealed class TrafficStatistics
{
    public long MessagesIn { get; internal set; }
    public long MessagesOut { get; internal set; }
    public long BytesIn { get; internal set; }
    public long BytesOut { get; internal set; }
}
