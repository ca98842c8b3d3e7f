/*
 * Runs the view streams end to end on an in-memory harness whose clock moves only when a test
 * advances it, so rates and lags can be asserted in narrow ranges. A test adds clients, starts a
 * room, instantiates a view and lets the harness run until the other clients have it; then it
 * attaches observers and runs on. The same observer type serves both ends: the controlling
 * client's copy is asked to write, the others' copies to read. Actor numbers follow the order of
 * joining, so _net[0] is actor 1 and the first master.
 */
using System.Numerics;
using Multiplayer.Testing;
using Multiplayer.Views;
using Xunit;

namespace Multiplayer.Tests;

public class StreamTests
{
    private readonly MultiplayerHarness _net = new();

    /// <summary>Writes a counter (position and rotation too, as a player would) and records what it reads.</summary>
    private sealed class CounterObserver : IStreamObserver
    {
        /// <summary>
        /// The next number to write. As it rises by one per packet, a gap, repeat or swap in Read
        /// shows as a break in the sequence.
        /// </summary>
        public int Next = 1;
        public List<(int Value, int Sender, double SentTime)> Read { get; } = new();

        public void OnSerializeView(NetworkStream stream, StreamInfo info)
        {
            // Reads below must mirror these writes in type and order, because values are taken
            // from the stream one after another.
            if (stream.IsWriting)
            {
                stream.Write(Next++);
                stream.Write(new Vector3(1, 2, 3));
                stream.Write(Quaternion.Identity);
            }
            else
            {
                int value = stream.ReadInt();
                Assert.Equal(new Vector3(1, 2, 3), stream.ReadVector3());
                Assert.Equal(Quaternion.Identity, stream.ReadQuaternion());
                // Reached only when the position and rotation matched too, so a recorded entry
                // stands for a packet that was read whole.
                Read.Add((value, info.SenderActorNumber, info.SentServerTime));
            }
        }
    }

    /// <summary>
    /// Puts a fresh observer on each client's own copy of the view and returns them by actor
    /// number. The view must have reached the clients already, so callers run the harness first;
    /// otherwise FindView has nothing to give.
    /// </summary>
    private Dictionary<int, CounterObserver> ObserveEverywhere(NetworkView view)
    {
        var observers = new Dictionary<int, CounterObserver>();
        foreach (var entry in _net.Clients)
        {
            var local = entry.Client.FindView(view.ViewId)!;
            var observer = new CounterObserver();
            local.ObservedComponents.Add(observer);
            observers[entry.Client.LocalPlayer.ActorNumber] = observer;
        }
        return observers;
    }

    [Fact]
    public void The_owners_values_arrive_in_write_order_at_the_send_rate_with_the_sender()
    {
        _net.AddClient("A", 0.02);
        _net.AddClient("B", 0.02);
        _net.StartRoom();
        var view = _net[0].Client.Instantiate("Player", Vector3.Zero, Quaternion.Identity)!;
        _net.Run(0.2);
        var observers = ObserveEverywhere(view);

        _net.Run(1.0);

        var read = observers[2].Read;
        // One second at 20 per second gives about 20; the lower bound leaves room for packets
        // still on their way when the run ends.
        Assert.InRange(read.Count, 18, 21); // 20 per second
        // Starts at 1 because the observers were attached on both sides before the first write.
        Assert.Equal(Enumerable.Range(1, read.Count), read.Select(r => r.Value));
        Assert.All(read, r => Assert.Equal(1, r.Sender));
        // The owner writes its view and does not get its own stream back.
        Assert.Empty(observers[1].Read);
    }

