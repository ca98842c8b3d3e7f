using Multiplayer.Transport;

namespace Multiplayer.Relay;

// Room keys that drive the match flow: a write by anybody else would restart or end the round for everyone.
public sealed partial class RelayCore
{
    /// <summary>Room properties only the master client may write: the round's start stamp, the clock state,
    /// the room's stage and the waiting state.</summary>
    public static readonly IReadOnlySet<string> MasterOnlyRoomKeys =
        new HashSet<string>(StringComparer.Ordinal) { "RoomTime", "rTs", "rHeg", "WaitingState" };

    /// <summary>False (and the writer told why) when a player who is not the master writes a master-only key.</summary>
    private bool MayWriteRoomKeys(RelayPeer peer, RelayRoom room, Dictionary<string, object?> changes)
    {
        if (peer.ActorNumber == room.MasterActor) return true;
        foreach (var key in changes.Keys)
        {
            if (!MasterOnlyRoomKeys.Contains(key)) continue;
            _log.Warning($"Relay: actor {peer.ActorNumber} is not the master and may not write room key \"{key}\"; refused.");
            SendFailure(peer, MessageKind.SetRoomProperties, ErrorCode.NotAllowed, $"Only the master client may write \"{key}\".");
            return false;
        }
        return true;
    }
}
