/*
 * Sends several messages close together and checks that each is read with its own contents after
 * being delayed, held in a paused queue, nested inside another or replayed to a late joiner.
 * Clients are added with chosen latencies, and messages of differing or deliberately equal lengths
 * are sent without running the harness in between. Calls are caught by Log objects attached to
 * spawned views, events by a Recorder or EventTap, spawns by each client's Spawner, and stream
 * values by Counter. Log objects are attached from the OnSpawned callback, so LogsOnEveryClient
 * must run before the view is instantiated.
 */
using System.Numerics;
using Multiplayer.Client;
using Multiplayer.Testing;
using Multiplayer.Views;
using Xunit;

namespace Multiplayer.Tests;

/// <summary>
/// Clients and the relay build messages in buffers they use again for the next one. Whatever is queued,
/// delayed or kept for late joiners must still hold its own bytes when it is finally read.
/// </summary>
public class MessageBufferTests
{
    private readonly MultiplayerHarness _net = new();

    /// <summary>
    /// Say is found by reflection from the string "Say" used in the RPC calls, so renaming it
    /// breaks them without a compile error. OnCall runs inside the call, which lets a test send
    /// something while a call is still being handled.
    /// </summary>
    private sealed class Log
    {
        public List<string> Calls { get; } = new();
        public Action<string>? OnCall { get; set; }

        [NetworkRpc]
        private void Say(string text)
        {
            Calls.Add(text);
            OnCall?.Invoke(text);
        }
    }