    [Fact]
    public void A_players_view_far_down_its_range_and_a_view_it_took_over_from_a_leaver_still_stream_under_their_ids()
    {
        _net.AddClient("A");
        _net.AddClient("B");
        _net.AddClient("C");
        // With cleanup on, the leaver's crate would go with it and there would be nothing to take
        // over.
        _net.StartRoom(options: new Multiplayer.Client.RoomOptions { CleanupCacheOnLeave = false });
        NetworkView? late = null;
        for (int i = 0; i < 70; i++) late = _net[0].Client.Instantiate("Player", Vector3.Zero, Quaternion.Identity);
        var leavers = _net[2].Client.Instantiate("Crate", Vector3.Zero, Quaternion.Identity)!;
        _net.Run(0.2);
        // C leaves without its objects being cleaned up: its view passes to the room, which the master (A) streams.
        int leaverId = leavers.ViewId;
        _net[2].Client.LeaveRoom();
        _net.Run(0.2);
        // Actor 1's ids start at 1001, so the 70th view is 1070.
        Assert.Equal(1070, late!.ViewId);
        // The views are looked up again on A and B, after the leave, so both ids must still
        // resolve there.
        var observers = new[] { late.ViewId, leaverId }
            .Select(id => (Writer: Observe(_net[0].Client.FindView(id)), Reader: Observe(_net[1].Client.FindView(id)))).ToList();

        _net.Run(0.5);

        // Half a second at the default rate is about 10 packets for each of the two views.
        Assert.All(observers, o => Assert.InRange(o.Reader.Read.Count, 8, 11));
        // The leaver's view also names actor 1: the sender is whoever streams now, not the actor
        // whose range the id came from.
        Assert.All(observers, o => Assert.All(o.Reader.Read, r => Assert.Equal(1, r.Sender)));

        // Takes a nullable view so that a missing one fails as an assertion here and not as a null
        // reference.
        static CounterObserver Observe(NetworkView? view)
        {
            var observer = new CounterObserver();
            Assert.NotNull(view);
            view.ObservedComponents.Add(observer);
            return observer;
        }
    }

    /// <summary>Writes a value the test sets and records what it reads, with the time of each read.</summary>
    private sealed class ValueObserver(MultiplayerHarness net) : IStreamObserver
    {
        /// <summary>
        /// Stays the same between packets unless a test sets it, which is what a view that sends
        /// only changes needs; a counter would differ in each packet.
        /// </summary>
        public int Value;
        public List<(int Value, double At)> Read { get; } = new();

        public void OnSerializeView(NetworkStream stream, StreamInfo info)
        {
            if (stream.IsWriting) stream.Write(Value);
            else Read.Add((stream.ReadInt(), net.Clock.Now));
        }
    }

    [Fact]
    public void A_view_that_sends_only_changes_repeats_a_value_once_then_once_a_second_and_in_full_to_a_joiner()
    {
        _net.AddClient("A", 0.02);
        _net.AddClient("B", 0.02);
        _net.StartRoom();
        var view = _net[0].Client.Instantiate("Player", Vector3.Zero, Quaternion.Identity)!;
        view.SendsOnlyChanges = true;
        var writer = new ValueObserver(_net) { Value = 1 };
        view.ObservedComponents.Add(writer);
        var reader = new ValueObserver(_net);
        _net.Run(0.2);
        // Attached after the first 0.2 s, so the initial sends are not counted and what follows is
        // the steady state.
        _net[1].Client.FindView(view.ViewId)!.ObservedComponents.Add(reader);

        _net.Run(2.0);
        // Unchanged for two seconds: a keyframe a second, not twenty packets.
        Assert.InRange(reader.Read.Count, 2, 3);
        // A keyframe carries the current value in full, not an empty sign of life.
        Assert.All(reader.Read, r => Assert.Equal(1, r.Value));

        // From here the list holds what the change causes, so both its length and the gap between
        // the entries can be checked.
        reader.Read.Clear();
        writer.Value = 2;
        _net.Run(0.3);
        // The change at once, then one repeat in case it was lost.
        Assert.Equal([2, 2], reader.Read.Select(r => r.Value));
        // The repeat goes out at the next send, 1/20 s = 0.05 s later.
        Assert.InRange(reader.Read[1].At - reader.Read[0].At, 0.04, 0.06);

        var joiner = _net.AddClient("C", 0.02);
        var late = new ValueObserver(_net);
        // Hooked before the join, because the view spawns while the joiner is entering the room
        // and the value follows closely; attaching after the run would miss it.
        joiner.Spawner.OnSpawned = (_, views) => views[0].ObservedComponents.Add(late);
        _net.ConnectAll();
        joiner.Client.JoinRoom("room");
        // Shorter than the one second between keyframes, so a value that waited for the next one
        // could arrive too late for this check.
        _net.Run(0.3);
        // Someone joined: the unchanged value went out again at once, not only at the next keyframe.
        Assert.Contains(late.Read, r => r.Value == 2);
    }

