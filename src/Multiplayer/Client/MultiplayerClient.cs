using Multiplayer.Transport;
using Multiplayer.Views;
using Multiplayer.Wire;

namespace Multiplayer.Client;

/// <summary>
/// The game's connection to the multiplayer service. Everything runs on the main thread: call
/// <see cref="Service"/> once per frame; it polls the transport, keeps time in sync, dispatches
/// what arrived (while <see cref="IsMessageQueueRunning"/>) and sends the streams of owned views.
/// </summary>
public sealed partial class MultiplayerClient : ITransportListener
{
    private const double PingInterval = 1.0;
    // At connect a few quick round trips pick the least delayed sample; then one ping a second corrects.
    private const double SyncPingInterval = 0.05;
    private const int SyncSamples = 5;
    // A round trip read after a frame this long also measured the frame: the answer may have waited all of it.
    private const double StalledFrame = 0.25;

    private readonly IClock _clock;
    private readonly Queue<Incoming> _incoming = new();
    private readonly WireWriter _writer = new();
    private readonly Func<int, object?> _resolveActor;
    private readonly CallbackList<IConnectionCallbacks> _connectionCallbacks = new();
    private readonly CallbackList<ILobbyCallbacks> _lobbyCallbacks = new();
    private readonly CallbackList<IMatchmakingCallbacks> _matchmakingCallbacks = new();
    private readonly CallbackList<IInRoomCallbacks> _inRoomCallbacks = new();
    private readonly CallbackList<IOnEventCallback> _eventCallbacks = new();
    private readonly CallbackList<IOwnershipCallbacks> _ownershipCallbacks = new();

    private IClientTransport? _transport;
    private InMemoryNetwork? _offlineNetwork;
    private bool _transportConnected;
    private DisconnectCause? _announcedCause;
    private double _nextPingTime;
    private double _timeOffset;
    private double _smoothedRoundTrip;
    private bool _timeSynced;
    private int _syncSamples;
    private double _bestRoundTrip;
    private double _lastServiceAt = double.NegativeInfinity;
    private bool _serviceStalled;

    public MultiplayerClient(IClock clock, INetLog? log = null)
    {
        _clock = clock;
        Log = log ?? NullNetLog.Instance;
        _resolveActor = actor => CurrentRoom?.GetPlayer(actor);
        LocalPlayer = new Player(this, 0, "", null, isLocal: true);
    }

    public INetLog Log { get; set; }

    /// <summary>Clients only meet clients of the same version.</summary>
    public string GameVersion { get; set; } = "";

    /// <summary>Sent with the next connection; without a user id the relay makes one.</summary>
    public AuthenticationValues? AuthValues { get; set; }

    /// <summary>The game's builder of networked objects; needed for Instantiate and for objects made by others.</summary>
    public INetworkObjectSpawner? Spawner { get; set; }

    /// <summary>Stream packets per second from each owned view with observers.</summary>
    public int SendRate { get; set; } = 20;

    public ClientState State { get; private set; } = ClientState.Disconnected;

    public bool IsConnected => _transportConnected && State != ClientState.Disconnected;

    /// <summary>Connected and authenticated: operations can be sent.</summary>
    public bool IsConnectedAndReady => IsConnected && State is ClientState.ConnectedToMaster or ClientState.JoinedLobby or ClientState.Joined;

    public bool InLobby => State == ClientState.JoinedLobby;

    public bool InRoom => State == ClientState.Joined && CurrentRoom is not null;

    public Room? CurrentRoom { get; private set; }

    /// <summary>This client's player; actor number 0 outside a room.</summary>
    public Player LocalPlayer { get; }

    /// <summary>The id the relay knows this client by (made by the relay when none was given).</summary>
    public string? UserId { get; private set; }

    public string NickName
    {
        get => LocalPlayer.NickName;
        set => SetNickName(value);
    }

    public bool IsMasterClient => InRoom && LocalPlayer.IsMasterClient;

    public Player? MasterClient => CurrentRoom?.GetPlayer(CurrentRoom.MasterClientId);

    /// <summary>All players of the room in actor order, this client included; empty outside a room.</summary>
    public Player[] PlayerList => CurrentRoom?.Players.Values.ToArray() ?? [];

    public Player[] PlayerListOthers => CurrentRoom?.Players.Values.Where(p => !p.IsLocal).ToArray() ?? [];

