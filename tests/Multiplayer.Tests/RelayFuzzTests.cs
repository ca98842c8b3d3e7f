/*
 * Floods a running UDP relay with damaged traffic for three seconds and checks that the room on it
 * and the two players in it notice nothing. A real client first connects through a recording
 * proxy, so that its genuine datagrams can be cut, altered and sent again. The damage then takes
 * three routes: a socket with no session, the proxy's own socket, which the relay knows as a peer,
 * and garbage messages through the client's live transport. Counts taken before the flood are
 * compared with those after it, and a late player must still be able to join and be heard.
 */
using System.Net;
using System.Net.Sockets;
using Multiplayer.Client;
using Multiplayer.Transport;
using Multiplayer.Transport.Udp;
using Multiplayer.Wire;
using Xunit;

namespace Multiplayer.Tests;

public class RelayFuzzTests
{
    /// <summary>Passes datagrams between one client and the relay, keeping a copy of what the client sent.</summary>
    private sealed class RecordingProxy : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port. The client talks to this socket, while the
        /// relay sees only the address of the other one.
        /// </summary>
        private readonly UdpClient _front = new(new IPEndPoint(IPAddress.Loopback, 0));
        private readonly UdpClient _back = new(new IPEndPoint(IPAddress.Loopback, 0));
        private readonly IPEndPoint _relay;
        private readonly CancellationTokenSource _stop = new();
        /// <summary>
        /// Null until the client's first datagram has arrived, so a reply from the relay before
        /// that is dropped.
        /// </summary>
        private IPEndPoint? _client;

