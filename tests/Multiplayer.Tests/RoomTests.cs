/*
 * Checks what clients in one room see of each other: actor numbers, the change of master, room and
 * player properties, events, spawned objects, buffered calls and kicks. Most tests start from
 * ThreeInRoom, act through one client, run the harness long enough for the messages to travel, and
 * compare the state or recorder of each client. Refusals made by the relay show up as warnings in
 * the shared log, while those made by the client itself show up as a false return value. Tests
 * about late joiners add a further client once the room has a history.
 */
using System.Numerics;
using Multiplayer.Client;
using Multiplayer.Testing;
using Xunit;

namespace Multiplayer.Tests;

public class RoomTests
{
    private readonly MultiplayerHarness _net = new();

    /// <summary>
    /// Clients join in the order they are added, so index 0 is actor 1 and master, index 1 is actor
    /// 2 and index 2 is actor 3. The latencies differ on purpose: a message from B overtakes one
    /// that C sends at the same moment.
    /// </summary>
    private MultiplayerHarness ThreeInRoom(RoomOptions? options = null)
    {
        _net.AddClient("A", latency: 0.02);
        _net.AddClient("B", latency: 0.03);
        _net.AddClient("C", latency: 0.05);
        _net.StartRoom("room", options);
        return _net;
    }

    [Fact]
    public void Players_get_actor_numbers_in_join_order_and_lists_are_in_actor_order()
    {
        ThreeInRoom();

        foreach (var entry in _net.Clients)
            Assert.Equal([1, 2, 3], entry.Client.PlayerList.Select(p => p.ActorNumber));
        Assert.Equal(["B", "C"], _net[0].Client.PlayerListOthers.Select(p => p.NickName));
        Assert.True(_net[0].Client.IsMasterClient);
        // B was in the room before C, so the arrival of actor 3 is the last thing it heard.
        Assert.Equal("PlayerEntered 3", _net[1].Recorder.Lines[^1]);
    }

    [Fact]
    public void When_the_master_leaves_the_next_lowest_actor_becomes_master_on_every_client()
    {
        ThreeInRoom();

        _net[0].Client.LeaveRoom();
        _net.Run(0.5);

        foreach (var entry in _net.Clients.Skip(1))
        {
            Assert.Equal(2, entry.Client.MasterClient!.ActorNumber);
            // The leave is reported before the switch, and these must be the last two lines, so
            // nothing may follow them.
            Assert.Equal(["PlayerLeft 1", "MasterSwitched 2"], entry.Recorder.Lines[^2..]);
        }
        Assert.True(_net[1].Client.IsMasterClient);
        // Leaving the room does not end the connection: A goes back to the state in which it could
        // join another.
        Assert.Equal(["LeftRoom", "ConnectedToMaster"], _net[0].Recorder.Lines[^2..]);
        Assert.False(_net[0].Client.InRoom);
    }

    /// <summary>Notes who each client took for master while it heard of a leave.</summary>
    private sealed class MasterAtLeave(MultiplayerClient client) : IInRoomCallbacks
    {
        /// <summary>
        /// No player has this number, so a probe whose callback never ran fails the comparison with
        /// 2.
        /// </summary>
        public int Seen = -1;
        /// <summary>
        /// Has to be read inside the callback. Read after the run, the value would be 2 even if the
        /// master had changed only after the leave was reported.
        /// </summary>
        public void OnPlayerLeftRoom(Player player) => Seen = client.CurrentRoom!.MasterClientId;
    }

    [Fact]
    public void The_masters_leave_is_heard_with_its_successor_already_master_who_may_then_write_the_match_keys()
    {
        ThreeInRoom();
        var probes = _net.Clients.Skip(1).Select(c => new MasterAtLeave(c.Client)).ToArray();
        // The probes leave out the old master, so probe 0 belongs to client 1; hence the shift by
        // one.
        for (int i = 0; i < probes.Length; i++) _net[i + 1].Client.AddCallbackTarget(probes[i]);

        _net[0].Client.LeaveRoom();
        _net.Run(0.5);
        Assert.All(probes, p => Assert.Equal(2, p.Seen));

        // RoomTime is a key that only the master may write, so its arrival at C proves that the
        // relay, too, takes B for the master.
        _net[1].Client.CurrentRoom!.SetCustomProperties(new() { ["RoomTime"] = 12.5f });
        _net.Run(0.3);
        Assert.Equal(12.5f, _net[2].Client.CurrentRoom!.CustomProperties["RoomTime"]);
    }

