using Multiplayer.Chat;
using Multiplayer.Client;
using Multiplayer.Relay;
using Multiplayer.Transport;

namespace Multiplayer.Testing;

/// <summary>
/// One relay core and N clients in one process on a stepped clock. <see cref="Step"/> moves time,
/// lets the relay take what has arrived and services every client, as a frame would.
/// Each client has a <see cref="CallbackRecorder"/> and a <see cref="TestSpawner"/>.
/// </summary>
public sealed class MultiplayerHarness
{
    public const double DefaultStep = 0.01;

    private readonly List<HarnessClient> _clients = new();

    public MultiplayerHarness(IAuthenticator? authenticator = null, RelayOptions? options = null, ChatOptions? chat = null)
    {
        Network = new InMemoryNetwork(Clock, authenticator, Log, options ?? new RelayOptions { Seed = 1 }, chat);
    }

    public SteppedClock Clock { get; } = new();

    /// <summary>Warnings of the relay and of every client.</summary>
    public RecordingNetLog Log { get; } = new();

    public InMemoryNetwork Network { get; }

    public RelayCore Core => Network.Core;

    public IReadOnlyList<HarnessClient> Clients => _clients;

    public HarnessClient this[int index] => _clients[index];

    /// <summary>Adds a client (not connected) with the given one-way latency in seconds.</summary>
    public HarnessClient AddClient(string nickName, double latency = 0)
    {
        var client = new MultiplayerClient(Clock, Log) { NickName = nickName };
        var spawner = new TestSpawner();
        var recorder = new CallbackRecorder();
        client.Spawner = spawner;
        client.AddCallbackTarget(recorder);
        var entry = new HarnessClient(client, Network.CreateTransport(latency), recorder, spawner);
        _clients.Add(entry);
        return entry;
    }

    /// <summary>One frame: time moves, the relay takes what has arrived, every client services.</summary>
    public void Step(double seconds = DefaultStep)
    {
        Clock.Advance(seconds);
        Network.Update();
        foreach (var entry in _clients) entry.Client.Service();
    }

    public void Run(double seconds, double step = DefaultStep)
    {
        double end = Clock.Now + seconds - 1e-9;
        while (Clock.Now < end) Step(step);
    }

    /// <summary>Steps until the condition holds; throws when it does not within <paramref name="timeout"/> seconds.</summary>
    public void RunUntil(Func<bool> condition, double timeout = 10, double step = DefaultStep)
    {
        double end = Clock.Now + timeout;
        while (!condition())
        {
            if (Clock.Now > end) throw new TimeoutException($"Condition not met within {timeout} s of harness time.");
            Step(step);
        }
    }

    public void ConnectAll()
    {
        foreach (var entry in _clients)
            if (entry.Client.State == ClientState.Disconnected) entry.Client.Connect(entry.Transport);
        RunUntil(() => _clients.All(c => c.Client.IsConnectedAndReady));
    }

    /// <summary>Connects everyone; the first client creates the room and the others join it one after the other, in order.</summary>
    public void StartRoom(string roomName = "room", RoomOptions? options = null)
    {
        ConnectAll();
        _clients[0].Client.CreateRoom(roomName, options);
        RunUntil(() => _clients[0].Client.InRoom);
        foreach (var entry in _clients.Skip(1))
        {
            entry.Client.JoinRoom(roomName);
            RunUntil(() => entry.Client.InRoom);
        }
        RunUntil(() => _clients.All(c => c.Client.CurrentRoom?.PlayerCount == _clients.Count(o => o.Client.InRoom)));
    }
}

/// <summary>A client of the harness with its transport and recorders.</summary>
public sealed record HarnessClient(MultiplayerClient Client, InMemoryTransport Transport, CallbackRecorder Recorder, TestSpawner Spawner);
