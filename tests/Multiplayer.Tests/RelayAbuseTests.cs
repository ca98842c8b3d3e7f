/*
 * Checks that the relay holds to its rules whatever a client sends: who may take over objects, how
 * often an event is delivered, what the room cache keeps, how many connections an address may
 * open, and which ids and nicknames are accepted. Most tests build a UdpFixture, add players and
 * bring them into one room with JoinAll. SendRaw skips the client's own checks, while Idle on a
 * bare transport does without a client. Until waits for outcomes; RunFor gives unwanted ones time
 * to appear. Refusals are read from net.Log, which gathers lines from clients and relay.
 */
using System.Numerics;
using Multiplayer.Client;
using Multiplayer.Hosting;
using Multiplayer.Relay;
using Multiplayer.Testing;
using Multiplayer.Transport;
using Multiplayer.Transport.Udp;
using Multiplayer.Views;
using Multiplayer.Wire;
using Xunit;

namespace Multiplayer.Tests;

/// <summary>A hostile player against the relay over real UDP: messages the honest client would never send.</summary>
public class RelayAbuseTests
{
    /// <summary>Sends a hand-made message on the player's own connection, as a modified client would.</summary>
    private static void SendRaw(UdpPlayer player, Action<WireWriter> write)
    {
        var writer = new WireWriter();
        write(writer);
        // The player must already be connected, or Transport is null. Using that connection makes
        // the relay take the message as coming from this player.
        player.Transport!.Send(writer.ToArray(), DeliveryChannel.ReliableOrdered);
    }

    /// <summary>
    /// Needs at least one player. The first one added creates the room and becomes its master, and
    /// only its options count. The others join one after another, so actor numbers follow the order
    /// of AddPlayer.
    /// </summary>
    private static void JoinAll(UdpFixture net, RoomOptions? options = null)
    {
        net.ConnectAll();
        var players = net.Players;
        players[0].Client.CreateRoom("room", options);
        // The others may join only once the room exists.
        net.Until(() => players[0].Client.InRoom, what: "Room created");
        foreach (var player in players.Skip(1))
        {
            player.Client.JoinRoom("room");
            net.Until(() => player.Client.InRoom, what: "Room joined");
        }
        // Joining is not enough: each client must also have heard of all the others, since tests
        // look players up on any client.
        net.Until(() => players.All(p => p.Client.CurrentRoom?.PlayerCount == players.Count), what: "Everyone in the room");
    }

    // ---- ownership ----

    [Theory]
    [InlineData("another player's object", false)]
    [InlineData("a room object", true)]
    [InlineData("a scene object", true)]
    [InlineData("the object of a player who left", true)]
    public void Only_room_scene_and_left_behind_objects_can_be_taken_over(string what, bool granted)
    {
        using var net = new UdpFixture();
        var master = net.AddPlayer("master");
        var owner = net.AddPlayer("owner");
        var taker = net.AddPlayer("taker");
        // Without this the gun would be cleaned up when its owner leaves, and the last case would
        // have nothing to take over.
        JoinAll(net, new RoomOptions { CleanupCacheOnLeave = false });
        int viewId;
        if (what == "a scene object")
        {
            // A scene object is not spawned over the network. Each client registers it under index
            // 0, and ForSceneIndex(0) gives the id they all share.
            foreach (var player in net.Players) player.Client.RegisterSceneView(new NetworkView(), 0);
            viewId = ViewIds.ForSceneIndex(0);
        }
        else
        {
            viewId = what == "a room object"
                ? master.Client.InstantiateRoomObject("Crate", Vector3.Zero, Quaternion.Identity)!.ViewId
                : owner.Client.Instantiate("Gun", Vector3.Zero, Quaternion.Identity)!.ViewId;
            // The later FindView calls dereference the result, so the object must have reached
            // each client first.
            net.Until(() => net.Players.All(p => p.Client.FindView(viewId) is not null), what: "Object everywhere");
        }
        if (what == "the object of a player who left")
        {
            owner.Client.LeaveRoom();
            // Two players remain, the master and the taker.
            net.Until(() => master.Client.CurrentRoom!.PlayerCount == 2, what: "Owner gone");
        }
        // Read before the request, so that the refused case can show that nothing changed.
        int ownerBefore = master.Client.FindView(viewId)!.OwnerActorNumber;

        // Sent raw because the taker's own client would refuse to ask for another player's object,
        // as the end of this test shows.
        SendRaw(taker, w => { w.WriteKind((byte)MessageKind.RequestOwnership); w.WriteInt(viewId); });

        int takerActor = taker.Client.LocalPlayer.ActorNumber;
        if (granted)
        {
            // Read on the master's client, so the grant must have reached a player other than the
            // taker.
            net.Until(() => master.Client.FindView(viewId)!.OwnerActorNumber == takerActor, what: "Ownership granted");
            return;
        }
        net.Until(() => net.Log.Warnings.Any(w => w.StartsWith("RequestOwnership failed")), what: "Refusal told to the taker");
        // Nor, without ownership, may the taker destroy it.
        SendRaw(taker, w => { w.WriteKind((byte)MessageKind.Destroy); w.WriteInt(viewId); });
        // A destroy that is ignored leaves nothing to wait for, so time is given for a wrong one
        // to take effect. FindView below would then return null and fail the test.
        net.RunFor(0.3);
        Assert.Equal(ownerBefore, master.Client.FindView(viewId)!.OwnerActorNumber);
        Assert.Equal(ownerBefore, owner.Client.FindView(viewId)!.OwnerActorNumber);
        // The honest client does not even ask.
        taker.Client.FindView(viewId)!.RequestOwnership();
        // This refusal comes from the client and is logged during the call, so no wait is needed.
        Assert.Contains(net.Log.Warnings, w => w.Contains($"refused: it belongs to player {ownerBefore}"));
        Assert.False(taker.Client.FindView(viewId)!.IsMine);
    }

