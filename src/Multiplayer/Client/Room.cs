namespace Multiplayer.Client;

/// <summary>The room this client is in.</summary>
public sealed class Room
{
    private readonly MultiplayerClient _client;
    private readonly SortedDictionary<int, Player> _players = new();
    // The same players in actor order, walkable without an enumerator (ranking looks players up on every kill).
    private readonly List<Player> _inOrder = new();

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

    /// <summary>The lowest-numbered player going by this name, or null.</summary>
    public Player? FirstPlayerNamed(string? nickName)
    {
        for (int i = 0; i < _inOrder.Count; i++)
            if (_inOrder[i].NickName == nickName) return _inOrder[i];
        return null;
    }

    internal void AddPlayer(Player player)
    {
        _players[player.ActorNumber] = player;
        int at = OrderIndex(player.ActorNumber);
        if (at < _inOrder.Count && _inOrder[at].ActorNumber == player.ActorNumber) _inOrder[at] = player;
        else _inOrder.Insert(at, player);
    }

    /// <summary>Where the actor number stands (or would stand) in <see cref="_inOrder"/>.</summary>
    private int OrderIndex(int actorNumber)
    {
        int lo = 0, hi = _inOrder.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_inOrder[mid].ActorNumber < actorNumber) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>The master's successor as the relay chooses it: the lowest actor number still here (0 when empty).</summary>
    internal int LowestActorNumber
    {
        get
        {
            foreach (var actor in _players.Keys) return actor;
            return 0;
        }
    }

    internal bool RemovePlayer(int actorNumber, out Player? player)
    {
        if (!_players.Remove(actorNumber, out player)) return false;
        _inOrder.RemoveAt(OrderIndex(actorNumber));
        return true;
    }

    /// <summary>Atomic; with <paramref name="expected"/> a compare-and-set checked by the relay.
    /// The change is applied here when the relay broadcasts it, as on every other client.</summary>
    public bool SetCustomProperties(Dictionary<string, object?> changes, Dictionary<string, object?>? expected = null) =>
        _client.SetRoomProperties(changes, expected);

    public override string ToString() => $"Room '{Name}' {PlayerCount}/{MaxPlayers}";
}
