using Multiplayer.Transport;

namespace Multiplayer.Relay;

public sealed partial class RelayCore
{
    /// <summary>Failed joins one connection may make in <see cref="JoinFailureWindow"/> before every join is refused,
    /// so a private room's code cannot be found by trying names.</summary>
    public const int MaxFailedJoins = 10;
    public const double JoinFailureWindow = 30;

    internal static bool IsPrivate(RelayRoom room) => HasNumber(room, PrivateRoomKey, 1);

    private bool JoinsThrottled(RelayPeer peer)
    {
        double now = _clock.Now;
        while (peer.FailedJoins.Count > 0 && now - peer.FailedJoins.Peek() >= JoinFailureWindow) peer.FailedJoins.Dequeue();
        return peer.FailedJoins.Count >= MaxFailedJoins;
    }

    private void FailJoin(RelayPeer peer, short code, string text)
    {
        peer.FailedJoins.Enqueue(_clock.Now);
        SendFailure(peer, MessageKind.JoinRoom, code, text);
    }
}