    // ---- event targets ----

    [Fact]
    public void A_target_list_naming_a_player_two_thousand_times_delivers_once_and_only_to_players_of_the_room()
    {
        using var net = new UdpFixture();
        var sender = net.AddPlayer("sender");
        var victim = net.AddPlayer("victim");
        var named = net.AddPlayer("named");
        var unnamed = net.AddPlayer("unnamed");
        JoinAll(net);
        int victimActor = victim.Client.LocalPlayer.ActorNumber;
        // 2003 entries in all: the victim 2000 times, one other real player, and two numbers that
        // belong to nobody in the room.
        var targets = Enumerable.Repeat(victimActor, 2000).Append(named.Client.LocalPlayer.ActorNumber).Append(999).Append(-1).ToArray();

        // With one delivery per entry the victim alone would be sent 2000 times 9000 bytes, about
        // 18 MB.
        sender.Client.RaiseEvent(3, new byte[9000], new RaiseEventOptions { TargetActors = targets });
        // Follows event 3 from the same sender, so once everyone has event 4 the copies of event 3
        // can be counted. Counting earlier could miss late ones.
        sender.Client.RaiseEvent(4, "after", new RaiseEventOptions { Receivers = ReceiverGroup.All });
        net.Until(() => net.Players.All(p => p.Recorder.Events.Any(e => e.Code == 4)), what: "The event after");

        Assert.Equal(1, victim.Recorder.Events.Count(e => e.Code == 3));
        Assert.Equal(1, named.Recorder.Events.Count(e => e.Code == 3));
        Assert.DoesNotContain(unnamed.Recorder.Events, e => e.Code == 3);
        // The sender is not on the list and gets no copy either.
        Assert.DoesNotContain(sender.Recorder.Events, e => e.Code == 3);
    }

    // ---- the room's cache ----

