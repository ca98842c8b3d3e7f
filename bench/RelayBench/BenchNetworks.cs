using System.Diagnostics;
using Multiplayer;
using Multiplayer.Client;
using Multiplayer.Testing;
using Multiplayer.Transport;
using Multiplayer.Transport.Udp;

namespace RelayBench;

/// <summary>Where the benchmark's clients and relay run, and how their cost is read.</summary>
public interface IBenchNetwork : IDisposable
{
    string Mode { get; }
    double Now { get; }
    MultiplayerClient Connect(int index);
    /// <summary>One frame of every client (and, in memory, of the relay).</summary>
    void Frame(IReadOnlyList<BenchPlayer> players);
    TimeSpan RelayCpu { get; }
    long TrafficBytes(MultiplayerClient client);
}

/// <summary>The relay executable as a separate process on a free loopback port; UDP clients in this one.</summary>
public sealed class UdpBenchNetwork : IBenchNetwork
{
    private const double FrameSeconds = 1.0 / 60;
    private readonly RelayProcess _relay;
    private readonly StopwatchClock _clock = new();
    private double _nextFrame;

    public UdpBenchNetwork(string? relayDll = null, int? relayTickMs = null)
    {
        // Every bench client connects from 127.0.0.1.
        List<string> arguments = ["--max-connections-per-address", "0"];
        if (relayTickMs is int tick) arguments.AddRange(["--relay-tick", tick.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        _relay = new RelayProcess(arguments, serverDll: relayDll);
    }

    public string Mode => "udp";

    public double Now => _clock.Now;

    public MultiplayerClient Connect(int index)
    {
        var client = new MultiplayerClient(_clock) { NickName = $"bench{index}" };
        client.Connect(new UdpClientTransport("127.0.0.1", _relay.Port));
        return client;
    }

    public void Frame(IReadOnlyList<BenchPlayer> players)
    {
        foreach (var player in players) player.Client.Service();
        _nextFrame = Math.Max(_nextFrame + FrameSeconds, _clock.Now - FrameSeconds);
        double wait = _nextFrame - _clock.Now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    public TimeSpan RelayCpu => _relay.Cpu;

    public long TrafficBytes(MultiplayerClient client) => client.Traffic.WireBytesIn + client.Traffic.WireBytesOut;

    public void Dispose() => _relay.Dispose();
}

/// <summary>The same core in this process on a stepped clock; the relay's cost is the time spent in its update.</summary>
public sealed class InMemoryBenchNetwork : IBenchNetwork
{
    private const double FrameSeconds = 1.0 / 60;
    private readonly SteppedClock _clock = new();
    private readonly InMemoryNetwork _network;
    private readonly Stopwatch _relayTime = new();

    public InMemoryBenchNetwork() => _network = new InMemoryNetwork(_clock);

    public string Mode => "in-memory";

    public double Now => _clock.Now;

    public MultiplayerClient Connect(int index)
    {
        var client = new MultiplayerClient(_clock) { NickName = $"bench{index}" };
        client.Connect(_network.CreateTransport(latency: 0.01));
        return client;
    }

    public void Frame(IReadOnlyList<BenchPlayer> players)
    {
        _clock.Advance(FrameSeconds);
        _relayTime.Start();
        _network.Update();
        _relayTime.Stop();
        foreach (var player in players) player.Client.Service();
    }

    public TimeSpan RelayCpu => _relayTime.Elapsed;

    // No wire in memory: whole messages are counted.
    public long TrafficBytes(MultiplayerClient client) => client.Traffic.BytesIn + client.Traffic.BytesOut;

    public void Dispose() { }
}
