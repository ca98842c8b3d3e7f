/*
 * Runs the relay and its clients over real UDP sockets on loopback, in real time, through
 * UdpFixture. Tests set up players, connect them or start a room, then pump the clients with Until
 * or RunFor; a client handles its messages only while it is serviced. Results are read from the
 * CallbackRecorder of each player and from the relay. Because time is real, waits go by condition
 * with a limit where possible, and counts have loose bounds.
 */
using Multiplayer.Client;
using Multiplayer.Hosting;
using Multiplayer.Relay;
using Multiplayer.Transport.Udp;
using Xunit;

namespace Multiplayer.Tests;

public class UdpTransportTests
{
    [Fact]
    public void With_a_fifth_of_all_datagrams_lost_a_thousand_reliable_events_arrive_in_order_exactly_once()
    {
        // Clients and relay each drop a fifth of the datagrams, so events, their acknowledgements
        // and the joins suffer alike. Fixed seeds keep the loss pattern from being a new one each
        // run.
        var lossy = new UdpTransportOptions { SimulatedLossPercent = 20, SimulatedLossSeed = 5 };
        using var net = new UdpFixture(new RelayServerOptions { Udp = new UdpTransportOptions { SimulatedLossPercent = 20, SimulatedLossSeed = 6 } });
        var sender = net.AddPlayer("sender", lossy);
        var receiver = net.AddPlayer("receiver", lossy);
        net.StartRoom();

        for (int i = 0; i < 1000; i++)
        {
            // The index is the payload, so order, loss and repeats can be read off the received
            // list. ReceiverGroup.All sends the event back to the sender too.
            Assert.True(sender.Client.RaiseEvent(7, i, new RaiseEventOptions { Receivers = ReceiverGroup.All }));
            // Services now and then, so that sending and resending overlap instead of all events
            // being queued up first.
            if (i % 50 == 0) net.ServiceAll();
        }
        net.Until(() => receiver.Recorder.Events.Count >= 1000 && sender.Recorder.Events.Count >= 1000, seconds: 30, what: "All events");
        // The wait above ends at 1000 events; this extra time lets a late duplicate turn up and
        // break the exact comparison.
        net.RunFor(0.2);

        Assert.Equal(Enumerable.Range(0, 1000), receiver.Recorder.Events.Select(e => (int)e.CustomData!));
        Assert.Equal(Enumerable.Range(0, 1000), sender.Recorder.Events.Select(e => (int)e.CustomData!));
        Assert.True(receiver.Client.Traffic.PacketsIn > 0 && receiver.Client.Traffic.PacketsOut > 0);
    }

    /// <summary>Streams a counter and records, per sender, what it reads.</summary>
    private sealed class CounterStream(int padding = 0) : Multiplayer.Views.IStreamObserver
    {
        /// <summary>
        /// Makes the message longer by this many characters. With 0 no string is written or read,
        /// so both ends must be built with the same padding.
        /// </summary>
        private readonly string _padding = new('p', padding);
        private int _next = 1;
        public Dictionary<int, List<int>> Read { get; } = new();

        public void OnSerializeView(Multiplayer.Views.NetworkStream stream, Multiplayer.Views.StreamInfo info)
        {
            if (stream.IsWriting)
            {
                stream.Write(_next++);
                stream.Write(new System.Numerics.Vector3(1, 2, 3));
                if (_padding.Length > 0) stream.Write(_padding);
                return;
            }
            int value = stream.ReadInt();
            Assert.Equal(new System.Numerics.Vector3(1, 2, 3), stream.ReadVector3());
            if (_padding.Length > 0) Assert.Equal(_padding, stream.ReadString());
            // The list for a sender is made on its first packet.
            if (!Read.TryGetValue(info.SenderActorNumber, out var values)) Read[info.SenderActorNumber] = values = new List<int>();
            values.Add(value);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(150)] // a message of more than 127 bytes: its length in the relay's batch takes two bytes
    public void Streams_of_several_senders_that_the_relay_sends_together_arrive_whole_and_in_order(int padding)
    {
        using var net = new UdpFixture();
        // One clock for the four players makes their sends fall due together, which gives the
        // relay something to batch.
        var inStep = new StopwatchClock();
        for (int i = 0; i < 4; i++) net.AddPlayer($"p{i}", clock: inStep);
        // What the fourth player reads of each view.
        var readers = new List<(Multiplayer.Views.NetworkView View, CounterStream Observer)>();
        foreach (var player in net.Players)
        {
            bool isReader = player == net.Players[3];
            // Set before the room starts, because the observer must be on a view as soon as it
            // spawns. It runs on the writers as well as on the readers, so both ends get a
            // CounterStream.
            player.Spawner.OnSpawned = (_, views) =>
            {
                var observer = new CounterStream(padding);
                views[0].ObservedComponents.Add(observer);
                if (isReader) readers.Add((views[0], observer));
            };
        }
        net.StartRoom();
        var reader = net.Players[3];
        var viewIds = net.Players.Take(3).Select(p => p.Client.Instantiate("Player", default, System.Numerics.Quaternion.Identity)!.ViewId).ToList();
        net.Until(() => viewIds.All(id => reader.Client.FindView(id) is not null), what: "Views everywhere");
        // Snapshots taken once the views exist, so the final comparison covers the streaming
        // alone. More messages than datagrams in that span means several came in one datagram.
        long messagesBefore = reader.Client.Traffic.MessagesIn, datagramsBefore = reader.Client.Traffic.PacketsIn;

        net.RunFor(1.5);

        for (int sender = 0; sender < 3; sender++)
        {
            // Indexed by the actor number of the view's owner, so a stream credited to another
            // sender fails here.
            var values = readers.Single(r => r.View.ViewId == viewIds[sender]).Observer.Read[net.Players[sender].Client.LocalPlayer.ActorNumber];
            Assert.InRange(values.Count, 20, 32); // 20 a second, a few may be lost or late on a loaded machine
            // Equal to its own sorted, distinct form means strictly rising: gaps are allowed,
            // repeats and swaps are not.
            Assert.Equal(values.Order().Distinct(), values);
        }
        // Catches a batch that was split wrongly yet still gave enough good values.
        Assert.DoesNotContain(net.Log.Warnings, w => w.Contains("stream", StringComparison.OrdinalIgnoreCase));
        // The three senders stream in step, so the relay mostly sends their streams together.
        Assert.True(reader.Client.Traffic.PacketsIn - datagramsBefore < reader.Client.Traffic.MessagesIn - messagesBefore);
    }

