/*
 * Holds a growing set of connected transports that send no messages, and counts how many get
 * disconnected. Frame has to be called repeatedly: it opens at most one transport per call and
 * polls each open one, and those reported as disconnected are dropped after the polling loop.
 */
using Multiplayer;
using Multiplayer.Transport;
using Multiplayer.Transport.Udp;

namespace RelaySoak;

/// <summary>Opens connections that never sign in, a few a second, and keeps them open for as long as the relay lets them.</summary>
public sealed class IdleFlood : ITransportListener
{
    private readonly int _port;
    private readonly UdpTransportOptions _udp;
    private readonly List<UdpClientTransport> _open = new();
    private readonly List<UdpClientTransport> _closed = new();
    /// <summary>
    /// The disconnect callback does not say which transport it concerns, so Frame notes the one it
    /// is polling.
    /// </summary>
    private UdpClientTransport? _polling;
    private double _nextOpen;

    public IdleFlood(int port, UdpTransportOptions udp)
    {
        _port = port;
        _udp = udp;
    }

    public int Opened { get; private set; }

    public int ClosedByRelay { get; private set; }

    public int Open => _open.Count;

    public void Frame(double now, int perSecond, int most)
    {
        if (now >= _nextOpen && _open.Count < most)
        {
            // Timed from now, so missed openings are not made up; 5 a second means gaps of at
            // least 0.2 s.
            _nextOpen = now + 1.0 / perSecond;
            var transport = new UdpClientTransport("127.0.0.1", _port, options: _udp);
            transport.Connect();
            _open.Add(transport);
            Opened++;
        }
        foreach (var transport in _open)
        {
            _polling = transport;
            transport.Poll(this);
        }
        // Removing inside the loop above would invalidate its enumerator and throw.
        foreach (var transport in _closed) _open.Remove(transport);
        _closed.Clear();
    }

    public void Stop()
    {
        foreach (var transport in _open) transport.Disconnect();
        _open.Clear();
    }

    void ITransportListener.OnTransportConnected() { }

    void ITransportListener.OnTransportData(byte[] data, DeliveryChannel channel) { }

    void ITransportListener.OnTransportDisconnected(DisconnectCause cause)
    {
        ClosedByRelay++;
        _closed.Add(_polling!);
    }
}
