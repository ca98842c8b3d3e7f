using Multiplayer;
using Multiplayer.Client;
using Multiplayer.Hosting;
using Multiplayer.Relay;
using Multiplayer.Testing;
using Multiplayer.Transport.Udp;

namespace Multiplayer.Tests;

/// <summary>
/// A real relay on a free loopback port and real UDP clients in this process, pumped in real time.
/// Disposing stops everything.
/// </summary>
public sealed class UdpFixture : IDisposable
{
    private readonly List<UdpPlayer> _players = new();

    public UdpFixture(RelayServerOptions? options = null, IAuthenticator? authenticator = null)
    {
        Relay = RelayServer.Start(options ?? new RelayServerOptions(), authenticator, Log);
    }

    public RecordingNetLog Log { get; } = new();

    public RelayServer Relay { get; }

    public IReadOnlyList<UdpPlayer> Players => _players;

    /// <param name="clock">Shared by players that should send their streams in step; a clock of its own when null.</param>
    public UdpPlayer AddPlayer(string nickName, UdpTransportOptions? udp = null, IClock? clock = null)
    {
        var client = new MultiplayerClient(clock ?? new StopwatchClock(), Log) { NickName = nickName };
        var recorder = new CallbackRecorder();
        var spawner = new TestSpawner();
        client.Spawner = spawner;
        client.AddCallbackTarget(recorder);
        var player = new UdpPlayer(client, recorder, spawner, () => new UdpClientTransport("127.0.0.1", Relay.Port, RelayService.Game, udp, Log));
        _players.Add(player);
        return player;
    }

    public void ServiceAll()
    {
        foreach (var player in _players)
            if (!player.Frozen) player.Client.Service();
    }

    /// <summary>Services every client about once a millisecond until the condition holds; fails after <paramref name="seconds"/>.</summary>
    public void Until(Func<bool> condition, double seconds = 10, string? what = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException($"{what ?? "Condition"} not met within {seconds} s.");
            ServiceAll();
            Thread.Sleep(1);
        }
    }

    public void RunFor(double seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            ServiceAll();
            Thread.Sleep(1);
        }
    }

    public void ConnectAll()
    {
        foreach (var player in _players)
            if (player.Client.State == ClientState.Disconnected) player.Connect();
        Until(() => _players.All(p => p.Client.IsConnectedAndReady), what: "Everyone connected");
    }

    /// <summary>Everyone connects; the first creates the room and the others join in order.</summary>
    public void StartRoom(string name = "room")
    {
        ConnectAll();
        _players[0].Client.CreateRoom(name);
        Until(() => _players[0].Client.InRoom, what: "Room created");
        foreach (var player in _players.Skip(1))
        {
            player.Client.JoinRoom(name);
            Until(() => player.Client.InRoom, what: "Room joined");
        }
        Until(() => _players.All(p => p.Client.CurrentRoom?.PlayerCount == _players.Count), what: "Everyone in the room");
    }

    public void Dispose()
    {
        foreach (var player in _players) player.Client.Disconnect();
        ServiceAll();
        Relay.Stop();
    }
}

public sealed class UdpPlayer(MultiplayerClient client, CallbackRecorder recorder, TestSpawner spawner, Func<UdpClientTransport> makeTransport)
{
    public MultiplayerClient Client { get; } = client;
    public CallbackRecorder Recorder { get; } = recorder;
    public TestSpawner Spawner { get; } = spawner;
    public UdpClientTransport? Transport { get; private set; }

    /// <summary>While true the fixture does not service this client at all, like a frozen game loop.</summary>
    public bool Frozen { get; set; }

    public void Connect()
    {
        Transport = makeTransport();
        Client.Connect(Transport);
    }
}