    [Fact]
    public void Two_clients_agree_on_server_time_within_10_ms_after_2_seconds()
    {
        using var net = new UdpFixture();
        var a = net.AddPlayer("a");
        var b = net.AddPlayer("b");
        net.ConnectAll();
        net.RunFor(2);

        // The clocks cannot be read at one instant, so b is read between two readings of a and
        // compared with their midpoint, which cancels the time the calls take.
        double a1 = a.Client.Time, bt = b.Client.Time, a2 = a.Client.Time;
        Assert.InRange(Math.Abs(bt - (a1 + a2) / 2), 0, 0.010);
        Assert.InRange(a.Client.Ping, 0, 50);
    }

    [Fact]
    public void A_client_whose_game_loop_stands_still_longer_than_the_timeout_keeps_its_connection_and_its_messages()
    {
        // The real case is a 30 s pause; the timeout is cut to 1 s here so a 3 s freeze proves the same in CI time.
        var quick = new UdpTransportOptions { DisconnectTimeoutMs = 1000, PingIntervalMs = 200 };
        // The relay gets the short timeout as well, since either end could give up on the other.
        using var net = new UdpFixture(new RelayServerOptions { Udp = quick });
        var active = net.AddPlayer("active", quick);
        var paused = net.AddPlayer("paused", quick);
        net.StartRoom();

        // Holds messages back once servicing resumes, so that the queue can be inspected before it
        // is delivered.
        paused.Client.IsMessageQueueRunning = false;
        // Service is not called from here on, so the connection lasts only if the transport keeps
        // it alive without the game loop.
        paused.Frozen = true;
        for (int i = 0; i < 3; i++)
        {
            active.Client.RaiseEvent(1, i);
            // Three rounds of one second make a silence three times the timeout, with one event
            // sent in each.
            net.RunFor(1);
        }
        paused.Frozen = false;
        net.RunFor(0.2);
        // Serviced again but with the queue stopped: the events have arrived and wait, and no
        // callback has run.
        Assert.Empty(paused.Recorder.Events);
        Assert.True(paused.Client.QueuedMessageCount >= 3);

        paused.Client.IsMessageQueueRunning = true;
        net.RunFor(0.2);

        Assert.True(paused.Client.InRoom);
        Assert.Null(paused.Recorder.LastDisconnectCause);
        // Delivered once the queue runs, in the order sent.
        Assert.Equal([0, 1, 2], paused.Recorder.Events.Select(e => (int)e.CustomData!));
        // The relay did not drop the paused player either.
        Assert.Equal(2, net.Relay.PlayerCount);
    }

    /// <summary>
    /// Accepts a session of "good" and turns down another or a missing one with a message the
    /// client can show.
    /// </summary>
    private sealed class Refuse : IAuthenticator
    {
        public ValueTask<AuthResult> AuthenticateAsync(AuthRequest request) =>
            ValueTask.FromResult(request.Parameters.TryGetValue("session", out var s) && (string?)s == "good"
                ? AuthResult.Accept(new() { ["level"] = 3 })
                : AuthResult.Reject("Session expired."));
    }

