/*
 * Feeds damaged or forged messages to the relay and to a client, and checks that they are refused
 * with a warning while the room keeps working. Bytes reach the relay through a client's Transport,
 * which goes round the checks the client makes before sending, and reach a client by calling its
 * ITransportListener directly. Most tests start a room with A at index 0 and B at index 1, send
 * bytes, run the harness and then read the warnings and recorders. Relay and clients write to one
 * harness log, so the wording of a warning tells which side refused the message. The last tests
 * cover unsendable values, forbidden spawns and a throwing callback.
 */
using Multiplayer.Client;
using Multiplayer.Testing;
using Multiplayer.Transport;
using Multiplayer.Views;
using Multiplayer.Wire;
using Xunit;

namespace Multiplayer.Tests;

public class MalformedInputTests
{
    private readonly MultiplayerHarness _net = new();

    private static IEnumerable<byte[]> Garbage()
    {
        // The fixed seed makes every run on the same runtime use the same bytes, so a failure can
        // be repeated.
        var random = new Random(7);
        // Kinds without fields are valid as a lone byte (leave the room, join the lobby...), so they are left out.
        MessageKind[] complete =
        [
            MessageKind.JoinLobby, MessageKind.LeaveLobby, MessageKind.LeaveRoom, MessageKind.CleanBuffer,
            MessageKind.LobbyJoined, MessageKind.LobbyLeft, MessageKind.RoomLeft,
        ];
        // Goes through the enum itself, so a newly added kind is tested without a change here. A
        // new kind without fields has to be added to the array above, or its lone byte would be
        // carried out as a valid message.
        foreach (MessageKind kind in Enum.GetValues<MessageKind>().Except(complete))
        {
            yield return [(byte)kind];
            for (int i = 0; i < 5; i++)
            {
                // Next(1, 40) gives 1 to 39, so with the kind byte a message has 2 to 40 bytes.
                var bytes = new byte[1 + random.Next(1, 40)];
                random.NextBytes(bytes);
                // Overwrites the first random byte so that the kind is a real one and the damage
                // lies in the fields after it.
                bytes[0] = (byte)kind;
                yield return bytes;
            }
        }
        // A message with no bytes has not even a kind to read.
        yield return [];
        yield return [250, 1, 2, 3];
    }

    [Fact]
    public void The_relay_drops_every_malformed_message_with_a_warning_and_keeps_the_room_working()
    {
        _net.AddClient("A");
        _net.AddClient("B");
        _net.StartRoom();

        foreach (var bytes in Garbage())
            _net[1].Transport.Send(bytes, DeliveryChannel.ReliableOrdered);
        _net.Run(0.2);

        Assert.NotEmpty(_net.Log.Warnings);
        // Sent by B, the same peer that sent the garbage, so this also shows that the relay has
        // not dropped that peer.
        _net[1].Client.RaiseEvent(1, "still here", new RaiseEventOptions { Receivers = ReceiverGroup.All });
        _net.Run(0.2);
        Assert.Equal("still here", _net[0].Recorder.Events[^1].CustomData);
    }

    /// <summary>
    /// Warnings are limited per peer and kind. B's 500 bad messages give 5 warnings and A's one
    /// gives 1 more, hence 6; a limit shared by both peers would have swallowed A's. The other 500
    /// - 5 = 495 are only counted, and the count is written when the 10 s window ends.
    /// </summary>
    [Fact]
    public void A_flood_of_bad_messages_writes_a_few_warnings_per_player_and_kind_then_how_many_were_not_written()
    {
        _net.AddClient("A");
        _net.AddClient("B");
        _net.StartRoom();
        _net.Log.Clear();

        for (int i = 0; i < 500; i++) _net[1].Transport.Send(new byte[] { (byte)MessageKind.Destroy, 1 }, DeliveryChannel.ReliableOrdered);
        _net[0].Transport.Send(new byte[] { (byte)MessageKind.Destroy, 1 }, DeliveryChannel.ReliableOrdered);
        _net.Run(0.2);

        Assert.Equal(6, _net.Log.Warnings.Count(w => w.StartsWith("Relay: malformed Destroy")));
        Assert.DoesNotContain(_net.Log.Warnings, w => w.Contains("were not written"));
        // Runs past the 10 s window; until then no summary may appear, as the check before this
        // one requires.
        _net.Run(11);
        Assert.Single(_net.Log.Warnings, w => w.Contains("495 more warnings (malformed) about peer") && w.EndsWith("in the last 10 s were not written."));
    }

    [Fact]
    public void The_client_drops_every_malformed_message_with_a_warning()
    {
        _net.AddClient("A");
        _net.AddClient("B");
        _net.StartRoom();
        var listener = (ITransportListener)_net[0].Client;

        foreach (var bytes in Garbage()) listener.OnTransportData(bytes, DeliveryChannel.ReliableOrdered);
        _net.Step();

        Assert.Contains(_net.Log.Warnings, w => w.StartsWith("Malformed"));
        // RoomLeft is among the kinds Garbage leaves out, so nothing fed in here is a proper order
        // to leave the room.
        Assert.True(_net[0].Client.InRoom);
    }