    /// <summary>
    /// The last row guards against matching by prefix: rTs is reserved for the master, but rTs1 may
    /// be written by anyone.
    /// </summary>
    public static TheoryData<int, string, bool> MatchFlowWrites() => new()
    {
        // writer (0 is the master), key, applied
        { 0, "RoomTime", true },
        { 0, "rTs", true },
        { 1, "RoomTime", false },
        { 2, "rTs", false },
        { 1, "rHeg", false },
        { 2, "WaitingState", false },
        { 1, "rTs1", true },
    };

    [Theory]
    [MemberData(nameof(MatchFlowWrites))]
    public void Room_property_changes_name_their_writer_and_only_the_master_writes_the_match_flow_keys(int writer, string key, bool applied)
    {
        ThreeInRoom();
        int actor = _net[writer].Client.LocalPlayer.ActorNumber;

        _net[writer].Client.CurrentRoom!.SetCustomProperties(new() { [key] = 7 });
        _net.Run(0.3);

        // Includes the writer itself, which must not keep a refused value in its own copy either.
        foreach (var entry in _net.Clients)
        {
            Assert.Equal(applied, entry.Client.CurrentRoom!.CustomProperties.ContainsKey(key));
            if (applied) Assert.Equal(actor, entry.Recorder.RoomPropertyWriters[^1]);
        }
        if (!applied) Assert.Contains(_net.Log.Warnings, w => w.Contains($"may not write room key \"{key}\""));
    }

    [Fact]
    public void A_write_that_carries_one_master_key_among_others_is_refused_whole()
    {
        ThreeInRoom();

        // B may write rTs1 but not RoomTime. Checking for the permitted key shows that the relay
        // does not apply just the allowed part.
        _net[1].Client.CurrentRoom!.SetCustomProperties(new() { ["rTs1"] = 3, ["RoomTime"] = 1f });
        _net.Run(0.3);

        Assert.All(_net.Clients, c => Assert.False(c.Client.CurrentRoom!.CustomProperties.ContainsKey("rTs1")));
    }

    [Fact]
    public void Two_concurrent_compare_and_sets_expecting_0_apply_exactly_once_and_everyone_sees_it()
    {
        ThreeInRoom();
        // Both rivals expect 0, so the key must hold 0 on the relay before either of them writes.
        _net[0].Client.CurrentRoom!.SetCustomProperties(new() { ["rTs1"] = 0 });
        _net.Run(0.3);

        _net[1].Client.CurrentRoom!.SetCustomProperties(new() { ["rTs1"] = 2 }, expected: new() { ["rTs1"] = 0 });
        // B's write arrives after 0.03 s, finds 0 and sets 2. C's arrives after 0.05 s, finds 2
        // where it expects 0, and is refused.
        _net[2].Client.CurrentRoom!.SetCustomProperties(new() { ["rTs1"] = 3 }, expected: new() { ["rTs1"] = 0 });
        _net.Run(0.5);

        var values = _net.Clients.Select(c => c.Client.CurrentRoom!.CustomProperties["rTs1"]).Distinct().ToArray();
        var winner = Assert.Single(values);
        Assert.Equal(2, winner); // B's write reaches the relay first (lower latency)
        // One line for the initial 0 and one for the winner; a third would mean that the losing
        // write was applied as well.
        foreach (var entry in _net.Clients)
            Assert.Equal(2, entry.Recorder.Lines.Count(l => l == "RoomProperties rTs1"));
        Assert.Contains(_net.Log.Warnings, w => w.Contains("expected values differ"));
    }

    [Fact]
    public void A_property_write_is_applied_for_the_writer_only_when_it_comes_back()
    {
        ThreeInRoom();
        var room = _net[0].Client.CurrentRoom!;

        room.SetCustomProperties(new() { ["rTs"] = 1, ["rGm"] = "TDM" });
        // The call only sends a request. The local copy changes when the relay's answer comes in,
        // so it is still without the key here.
        Assert.False(room.CustomProperties.ContainsKey("rTs"));
        _net.Run(0.2);

        Assert.Equal(1, room.CustomProperties["rTs"]);
        // A null value removes the key. The write is merged into the table, so rGm, which it does
        // not mention, stays.
        room.SetCustomProperties(new() { ["rTs"] = null });
        _net.Run(0.2);
        Assert.All(_net.Clients, c => Assert.False(c.Client.CurrentRoom!.CustomProperties.ContainsKey("rTs")));
        Assert.All(_net.Clients, c => Assert.Equal("TDM", c.Client.CurrentRoom!.CustomProperties["rGm"]));
    }