    [Fact]
    public void A_view_serving_a_new_object_carries_nothing_of_its_old_life_and_streams_its_first_values_at_once()
    {
        _net.AddClient("A", 0.02);
        _net.AddClient("B", 0.02);
        _net.StartRoom();
        // Set on the owner's side alone: A gets the same NetworkView object back for its next
        // instantiate.
        _net[0].Spawner.ReusesViews = true;
        var reader = new ValueObserver(_net);
        // Runs for both objects, so one reader collects the values of the old life and of the new.
        _net[1].Spawner.OnSpawned = (_, views) => views[0].ObservedComponents.Add(reader);
        var view = _net[0].Client.Instantiate("Player", Vector3.Zero, Quaternion.Identity, [1])!;
        view.SendsOnlyChanges = true;
        view.ObservedComponents.Add(new ValueObserver(_net) { Value = 7 });
        view.RpcTargets.Add(new ReflectionRpcTarget(new object()));
        _net.Run(0.3);
        Assert.Contains(reader.Read, r => r.Value == 7);
        // Copied out now, because the same object will hold the new id and life after it is
        // reused.
        int firstId = view.ViewId, firstLife = view.Life;
        // Still the object's view: it may not serve another.
        Assert.Throws<InvalidOperationException>(view.BeginNewLife);

        _net[0].Client.Destroy(view);
        // No time passes between destroy and instantiate, which keeps the old life's last send
        // recent. The data differs ([1], then [2]) so that leftovers would show.
        var again = _net[0].Client.Instantiate("Player", Vector3.Zero, Quaternion.Identity, [2])!;

        Assert.Same(view, again);
        Assert.Equal(firstLife + 1, again.Life);
        Assert.NotEqual(firstId, again.ViewId);
        Assert.Equal([2], again.InstantiationData!);
        Assert.Empty(again.ObservedComponents);
        Assert.Empty(again.RpcTargets);
        // The old life had turned this on; the new one starts with the default and has to turn it
        // on again below.
        Assert.False(again.SendsOnlyChanges);
        Assert.Same(again, _net[0].Client.FindView(again.ViewId));
        Assert.Null(_net[0].Client.FindView(firstId));

        // The same value as the old life sent within the last second: a reader of the new object still gets it at once.
        reader.Read.Clear();
        again.SendsOnlyChanges = true;
        // Were the last sent value kept across lives, 7 would count as unchanged and be held back
        // for up to a second, longer than the 0.3 s run.
        again.ObservedComponents.Add(new ValueObserver(_net) { Value = 7 });
        _net.Run(0.3);
        Assert.Contains(reader.Read, r => r.Value == 7);
    }

    [Fact]
    public void Streams_still_arrive_in_order_with_their_sent_time_across_the_wrap_of_their_stamp()
    {
        // A stamp counts milliseconds of server time in 24 bits: it wraps at 16,777.216 s.
        _net.Clock.Advance(16_770);
        _net.AddClient("A");
        _net.AddClient("B");
        _net.StartRoom();
        var view = _net[0].Client.Instantiate("Player", Vector3.Zero, Quaternion.Identity)!;
        _net.Run(0.2);
        var observers = ObserveEverywhere(view);

        // 12 / 0.05 = 240 steps, one per send interval at 20 a second, which gives the upper bound
        // on the reads.
        _net.Run(12, step: 0.05);

        var read = observers[2].Read;
        Assert.InRange(read.Count, 230, 241);
        // Counts from the first value read, not from 1: what matters here is that nothing is lost
        // or reordered at the wrap.
        Assert.Equal(Enumerable.Range(read[0].Value, read.Count), read.Select(r => r.Value));
        // The sent time comes back whole from its stamp on both sides of the wrap, a packet's step apart.
        Assert.Contains(read, r => r.SentTime < 16_777.2);
        Assert.Contains(read, r => r.SentTime > 16_777.3);
        // Neighbouring packets are compared in pairs. A stamp unwrapped to the wrong round would
        // make one pair jump by about 16,777 s.
        Assert.All(read.Zip(read.Skip(1)), p => Assert.InRange(p.Second.SentTime - p.First.SentTime, 0.04, 0.06));
        Assert.InRange(_net[1].Client.Time - read[^1].SentTime, 0, 0.1);
    }

    [Fact]
    public void The_send_rate_is_one_setting()
    {
        _net.AddClient("A");
        _net.AddClient("B");
        _net.StartRoom();
        // Set on the writing client; the reader keeps its default, and the count below follows the
        // writer.
        _net[0].Client.SendRate = 5;
        var view = _net[0].Client.Instantiate("Player", Vector3.Zero, Quaternion.Identity)!;
        _net.Run(0.1);
        var observers = ObserveEverywhere(view);

        _net.Run(1.0);

        // 5 a second for one second, give or take one at the ends of the run.
        Assert.InRange(observers[2].Read.Count, 4, 6);
    }