    /// <summary>
    /// Two bytes are cut from the end of the encoded table, which damages its last entry, so "a"
    /// may already have been read when the fault is found. The whole event sent afterwards must
    /// then arrive with "c" alone.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // read into the client's lent table: what was read before the fault is not left for the next event
    public void A_truncated_event_is_refused_with_a_warning_and_reaches_no_handler(bool lent)
    {
        _net.AddClient("A");
        _net.AddClient("B");
        _net.StartRoom();
        if (lent) _net[0].Client.LendEventTables(101);
        var keys = new List<string>();
        // Copies the keys while the handler runs, because a lent table is used again for later
        // events.
        _net[0].Recorder.OnEventHook = e => keys.AddRange(((Dictionary<string, object?>)e.CustomData!).Keys);
        ((ITransportListener)_net[0].Client).OnTransportData(EventMessage(WireCodec.Encode(new Dictionary<string, object?> { ["a"] = 1, ["b"] = "text" })[..^2]), DeliveryChannel.ReliableOrdered);
        _net.Step();

        Assert.Empty(_net[0].Recorder.Events);
        Assert.Contains(_net.Log.Warnings, w => w.StartsWith("Malformed event 101 dropped"));

        ((ITransportListener)_net[0].Client).OnTransportData(EventMessage(WireCodec.Encode(new Dictionary<string, object?> { ["c"] = 2 })), DeliveryChannel.ReliableOrdered);
        _net.Step();
        Assert.Single(_net[0].Recorder.Events);
        // A table not cleared after the fault would give "a" here as well.
        Assert.Equal(["c"], keys);

        // Builds a well-formed envelope round the payload, so only the value inside it is broken.
        // The code 101 must match the one given to LendEventTables.
        static byte[] EventMessage(byte[] payload)
        {
            var writer = new WireWriter();
            writer.WriteKind((byte)MessageKind.EventData);
            writer.WriteInt(2);
            writer.WriteByte(101);
            writer.WriteBytes(payload);
            return writer.ToArray();
        }
    }

    [Theory]
    [InlineData(new byte[] { 0x53, 0x61, 0x79 }, true)]   // "Say"
    [InlineData(new byte[] { 0x53, 0xFF, 0xFE }, false)]  // not UTF-8
    [InlineData(new byte[] { 0xE2, 0x82 }, false)]        // cut inside a character
    public void The_relay_passes_on_a_call_only_when_its_method_name_is_text(byte[] name, bool passed)
    {
        _net.AddClient("A");
        _net.AddClient("B");
        _net.StartRoom();
        var arguments = new WireWriter();
        arguments.WriteValueList(["hello"]);
        var writer = new WireWriter();
        writer.WriteKind((byte)MessageKind.Rpc);
        // The id travels doubled: 2002 is written, and the warning checked below names view 1001.
        writer.WriteVarUInt(1001 * 2);
        writer.WriteRawByte((byte)RpcTarget.Others);
        writer.WriteVarUInt(0);
        writer.WriteRawUInt32(0);
        // The length is doubled too, which leaves the low bit 0: three bytes are written as 6.
        writer.WriteVarUInt((uint)name.Length * 2); // a method named by its text
        writer.WriteRawBytes(name);
        writer.WriteShortBytes(arguments.Written);
        _net[1].Transport.Send(writer.ToArray(), DeliveryChannel.ReliableOrdered);
        _net.Run(0.2);

        // Passed on, the call reaches A, which has no view 1001; refused, it never leaves the relay.
        Assert.Equal(passed, _net.Log.Warnings.Any(w => w.Contains("for unknown view 1001")));
        // Each row must give exactly one of the two warnings, so a bad name can neither get
        // through nor vanish without a trace.
        Assert.Equal(!passed, _net.Log.Warnings.Any(w => w.Contains("not valid UTF-8")));
    }

    /// <summary>A call as a client sends it to the relay, or as the relay hands it on to a client.</summary>
    private static byte[] CallMessage(bool toRelay)
    {
        // An int, a position and a string, so that the cuts fall inside values of different
        // shapes.
        var arguments = new WireWriter();
        arguments.WriteValueList([5, new WirePosition(new System.Numerics.Vector3(1, 2, 3)), "x"]);
        var w = new WireWriter();
        if (toRelay)
        {
            w.WriteKind((byte)MessageKind.Rpc);
            w.WriteVarUInt(1001 * 2); // view 1001, not one of the sender's own
            w.WriteRawByte((byte)RpcTarget.Others);
            w.WriteVarUInt(0);
            w.WriteRawUInt32(1234);
            RpcMethodField.Write(w, "Fire");
        }
        else
        {
            // This form carries no target, and the method comes before the 32-bit field, where the
            // relay's form has it after. The order must match what the reading side expects.
            w.WriteKind((byte)MessageKind.RpcData);
            w.WriteVarUInt(2);
            w.WriteVarUInt(1001 * 2);
            RpcMethodField.Write(w, "Fire");
            w.WriteRawUInt32(1234);
        }
        w.WriteShortBytes(arguments.Written);
        return w.ToArray();
    }

