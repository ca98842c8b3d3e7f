using Multiplayer;
using Multiplayer.Client;
using Multiplayer.Relay;
using Multiplayer.Testing;
using Multiplayer.Transport;
using Multiplayer.Transport.Udp;
using Multiplayer.Views;
using Multiplayer.Wire;

namespace RelaySoak;

/// <summary>
/// A player in the soak's room with a modified client: well-framed messages that try to take over or
/// destroy others' objects, flood one player, fill the room's cache, cost receivers memory with forged
/// counts, close the room, take a guest's name, and plain garbage of every kind.
/// </summary>
public sealed class HostilePlayer
{
    private readonly Random _random;
    private readonly WireWriter _writer = new();
    private readonly byte[] _forged = ForgedValues.NestedClaims(200 * 1024);
    private readonly byte[] _bulk = new byte[64 * 1024];
    private readonly byte[] _flood = new byte[9 * 1024];
    private long _tick;

    public HostilePlayer(IClock clock, int port, int index, string room, UdpTransportOptions udp)
    {
        _random = new Random(100 + index);
        Transport = new UdpClientTransport("127.0.0.1", port, options: udp);
        Client = new MultiplayerClient(clock) { NickName = $"hostile{index}" };
        Room = room;
        Client.Connect(Transport);
    }

    public MultiplayerClient Client { get; }

    public UdpClientTransport Transport { get; }

    public string Room { get; }

    public long MessagesSent { get; private set; }

    /// <summary>One frame of the attack; joins the room first.</summary>
    public void Frame(IReadOnlyCollection<int> victims)
    {
        Client.Service();
        if (Client.State == ClientState.ConnectedToMaster) Client.JoinRoom(Room);
        if (!Client.InRoom || victims.Count == 0) return;
        _tick++;
        int victim = victims.ElementAt(_random.Next(victims.Count));
        int victimView = victim * ViewIds.PerActor + 1;

        Garbage();
        if (_tick % 10 == 0)
        {
            Send(w => { w.WriteKind((byte)MessageKind.RequestOwnership); w.WriteInt(victimView); });
            Send(w => { w.WriteKind((byte)MessageKind.Destroy); w.WriteInt(victimView); });
            Send(w => { w.WriteKind((byte)MessageKind.SetRoomFlag); w.WriteByte((byte)RoomFlag.IsOpen); w.WriteBool(false); });
            Send(w => { w.WriteKind((byte)MessageKind.SetNickName); w.WriteString(UserIds.MakeGuest(_random.NextInt64())); });
            Send(w => Event(w, 50, Enumerable.Repeat(victim, 2000).ToArray(), EventCaching.DoNotCache, _flood));
        }
        if (_tick % 30 == 0)
        {
            Send(w => Event(w, 51, null, EventCaching.AddToRoomCache, _bulk));
            Send(w => Event(w, 52, null, EventCaching.DoNotCache, _forged));
        }
    }

    private static void Event(WireWriter w, byte code, int[]? targets, EventCaching caching, byte[] content)
    {
        w.WriteKind((byte)MessageKind.RaiseEvent);
        w.WriteByte(code);
        w.WriteByte((byte)ReceiverGroup.Others);
        w.WriteIntArray(targets);
        w.WriteByte((byte)caching);
        w.WriteBytes(content);
    }

    private void Garbage()
    {
        var bytes = new byte[_random.Next(1, 60)];
        _random.NextBytes(bytes);
        bytes[0] = (byte)_random.Next(0, 40);
        // Leaving would end the attack and cleaning the buffer would empty the cache it fills; the rest are fair game.
        if (bytes[0] is (byte)MessageKind.LeaveRoom or (byte)MessageKind.CleanBuffer) bytes[0] = (byte)MessageKind.RaiseEvent;
        Transport.Send(bytes, (DeliveryChannel)_random.Next(3));
        MessagesSent++;
    }

    private void Send(Action<WireWriter> write)
    {
        _writer.Reset();
        write(_writer);
        Transport.Send(_writer.Written, DeliveryChannel.ReliableOrdered);
        MessagesSent++;
    }
}