    [Theory]
    // cap per room, bytes per room, cap per sender, bytes per sender; senders, events each, content bytes; kept
    [InlineData(0, 0, 3, 0, 1, 5, 10, 3)]
    [InlineData(4, 0, 0, 0, 2, 3, 10, 4)]
    [InlineData(0, 0, 0, 2_500, 1, 4, 1_000, 2)]
    [InlineData(0, 3_500, 0, 0, 2, 2, 1_000, 3)]
    [InlineData(0, 0, 0, 0, 2, 3, 1_000, 6)]
    public void Cached_events_past_a_cap_reach_the_room_but_are_not_kept_and_the_sender_is_told(
        int perRoom, int perRoomBytes, int perSender, int perSenderBytes, int senders, int each, int bytes, int kept)
    {
        // A cap of 0 means no limit, as the last row shows by keeping all 6. With 2,500 bytes per
        // sender, two events of 1,000 fit and a third would pass the cap; with 3,500 per room,
        // three of four fit.
        using var net = new UdpFixture(new RelayServerOptions
        {
            Relay = new RelayOptions
            {
                MaxCachedPerRoom = perRoom, MaxCachedBytesPerRoom = perRoomBytes,
                MaxCachedPerSender = perSender, MaxCachedBytesPerSender = perSenderBytes,
            },
        });
        // The senders are added before the watcher, so "sender0" creates the room.
        var players = Enumerable.Range(0, senders).Select(i => net.AddPlayer($"sender{i}")).ToList();
        var watcher = net.AddPlayer("watcher");
        JoinAll(net);

        foreach (var player in players)
            for (int i = 0; i < each; i++)
                player.Client.RaiseEvent(8, new byte[bytes], new RaiseEventOptions { CachingOption = EventCaching.AddToRoomCache });
        // The caps limit only what is stored. In the first row the watcher gets all 5 events
        // although 3 are kept.
        net.Until(() => watcher.Recorder.Events.Count == senders * each, what: "Every event live");
        // One warning is expected for each event not kept: 5 - 3 = 2 in the first row, 0 in the
        // last.
        int refused = senders * each - kept;
        net.Until(() => net.Log.Warnings.Count(w => w.StartsWith("RaiseEvent failed")) == refused, what: "Senders told");

        // Added only after all events are settled, so whatever this player receives must come from
        // the cache.
        var late = net.AddPlayer("late");
        late.Connect();
        net.Until(() => late.Client.IsConnectedAndReady);
        late.Client.JoinRoom("room");
        net.Until(() => late.Client.InRoom);
        // Leaves time for surplus cached events to arrive; an immediate count could pass too
        // early.
        net.RunFor(0.3);
        Assert.Equal(kept, late.Recorder.Events.Count(e => e.Code == 8));
        Assert.Equal(refused, net.Log.Warnings.Count(w => w.StartsWith("RaiseEvent failed") && w.Contains("Not kept for players who join later")));
    }

    // ---- forged counts ----

    [Fact]
    public void An_event_whose_nested_counts_each_claim_the_rest_is_dropped_by_its_receivers_who_keep_playing()
    {
        using var net = new UdpFixture();
        var hostile = net.AddPlayer("hostile");
        var receiver = net.AddPlayer("receiver");
        JoinAll(net);
        // The content is 204,800 bytes long, and its counts ask for more than is there.
        var content = ForgedValues.NestedClaims(200 * 1024);

        SendRaw(hostile, w =>
        {
            // The fields ahead of the content are ordinary ones, written in the order the relay
            // reads them, so only the content is malformed.
            w.WriteKind((byte)MessageKind.RaiseEvent);
            w.WriteByte(9);
            w.WriteByte((byte)ReceiverGroup.Others);
            w.WriteNull();
            w.WriteByte((byte)EventCaching.DoNotCache);
            w.WriteBytes(content);
        });
        // Its arrival shows that the receiver went on handling messages after the malformed one.
        hostile.Client.RaiseEvent(10, "after");
        net.Until(() => receiver.Recorder.Events.Any(e => e.Code == 10), what: "The event after");

        Assert.DoesNotContain(receiver.Recorder.Events, e => e.Code == 9);
        Assert.Contains(net.Log.Warnings, w => w.StartsWith("Malformed event 9 dropped") && w.Contains("does not fit"));
    }

    // ---- idle connections ----

    /// <summary>A connection that never signs in: what it hears is only noted.</summary>
    private sealed class Idle : ITransportListener
    {
        /// <summary>
        /// Neither flag is ever reset, so Connected stays true after the connection closes.
        /// </summary>
        public bool Connected, Disconnected;
        /// <summary>
        /// Means something only once Disconnected is true; until then it holds the enum's default.
        /// </summary>
        public DisconnectCause Cause;
        public void OnTransportConnected() => Connected = true;
        /// <summary>
        /// Kept in order of arrival. The first byte of each message is its kind.
        /// </summary>
        public List<byte[]> Received { get; } = new();
        public void OnTransportData(byte[] data, DeliveryChannel channel) => Received.Add(data);
        public void OnTransportDisconnected(DisconnectCause cause) { Disconnected = true; Cause = cause; }
    }

