namespace Multiplayer.Client;

/// <summary>
/// One entry of the lobby's room list. A closed, hidden or removed room comes as an entry with that flag; a room
/// that needs a password to join says so (the password itself stays on the relay).
/// </summary>
public sealed record RoomInfo(
    string Name,
    int PlayerCount,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    bool RemovedFromList,
    IReadOnlyDictionary<string, object?> CustomProperties,
    bool HasPassword = false);

/// <summary>One answer of FindFriends.</summary>
public sealed record FriendInfo(string UserId, bool IsOnline, bool IsInRoom, string Room);

/// <summary>Counts the relay publishes to the lobby.</summary>
public sealed record LobbyStatistics(int RoomCount, int PlayersOnline, int PlayersInRooms, int PlayersInLobby);

/// <summary>What this client has sent and received: whole messages and their bytes, and, over UDP,
/// the datagrams and bytes on the wire (acks, keep-alives and resends included) of the current connection.</summary>
public sealed class TrafficStatistics
{
    public long MessagesIn { get; internal set; }
    public long MessagesOut { get; internal set; }
    public long BytesIn { get; internal set; }
    public long BytesOut { get; internal set; }
    public long PacketsIn { get; private set; }
    public long PacketsOut { get; private set; }
    public long WireBytesIn { get; private set; }
    public long WireBytesOut { get; private set; }

    internal void UpdatePackets(Transport.ITrafficSource source)
    {
        PacketsIn = source.PacketsIn;
        PacketsOut = source.PacketsOut;
        WireBytesIn = source.BytesIn;
        WireBytesOut = source.BytesOut;
    }
}