    /// <summary>Seconds since the relay started, the same on every client up to a few milliseconds.</summary>
    public double Time => _clock.Now + _timeOffset;

    /// <summary>Smoothed round trip to the relay in milliseconds.</summary>
    public int Ping => (int)Math.Round(_smoothedRoundTrip * 1000);

    public LobbyStatistics LobbyStatistics { get; private set; } = new(0, 0, 0, 0);

    public TrafficStatistics Traffic { get; } = new();

    /// <summary>
    /// While false, everything that arrives is held in order (events, calls, property changes,
    /// joins and leaves, instantiations, streams); the connection and time sync carry on.
    /// Dispatch checks the flag again after every item, so a handler that pauses stops the rest.
    /// </summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    /// <summary>Number of received items waiting for dispatch.</summary>
    public int QueuedMessageCount => _incoming.Count;

    /// <summary>Registers a target for every callback interface it implements.</summary>
    public void AddCallbackTarget(object target)
    {
        if (target is IConnectionCallbacks c) _connectionCallbacks.Add(c);
        if (target is ILobbyCallbacks l) _lobbyCallbacks.Add(l);
        if (target is IMatchmakingCallbacks m) _matchmakingCallbacks.Add(m);
        if (target is IInRoomCallbacks r) _inRoomCallbacks.Add(r);
        if (target is IOnEventCallback e) _eventCallbacks.Add(e);
        if (target is IOwnershipCallbacks o) _ownershipCallbacks.Add(o);
    }

    public void RemoveCallbackTarget(object target)
    {
        if (target is IConnectionCallbacks c) _connectionCallbacks.Remove(c);
        if (target is ILobbyCallbacks l) _lobbyCallbacks.Remove(l);
        if (target is IMatchmakingCallbacks m) _matchmakingCallbacks.Remove(m);
        if (target is IInRoomCallbacks r) _inRoomCallbacks.Remove(r);
        if (target is IOnEventCallback e) _eventCallbacks.Remove(e);
        if (target is IOwnershipCallbacks o) _ownershipCallbacks.Remove(o);
    }

    /// <summary>Once per frame on the main thread.</summary>
    public void Service()
    {
        double now = _clock.Now;
        _serviceStalled = now - _lastServiceAt > StalledFrame;
        _lastServiceAt = now;
        _offlineNetwork?.Update();
        _transport?.Poll(this);
        if (_transport is ITrafficSource source) Traffic.UpdatePackets(source);
        if (_transportConnected && _clock.Now >= _nextPingTime) SendPing();
        DispatchIncoming();
        if (InRoom && IsMessageQueueRunning) SendStreamsWhenDue();
    }

    private void DispatchIncoming()
    {
        while (IsMessageQueueRunning && _incoming.TryDequeue(out var item))
        {
            Dispatch(item);
            // Nothing read from a message holds on to its bytes (values are decoded out of it).
            if (item.Data is { } data) _transport?.Release(data);
        }
    }

    // ---- transport listener ----

    void ITransportListener.OnTransportConnected()
    {
        _transportConnected = true;
        SendAuthenticate();
        SendPing();
        _incoming.Enqueue(Incoming.Connected);
    }

    void ITransportListener.OnTransportData(byte[] data, DeliveryChannel channel)
    {
        Traffic.MessagesIn++;
        Traffic.BytesIn += data.Length;
        if (data.Length > 0 && data[0] == (byte)MessageKind.Pong)
        {
            // Time sync runs even while the queue is paused.
            HandlePong(data);
            _transport?.Release(data);
            return;
        }
        _incoming.Enqueue(Incoming.Message(data));
        if (IsWellFormedGoodbye(data, (byte)MessageKind.Disconnecting))
        {
            // The relay's last word: everything it sent before has arrived, so this end closes
            // at once (the relay waits for that, and closes by itself only after a grace period).
            _transport?.Disconnect();
            _transport = null;
            _transportConnected = false;
            _incoming.Enqueue(Incoming.Disconnected(DisconnectCause.DisconnectByServerLogic));
        }
    }

    void ITransportListener.OnTransportDisconnected(DisconnectCause cause)
    {
        _transportConnected = false;
        _transport = null;
        _incoming.Enqueue(Incoming.Disconnected(cause));
    }

