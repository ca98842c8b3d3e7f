namespace Multiplayer.Hosting;

/// <summary>
/// The relay this game process plays through: by default the one the desktop host starts for itself on
/// 127.0.0.1, or one named on the command line. The lobby connects to it.
/// </summary>
public static class GameRelay
{
    /// <summary>Null until the host has decided (tests and tools run without one).</summary>
    public static RelayEndpoint? Endpoint { get; set; }

    /// <summary>
    /// A name server listing region relays, when the host plays through one; null for the one relay of
    /// <see cref="Endpoint"/> (the embedded game runs one region and shows no region choice).
    /// </summary>
    public static RelayEndpoint? NameServer { get; set; }

    /// <summary>Opens a connection to a relay or name server (UDP; tests may put their own here).</summary>
    public static Func<RelayEndpoint, Transport.IClientTransport> TransportFor { get; set; } =
        endpoint => new Transport.Udp.UdpClientTransport(endpoint.Host, endpoint.Port);

    /// <summary>Opens a connection to a relay's lobby chat, the relay's second service on the same port.</summary>
    public static Func<RelayEndpoint, Transport.IClientTransport> ChatTransportFor { get; set; } =
        endpoint => new Transport.Udp.UdpClientTransport(endpoint.Host, endpoint.Port, Transport.Udp.RelayService.Chat);
}
