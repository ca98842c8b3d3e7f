namespace Multiplayer.Hosting;

/// <summary>
/// The relay this game process plays through: by default the one the desktop host starts for itself on
/// 127.0.0.1, or one named on the command line. The lobby connects to it.
/// </summary>
public static class GameRelay
{
    /// <summary>Null until the host has decided (tests and tools run without one).</summary>
    public static RelayEndpoint? Endpoint { get; set; }
}
