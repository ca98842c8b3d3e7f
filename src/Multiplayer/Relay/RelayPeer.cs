/*
 * Holds mutable per-connection state: only the id is fixed at construction, while stage, identity,
 * lobby flag and room membership start at defaults and are set later.
 */
namespace Multiplayer.Relay;

internal enum PeerStage
{
    Connected,
    Authenticating,
    OnMaster,
}

/// <summary>The relay's record of one connection.</summary>
internal sealed class RelayPeer(int id)
{
    public int Id { get; } = id;
    public PeerStage Stage { get; set; } = PeerStage.Connected;
    public string UserId { get; set; } = "";
    /// <summary>The user id as compared (see <see cref="UserIds.Normalize"/>).</summary>
    public string UserKey { get; set; } = "";
    public string NickName { get; set; } = "";
    public string GameVersion { get; set; } = "";
    public bool InLobby { get; set; }
    public RelayRoom? Room { get; set; }
    /// <summary>
    /// Starts at 0, which no player holds: a room's numbering begins at 1, and 0 as a view's owner
    /// means the room.
    /// </summary>
    public int ActorNumber { get; set; }
    public Dictionary<string, object?> Properties { get; set; } = new();
}