    [Fact]
    public void After_RequestOwnership_only_the_new_owner_streams()
    {
        _net.AddClient("A", 0.02);
        _net.AddClient("B", 0.02);
        _net.AddClient("C", 0.02);
        _net.StartRoom();
        // A car: a room object, which anyone may take over.
        var view = _net[0].Client.InstantiateRoomObject("Vehicle", Vector3.Zero, Quaternion.Identity)!;
        _net.Run(0.2);
        var observers = ObserveEverywhere(view);
        // A streams for a while first, so the takeover interrupts a running stream.
        _net.Run(0.3);

        _net[1].Client.FindView(view.ViewId)!.RequestOwnership();
        Assert.True(_net[1].Client.FindView(view.ViewId)!.IsMine); // granted at once
        _net.Run(0.3);
        // The 0.3 s since the request let A's last packets arrive, so from this index on a packet
        // from actor 1 would be a real second writer.
        int cutoff = observers[3].Read.Count;
        _net.Run(0.5);

        Assert.All(_net.Clients, c => Assert.Equal(2, c.Client.FindView(view.ViewId)!.OwnerActorNumber));
        Assert.False(view.IsMine);
        Assert.All(observers[3].Read.Skip(cutoff), r => Assert.Equal(2, r.Sender));
        // Half a second gives about 10 packets. Without this floor the check of the senders would
        // pass on an empty list.
        Assert.True(observers[3].Read.Count - cutoff >= 8);
        // Owner 0 is the room, which held the object before actor 2 took it.
        Assert.All(_net.Clients, c => Assert.Contains($"Ownership {view.ViewId} 0->2", c.Recorder.Lines));
    }

    [Fact]
    public void Room_views_are_streamed_by_the_master_and_follow_a_master_switch()
    {
        _net.AddClient("A");
        _net.AddClient("B");
        _net.AddClient("C");
        _net.StartRoom();
        var npc = _net[0].Client.InstantiateRoomObject("Bot", Vector3.Zero, Quaternion.Identity)!;
        _net.Run(0.2);
        // Actor 3 does the judging, as it is neither the first master nor the next one.
        var observers = ObserveEverywhere(npc);
        _net.Run(0.3);
        Assert.All(observers[3].Read, r => Assert.Equal(1, r.Sender));

        _net[0].Client.LeaveRoom();
        _net.Run(0.2);
        // Packets up to here may still come from A; the master switch has had 0.2 s to reach
        // everyone.
        int cutoff = observers[3].Read.Count;
        _net.Run(0.5);

        Assert.True(_net[1].Client.FindView(npc.ViewId)!.IsMine);
        // Keeps the next check from passing on an empty list, as it would if nobody had taken
        // over.
        Assert.NotEmpty(observers[3].Read.Skip(cutoff));
        Assert.All(observers[3].Read.Skip(cutoff), r => Assert.Equal(2, r.Sender));
    }

    [Fact]
    public void Scene_views_get_the_same_id_on_every_client_from_their_place_in_the_scene()
    {
        _net.AddClient("A");
        _net.AddClient("B");
        _net.StartRoom();
        // Separate NetworkView objects for each client, as if each had loaded the scene itself;
        // the place is all they share.
        var scenes = _net.Clients.Select(_ => new[] { new NetworkView(), new NetworkView(), new NetworkView() }).ToArray();

        for (int c = 0; c < scenes.Length; c++)
            for (int i = 0; i < scenes[c].Length; i++)
                Assert.True(_net[c].Client.RegisterSceneView(scenes[c][i], i));

        Assert.Equal(scenes[0].Select(v => v.ViewId), scenes[1].Select(v => v.ViewId));
        // The id is the place plus one: places 0, 1, 2 give 1, 2, 3.
        Assert.Equal([1, 2, 3], scenes[0].Select(v => v.ViewId));
        Assert.True(scenes[0][0].IsMine);   // the master controls scene views
        Assert.False(scenes[1][0].IsMine);
        // Place 0 is already held on this client, so a second view for it is turned down.
        Assert.False(_net[1].Client.RegisterSceneView(new NetworkView(), 0));
    }

