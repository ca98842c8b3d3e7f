using Multiplayer.Transport;

namespace Multiplayer.Relay;

public sealed partial class RelayCore
{
    /// <summary>Failed joins one connection may make in <see cref="JoinFailureWindow"/> before every join is refused,
    /// so a private room's code cannot be found by trying names.</summary>
    public const int MaxFailedJoins = 10;
    public const double JoinFailureWindow = 30;

    internal static bool IsPrivate(RelayRoom room) => HasNumber(room, PrivateRoomKey, 1);

    public const int MaxPasswordLength = 32;

    /// <summary>A room without a password lets anyone in; with one, only the same text (compared in constant time).</summary>
    private static bool PasswordMatches(RelayRoom room, string? given)
    {
        if (room.Password is null) return true;
        if (given is null) return false;
        return System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.UTF8.GetBytes(room.Password), System.Text.Encoding.UTF8.GetBytes(given));
    }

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