    /// <summary>A closing notice is acted on at arrival only when it holds its cause; a broken one is dropped at dispatch.</summary>
    internal static bool IsWellFormedGoodbye(byte[] data, byte kind)
    {
        if (data.Length == 0 || data[0] != kind) return false;
        try
        {
            var r = new WireReader(data, 1, data.Length - 1);
            r.ReadByte();
            return r.AtEnd;
        }
        catch (WireFormatException)
        {
            return false;
        }
    }

    private void HandlePong(byte[] data)
    {
        try
        {
            var r = new WireReader(data, 1, data.Length - 1);
            double sentAt = r.ReadDouble();
            double serverTime = r.ReadDouble();
            double now = _clock.Now;
            double roundTrip = now - sentAt;
            if (roundTrip < 0) return;
            // Sent before a long frame of this game: the wait is ours, not the network's (the next ping tells).
            if (_serviceStalled && sentAt < now - StalledFrame) return;
            double offset = serverTime + roundTrip / 2 - now;
            if (!_timeSynced)
            {
                _smoothedRoundTrip = roundTrip;
                _bestRoundTrip = roundTrip;
                _timeOffset = offset;
                _timeSynced = true;
                _syncSamples = 1;
                return;
            }
            _smoothedRoundTrip += (roundTrip - _smoothedRoundTrip) * 0.2;
            if (_syncSamples < SyncSamples)
            {
                // The shortest round trip has the least queueing in it, so its offset is the truest.
                _syncSamples++;
                if (roundTrip <= _bestRoundTrip)
                {
                    _bestRoundTrip = roundTrip;
                    _timeOffset = offset;
                }
                return;
            }
            // Continuous correction, leaving out samples held up far longer than usual on one leg.
            if (roundTrip <= _smoothedRoundTrip * 1.5 + 0.002)
                _timeOffset += (offset - _timeOffset) * 0.25;
        }
        catch (WireFormatException e)
        {
            Log.Warning($"Malformed pong dropped: {e.Message}");
        }
    }

    // ---- sending ----

    private delegate void WriteMessage(WireWriter writer);

    private delegate void WriteMessage<TState>(WireWriter writer, TState state);

    // Spare writers for values encoded before their message is built. A send nested inside (a remote call made
    // by the handler of a remote call) takes another one, so no writer is reused while it is still needed.
    private readonly Stack<WireWriter> _spareWriters = new();

    private WireWriter RentWriter() => _spareWriters.TryPop(out var writer) ? writer : new WireWriter();

    private void ReturnWriter(WireWriter writer) => _spareWriters.Push(writer);

    /// <summary>Builds and sends one message; a value the wire cannot carry is refused with a warning.</summary>
    private bool Send(string operation, WriteMessage write, DeliveryChannel channel = DeliveryChannel.ReliableOrdered) =>
        Send(operation, write, static (w, write) => write(w), channel);

    /// <summary>
    /// Builds one message from a static writer and its values (no closure) and sends it straight from the
    /// client's buffer: the transport copies what it keeps.
    /// </summary>
    private bool Send<TState>(string operation, TState state, WriteMessage<TState> write,
        DeliveryChannel channel = DeliveryChannel.ReliableOrdered)
    {
        if (_transport is null || !_transportConnected)
        {
            Log.Warning($"{operation} refused: not connected.");
            return false;
        }
        try
        {
            _writer.Reset();
            write(_writer, state);
        }
        catch (WireFormatException e)
        {
            Log.Warning($"{operation} refused: {e.Message}");
            return false;
        }
        var message = _writer.Written;
        Traffic.MessagesOut++;
        Traffic.BytesOut += message.Count;
        _transport.Send(message, channel);
        return true;
    }

    private void SendPing()
    {
        double now = _clock.Now;
        _nextPingTime = now + (_syncSamples < SyncSamples ? SyncPingInterval : PingInterval);
        Send("Ping", now, static (w, now) => { w.WriteKind((byte)MessageKind.Ping); w.WriteDouble(now); }, DeliveryChannel.Unreliable);
    }

    /// <summary>One received item: a relay message, or a change of the connection itself.</summary>
    private readonly record struct Incoming(byte[]? Data, bool IsConnected, DisconnectCause? DisconnectCause)
    {
        public static readonly Incoming Connected = new(null, true, null);

        public static Incoming Message(byte[] data) => new(data, false, null);

        public static Incoming Disconnected(DisconnectCause cause) => new(null, false, cause);
    }
}