    /// <summary>
    /// The returned dictionary is empty at first and fills as views spawn. It holds one Log per
    /// actor, so a second spawn on the same client would replace the first.
    /// </summary>
    private Dictionary<int, Log> LogsOnEveryClient()
    {
        var logs = new Dictionary<int, Log>();
        foreach (var entry in _net.Clients)
            entry.Spawner.OnSpawned = (_, views) =>
            {
                var log = new Log();
                // The actor number is read at spawn time, not when the callback is set, because a
                // late joiner has no place in the room until then.
                logs[entry.Client.LocalPlayer.ActorNumber] = log;
                views[0].RpcTargets.Add(new ReflectionRpcTarget(log));
            };
        return logs;
    }

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.05, 0.0)]
    [InlineData(0.0, 0.05)]
    [InlineData(0.2, 0.2)]
    public void Messages_sent_back_to_back_arrive_with_their_own_contents(double senderLatency, double receiverLatency)
    {
        _net.AddClient("A", senderLatency);
        _net.AddClient("B", receiverLatency);
        _net.StartRoom();
        var logs = LogsOnEveryClient();
        var view = _net[0].Client.Instantiate("Log", Vector3.Zero, Quaternion.Identity)!;
        // With 0.2 s on both sides the spawn needs about 0.4 s to reach B, so B's Log is in place
        // before the calls are sent.
        _net.Run(0.5);

        var a = _net[0].Client;
        // Five messages go out with no harness run between them. Longer ones follow shorter ones
        // and the other way round, so a buffer shared by two of them would show up as overwritten
        // or left-over text.
        a.RaiseEvent(1, "first event");
        a.RaiseEvent(2, new object?[] { 2, "second event, a longer one" });
        view.RPC("Say", RpcTarget.Others, "first call");
        view.RPC("Say", RpcTarget.Others, "second");
        a.RaiseEvent(3, 3);
        _net.Run(1.0);

        var events = _net[1].Recorder.Events.Where(e => e.Code is 1 or 2 or 3).ToList();
        Assert.Equal([1, 2, 3], events.Select(e => (int)e.Code));
        Assert.Equal("first event", events[0].CustomData);
        Assert.Equal(new object?[] { 2, "second event, a longer one" }, (object?[])events[1].CustomData!);
        Assert.Equal(3, events[2].CustomData);
        Assert.Equal(["first call", "second"], logs[2].Calls);
        // A damaged message could also be dropped with a warning, so a clean log is part of the
        // check.
        Assert.Empty(_net.Log.Warnings);
    }

    [Fact]
    public void Events_of_one_length_held_while_paused_and_read_later_each_keep_their_own_bytes()
    {
        // The receiving end lends arrays of a length again once their message was read; events of one length
        // waiting together, and events raised while one is being read, must still read as they were sent.
        _net.AddClient("A");
        _net.AddClient("B");
        _net.StartRoom();
        var (a, b) = (_net[0].Client, _net[1].Client);
        var seen = new List<string>();
        b.AddCallbackTarget(new EventTap(e =>
        {
            if (e.CustomData is not string text) return;
            seen.Add(text);
            // Raised while B is still reading "event 1". It has to travel through the relay first,
            // so B sees it after the three events already held, but before "event 5", which is
            // raised later.
            if (text == "event 1") a.RaiseEvent(7, "event 9", new RaiseEventOptions { Receivers = ReceiverGroup.All });
        }));

        b.IsMessageQueueRunning = false;
        // All texts are 7 characters long, as is "event 9", so the messages have equal lengths and
        // could be given the same array.
        for (int i = 0; i < 4; i++) a.RaiseEvent(7, "event " + i);
        _net.Run(0.5); // pings and pongs go on meanwhile
        b.IsMessageQueueRunning = true;
        _net.Run(0.5);
        a.RaiseEvent(7, "event 5");
        _net.Run(0.2);

        Assert.Equal(["event 0", "event 1", "event 2", "event 3", "event 9", "event 5"], seen);
    }

    private sealed class EventTap(Action<EventData> onEvent) : IOnEventCallback
    {
        public void OnEvent(EventData data) => onEvent(data);
    }

    [Fact]
    public void A_call_made_while_a_call_runs_here_keeps_both_argument_lists()
    {
        _net.AddClient("A", 0.05);
        _net.AddClient("B", 0.05);
        _net.StartRoom();
        var logs = LogsOnEveryClient();
        var view = _net[0].Client.Instantiate("Log", Vector3.Zero, Quaternion.Identity)!;
        _net.Run(0.5);
        // Actor 1 is A, the caller, so this runs inside A's own RPC call below.
        logs[1].OnCall = text =>
        {
            if (text == "outer") view.RPC("Say", RpcTarget.Others, "inner, sent while the outer call runs");
        };

        view.RPC("Say", RpcTarget.All, "outer");
        _net.Run(0.5);

        Assert.Equal(["outer"], logs[1].Calls);
        // A runs its own copy before "outer" goes out, so the nested call leaves first and B gets
        // "inner" ahead of "outer". A's log lacks "inner" because that was sent to Others.
        Assert.Equal(["inner, sent while the outer call runs", "outer"], logs[2].Calls);
    }

    [Fact]
    public void An_object_made_while_another_is_built_keeps_its_own_data()
    {
        _net.AddClient("A", 0.05);
        _net.AddClient("B", 0.05);
        _net.StartRoom();
        var a = _net[0].Client;
        // Only A nests; B keeps the harness spawner, whose Spawned list is read below.
        a.Spawner = new NestingSpawner(a);

        a.Instantiate("Outer", Vector3.Zero, Quaternion.Identity, ["outer data", 1]);
        _net.Run(0.5);

        // ToDictionary throws on a repeated key, so this also checks that each object arrived just
        // once. Looking up by name leaves the order of arrival open.
        var made = _net[1].Spawner.Spawned.ToDictionary(r => r.TemplateName, r => r.Data);
        Assert.Equal(new object?[] { "inner", 2, 3 }, made["Inner"]);
        Assert.Equal(new object?[] { "outer data", 1 }, made["Outer"]);
    }

    /// <summary>Building "Outer" instantiates "Inner" from inside, as a script's Awake might.</summary>
    private sealed class NestingSpawner(MultiplayerClient client) : INetworkObjectSpawner
    {
        private readonly TestSpawner _inner = new();

        public IReadOnlyList<NetworkView>? Spawn(InstantiateRequest request)
        {
            // Runs before the outer object is built, so both sets of data are in use at once.
            // "Inner" does not match the condition, which ends the nesting after one level.
            if (request.TemplateName == "Outer") client.Instantiate("Inner", Vector3.One, Quaternion.Identity, ["inner", 2, 3]);
            return _inner.Spawn(request);
        }

        public void Despawn(NetworkView rootView) => _inner.Despawn(rootView);
    }

    /// <summary>The relay keeps what a destroyed object leaves for the next one; what a peer got must stay as it got it.</summary>
    [Theory]
    [InlineData(false, 0.0)] // made alone in the room: nobody was ever handed its message
    [InlineData(true, 0.0)]
    [InlineData(true, 0.2)] // the first one's message still on its way to B when the second is made
    public void An_object_made_again_after_a_destroy_reaches_everyone_with_its_own_place_and_data(bool withB, double latencyB)
    {
        _net.AddClient("A");
        _net.AddClient("B", latencyB);
        _net.AddClient("Late");
        _net.ConnectAll();
        var a = _net[0].Client;
        a.CreateRoom("room");
        _net.RunUntil(() => a.InRoom);
        if (withB)
        {
            _net[1].Client.JoinRoom("room");
            _net.RunUntil(() => _net[1].Client.InRoom);
        }

        // Made, destroyed and made again with no harness run in between, so all three messages set
        // out together.
        var first = a.Instantiate("Bot", Vector3.One, Quaternion.Identity, ["first", 1])!;
        a.Destroy(first);
        a.Instantiate("Bot", new Vector3(2, 3, 4), Quaternion.Identity, ["again", 2]);
        _net.Run(0.5);
        _net[2].Client.JoinRoom("room");
        _net.RunUntil(() => _net[2].Client.InRoom);
        _net.Run(0.1);

        // The late joiner must get only the second object; the destroyed one may not be replayed.
        var late = Assert.Single(_net[2].Spawner.Spawned);
        Assert.Equal(new Vector3(2, 3, 4), late.Position);
        Assert.Equal(new object?[] { "again", 2 }, late.Data);
        if (withB)
        {
            // B was in the room throughout, so it gets both spawns in order, and the first must
            // keep its own place and data although the object was destroyed at once.
            Assert.Equal([Vector3.One, new Vector3(2, 3, 4)], _net[1].Spawner.Spawned.Select(s => s.Position));
            Assert.Equal([new object?[] { "first", 1 }, new object?[] { "again", 2 }], _net[1].Spawner.Spawned.Select(s => s.Data));
        }
        Assert.Empty(_net.Log.Warnings);
    }

    [Fact]
    public void Buffered_calls_reach_a_late_joiner_as_they_were_sent()
    {
        _net.AddClient("A");
        _net.AddClient("B");
        _net.AddClient("Late");
        _net.ConnectAll();
        _net[0].Client.CreateRoom("room");
        _net.RunUntil(() => _net[0].Client.InRoom);
        _net[1].Client.JoinRoom("room");
        _net.RunUntil(() => _net[1].Client.InRoom);
        var logs = LogsOnEveryClient();
        var view = _net[0].Client.Instantiate("Log", Vector3.Zero, Quaternion.Identity)!;
        _net.Run(0.1);

        view.RPC("Say", RpcTarget.AllBuffered, "kept for later");
        // Later traffic goes through the same buffers.
        for (int i = 0; i < 5; i++) view.RPC("Say", RpcTarget.Others, "passing " + new string('x', 40 * i));
        _net[0].Client.RaiseEvent(9, "cached", new RaiseEventOptions { CachingOption = EventCaching.AddToRoomCache });
        // Not cached and 300 characters long, so it would write over the cached event if the two
        // shared a buffer.
        _net[0].Client.RaiseEvent(8, new string('y', 300));
        _net.Run(0.1);

        _net[2].Client.JoinRoom("room");
        _net.RunUntil(() => _net[2].Client.InRoom);
        _net.Run(0.1);

        // Late is the third to join and so is actor 3. The "passing" calls were sent to Others
        // without buffering, so only the buffered one is replayed.
        Assert.Equal(["kept for later"], logs[3].Calls);
        Assert.Equal("cached", Assert.Single(_net[2].Recorder.Events, e => e.Code == 9).CustomData);
    }

    /// <summary>
    /// Each packet written carries the next number, so a lost, repeated or overwritten packet
    /// breaks the sequence on the reading side.
    /// </summary>
    private sealed class Counter : IStreamObserver
    {
        public int Next = 1;
        public List<int> Read { get; } = new();

        public void OnSerializeView(NetworkStream stream, StreamInfo info)
        {
            if (stream.IsWriting) stream.Write(Next++);
            else Read.Add(stream.ReadInt());
        }
    }

    [Fact]
    public void Stream_packets_in_flight_together_each_keep_their_values()
    {
        // 200 ms each way at 20 packets a second: several packets are on the way at once.
        _net.AddClient("A", 0.2);
        _net.AddClient("B", 0.2);
        _net.StartRoom();
        var view = _net[0].Client.Instantiate("Player", Vector3.Zero, Quaternion.Identity)!;
        // The view must exist on B before FindView is used there, and the spawn takes about 0.4 s
        // to arrive.
        _net.Run(1.0);
        var writer = new Counter();
        var reader = new Counter();
        // Both observers are added before the harness runs again, so the reader sees the numbers
        // from 1.
        _net[0].Client.FindView(view.ViewId)!.ObservedComponents.Add(writer);
        _net[1].Client.FindView(view.ViewId)!.ObservedComponents.Add(reader);

        _net.Run(2.0);

        // 2 s at 20 packets a second make about 40, of which the last 0.4 s, about 8, are still on
        // the way. Some 32 are expected, and the range leaves room for timing.
        Assert.InRange(reader.Read.Count, 30, 41);
        Assert.Equal(Enumerable.Range(1, reader.Read.Count), reader.Read);
    }
}
