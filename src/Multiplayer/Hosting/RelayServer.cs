using System.Buffers;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Multiplayer.Chat;
using Multiplayer.Relay;
using Multiplayer.Transport;
using Multiplayer.Transport.Udp;
using Multiplayer.Wire;

namespace Multiplayer.Hosting;

/// <summary>
/// The relay over UDP: the room logic and the lobby chat on one port, run by one thread of their own.
/// LiteNetLib's threads only queue what arrives; the relay thread feeds the cores in arrival order, so
/// the cores stay single-threaded. Used by the server executable and embedded by the game for LAN play.
/// </summary>
public sealed class RelayServer : IDisposable, IRelayOutput, INetEventListener
{
    private const int IdleWaitMs = 5;

    private enum EventKind { Connected, Data, Disconnected }

    private readonly record struct Arrival(EventKind Kind, Connection Connection, byte[]? Data, int Length, DeliveryChannel Channel);

    private sealed class Connection(int id, RelayService service, NetPeer peer)
    {
        public int Id { get; } = id;
        public RelayService Service { get; } = service;
        public NetPeer Peer { get; } = peer;
        public IPAddress Address => Peer.Address;
        public double CloseBy { get; set; }
        public double SignInBy { get; set; }
    }

    private readonly RelayServerOptions _options;
    private readonly INetLog _log;
    private readonly StopwatchClock _clock = new();
    private readonly NetManager _manager;
    private readonly ConcurrentQueue<Arrival> _arrivals = new();
    // What arrives is copied into pooled buffers, given back once the core has read it (cores copy what they keep).
    // A pool of its own: a bounded number of buffers of each size, so a burst of large messages leaves little behind.
    private readonly ArrayPool<byte> _buffers = ArrayPool<byte>.Create(WireLimits.MaxMessageBytes, maxArraysPerBucket: 16);
    private readonly ConcurrentDictionary<string, RelayService> _accepted = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly Dictionary<int, Connection> _open = new();
    private readonly Dictionary<int, Connection> _closing = new();
    private readonly List<int> _closeNow = new();
    private readonly List<Connection> _awaitingSignIn = new();
    // The ports of the connections (and accepted requests not yet connected) of each address. A set, so that a
    // request LiteNetLib raises twice counts once. Used on LiteNetLib's threads.
    private readonly Dictionary<IPAddress, HashSet<int>> _perAddress = new();
    private readonly WarningLimiter _warnings;
    private readonly Thread _thread;
    private readonly Stopwatch _busy = new();
    private volatile bool _stopping;
    private int _nextId;
    private bool _sent;
    private int _gamePeers, _chatUsers, _rooms;
    private long _messagesIn, _messagesOut;

    private RelayServer(RelayServerOptions options, IAuthenticator? authenticator, INetLog? log)
    {
        _options = options;
        _log = log ?? NullNetLog.Instance;
        Core = new RelayCore(_clock, this, authenticator, _log, options.Relay);
        Chat = new ChatCore(this, authenticator, _log, options.Chat, _clock, options.Relay);
        _warnings = new WarningLimiter(_log, _clock, "Relay", options.Relay.WarningWindowSeconds, options.Relay.WarningsPerWindow);
        _manager = new NetManager(this, PacketGuardLayer.For(options.Udp))
        {
            ChannelsCount = UdpChannels.Count,
            DisconnectTimeout = options.Udp.DisconnectTimeoutMs,
            PingInterval = options.Udp.PingIntervalMs,
            UpdateTime = options.Udp.UpdateTimeMs,
            UnsyncedEvents = true,
            AutoRecycle = true,
            EnableStatistics = true,
            IPv6Enabled = false,
        };
        _thread = new Thread(Run) { Name = "relay", IsBackground = true };
    }

    /// <summary>Starts listening; throws <see cref="SocketException"/> when the port cannot be had.</summary>
    public static RelayServer Start(RelayServerOptions? options = null, IAuthenticator? authenticator = null, INetLog? log = null)
    {
        options ??= new RelayServerOptions();
        if (options.BindAddress.AddressFamily != AddressFamily.InterNetwork)
            throw new ArgumentException("The relay listens on an IPv4 address.", nameof(options));
        if (log is not null) LiteNetLogBridge.Install(log);
        var server = new RelayServer(options, authenticator, log);
        if (!server._manager.Start(options.BindAddress, IPAddress.IPv6None, options.Port))
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        server._thread.Start();
        server._log.Info($"Relay listening on {server.EndPoint} (UDP).");
        return server;
    }

    /// <summary>A relay for this machine only, on 127.0.0.1, as the game starts for itself; port 0 takes any free one.</summary>
    public static RelayServer StartEmbedded(int port = 0, IAuthenticator? authenticator = null, INetLog? log = null) =>
        Start(new RelayServerOptions { Port = port }, authenticator, log);

