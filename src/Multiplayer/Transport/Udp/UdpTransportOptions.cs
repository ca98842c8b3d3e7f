namespace Multiplayer.Transport.Udp;

/// <summary>Connection settings of the UDP transport, on the client and the relay alike.</summary>
public sealed class UdpTransportOptions
{
    /// <summary>A connection that hears nothing for this long (keep-alives included) is closed.
    /// Keep-alives run on the network thread, so a paused message queue or a long frame does not count.</summary>
    public int DisconnectTimeoutMs { get; init; } = 10_000;

    /// <summary>Keep-alive and latency probe interval.</summary>
    public int PingIntervalMs { get; init; } = 1_000;

    /// <summary>Network thread period; sends are also flushed at once after every frame's work.</summary>
    public int UpdateTimeMs { get; init; } = 10;

    /// <summary>Whether datagrams carry a checksum. Both ends must agree: the relay and the game leave it on;
    /// off only to see what damaged datagrams do without it.</summary>
    public bool Checksums { get; init; } = true;

    /// <summary>Tests only: share of incoming and outgoing datagrams dropped on purpose, 0 to 100.</summary>
    public int SimulatedLossPercent { get; init; }

    /// <summary>Seed for the simulated loss; null draws from the shared source.</summary>
    public int? SimulatedLossSeed { get; init; }
}
