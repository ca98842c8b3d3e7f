namespace Multiplayer;

/// <summary>Who receives a custom event when no actor list is given.</summary>
public enum ReceiverGroup : byte
{
    /// <summary>Everyone in the room but the sender.</summary>
    Others = 0,
    /// <summary>Everyone, the sender included; the sender's copy comes back through the relay.</summary>
    All = 1,
}

/// <summary>Whether the relay keeps an event for players who join later.</summary>
public enum EventCaching : byte
{
    DoNotCache = 0,
    AddToRoomCache = 1,
}

/// <summary>Who runs a remote call. Buffered calls are also replayed to players who join later.</summary>
public enum RpcTarget : byte
{
    /// <summary>Runs locally at once, then on the others through the relay.</summary>
    All = 0,
    Others = 1,
    AllBuffered = 2,
    OthersBuffered = 3,
    /// <summary>One player; used through the overload that takes the player.</summary>
    Player = 4,
    /// <summary>
    /// Everyone, the sender included, all through the relay: every client runs the calls of one view in the
    /// same order, which "All" cannot promise the sender.
    /// </summary>
    AllViaServer = 5,
}