    [Fact]
    public void Player_properties_are_written_by_their_owner_only()
    {
        ThreeInRoom();
        // This is A's copy of player B. Writing through it is refused on the spot with false,
        // before the relay is involved.
        var bOnA = _net[0].Client.CurrentRoom!.GetPlayer(2)!;

        Assert.False(bOnA.SetCustomProperties(new() { ["Kills"] = 99 }));
        _net[1].Client.LocalPlayer.SetCustomProperties(new() { ["Kills"] = 1 });
        _net.Run(0.3);

        Assert.All(_net.Clients, c => Assert.Equal(1, c.Client.CurrentRoom!.GetPlayer(2)!.CustomProperties["Kills"]));
        Assert.Equal("PlayerProperties 2 Kills", _net[1].Recorder.Lines[^1]);
    }

    [Fact]
    public void A_players_compare_and_set_applies_only_while_the_expected_value_holds()
    {
        ThreeInRoom();
        var b = _net[1].Client.LocalPlayer;
        b.SetCustomProperties(new() { ["Kills"] = 1 });
        _net.Run(0.3);

        // Kills is 1 but 0 is expected, so the 5 must not be applied. The next write expects the 1
        // that is really there and takes it to 2.
        b.SetCustomProperties(new() { ["Kills"] = 5 }, expected: new() { ["Kills"] = 0 });
        _net.Run(0.3);
        Assert.All(_net.Clients, c => Assert.Equal(1, c.Client.CurrentRoom!.GetPlayer(2)!.CustomProperties["Kills"]));
        Assert.Contains(_net.Log.Warnings, w => w.Contains("Player properties were not changed"));

        b.SetCustomProperties(new() { ["Kills"] = 2 }, expected: new() { ["Kills"] = 1 });
        _net.Run(0.3);
        Assert.All(_net.Clients, c => Assert.Equal(2, c.Client.CurrentRoom!.GetPlayer(2)!.CustomProperties["Kills"]));
    }

    [Fact]
    public void The_relay_refuses_a_forged_write_of_another_players_properties()
    {
        ThreeInRoom();
        // Built by hand and passed straight to B's transport, because SetCustomProperties would
        // refuse it on the client. The message names actor 1 while the connection belongs to actor
        // 2, and it is the relay that has to notice.
        var writer = new Multiplayer.Wire.WireWriter();
        writer.WriteKind((byte)Multiplayer.Transport.MessageKind.SetPlayerProperties);
        writer.WriteInt(1);
        writer.WriteValue(new Dictionary<string, object?> { ["Kills"] = 99 });
        writer.WriteNull();

        _net[1].Transport.Send(writer.ToArray(), Multiplayer.Transport.DeliveryChannel.ReliableOrdered);
        _net.Run(0.3);

        Assert.All(_net.Clients, c => Assert.False(c.Client.CurrentRoom!.GetPlayer(1)!.CustomProperties.ContainsKey("Kills")));
        Assert.Contains(_net.Log.Warnings, w => w.Contains("tried to write actor 1's properties"));
    }

    [Fact]
    public void Events_to_all_from_two_senders_are_seen_in_one_order_by_every_client()
    {
        ThreeInRoom();
        var all = new RaiseEventOptions { Receivers = ReceiverGroup.All };

        // Both clients send in each step, so their events are under way together and the relay has
        // to settle one order for them.
        for (int i = 0; i < 10; i++)
        {
            _net[1].Client.RaiseEvent(105, $"B{i}", all);
            _net[2].Client.RaiseEvent(105, $"C{i}", all);
            _net.Step();
        }
        _net.Run(0.5);

        var orders = _net.Clients.Select(c => string.Join(" ", c.Recorder.Events.Select(e => (string)e.CustomData!))).ToArray();
        // Ten events from each of two senders; ReceiverGroup.All also returns an event to the
        // client that raised it.
        Assert.Equal(20, _net[0].Recorder.Events.Count);
        Assert.All(orders, order => Assert.Equal(orders[0], order));
        var seen = orders[0].Split(' ');
        Assert.True(Array.IndexOf(seen, "C0") < Array.IndexOf(seen, "B9"), orders[0]); // truly interleaved
    }

