using Multiplayer.Transport;

namespace Multiplayer.Relay;

public sealed partial class RelayCore
{
    /// <summary>Room keys that start the match from the waiting room: its state and the room's stage.</summary>
    public static readonly string[] WaitingRoomMasterKeys = ["WaitingState", StartedRoomKey];

    /// <summary>True (and the writer told) when a player other than the master tries to write one of those keys.</summary>
    private bool RefusedWaitingRoomWrite(RelayPeer peer, RelayRoom room, Dictionary<string, object?> changes)
    {
        if (peer.ActorNumber == room.MasterActor) return false;
        foreach (var key in WaitingRoomMasterKeys)
        {
            if (!changes.ContainsKey(key)) continue;
            _log.Warning($"Relay: actor {peer.ActorNumber} is not the master and may not write \"{key}\"; refused.");
            SendFailure(peer, MessageKind.SetRoomProperties, ErrorCode.NotAllowed, $"Only the master may change \"{key}\".");
            return true;
        }
        return false;
    }
}