    [Fact]
    public void A_connection_that_never_signs_in_is_closed_after_the_timeout_and_signed_in_players_stay()
    {
        using var net = new UdpFixture(new RelayServerOptions { SignInTimeoutMs = 500 });
        // Signs in before the idle connection opens and serves as the comparison: the timeout must
        // not touch it.
        var player = net.AddPlayer("player");
        net.ConnectAll();
        var transport = new UdpClientTransport("127.0.0.1", net.Relay.Port, log: net.Log);
        var idle = new Idle();
        transport.Connect();
        // The fixture does not know this transport, so the wait has to poll it; without Poll the
        // listener hears nothing.
        net.Until(() => { transport.Poll(idle); return idle.Connected; }, what: "Idle connection open");

        // Five seconds is ten times the timeout, which leaves room for a slow machine.
        net.Until(() => { transport.Poll(idle); return idle.Disconnected; }, seconds: 5, what: "Idle connection closed");

        // The cause must show that the relay closed the connection, not that the link was lost.
        Assert.Equal(DisconnectCause.DisconnectByServerLogic, idle.Cause);
        Assert.Contains(net.Log.Infos, i => i.Contains("did not sign in within 500 ms"));
        net.RunFor(0.3);
        Assert.True(player.Client.IsConnectedAndReady);
    }

    [Fact]
    public void Connections_past_the_cap_of_one_address_are_refused_until_one_closes()
    {
        // No players are added here, as their connections would come from the same address and use
        // up the cap.
        using var net = new UdpFixture(new RelayServerOptions { MaxConnectionsPerAddress = 3 });
        var open = new List<(UdpClientTransport Transport, Idle Listener)>();
        (UdpClientTransport, Idle) Open()
        {
            var transport = new UdpClientTransport("127.0.0.1", net.Relay.Port, log: net.Log);
            var listener = new Idle();
            transport.Connect();
            // Either answer ends the wait, because a refused connection reports Disconnected
            // without ever being connected.
            net.Until(() => { transport.Poll(listener); return listener.Connected || listener.Disconnected; }, what: "Connection answered");
            return (transport, listener);
        }
        for (int i = 0; i < 3; i++) open.Add(Open());
        Assert.All(open, c => Assert.True(c.Listener.Connected));

        // The fourth connection from this address, one more than the cap allows.
        var refused = Open();
        Assert.True(refused.Item2.Disconnected);
        Assert.Equal(DisconnectCause.ConnectFailed, refused.Item2.Cause);
        Assert.Contains(net.Log.Warnings, w => w.Contains("already has 3 connections"));

        open[0].Transport.Disconnect();
        // The relay has to notice the closed connection before its place is free again.
        net.RunFor(0.3);
        var again = Open();
        Assert.True(again.Item2.Connected);
        // These transports were opened by hand and are closed by hand; the first is skipped
        // because it is closed already.
        foreach (var (transport, _) in open.Skip(1).Append(again)) transport.Disconnect();
    }

    // ---- who is who ----

    [Theory]
    [InlineData("sameid", true)]
    [InlineData(" SameId\t", true)]
    [InlineData("\uFF33\uFF41\uFF4D\uFF45\uFF29\uFF44", true)] // full-width letters
    [InlineData("\U0001D412\U0001D41A\U0001D426\U0001D41E\U0001D408\U0001D41D", true)] // mathematical bold
    [InlineData("Same\u200BId", true)]                         // a zero-width space inside
    [InlineData("\uFEFFSAMEID", true)]
    [InlineData("SameId2", false)]
    public void A_user_id_that_reads_as_one_online_is_refused_as_a_duplicate(string second, bool refused)
    {
        // Ids are compared by how they read. Letter case, outer white space, full-width or bold
        // forms and invisible characters make no difference, but one more visible character, as in
        // SameId2, makes a different id.
        using var net = new UdpFixture();
        var first = net.AddPlayer("first");
        first.Client.AuthValues = new AuthenticationValues("SameId");
        // The first player must be online before the second one signs in, because the clash is
        // with an id in use.
        net.ConnectAll();
        var other = net.AddPlayer("other");
        other.Client.AuthValues = new AuthenticationValues(second);
        other.Connect();

        // Waits for either outcome, so the accepted and the refused cases share one path.
        net.Until(() => other.Client.IsConnectedAndReady || other.Recorder.LastDisconnectCause is not null, what: "Second answered");

        // Compares the expectation with this exact cause, so being turned away for another reason
        // does not count as a duplicate.
        Assert.Equal(refused, other.Recorder.LastDisconnectCause == DisconnectCause.DuplicateUserId);
        // The newcomer is the one turned away; the player already online keeps the connection.
        Assert.True(first.Client.IsConnectedAndReady);
    }

