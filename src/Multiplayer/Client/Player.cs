using Multiplayer.Wire;

namespace Multiplayer.Client;

/// <summary>A player of the current room (or the local player, with actor number 0 outside a room).</summary>
public sealed class Player : IActorReference
{
    private readonly MultiplayerClient _client;

    internal Player(MultiplayerClient client, int actorNumber, string nickName, string? userId, bool isLocal)
    {
        _client = client;
        ActorNumber = actorNumber;
        NickName = nickName;
        UserId = userId;
        IsLocal = isLocal;
    }

    public int ActorNumber { get; internal set; }

    public string NickName { get; internal set; }

    /// <summary>Known for others only when the room publishes user ids.</summary>
    public string? UserId { get; internal set; }

    public bool IsLocal { get; }

    public bool IsMasterClient => _client.CurrentRoom is { } room && room.MasterClientId == ActorNumber && ActorNumber > 0;

    internal Dictionary<string, object?> Properties { get; set; } = new();

    /// <summary>The values as last broadcast by the relay (writes show up once they come back).</summary>
    public IReadOnlyDictionary<string, object?> CustomProperties => Properties;

    /// <summary>Only the local player's properties can be written. With <paramref name="expected"/>
    /// the relay applies the change only when those keys still hold those values.</summary>
    public bool SetCustomProperties(Dictionary<string, object?> changes, Dictionary<string, object?>? expected = null) =>
        _client.SetPlayerProperties(this, changes, expected);

    public override string ToString() => $"#{ActorNumber:00} '{NickName}'";
}