    [Fact]
    public void Every_cut_of_a_call_is_dropped_with_a_warning_by_the_relay_and_by_a_client()
    {
        _net.AddClient("A");
        _net.AddClient("B");
        _net.StartRoom();
        var toRelay = CallMessage(toRelay: true);
        var toClient = CallMessage(toRelay: false);
        var listener = (ITransportListener)_net[0].Client;

        // Runs from 1 to Length - 1, so each shortened message still has its kind byte and the
        // whole one is kept for the end.
        for (int length = 1; length < toRelay.Length; length++)
            _net[1].Transport.Send(toRelay.AsSpan(0, length).ToArray(), DeliveryChannel.ReliableOrdered);
        for (int length = 1; length < toClient.Length; length++)
            listener.OnTransportData(toClient.AsSpan(0, length).ToArray(), DeliveryChannel.ReliableOrdered);
        // One byte too many is refused as well.
        _net[1].Transport.Send((byte[])[.. toRelay, 0], DeliveryChannel.ReliableOrdered);
        _net.Run(0.2);

        // Nothing reached A as a call (it has no view 1001, so a call that got through would warn about that).
        Assert.DoesNotContain(_net.Log.Warnings, w => w.Contains("for unknown view 1001"));
        Assert.Contains(_net.Log.Warnings, w => w.StartsWith("Relay: malformed Rpc"));
        Assert.Contains(_net.Log.Warnings, w => w.StartsWith("Malformed RpcData"));
        Assert.True(_net[0].Client.InRoom);

        // The whole message still goes through both.
        _net[1].Transport.Send(toRelay, DeliveryChannel.ReliableOrdered);
        _net.Run(0.2);
        // Guards the checks above: if CallMessage fell out of step with the relay's reader, the
        // whole message would be refused too and the cut ones would prove nothing.
        Assert.Contains(_net.Log.Warnings, w => w.Contains("RPC Fire for unknown view 1001"));
    }

    [Fact]
    public void A_value_that_cannot_travel_is_refused_before_sending()
    {
        _net.AddClient("A");
        _net.AddClient("B");
        _net.StartRoom();

        // No harness run is needed, as the refusal is the return value of the call itself.
        Assert.False(_net[0].Client.RaiseEvent(1, new object()));
        Assert.False(_net[0].Client.CurrentRoom!.SetCustomProperties(new() { ["when"] = DateTime.Now }));
        Assert.Contains(_net.Log.Warnings, w => w.Contains("cannot be sent"));
    }

    [Fact]
    public void A_room_object_or_a_foreign_view_id_from_a_non_master_is_ignored_by_the_relay()
    {
        _net.AddClient("A");
        _net.AddClient("B");
        _net.StartRoom();
        // The client refuses this by itself, so the messages below are written by hand to reach
        // the relay's own checks.
        Assert.Null(_net[1].Client.InstantiateRoomObject("Crate", default, System.Numerics.Quaternion.Identity));

        // Each pair breaks one rule: the first claims a room object although B is not the master,
        // the second uses an id that B may not use. The two warnings below match them in that
        // order.
        foreach (var (ids, room) in new[] { (new[] { 600 }, true), (new[] { 1001 }, false) })
        {
            var writer = new WireWriter();
            writer.WriteKind((byte)MessageKind.Instantiate);
            writer.WriteString("Crate");
            writer.WriteIntArray(ids);
            writer.WriteVector3(default);
            writer.WriteQuaternion(System.Numerics.Quaternion.Identity);
            writer.WriteNull();
            writer.WriteBool(room);
            writer.WriteDouble(0);
            _net[1].Transport.Send(writer.ToArray(), DeliveryChannel.ReliableOrdered);
        }
        _net.Run(0.2);

        // A is the one who would have spawned the objects had the relay passed them on.
        Assert.Empty(_net[0].Spawner.Spawned);
        Assert.Contains(_net.Log.Warnings, w => w.Contains("not the master"));
        Assert.Contains(_net.Log.Warnings, w => w.Contains("may not use view id 1001"));
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_the_other_targets_still_run()
    {
        _net.AddClient("A");
        _net.AddClient("B");
        // Added on B, which receives A's event; B's recorder must still get that event exactly
        // once.
        _net[1].Client.AddCallbackTarget(new Thrower());
        _net.StartRoom();

        _net[0].Client.RaiseEvent(1, "x");
        _net.Run(0.1);

        Assert.Single(_net[1].Recorder.Events);
        Assert.Contains(_net.Log.Warnings, w => w.Contains("Callback OnEvent of Thrower threw"));
    }

    /// <summary>
    /// The class name is part of the expected warning, so renaming it breaks the test.
    /// </summary>
    private sealed class Thrower : IOnEventCallback
    {
        public void OnEvent(EventData data) => throw new InvalidOperationException("boom");
    }
}
