namespace Multiplayer.Client;

/// <summary>The room this client is in.</summary>
public sealed class Room
{
    private readonly MultiplayerClient _client;
    private readonly SortedDictionary<int, Player> _players = new();

    internal Room(MultiplayerClient client, string name)
    {
        _client = client;
        Name = name;
    }

    public string Name { get; }

    /// <summary>0 means no limit.</summary>
    public int MaxPlayers { get; internal set; }

    public bool CleanupCacheOnLeave { get; internal set; }

    public string[] PropertiesListedInLobby { get; internal set; } = [];

    public int MasterClientId { get; internal set; }

    internal bool OpenFlag { get; set; }

    internal bool VisibleFlag { get; set; }

    /// <summary>Whether others may join. Setting it asks the relay; the value changes when the relay confirms.</summary>
    public bool IsOpen
    {
        get => OpenFlag;
        set => _client.SetRoomFlag(Transport.RoomFlag.IsOpen, value);
    }

    /// <summary>Whether the room is listed in the lobby and found by random join.</summary>
    public bool IsVisible
    {
        get => VisibleFlag;
        set => _client.SetRoomFlag(Transport.RoomFlag.IsVisible, value);
    }

    /// <summary>Players in actor order.</summary>
    public IReadOnlyDictionary<int, Player> Players => _players;

    public int PlayerCount => _players.Count;

    internal Dictionary<string, object?> Properties { get; set; } = new();

    public IReadOnlyDictionary<string, object?> CustomProperties => Properties;

    public Player? GetPlayer(int actorNumber) => _players.GetValueOrDefault(actorNumber);

    internal void AddPlayer(Player player) => _players[player.ActorNumber] = player;

    /// <summary>The master's successor as the relay chooses it: the lowest actor number still here (0 when empty).</summary>
    internal int LowestActorNumber
    {
        get
        {
            foreach (var actor in _players.Keys) return actor;
            return 0;
        }
    }

    internal bool RemovePlayer(int actorNumber, out Player? player) => _players.Remove(actorNumber, out player);

    /// <summary>Atomic; with <paramref name="expected"/> a compare-and-set checked by the relay.
    /// The change is applied here when the relay broadcasts it, as on every other client.</summary>
    public bool SetCustomProperties(Dictionary<string, object?> changes, Dictionary<string, object?>? expected = null) =>
        _client.SetRoomProperties(changes, expected);

    public override string ToString() => $"Room '{Name}' {PlayerCount}/{MaxPlayers}";
}
