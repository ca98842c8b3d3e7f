/*
 * Names the stages of the connection that gate the client's operations.
 */
namespace Multiplayer.Client;

public enum ClientState
{
    Disconnected,
    Connecting,
    ConnectedToMaster,
    JoinedLobby,
    Joining,
    Joined,
    Leaving,
}