    /// <summary>
    /// Builds the sign-in values for the authenticator above. It looks at the session alone; the
    /// other parameters go along unread.
    /// </summary>
    private static AuthenticationValues Custom(string user, string session)
    {
        var values = new AuthenticationValues(user) { AuthType = CustomAuthenticationType.Custom };
        values.AddAuthParameter("type", "0");
        values.AddAuthParameter("velorId", user);
        values.AddAuthParameter("userId", "17");
        values.AddAuthParameter("ip", "127.0.0.1");
        values.AddAuthParameter("session", session);
        return values;
    }

    [Fact]
    public void A_refused_sign_in_gives_the_failure_with_its_message_then_the_authentication_cause()
    {
        using var net = new UdpFixture(authenticator: new Refuse());
        var good = net.AddPlayer("good");
        good.Client.AuthValues = Custom("good", "good");
        var bad = net.AddPlayer("bad");
        bad.Client.AuthValues = Custom("bad", "stale");

        // Connected one by one, since ConnectAll would wait for the refused player to become ready
        // and time out.
        good.Connect();
        bad.Connect();
        net.Until(() => bad.Recorder.LastDisconnectCause is not null && good.Client.IsConnectedAndReady);

        // The whole list is compared, so the order counts: the failure with its text comes before
        // the disconnect that names the cause.
        Assert.Equal(["Connected", "AuthFailed Session expired.", "Disconnected CustomAuthenticationFailed"], bad.Recorder.Lines);
        Assert.Equal(["Connected", "AuthResponse 1", "ConnectedToMaster"], good.Recorder.Lines);
        // The relay may need a moment to let go of the refused peer, hence a wait and not a direct
        // check.
        net.Until(() => net.Relay.PlayerCount == 1, seconds: 2, what: "Refused peer gone");
    }

    [Fact]
    public void A_second_connection_with_an_online_user_id_is_refused()
    {
        using var net = new UdpFixture();
        var first = net.AddPlayer("first");
        first.Client.AuthValues = new AuthenticationValues("player-9");
        // The first must be online before the second tries; connecting both at once would leave
        // open which one is refused.
        net.ConnectAll();
        var second = net.AddPlayer("second");
        second.Client.AuthValues = new AuthenticationValues("player-9");

        second.Connect();
        net.Until(() => second.Recorder.LastDisconnectCause is not null);
        // Extra time in which the first player would be dropped if the refusal had hit the wrong
        // connection.
        net.RunFor(0.3);

        Assert.Equal(DisconnectCause.DuplicateUserId, second.Recorder.LastDisconnectCause);
        Assert.Contains("AuthFailed This user id is already connected.", second.Recorder.Lines);
        Assert.True(first.Client.IsConnectedAndReady);
        Assert.Null(first.Recorder.LastDisconnectCause);
    }

    [Fact]
    public void Guests_get_distinct_relay_made_ids_that_equal_no_nickname()
    {
        // A seed fixes the random choices of the relay, so the ids do not rest on chance from run
        // to run.
        using var net = new UdpFixture(new RelayServerOptions { Relay = new RelayOptions { Seed = 3 } });
        // ToList matters: the players are added while the sequence is read, and a lazy one would
        // add four more on each pass.
        var guests = Enumerable.Range(0, 4).Select(i => net.AddPlayer($"guest{i}")).ToList();
        net.ConnectAll();

        var nicknames = net.Players.Select(p => p.Client.NickName).ToHashSet();
        var ids = guests.Select(g => g.Client.UserId).ToList();
        Assert.All(ids, id => Assert.False(string.IsNullOrEmpty(id)));
        Assert.All(ids, id => Assert.DoesNotContain(id!, nicknames));
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Fact]
    public void Stopping_the_relay_disconnects_clients_as_closed_by_the_server()
    {
        using var net = new UdpFixture();
        var player = net.AddPlayer("p");
        net.StartRoom();

        // Disposing the fixture stops the relay again, after this explicit stop.
        net.Relay.Stop();
        net.Until(() => player.Recorder.LastDisconnectCause is not null);

        Assert.Equal(DisconnectCause.DisconnectByServerLogic, player.Recorder.LastDisconnectCause);
        // The last two lines suffice, as the earlier ones belong to joining. Leaving the room is
        // reported before the disconnect.
        Assert.Equal(["LeftRoom", "Disconnected DisconnectByServerLogic"], player.Recorder.Lines[^2..]);
    }

    [Fact]
    public void A_relay_full_of_players_closes_the_next_connection_as_server_full()
    {
        // One place, which the first player takes by connecting.
        using var net = new UdpFixture(new RelayServerOptions { Relay = new RelayOptions { MaxPlayers = 1, MaxRooms = 1 } });
        var first = net.AddPlayer("first");
        net.StartRoom("only");
        var late = net.AddPlayer("late");

        // The relay turns this player away before it is ready, so the test waits for a disconnect
        // cause instead of using ConnectAll.
        late.Connect();
        net.Until(() => late.Recorder.LastDisconnectCause is not null);

        Assert.Equal(DisconnectCause.ServerFull, late.Recorder.LastDisconnectCause);
        // Turning the late player away leaves the one already in the room untouched.
        Assert.True(first.Client.InRoom);
    }
}