    [Fact]
    public void Events_reach_others_or_a_target_list_and_carry_the_transport_sender()
    {
        ThreeInRoom();

        _net[0].Client.RaiseEvent(106, 1, new RaiseEventOptions { Receivers = ReceiverGroup.Others });
        _net[0].Client.RaiseEvent(107, 2, new RaiseEventOptions { TargetActors = [3] });
        _net.Run(0.3);

        // Neither event goes back to its sender: the first is for the others, the second for actor
        // 3 alone.
        Assert.Empty(_net[0].Recorder.Events);
        Assert.Equal(["Event 106 from 1"], _net[1].Recorder.Lines.Where(l => l.StartsWith("Event")));
        Assert.Equal(["Event 106 from 1", "Event 107 from 1"], _net[2].Recorder.Lines.Where(l => l.StartsWith("Event")));
        Assert.Equal("A", _net[2].Recorder.Events[0].SenderPlayer!.NickName);
    }

    [Fact]
    public void A_lent_event_table_and_record_hold_only_the_current_event_and_are_emptied_after_its_callbacks()
    {
        ThreeInRoom();
        var receiver = _net[1];
        // Only code 106 is lent, and only on this client. Code 107 and client C serve as the
        // comparison.
        receiver.Client.LendEventTables(106);
        var seen = new List<(byte Code, string Keys)>();
        var tables = new List<object?>();
        // The contents are written down as text during the callback, since a lent table is empty
        // afterwards. The reference is kept as well, to compare identities later.
        receiver.Recorder.OnEventHook = e =>
        {
            seen.Add((e.Code, e.CustomData is Dictionary<string, object?> t
                ? string.Join(",", t.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}")) : $"{e.CustomData}"));
            tables.Add(e.CustomData);
        };

        _net[0].Client.RaiseEvent(106, new Dictionary<string, object?> { ["a"] = 1, ["b"] = "x" });
        _net.Run(0.2);
        _net[0].Client.RaiseEvent(106, new Dictionary<string, object?> { ["c"] = 2 });
        _net[0].Client.RaiseEvent(106, "not a table");
        _net[0].Client.RaiseEvent(107, new Dictionary<string, object?> { ["d"] = 3 });
        _net[0].Client.RaiseEvent(107, new Dictionary<string, object?> { ["e"] = 4 });
        _net.Run(0.2);

        // The second entry holds only c=2, so a and b were cleared from the shared table before it
        // was filled again.
        Assert.Equal([(106, "a=1,b=x"), (106, "c=2"), (106, "not a table"), (107, "d=3"), (107, "e=4")], seen);
        var events = receiver.Recorder.Events;
        // The lent code shares one table and one record, both empty once the callbacks ran; other codes keep
        // records and tables of their own.
        Assert.Same(tables[0], tables[1]);
        Assert.Empty((Dictionary<string, object?>)tables[0]!);
        // The recorder's list holds the same record several times for code 106, so what it shows
        // after the run is the emptied state and not the event as it arrived.
        Assert.Same(events[0], events[1]);
        Assert.Null(events[0].CustomData);
        Assert.NotSame(events[3], events[4]);
        Assert.NotSame(events[3].CustomData, events[4].CustomData);
        Assert.Single((Dictionary<string, object?>)events[4].CustomData!);
        // Clients that did not ask keep a table per event.
        Assert.NotSame(_net[2].Recorder.Events[0].CustomData, _net[2].Recorder.Events[1].CustomData);
    }

    [Fact]
    public void A_late_joiner_gets_objects_then_buffered_calls_in_send_order_then_live_traffic()
    {
        _net.AddClient("A", 0.02);
        _net.AddClient("B", 0.02);
        _net.StartRoom();
        // Added after the room was started and connected only further down, so that everything
        // before that is history to it.
        var late = _net.AddClient("Late", 0.04);
        var order = new List<string>();
        // Must be set before the join. The target is attached while the object is being spawned,
        // so that the buffered calls that follow find a handler, and one list records the order
        // across spawns, calls and events.
        late.Spawner.OnSpawned = (request, views) =>
        {
            order.Add($"spawn {request.TemplateName}");
            views[0].RpcTargets.Add(new LambdaRpcTarget((name, args) => order.Add($"call {name} {args[0]}")));
        };
        var gunOfA = _net[0].Client.Instantiate("Gun", Vector3.One, Quaternion.Identity, [7])!;
        var crate = _net[0].Client.InstantiateRoomObject("Crate", Vector3.Zero, Quaternion.Identity)!;
        gunOfA.RPC("Fire", RpcTarget.AllBuffered, 1);
        crate.RPC("Open", RpcTarget.OthersBuffered, 2);
        // Sent to all but not buffered, so it must be missing from what the late joiner gets.
        gunOfA.RPC("NotKept", RpcTarget.All, 0);
        _net.Run(0.2);
        _net[1].Client.RaiseEvent(120, "cached", new RaiseEventOptions { CachingOption = EventCaching.AddToRoomCache });
        _net.Run(0.2);
        late.Recorder.OnEventHook = e => order.Add($"event {e.CustomData}");

        _net.ConnectAll();
        late.Client.JoinRoom("room");
        _net.RunUntil(() => late.Client.InRoom);
        // Sent once the joiner is in the room, so it arrives as live traffic and has to come after
        // the whole history.
        gunOfA.RPC("Live", RpcTarget.Others, 3);
        _net.Run(0.5);

        Assert.Equal(["spawn Gun", "spawn Crate", "call Fire 1", "call Open 2", "event cached", "call Live 3"], order);
        var lateGun = late.Client.FindView(gunOfA.ViewId)!;
        Assert.Equal(1, lateGun.OwnerActorNumber);
        // The data passed to Instantiate reaches clients that join later too, not just those
        // present at the spawn.
        Assert.Equal([7], lateGun.InstantiationData!);
        Assert.True(late.Client.FindView(crate.ViewId)!.IsRoomView);
    }

    [Fact]
    public void A_leavers_buffered_calls_and_objects_vanish_for_everyone_but_room_objects_stay()
    {
        ThreeInRoom();
        var cOwnGun = _net[2].Client.Instantiate("Gun", Vector3.Zero, Quaternion.Identity)!;
        var crate = _net[0].Client.InstantiateRoomObject("Crate", Vector3.Zero, Quaternion.Identity)!;
        cOwnGun.RPC("Fire", RpcTarget.AllBuffered);
        _net.Run(0.3);
        // B takes the crate over before leaving, so that the test covers a room object that has an
        // owner at the time of the leave.
        _net[1].Client.FindView(crate.ViewId)!.RequestOwnership();
        _net.Run(0.3);

        _net[2].Client.LeaveRoom();
        _net[1].Client.LeaveRoom();
        _net.Run(0.3);

        var a = _net[0];
        Assert.Null(a.Client.FindView(cOwnGun.ViewId));
        Assert.Contains(a.Spawner.Despawned, v => v.ViewId == cOwnGun.ViewId);
        Assert.True(a.Client.FindView(crate.ViewId)!.IsRoomView); // returned to the room with its owner
        // A room object without an owner counts as the master's, and A is still master.
        Assert.True(a.Client.FindView(crate.ViewId)!.IsMine);

        var late = _net.AddClient("Late");
        var calls = new List<string>();
        late.Spawner.OnSpawned = (_, views) => views[0].RpcTargets.Add(new LambdaRpcTarget((n, _) => calls.Add(n)));
        _net.ConnectAll();
        late.Client.JoinRoom("room");
        _net.Run(0.3);
        Assert.Equal(["Crate"], late.Spawner.Spawned.Select(s => s.TemplateName));
        // The call on C's gun was buffered, but must have gone with C; otherwise it would be
        // replayed for an object that no longer exists.
        Assert.Empty(calls);
        Assert.Equal(0, late.Client.FindView(crate.ViewId)!.OwnerActorNumber);
    }

    [Fact]
    public void Cleaning_the_buffer_drops_only_that_players_calls_and_cached_events()
    {
        ThreeInRoom();
        var gun = _net[0].Client.Instantiate("Gun", Vector3.Zero, Quaternion.Identity)!;
        gun.RPC("Mine", RpcTarget.AllBuffered);
        _net.Run(0.2);
        // B buffers a call on A's gun, to show that cleaning goes by who made the call and not by
        // who owns the object.
        _net[1].Client.FindView(gun.ViewId)!.RPC("Theirs", RpcTarget.OthersBuffered);
        _net.Run(0.2);

        _net[0].Client.CleanBuffer();
        _net.Run(0.2);
        var late = _net.AddClient("Late");
        var calls = new List<string>();
        late.Spawner.OnSpawned = (_, views) => views[0].RpcTargets.Add(new LambdaRpcTarget((n, _) => calls.Add(n)));
        _net.ConnectAll();
        late.Client.JoinRoom("room");
        _net.Run(0.3);

        // Cleaning A's buffer removes its calls but not its spawned object, so the gun still
        // appears.
        Assert.Equal(["Gun"], late.Spawner.Spawned.Select(s => s.TemplateName));
        Assert.Equal(["Theirs"], calls);
    }

    [Fact]
    public void Destroy_is_allowed_to_the_owner_and_the_master_only()
    {
        ThreeInRoom();
        var bGun = _net[1].Client.Instantiate("Gun", Vector3.Zero, Quaternion.Identity)!;
        var cGun = _net[2].Client.Instantiate("Gun", Vector3.Zero, Quaternion.Identity)!;
        _net.Run(0.3);

        // C neither owns B's gun nor is master, so it gets false. A succeeds as master, and C
        // succeeds with its own gun.
        Assert.False(_net[2].Client.Destroy(_net[2].Client.FindView(bGun.ViewId)!));
        Assert.True(_net[0].Client.Destroy(_net[0].Client.FindView(bGun.ViewId)!));
        Assert.True(_net[2].Client.Destroy(cGun));
        _net.Run(0.3);

        Assert.All(_net.Clients, c => Assert.Empty(c.Client.Views));
    }

    [Fact]
    public void Destroying_a_view_removes_its_whole_object_and_its_buffered_calls()
    {
        ThreeInRoom();
        // Each client has to know that the template has three views before the spawn reaches it.
        foreach (var c in _net.Clients) c.Spawner.Define("Vehicle", 3);
        var car = _net[0].Client.Instantiate("Vehicle", Vector3.Zero, Quaternion.Identity)!;
        _net.Run(0.2);
        // Finds the object's second view: its views share the first view's id as InstantiationId,
        // and their own ids follow on from it.
        var seat = _net[0].Client.Views.Values.Single(v => v.InstantiationId == car.ViewId && v != car && v.ViewId == car.ViewId + 1);
        seat.RPC("Enter", RpcTarget.AllBuffered);
        _net.Run(0.2);

        // Called on an inner view, yet the whole vehicle must go.
        _net[0].Client.Destroy(seat);
        _net.Run(0.3);

        Assert.All(_net.Clients, c => Assert.Empty(c.Client.Views));
        // One despawn per remote client, reported under the first view's id although the seat was
        // the one destroyed.
        Assert.All(_net.Clients.Skip(1), c => Assert.Equal(car.ViewId, Assert.Single(c.Spawner.Despawned).ViewId));
        // Cleared so that the last check sees only warnings caused by the late join, such as one
        // about a buffered Enter that was left behind.
        _net.Log.Clear();
        var late = _net.AddClient("Late");
        _net.ConnectAll();
        late.Client.JoinRoom("room");
        _net.Run(0.3);
        Assert.Empty(late.Spawner.Spawned);
        Assert.DoesNotContain(_net.Log.Warnings, w => w.Contains("Enter"));
    }

    [Fact]
    public void Only_the_master_may_close_another_players_connection()
    {
        ThreeInRoom();

        // B is not master, so its attempt returns false and changes nothing; the count of two at
        // the end shows that only the master's kick counted.
        Assert.False(_net[1].Client.CloseConnection(_net[1].Client.CurrentRoom!.GetPlayer(3)!));
        Assert.True(_net[0].Client.CloseConnection(_net[0].Client.CurrentRoom!.GetPlayer(3)!));
        _net.Run(0.5);

        Assert.Equal(DisconnectCause.ClosedByMaster, _net[2].Recorder.LastDisconnectCause);
        Assert.False(_net[2].Client.IsConnected);
        Assert.Equal(2, _net[0].Client.CurrentRoom!.PlayerCount);
    }
}