    /// <summary>The room logic. Runs on the relay thread: read it only after <see cref="Stop"/>.</summary>
    public RelayCore Core { get; }

    /// <summary>The lobby chat. Runs on the relay thread: read it only after <see cref="Stop"/>.</summary>
    public ChatCore Chat { get; }

    public int Port => _manager.LocalPort;

    public IPEndPoint EndPoint => new(_options.BindAddress, Port);

    public RelayEndpoint Endpoint => new(_options.BindAddress.ToString(), Port);

    // Counts published by the relay thread after every pass.
    public int PlayerCount => Volatile.Read(ref _gamePeers);
    public int ChatUserCount => Volatile.Read(ref _chatUsers);
    public int RoomCount => Volatile.Read(ref _rooms);
    public long MessagesIn => Interlocked.Read(ref _messagesIn);
    public long MessagesOut => Interlocked.Read(ref _messagesOut);
    public long PacketsIn => _manager.Statistics.PacketsReceived;
    public long PacketsOut => _manager.Statistics.PacketsSent;

    /// <summary>Time the relay thread spent working (not waiting).</summary>
    public TimeSpan BusyTime { get { lock (_busy) return _busy.Elapsed; } }

    public bool IsRunning => !_stopping;

    /// <summary>Closes every connection and stops. Safe to call twice.</summary>
    public void Stop()
    {
        if (_stopping) return;
        _stopping = true;
        _wake.Set();
        if (Thread.CurrentThread != _thread) _thread.Join();
        _manager.Stop(sendDisconnectMessages: true);
        _log.Info("Relay stopped.");
    }

    public void Dispose() => Stop();

    // ---- the relay thread ----

    private void Run()
    {
        while (!_stopping)
        {
            _wake.WaitOne(IdleWaitMs);
            lock (_busy) _busy.Start();
            try
            {
                while (_arrivals.TryDequeue(out var arrival)) Handle(arrival);
                Core.Service();
                Chat.Service();
                CloseOverdue();
                CloseUnsignedIn();
                lock (_warnings) _warnings.Sweep();
                Volatile.Write(ref _gamePeers, Core.PeerCount);
                Volatile.Write(ref _chatUsers, Chat.UserCount);
                Volatile.Write(ref _rooms, Core.RoomCount);
                if (_sent)
                {
                    _sent = false;
                    _manager.TriggerUpdate();
                }
            }
            catch (Exception e)
            {
                // The cores catch what a message can cause; this is a last guard so the relay keeps serving.
                _log.Warning($"Relay pass failed: {e}");
            }
            finally
            {
                lock (_busy) _busy.Stop();
            }
        }
    }

    private IRelayService ServiceOf(Connection connection) => connection.Service == RelayService.Chat ? Chat : Core;

    private void Handle(Arrival arrival)
    {
        var connection = arrival.Connection;
        switch (arrival.Kind)
        {
            case EventKind.Connected:
                _open[connection.Id] = connection;
                connection.SignInBy = _clock.Now + _options.SignInTimeoutMs / 1000.0;
                _awaitingSignIn.Add(connection);
                ServiceOf(connection).PeerConnected(connection.Id);
                break;
            case EventKind.Data:
                try
                {
                    if (!_open.ContainsKey(connection.Id)) return;
                    Interlocked.Increment(ref _messagesIn);
                    ServiceOf(connection).PeerMessage(connection.Id, new ArraySegment<byte>(arrival.Data!, 0, arrival.Length), arrival.Channel);
                }
                finally
                {
                    _buffers.Return(arrival.Data!);
                }
                break;
            case EventKind.Disconnected:
                _closing.Remove(connection.Id);
                if (_open.Remove(connection.Id)) ServiceOf(connection).PeerDisconnected(connection.Id);
                break;
        }
    }

    /// <summary>Connections the relay closed normally close their own end after reading the last message; these did not in time.</summary>
    private void CloseOverdue()
    {
        if (_closing.Count == 0) return;
        double now = _clock.Now;
        foreach (var (id, connection) in _closing)
            if (now >= connection.CloseBy) _closeNow.Add(id);
        foreach (int id in _closeNow)
        {
            _manager.DisconnectPeer(_closing[id].Peer);
            _closing.Remove(id);
        }
        _closeNow.Clear();
    }

