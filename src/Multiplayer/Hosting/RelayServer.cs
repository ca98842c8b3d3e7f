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
/// LiteNetLib runs in its manual mode on that thread: every tick reads what arrived, hands it to the cores
/// in arrival order, and then sends what the cores wrote, so the cores stay single-threaded and all a
/// peer's messages of one tick (streams, events, acknowledgements) leave in one datagram where they fit.
/// Used by the server executable and embedded by the game for LAN play.
/// </summary>
public sealed class RelayServer : IDisposable, IRelayOutput, INetEventListener
{
    // Most datagrams read in one tick; the rest wait for the next, so a flood cannot hold up the sends.
    private const int MaxReceivesPerTick = 4096;

    private sealed class Connection(int id, RelayService service, NetPeer peer)
    {
        public int Id { get; } = id;
        public RelayService Service { get; } = service;
        public NetPeer Peer { get; } = peer;
        public IPAddress Address => Peer.Address;
        public double CloseBy { get; set; }
        public double SignInBy { get; set; }
        /// <summary>This tick's stream messages to this connection, sent as one at the tick's end.</summary>
        public StreamBatch Streams { get; } = new();
        public bool HasStreams { get; set; }
    }

    private readonly RelayServerOptions _options;
    private readonly INetLog _log;
    private readonly StopwatchClock _clock = new();
    private readonly NetManager _manager;
    private readonly Dictionary<string, RelayService> _accepted = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly Dictionary<int, Connection> _open = new();
    private readonly Dictionary<int, Connection> _closing = new();
    private readonly List<int> _closeNow = new();
    private readonly List<Connection> _awaitingSignIn = new();
    private readonly List<Connection> _withStreams = new();
    // The ports of the connections (and accepted requests not yet connected) of each address. A set, so that a
    // request LiteNetLib raises twice counts once.
    private readonly Dictionary<IPAddress, HashSet<int>> _perAddress = new();
    private readonly WarningLimiter _warnings;
    private readonly Thread _thread;
    private readonly Stopwatch _busy = new();
    private volatile bool _stopping;
    private int _nextId;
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
            AutoRecycle = true,
            MaxPacketPerManualReceive = MaxReceivesPerTick,
            UseNativeSockets = true,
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
        if (!server._manager.StartInManualMode(options.BindAddress, IPAddress.IPv6None, options.Port))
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
    /// <summary>Bytes of every datagram received and sent (LiteNetLib's headers, acknowledgements and keep-alives included).</summary>
    public long BytesIn => _manager.Statistics.BytesReceived;
    public long BytesOut => _manager.Statistics.BytesSent;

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
        var since = Stopwatch.StartNew();
        double tick = Math.Max(1, _options.TickMs) / 1000.0;
        double nextTick = _clock.Now;
        while (!_stopping)
        {
            double wait = nextTick - _clock.Now;
            if (wait > 0) _wake.WaitOne(TimeSpan.FromSeconds(wait));
            // Steady ticks, without a burst of them after a stall.
            nextTick = Math.Max(nextTick + tick, _clock.Now);
            lock (_busy) _busy.Start();
            try
            {
                _manager.PollEvents();
                Core.Service();
                Chat.Service();
                CloseOverdue();
                CloseUnsignedIn();
                _warnings.Sweep();
                Volatile.Write(ref _gamePeers, Core.PeerCount);
                Volatile.Write(ref _chatUsers, Chat.UserCount);
                Volatile.Write(ref _rooms, Core.RoomCount);
            }
            catch (Exception e)
            {
                // The cores catch what a message can cause; this is a last guard so the relay keeps serving.
                _log.Warning($"Relay pass failed: {e}");
            }
            finally
            {
                try
                {
                    SendStreams();
                    // Keep-alives, resends, time-outs and everything written this tick, merged per peer.
                    _manager.ManualUpdate((float)since.Elapsed.TotalMilliseconds);
                    since.Restart();
                }
                catch (Exception e)
                {
                    _log.Warning($"Relay send pass failed: {e}");
                }
                lock (_busy) _busy.Stop();
            }
        }
    }

    private IRelayService ServiceOf(Connection connection) => connection.Service == RelayService.Chat ? Chat : Core;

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
        Interlocked.Increment(ref _messagesOut);
        if (channel != DeliveryChannel.UnreliableSequenced || !StreamBatch.Holds(data))
        {
            UdpChannels.Send(connection.Peer, data, channel, _log);
            return;
        }
        // Streams wait for the tick's end and go as one message; a full batch goes at once.
        var batch = connection.Streams;
        if (!batch.Fits(data.Length, connection.Peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced)))
        {
            UdpChannels.Send(connection.Peer, batch.Message, DeliveryChannel.UnreliableSequenced, _log);
            batch.Clear();
        }
        batch.Add(data);
        if (connection.HasStreams) return;
        connection.HasStreams = true;
        _withStreams.Add(connection);
    }

    void IRelayOutput.SendCopy(int peerId, ArraySegment<byte> data, DeliveryChannel channel)
    {
        // Streams wait in a batch; everything else is copied into the peer's packet at once.
        if (channel == DeliveryChannel.UnreliableSequenced)
        {
            ((IRelayOutput)this).Send(peerId, data.ToArray(), channel);
            return;
        }
        if (!_open.TryGetValue(peerId, out var connection)) return;
        Interlocked.Increment(ref _messagesOut);
        UdpChannels.Send(connection.Peer, data, channel, _log);
    }

    private void SendStreams()
    {
        foreach (var connection in _withStreams)
        {
            if (connection.Streams.Count > 0 && _open.ContainsKey(connection.Id))
                UdpChannels.Send(connection.Peer, connection.Streams.Message, DeliveryChannel.UnreliableSequenced, _log);
            connection.Streams.Clear();
            connection.HasStreams = false;
        }
        _withStreams.Clear();
    }

    void IRelayOutput.Disconnect(int peerId)
    {
        if (!_open.Remove(peerId, out var connection)) return;
        connection.CloseBy = _clock.Now + _options.CloseGraceMs / 1000.0;
        _closing[peerId] = connection;
    }

    // ---- LiteNetLib events: raised on the relay thread, inside the tick's PollEvents ----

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
        if (!_perAddress.TryGetValue(endPoint.Address, out var ports)) _perAddress[endPoint.Address] = ports = new HashSet<int>();
        if (_options.MaxConnectionsPerAddress > 0 && !ports.Contains(endPoint.Port) && ports.Count >= _options.MaxConnectionsPerAddress)
        {
            if (_warnings.Allow(0, "connections per address"))
                _log.Warning($"Relay: connection from {endPoint} refused: {endPoint.Address} already has {ports.Count} connections.");
            request.RejectForce();
            return;
        }
        ports.Add(endPoint.Port);
        _accepted[AddressKey(endPoint)] = service;
        if (request.Accept() is null) Release(endPoint);
    }

    private void Release(IPEndPoint endPoint)
    {
        if (!_perAddress.TryGetValue(endPoint.Address, out var ports)) return;
        ports.Remove(endPoint.Port);
        if (ports.Count == 0) _perAddress.Remove(endPoint.Address);
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        if (!_accepted.Remove(AddressKey(peer), out var service))
        {
            Release(peer);
            _manager.DisconnectPeer(peer);
            return;
        }
        var connection = new Connection(Interlocked.Increment(ref _nextId), service, peer);
        peer.Tag = connection;
        _open[connection.Id] = connection;
        connection.SignInBy = _clock.Now + _options.SignInTimeoutMs / 1000.0;
        _awaitingSignIn.Add(connection);
        ServiceOf(connection).PeerConnected(connection.Id);
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not Connection connection) return;
        Release(peer);
        _closing.Remove(connection.Id);
        if (_open.Remove(connection.Id)) ServiceOf(connection).PeerDisconnected(connection.Id);
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        if (peer.Tag is not Connection connection || !UdpChannels.TryFromNumber(channelNumber, out var channel)) return;
        if (!_open.ContainsKey(connection.Id)) return;
        // Read in place: the reader is recycled after this returns, and the cores copy what they keep.
        var bytes = reader.GetRemainingBytesSegment();
        if (bytes.Count > WireLimits.MaxMessageBytes)
        {
            if (_warnings.Allow(connection.Id, "size"))
                _log.Warning($"Relay: message of {bytes.Count} bytes from peer {connection.Id} dropped.");
            return;
        }
        Interlocked.Increment(ref _messagesIn);
        try
        {
            ServiceOf(connection).PeerMessage(connection.Id, bytes, channel);
        }
        catch (Exception e)
        {
            // The cores catch what a message can cause; this keeps the rest of the tick's datagrams.
            _log.Warning($"Relay: message from peer {connection.Id} failed: {e}");
        }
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
