/*
 * Carries a client's messages over UDP and turns network events into listener calls. Connect opens
 * a socket and starts the handshake, and its outcome reaches the listener only through a later
 * Poll, whether it comes from LiteNetLib's event queue or from a failure remembered on the spot.
 * Poll lends its listener to the event handlers for the length of PollEvents, so the handlers run
 * inside Poll. A close asked for during that walk is only flagged: the flag silences the remaining
 * events, and Poll tears the manager down afterwards.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Multiplayer.Transport.Udp;

/// <summary>
/// A client's UDP connection to a relay service, on LiteNetLib. Its network thread keeps the connection
/// alive (keep-alives, resends) whatever the game does; what arrives waits until <see cref="Poll"/>,
/// which the client calls from its <c>Service()</c> on the main thread.
/// </summary>
public sealed class UdpClientTransport : IClientTransport, ITrafficSource, INetEventListener
{
    private readonly string _host;
    private readonly int _port;
    private readonly RelayService _service;
    private readonly UdpTransportOptions _options;
    private readonly INetLog _log;
    /// <summary>
    /// Set only once the socket has opened, so non-null means a running manager; failed attempts
    /// leave it null and Connect can be called again.
    /// </summary>
    private NetManager? _manager;
    private NetPeer? _peer;
    /// <summary>
    /// Non-null only while PollEvents runs.
    /// </summary>
    private ITransportListener? _listener;
    private bool _polling;
    /// <summary>
    /// Doubles as a mute: while set, handlers pass nothing on and Send drops its message.
    /// </summary>
    private bool _closeAfterPoll;
    /// <summary>
    /// A Connect that failed before any manager was kept, waiting for the next Poll to report it.
    /// </summary>
    private DisconnectCause? _failure;
    private long _packetsIn, _packetsOut, _bytesIn, _bytesOut;

    public UdpClientTransport(string host, int port, RelayService service = RelayService.Game,
        UdpTransportOptions? options = null, INetLog? log = null)
    {
        _host = host;
        _port = port;
        _service = service;
        _options = options ?? new UdpTransportOptions();
        _log = log ?? NullNetLog.Instance;
    }

    /// <summary>
    /// Live counts while a manager exists, then the totals Close saved; a new Connect starts a
    /// fresh manager, so they begin again from zero.
    /// </summary>
    public long PacketsIn => _manager?.Statistics.PacketsReceived ?? _packetsIn;
    public long PacketsOut => _manager?.Statistics.PacketsSent ?? _packetsOut;
    public long BytesIn => _manager?.Statistics.BytesReceived ?? _bytesIn;
    public long BytesOut => _manager?.Statistics.BytesSent ?? _bytesOut;

    /// <summary>Smoothed round trip measured by the keep-alives, in milliseconds.</summary>
    public int RoundTripMs => _peer?.RoundTripTime ?? 0;

    /// <summary>
    /// Looks the host name up synchronously, so a slow DNS answer holds the calling thread. A
    /// second call while a manager exists does nothing.
    /// </summary>
    public void Connect()
    {
        if (_manager is not null) return;
        _failure = null;
        var endPoint = Resolve();
        if (endPoint is null)
        {
            _failure = DisconnectCause.ConnectFailed;
            return;
        }
        // The logger slot is shared by the process: a silent log installed here would keep a later
        // client's real one out.
        if (_log is not NullNetLog) LiteNetLogBridge.InstallIfNone(_log);
        var manager = new NetManager(this, PacketGuardLayer.For(_options))
        {
            ChannelsCount = UdpChannels.Count,
            DisconnectTimeout = _options.DisconnectTimeoutMs,
            PingInterval = _options.PingIntervalMs,
            UpdateTime = _options.UpdateTimeMs,
            EnableStatistics = true,
            AutoRecycle = true,
            IPv6Enabled = false,
        };
        if (!manager.Start())
        {
            _log.Warning("UDP transport could not open a socket.");
            _failure = DisconnectCause.Exception;
            return;
        }
        // The connection request carries the service's key, which RelayServiceKeys.TryParse turns
        // back into the service.
        var key = new NetDataWriter();
        key.Put(RelayServiceKeys.For(_service));
        _manager = manager;
        _peer = manager.Connect(endPoint, key);
    }

    public void Send(ArraySegment<byte> message, DeliveryChannel channel)
    {
        // Messages sent before the handshake completes are dropped, not queued, so callers wait
        // for OnTransportConnected.
        if (_peer is null || _manager is null || _closeAfterPoll || _peer.ConnectionState != ConnectionState.Connected) return;
        UdpChannels.Send(_peer, message, channel, _log);
        // Flush now rather than at the next network tick: pings and calls should not wait.
        _manager.TriggerUpdate();
    }

    public void Disconnect()
    {
        // A failure not yet reported is forgotten too: the listener gets no disconnect call for a
        // close the client asked for itself.
        _failure = null;
        if (_manager is null) return;
        // Inside a poll the manager is still walking its events; it is stopped once that is done.
        if (_polling) _closeAfterPoll = true;
        else Close();
    }

    public void Poll(ITransportListener listener)
    {
        if (_failure is { } failure)
        {
            // Cleared before the call, so a listener that reconnects at once and fails again
            // leaves a new failure for the next Poll.
            _failure = null;
            listener.OnTransportDisconnected(failure);
            return;
        }
        if (_manager is null) return;
        _listener = listener;
        _polling = true;
        try
        {
            _manager.PollEvents();
        }
        finally
        {
            _polling = false;
            _listener = null;
        }
        // Skipped when a listener throws, but the flag stays set, so the next Poll delivers
        // nothing and then closes.
        if (_closeAfterPoll) Close();
    }

    /// <summary>
    /// Needs a non-null manager and must not run inside PollEvents. The counters are copied first,
    /// because the properties fall back to them once the field is null.
    /// </summary>
    private void Close()
    {
        var manager = _manager!;
        _packetsIn = manager.Statistics.PacketsReceived;
        _packetsOut = manager.Statistics.PacketsSent;
        _bytesIn = manager.Statistics.BytesReceived;
        _bytesOut = manager.Statistics.BytesSent;
        _manager = null;
        _peer = null;
        _closeAfterPoll = false;
        manager.Stop(sendDisconnectMessages: true);
    }

    /// <summary>
    /// A literal address skips DNS; a name yields its first IPv4 address, as the manager runs with
    /// IPv6 off. A port outside 0 to 65535 also ends in null, its exception being an
    /// ArgumentException.
    /// </summary>
    private IPEndPoint? Resolve()
    {
        try
        {
            if (IPAddress.TryParse(_host, out var address)) return new IPEndPoint(address, _port);
            foreach (var candidate in Dns.GetHostAddresses(_host))
                if (candidate.AddressFamily == AddressFamily.InterNetwork) return new IPEndPoint(candidate, _port);
            _log.Warning($"Relay host \"{_host}\" has no IPv4 address.");
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            _log.Warning($"Relay host \"{_host}\" could not be resolved: {e.Message}");
        }
        return null;
    }

    internal static DisconnectCause CauseOf(DisconnectReason reason) => reason switch
    {
        DisconnectReason.DisconnectPeerCalled => DisconnectCause.DisconnectByClientLogic,
        DisconnectReason.RemoteConnectionClose => DisconnectCause.DisconnectByServerLogic,
        DisconnectReason.Timeout => DisconnectCause.ClientTimeout,
        // The relay no longer knows this connection: it timed it out.
        DisconnectReason.PeerNotFound => DisconnectCause.ServerTimeout,
        DisconnectReason.ConnectionFailed or DisconnectReason.ConnectionRejected or DisconnectReason.InvalidProtocol
            => DisconnectCause.ConnectFailed,
        DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable or DisconnectReason.UnknownHost
            => DisconnectCause.Exception,
        _ => DisconnectCause.DisconnectByServerLogic,
    };

    // ---- LiteNetLib events, raised inside PollEvents on the polling thread ----

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        if (!_closeAfterPoll) _listener?.OnTransportConnected();
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // Reached with the flag set when the client itself disconnected earlier in this poll,
        // which needs no report. Otherwise the flag goes up before the listener runs, so later
        // events of the same walk are ignored.
        if (_closeAfterPoll) return;
        _closeAfterPoll = true;
        _listener?.OnTransportDisconnected(CauseOf(info.Reason));
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        if (_closeAfterPoll) return;
        // Numbers 0 to 2 map to a channel; 3 and above are refused.
        if (!UdpChannels.TryFromNumber(channelNumber, out var channel))
        {
            _log.Warning($"UDP message on unknown channel {channelNumber} dropped.");
            return;
        }
        var bytes = reader.GetRemainingBytesSpan();
        if (channel == DeliveryChannel.UnreliableSequenced && StreamBatch.IsBatch(bytes))
        {
            // Whole messages go out before a fault is found: after the kind byte, lengths 3 then 5
            // with one byte left deliver one 4-byte message, then Split returns false.
            if (!StreamBatch.Split(bytes, this, static (transport, message) =>
                {
                    // Checked for each message, since the listener may disconnect halfway through
                    // a batch.
                    if (!transport._closeAfterPoll) transport._listener?.OnTransportData(message, DeliveryChannel.UnreliableSequenced);
                }))
                _log.Warning($"UDP stream batch of {bytes.Length} bytes is cut short; its rest was dropped.");
            return;
        }
        // Copied because AutoRecycle takes the reader's buffer back after this handler, while the
        // listener may keep the array.
        _listener?.OnTransportData(bytes.ToArray(), channel);
    }

    /// <summary>
    /// Only logged; the connection ends through OnPeerDisconnected.
    /// </summary>
    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        _log.Warning($"UDP network error with {endPoint}: {socketError}");

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }

    /// <summary>
    /// Nothing to store: RoundTripMs reads the peer's own value when asked.
    /// </summary>
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }

    // A client takes no connections.
    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();

    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }

    void INetEventListener.OnNtpResponse(NtpPacket packet) { }

    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
}