    [Fact]
    public void A_nickname_in_the_form_of_a_guest_id_is_refused_by_the_relay_at_sign_in_and_later()
    {
        using var net = new UdpFixture();
        var guest = net.AddPlayer("guest");
        var squatter = net.AddPlayer("squatter");
        JoinAll(net);
        // This player set no AuthValues, so the id was given to it: a tilde and 16 lower-case hex
        // digits.
        string guestId = guest.Client.UserId!;
        Assert.Matches("^~[0-9a-f]{16}$", guestId);

        // The leading space and the capitals mean that a plain comparison with the guest's id or
        // its pattern would let the name through.
        SendRaw(squatter, w => { w.WriteKind((byte)MessageKind.SetNickName); w.WriteString(" " + guestId.ToUpperInvariant()); });
        net.Until(() => net.Log.Warnings.Any(w => w.StartsWith("SetNickName failed")), what: "Nickname refused");
        net.RunFor(0.2);
        // Read on the other player's client, to show that the refused name was not passed on to
        // the room.
        Assert.Equal("squatter", guest.Client.CurrentRoom!.GetPlayer(squatter.Client.LocalPlayer.ActorNumber)!.NickName);

        // A connection that signs in with such a name is turned away.
        var transport = new UdpClientTransport("127.0.0.1", net.Relay.Port, log: net.Log);
        var listener = new Idle();
        transport.Connect();
        net.Until(() => { transport.Poll(listener); return listener.Connected; }, what: "Connection open");
        var writer = new WireWriter();
        writer.WriteKind((byte)MessageKind.Authenticate);
        // The strings, the type byte and the null must stand in the order the relay reads them;
        // the nickname under test comes last.
        writer.WriteString("");
        writer.WriteString("");
        writer.WriteByte((byte)CustomAuthenticationType.None);
        writer.WriteNull();
        writer.WriteString(guestId);
        transport.Send(writer.ToArray(), DeliveryChannel.ReliableOrdered);
        net.Until(() => { transport.Poll(listener); return listener.Received.Count > 0; }, what: "Answer");
        // The first message on this connection has to be the refusal, recognised by its kind byte.
        Assert.Equal((byte)MessageKind.AuthFailed, listener.Received[0][0]);
        transport.Disconnect();
    }

    [Fact]
    public void Only_the_master_opens_closes_shows_or_hides_the_room()
    {
        using var net = new UdpFixture();
        var master = net.AddPlayer("master");
        var other = net.AddPlayer("other");
        JoinAll(net);

        // Sent raw, so both refusals must come from the relay. Both flags start out true, and each
        // message tries to set one to false.
        foreach (var flag in new[] { RoomFlag.IsOpen, RoomFlag.IsVisible })
            SendRaw(other, w => { w.WriteKind((byte)MessageKind.SetRoomFlag); w.WriteByte((byte)flag); w.WriteBool(false); });
        net.Until(() => net.Log.Warnings.Count(w => w.StartsWith("SetRoomFlag failed")) == 2, what: "Both refused");
        // The ordinary setter is refused by the client itself, which logs a different warning at
        // once.
        other.Client.CurrentRoom!.IsOpen = false;
        Assert.Contains(net.Log.Warnings, w => w.Contains("only the master client may"));

        master.Client.CurrentRoom!.IsOpen = false;
        // Awaited on both clients, as the change has to reach the other player as well as the
        // master.
        net.Until(() => !other.Client.CurrentRoom.IsOpen && !master.Client.CurrentRoom.IsOpen, what: "Closed by the master");
        // Still visible: the earlier attempt to hide the room had no effect, and closing it leaves
        // this flag alone.
        Assert.True(other.Client.CurrentRoom.IsVisible);
    }
}
