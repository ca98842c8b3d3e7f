using System.Net;
using Multiplayer.Chat;
using Multiplayer.Relay;
using Multiplayer.Transport.Udp;

namespace Multiplayer.Hosting;

public sealed class RelayServerOptions
{
    /// <summary>Address to listen on; loopback unless the operator opens it to the network.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    /// <summary>UDP port of both services; 0 takes any free port (see <see cref="RelayServer.Port"/>).</summary>
    public int Port { get; init; }

    public RelayOptions Relay { get; init; } = new();

    public ChatOptions Chat { get; init; } = new();

    public UdpTransportOptions Udp { get; init; } = new();

    /// <summary>Period of the relay's loop: what arrives waits at most this long to be read and forwarded, and all
    /// a connection's messages of one period leave together.</summary>
    public int TickMs { get; init; } = 5;

    /// <summary>A connection that has not signed in this long after connecting is closed.</summary>
    public int SignInTimeoutMs { get; init; } = 10_000;

    /// <summary>Most connections from one IP address at once (a game client has two: rooms and chat); 0 means no limit.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 32;

    /// <summary>How long a connection the relay closed may take to read its last messages and close its end.</summary>
    public int CloseGraceMs { get; init; } = 3_000;
}