    /// <summary>Connections that never sign in would stay open for as long as they answer keep-alives.</summary>
    private void CloseUnsignedIn()
    {
        if (_awaitingSignIn.Count == 0) return;
        double now = _clock.Now;
        for (int i = _awaitingSignIn.Count - 1; i >= 0; i--)
        {
            var connection = _awaitingSignIn[i];
            bool open = _open.ContainsKey(connection.Id);
            if (open && !ServiceOf(connection).IsSignedIn(connection.Id) && now < connection.SignInBy) continue;
            _awaitingSignIn[i] = _awaitingSignIn[^1];
            _awaitingSignIn.RemoveAt(_awaitingSignIn.Count - 1);
            if (!open || ServiceOf(connection).IsSignedIn(connection.Id)) continue;
            lock (_warnings)
                if (_warnings.Allow(0, "sign-in timeout"))
                    _log.Info($"Relay: connection {connection.Id} from {connection.Address} did not sign in within {_options.SignInTimeoutMs} ms; closed.");
            _open.Remove(connection.Id);
            ServiceOf(connection).PeerDisconnected(connection.Id);
            _manager.DisconnectPeer(connection.Peer);
        }
    }

    void IRelayOutput.Send(int peerId, byte[] data, DeliveryChannel channel)
    {
        if (!_open.TryGetValue(peerId, out var connection)) return;
        UdpChannels.Send(connection.Peer, data, channel, _log);
        Interlocked.Increment(ref _messagesOut);
        // Streams wait for the network tick, so many small ones share a datagram; the rest go at once.
        if (channel != DeliveryChannel.UnreliableSequenced) _sent = true;
    }

    void IRelayOutput.Disconnect(int peerId)
    {
        if (!_open.Remove(peerId, out var connection)) return;
        connection.CloseBy = _clock.Now + _options.CloseGraceMs / 1000.0;
        _closing[peerId] = connection;
    }

    // ---- LiteNetLib events: raised on its threads, only queued here ----

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        string? key = null;
        try
        {
            key = request.Data.GetString(RelayServiceKeys.MaxLength);
        }
        catch (Exception)
        {
            // A request without a readable key is refused below.
        }
        // Refused outright: a gentle refusal leaves LiteNetLib a record of the address without channels,
        // and a channelled datagram from there afterwards throws on its receive thread.
        if (_stopping || !RelayServiceKeys.TryParse(key, out var service))
        {
            request.RejectForce();
            return;
        }
        var endPoint = request.RemoteEndPoint;
        lock (_perAddress)
        {
            if (!_perAddress.TryGetValue(endPoint.Address, out var ports)) _perAddress[endPoint.Address] = ports = new HashSet<int>();
            if (_options.MaxConnectionsPerAddress > 0 && !ports.Contains(endPoint.Port) && ports.Count >= _options.MaxConnectionsPerAddress)
            {
                lock (_warnings)
                    if (_warnings.Allow(0, "connections per address"))
                        _log.Warning($"Relay: connection from {endPoint} refused: {endPoint.Address} already has {ports.Count} connections.");
                request.RejectForce();
                return;
            }
            ports.Add(endPoint.Port);
        }
        _accepted[AddressKey(endPoint)] = service;
        if (request.Accept() is null) Release(endPoint);
    }

    private void Release(IPEndPoint endPoint)
    {
        lock (_perAddress)
        {
            if (!_perAddress.TryGetValue(endPoint.Address, out var ports)) return;
            ports.Remove(endPoint.Port);
            if (ports.Count == 0) _perAddress.Remove(endPoint.Address);
        }
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        if (!_accepted.TryRemove(AddressKey(peer), out var service))
        {
            Release(peer);
            _manager.DisconnectPeer(peer);
            return;
        }
        var connection = new Connection(Interlocked.Increment(ref _nextId), service, peer);
        peer.Tag = connection;
        Enqueue(new Arrival(EventKind.Connected, connection, null, 0, default));
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not Connection connection) return;
        Release(peer);
        Enqueue(new Arrival(EventKind.Disconnected, connection, null, 0, default));
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        if (peer.Tag is not Connection connection || !UdpChannels.TryFromNumber(channelNumber, out var channel)) return;
        var bytes = reader.GetRemainingBytesSpan();
        if (bytes.Length > WireLimits.MaxMessageBytes)
        {
            lock (_warnings)
                if (_warnings.Allow(connection.Id, "size"))
                    _log.Warning($"Relay: message of {bytes.Length} bytes from peer {connection.Id} dropped.");
            return;
        }
        var buffer = _buffers.Rent(bytes.Length);
        bytes.CopyTo(buffer);
        Enqueue(new Arrival(EventKind.Data, connection, buffer, bytes.Length, channel));
    }

    private void Enqueue(Arrival arrival)
    {
        _arrivals.Enqueue(arrival);
        _wake.Set();
    }

    private static string AddressKey(IPEndPoint endPoint) => $"{endPoint.Address}:{endPoint.Port}";

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        _log.Warning($"Relay network error with {endPoint}: {socketError}");

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }

    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }

    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }

    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
}