    [Fact]
    public void A_lag_of_two_tenths_of_a_second_is_reported_within_20_ms()
    {
        // 0.1 s each way on each client: a 0.2 s round trip, and 0.2 s from writer through the relay to reader.
        _net.AddClient("A", 0.1);
        _net.AddClient("B", 0.1);
        _net.StartRoom();
        // Gives the clients time to measure the round trip and settle their server clocks, which
        // the lag figures depend on.
        _net.Run(3.0);
        var view = _net[0].Client.Instantiate("Player", Vector3.Zero, Quaternion.Identity)!;
        _net.Run(0.3);
        var reader = new LagProbe(_net[1].Client);
        _net[1].Client.FindView(view.ViewId)!.ObservedComponents.Add(reader);
        view.ObservedComponents.Add(new CounterObserver());

        _net.Run(1.0);

        Assert.All(_net.Clients, c => Assert.InRange(c.Client.Ping, 180, 220));
        Assert.NotEmpty(reader.Lags);
        // Writer to relay takes 0.1 s and relay to reader another 0.1 s. The lag is the reader's
        // estimate of server time minus the sent time, so an error in either clock would show in
        // it.
        Assert.All(reader.Lags, lag => Assert.InRange(lag, 0.18, 0.22));
        Assert.InRange(Math.Abs(_net[0].Client.Time - _net[1].Client.Time), 0, 0.02);
        // Checked against the relay as well, since two clients could agree with each other and
        // both be wrong.
        Assert.InRange(Math.Abs(_net[0].Client.Time - _net.Core.ServerTime), 0, 0.02);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(3.0)]
    public void A_long_frame_of_the_game_is_not_taken_for_lag_on_the_network(double stall)
    {
        _net.AddClient("A", 0.02);
        _net.ConnectAll();
        _net.Run(3.0);
        var client = _net[0].Client;

        // The game stands still (a scene loads) while the relay keeps answering: its pongs wait to be read. One
        // stall after another, so that some begin while a ping is on its way.
        int worst = 0;
        for (int i = 0; i < 40; i++)
        {
            // A short normal stretch between stalls, so that successive stalls begin at different
            // points of the ping cycle.
            _net.Run(0.03);
            double end = _net.Clock.Now + stall;
            while (_net.Clock.Now < end)
            {
                // Time and network move on without stepping the clients; packets are delivered but
                // no client handles them.
                _net.Clock.Advance(MultiplayerHarness.DefaultStep);
                _net.Network.Update();
            }
            // The first frame after the stall reads the waiting pongs. This is where the whole
            // stall could be taken for round trip time.
            _net.Step();
            worst = Math.Max(worst, client.Ping);
        }
        _net.Run(1.0);

        // 0.02 s each way is a 40 ms round trip, while a stall counted in would add hundreds of
        // milliseconds.
        Assert.InRange(worst, 30, 50);
        Assert.InRange(client.Ping, 30, 50);
        Assert.InRange(Math.Abs(client.Time - _net.Core.ServerTime), 0, 0.02);
    }

    private sealed class LagProbe(Multiplayer.Client.MultiplayerClient client) : IStreamObserver
    {
        /// <summary>
        /// Seconds from the sent time to the read, both in server time as this client knows it.
        /// </summary>
        public List<double> Lags { get; } = new();

        public void OnSerializeView(NetworkStream stream, StreamInfo info)
        {
            // Takes just the counter and leaves the position and rotation unread.
            stream.ReadInt();
            Lags.Add(client.Time - info.SentServerTime);
        }
    }

    [Fact]
    public void A_reader_that_reads_the_wrong_type_is_reported_and_the_next_packet_still_reads()
    {
        _net.AddClient("A");
        _net.AddClient("B");
        _net.StartRoom();
        var view = _net[0].Client.Instantiate("Player", Vector3.Zero, Quaternion.Identity)!;
        _net.Run(0.1);
        view.ObservedComponents.Add(new CounterObserver());
        var wrong = new WrongReader();
        _net[1].Client.FindView(view.ViewId)!.ObservedComponents.Add(wrong);

        _net.Run(0.5);

        // Further calls show that a failed read spoils one packet and not the stream.
        Assert.True(wrong.Calls > 3);
        // The writer's first value is an int, so asking for a string is reported with both type
        // names.
        Assert.Contains(_net.Log.Warnings, w => w.Contains("expected String, found Int"));
    }

    private sealed class WrongReader : IStreamObserver
    {
        public int Calls;

        public void OnSerializeView(NetworkStream stream, StreamInfo info)
        {
            // Counted before the read, so the calls whose read fails are counted too.
            Calls++;
            stream.ReadString();
        }
    }
}