        public RecordingProxy(int relayPort)
        {
            _relay = new IPEndPoint(IPAddress.Loopback, relayPort);
            // One task for each direction. Cancelling the token makes the pending receive throw,
            // which ends the loop; the task is discarded, so nobody awaits that exception.
            _ = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    var got = await _front.ReceiveAsync(_stop.Token);
                    _client = got.RemoteEndPoint;
                    // The test copies this list while the task may still be adding to it, so both
                    // sides lock it.
                    lock (Sent) Sent.Add(got.Buffer);
                    await _back.SendAsync(got.Buffer, _relay);
                }
            });
            _ = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    var got = await _back.ReceiveAsync(_stop.Token);
                    if (_client is { } client) await _front.SendAsync(got.Buffer, client);
                }
            });
        }

        public int Port => ((IPEndPoint)_front.Client.LocalEndPoint!).Port;

        public List<byte[]> Sent { get; } = new();

        /// <summary>Sends from the address the relay knows as a connected peer.</summary>
        public void SendAsPeer(byte[] datagram) => _back.Send(datagram, datagram.Length, _relay);

        public void Dispose()
        {
            _stop.Cancel();
            _front.Dispose();
            _back.Dispose();
        }
    }

    [Fact]
    public void Random_and_truncated_datagrams_never_crash_the_relay_nor_reach_a_room()
    {
        using var net = new UdpFixture();
        var host = net.AddPlayer("host");
        var guest = net.AddPlayer("guest");
        net.StartRoom("room");
        net.RunFor(0.2);
        // Taken after the join callbacks have had time to arrive, so that any later line must come
        // from the flood.
        int hostLines = host.Recorder.Lines.Count, guestLines = guest.Recorder.Lines.Count;

        // A real session through the proxy gives genuine datagrams to cut up and resend.
        using var proxy = new RecordingProxy(net.Relay.Port);
        var fuzzer = new MultiplayerClient(new StopwatchClock(), net.Log) { NickName = "fuzzer" };
        var fuzzTransport = new UdpClientTransport("127.0.0.1", proxy.Port, RelayService.Game, log: net.Log);
        fuzzer.Connect(fuzzTransport);
        net.Until(() => { fuzzer.Service(); return fuzzer.IsConnectedAndReady; }, what: "Fuzzer connected");
        fuzzer.JoinLobby();
        net.Until(() => { fuzzer.Service(); return fuzzer.InLobby; }, what: "Fuzzer in the lobby");
        // Holds all the client has sent since its first datagram, so connecting and joining the
        // lobby are both covered.
        byte[][] genuine;
        lock (proxy.Sent) genuine = proxy.Sent.ToArray();

        // Three seconds is thousands of datagrams: every header byte value many times over, every cut of every
        // genuine datagram, and garbage messages of every kind through a live connection. Longer adds nothing new.
        var random = new Random(11);
        using var stranger = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var relay = new IPEndPoint(IPAddress.Loopback, net.Relay.Port);
        var joinRoom = RealJoinRoom();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int round = 0; clock.Elapsed.TotalSeconds < 3; round++)
        {
            var noise = new byte[random.Next(0, 1400)];
            random.NextBytes(noise);
            // The cast wraps at 256, so the first byte walks through all values: round 300 gives
            // 44. Empty noise has no first byte to set.
            if (noise.Length > 0) noise[0] = (byte)round;
            stranger.Send(noise, noise.Length, relay);

            var real = genuine[round % genuine.Length];
            // The upper bound is exclusive, so a cut is at least one byte short and may be empty.
            var cut = real[..random.Next(0, real.Length)];
            stranger.Send(cut, cut.Length, relay);
            // Cloned because the genuine datagram is used again in later rounds; one bit of the
            // copy is then inverted.
            var flipped = (byte[])real.Clone();
            flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
            proxy.SendAsPeer(round % 2 == 0 ? cut : flipped);

            // The damage may cost the fuzzer its connection; the other two routes carry on without
            // it.
            if (fuzzer.IsConnected)
            {
                var message = new byte[random.Next(2, 60)];
                random.NextBytes(message);
                fuzzTransport.Send(message, (DeliveryChannel)(round % 3));
                // The length runs from 0 to one less than the whole, so a complete join is never
                // sent and the player count must stay at 2.
                fuzzTransport.Send(joinRoom[..(round % joinRoom.Length)], DeliveryChannel.ReliableOrdered);
            }
            if (round % 20 == 0)
            {
                fuzzer.Service();
                net.ServiceAll();
                Thread.Sleep(1);
            }
        }
        net.RunFor(0.5);

        Assert.True(net.Relay.IsRunning);
        Assert.Equal(1, net.Relay.RoomCount);
        Assert.Equal(2, host.Client.CurrentRoom!.PlayerCount);
        Assert.Equal(hostLines, host.Recorder.Lines.Count);
        Assert.Equal(guestLines, guest.Recorder.Lines.Count);
        // Shows that damage did reach the relay. Without this, the unchanged counts could also
        // mean that nothing had arrived.
        Assert.Contains(net.Log.Warnings, w => w.StartsWith("Relay: "));
        // Damaged datagrams fail their checksum before LiteNetLib reads them, and refused strangers leave it
        // nothing to trip over: its receive thread never throws.
        Assert.DoesNotContain(net.Log.Warnings, w => w.Contains("SocketReceiveThread error"));
        Assert.Contains(net.Log.Warnings, w => w.StartsWith("LiteNetLib: "));

        // And the relay still serves: a newcomer joins and is heard.
        var late = net.AddPlayer("late");
        late.Connect();
        net.Until(() => late.Client.IsConnectedAndReady);
        late.Client.JoinRoom("room");
        net.Until(() => late.Client.InRoom);
        late.Client.RaiseEvent(5, "hello", new RaiseEventOptions { Receivers = ReceiverGroup.All });
        // Exactly one event each, so this also fails if the flood had slipped an event through to
        // either player.
        net.Until(() => host.Recorder.Events.Count == 1 && guest.Recorder.Events.Count == 1);
        fuzzer.Disconnect();
    }

    /// <summary>
    /// Names the room that really exists, so a cut message is refused for being incomplete and not
    /// for a wrong room name.
    /// </summary>
    private static byte[] RealJoinRoom()
    {
        var w = new WireWriter();
        w.WriteKind((byte)MessageKind.JoinRoom);
        w.WriteString("room");
        w.WriteValue(new Dictionary<string, object?>());
        w.WriteString("intruder");
        return w.ToArray();
    }
}
