/*
 * Asks a name server once for its regions and keeps either the parsed list or a failure text. The
 * constructor starts connecting; after that, progress comes from the caller's polling, which hands
 * this object to the transport as listener. Connecting sends the request, and the first region
 * list message ends the lookup. Once IsDone is set, polling stops and later data or disconnect
 * callbacks are ignored.
 */
using Multiplayer.Relay;
using Multiplayer.Transport;
using Multiplayer.Wire;

namespace Multiplayer.Client;

/// <summary>
/// One question to a name server: the regions it lists. Service it each frame until <see cref="IsDone"/>; the
/// connection closes once the answer is in (or the name server is gone, leaving <see cref="Regions"/> empty).
/// </summary>
public sealed class RegionLookup : ITransportListener
{
    private readonly IClientTransport _transport;
    private readonly INetLog _log;
    private readonly WireWriter _writer = new();

    public RegionLookup(IClientTransport transport, INetLog? log = null)
    {
        _transport = transport;
        _log = log ?? NullNetLog.Instance;
        _transport.Connect();
    }

    public bool IsDone { get; private set; }

    /// <summary>In the name server's order.</summary>
    public IReadOnlyList<RegionRelay> Regions { get; private set; } = [];

    /// <summary>
    /// Cancel leaves this unset, so IsDone without a failure text does not prove that an answer
    /// arrived.
    /// </summary>
    public string Failure { get; private set; } = "";

    public void Service()
    {
        if (!IsDone) _transport.Poll(this);
    }

    public void Cancel()
    {
        if (IsDone) return;
        // Set before disconnecting, so a disconnect callback raised by the close is not recorded
        // as a failure.
        IsDone = true;
        _transport.Disconnect();
    }

    void ITransportListener.OnTransportConnected()
    {
        _writer.Reset();
        _writer.WriteKind((byte)MessageKind.RegionListRequest);
        _transport.Send(_writer.Written, DeliveryChannel.ReliableOrdered);
    }

    void ITransportListener.OnTransportData(byte[] data, DeliveryChannel channel)
    {
        if (IsDone || data.Length == 0 || (MessageKind)data[0] != MessageKind.RegionList) return;
        try
        {
            // Skips the kind byte: a 10-byte message leaves 9 to read.
            var r = new WireReader(data, 1, data.Length - 1);
            int count = r.ReadInt();
            if (count is < 0 or > 64) throw new WireFormatException($"{count} regions");
            var regions = new List<RegionRelay>(count);
            for (int i = 0; i < count; i++)
            {
                string code = r.ReadString(), host = r.ReadString();
                int port = r.ReadInt();
                if (port is < 1 or > 65535) throw new WireFormatException($"port {port}");
                regions.Add(new RegionRelay(code, host, port));
            }
            // Assigned only after the whole list parses; a bad port in the third entry leaves no
            // regions, not two.
            Regions = regions;
        }
        catch (WireFormatException e)
        {
            _log.Warning($"Region list from the name server dropped: {e.Message}");
            Failure = "The name server's answer could not be read.";
        }
        // An unreadable answer ends the lookup too; nothing is asked again.
        IsDone = true;
        _transport.Disconnect();
    }

    void ITransportListener.OnTransportDisconnected(DisconnectCause cause)
    {
        if (IsDone) return;
        Failure = $"The name server could not be reached ({cause}).";
        IsDone = true;
    }
}
