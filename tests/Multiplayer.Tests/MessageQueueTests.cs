/*
 * Checks what a client does with incoming messages while its IsMessageQueueRunning is false: they
 * pile up in QueuedMessageCount, and after the flag is set again one harness step hands them over
 * in the order they came. Each test adds clients to the shared harness, starts the room, pauses
 * one client while others act, and runs the harness before asserting. Time passes only through the
 * harness calls, so each effect needs a Run or Step between the action and its check.
 */
using System.Numerics;
using Multiplayer.Client;
using Multiplayer.Testing;
using Multiplayer.Views;
using Xunit;

namespace Multiplayer.Tests;

public class MessageQueueTests
{
    private readonly MultiplayerHarness _net = new();
    /// <summary>
    /// The event hook, the room probe and the reading observer append to this one list, which makes
    /// the order across different kinds of message comparable.
    /// </summary>
    private readonly List<string> _seen = new();

    /// <summary>
    /// Serves both ends: A's instance writes Value, B's reads an int and logs it. Write and read
    /// must keep the same type and order.
    /// </summary>
    private sealed class RecordingObserver(List<string> seen) : IStreamObserver
    {
        public int Value;

        public void OnSerializeView(NetworkStream stream, StreamInfo info)
        {
            if (stream.IsWriting) stream.Write(Value);
            else seen.Add($"stream {stream.ReadInt()}");
        }
    }

    [Fact]
    public void A_paused_queue_holds_events_properties_and_streams_then_delivers_them_in_order()
    {
        _net.AddClient("A", 0.01);
        _net.AddClient("B", 0.01);
        _net.StartRoom();
        var (a, b) = (_net[0].Client, _net[1].Client);
        var writer = new RecordingObserver(_seen) { Value = 5 };
        var view = a.Instantiate("Player", Vector3.Zero, Quaternion.Identity)!;
        view.ObservedComponents.Add(writer);
        // B's copy of the object exists only after a Run, so its observer is attached from the
        // spawn hook, which has to be set before that.
        _net[1].Spawner.OnSpawned = (_, views) => views[0].ObservedComponents.Add(new RecordingObserver(_seen));
        _net.Run(0.2);
        _net[1].Recorder.OnEventHook = e => _seen.Add($"event {e.CustomData}");
        b.AddCallbackTarget(new RoomPropertiesProbe(_seen));
        // Streams that arrived before the pause have already been logged and would break the Empty
        // check below.
        _seen.Clear();

        b.IsMessageQueueRunning = false;
        a.RaiseEvent(1, "e1");
        a.RaiseEvent(1, "e2");
        a.CurrentRoom!.SetCustomProperties(new() { ["rTs"] = 2 });
        a.RaiseEvent(1, "e3");
        _net.Run(0.04); // a few stream packets go out too
        view.ObservedComponents.Clear();
        _net.Run(0.5);
        double pingBefore = b.Ping;

        Assert.Empty(_seen);
        // Three events, one property change and at least one stream packet make five.
        Assert.True(b.QueuedMessageCount >= 5);
        Assert.True(b.IsConnected);

        b.IsMessageQueueRunning = true;
        _net.Step();

        // The four calls were made before the harness ran again, so streams written during that
        // run queue up behind them.
        Assert.Equal(["event e1", "event e2", "props rTs", "event e3"], _seen.Take(4));
        Assert.Contains("stream 5", _seen.Skip(4));
        Assert.Equal(0, b.QueuedMessageCount);
        Assert.InRange(pingBefore, 1, 100); // time sync kept running while paused
    }

    [Fact]
    public void A_handler_that_pauses_the_queue_stops_the_rest_of_the_batch()
    {
        _net.AddClient("A");
        _net.AddClient("B");
        _net.StartRoom();
        var b = _net[1];
        // The flag is turned off from inside delivery of "load", so "after" must stay queued
        // although nothing ran between the three sends.
        b.Recorder.OnEventHook = e => { if ((string)e.CustomData! == "load") b.Client.IsMessageQueueRunning = false; };

        _net[0].Client.RaiseEvent(1, "before");
        _net[0].Client.RaiseEvent(1, "load");
        _net[0].Client.RaiseEvent(1, "after");
        _net.Run(0.2);

        Assert.Equal(["before", "load"], b.Recorder.Events.Select(e => (string)e.CustomData!));
        Assert.Equal(1, b.Client.QueuedMessageCount);

        b.Client.IsMessageQueueRunning = true;
        _net.Step();
        Assert.Equal("after", (string)b.Recorder.Events[^1].CustomData!);
    }

    [Fact]
    public void Joins_and_leaves_wait_in_the_queue_too()
    {
        _net.AddClient("A");
        _net.AddClient("B");
        _net.StartRoom();
        _net[0].Client.IsMessageQueueRunning = false;

        var c = _net.AddClient("C");
        _net.ConnectAll();
        c.Client.JoinRoom("room");
        _net.RunUntil(() => c.Client.InRoom);
        _net[1].Client.LeaveRoom();
        _net.Run(0.2);

        Assert.Equal(2, _net[0].Client.CurrentRoom!.PlayerCount);
        _net[0].Client.IsMessageQueueRunning = true;
        _net.Step();
        // C holds actor number 3. The player count is 2 both before and after the release, so the
        // numbers 1 and 3 below tell the new pair from the old.
        Assert.Equal(["PlayerEntered 3", "PlayerLeft 2"], _net[0].Recorder.Lines[^2..]);
        Assert.Equal([1, 3], _net[0].Client.PlayerList.Select(p => p.ActorNumber));
    }

    private sealed class RoomPropertiesProbe(List<string> seen) : IInRoomCallbacks
    {
        public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed) =>
            seen.Add($"props {string.Join(",", changed.Keys)}");
    }
}
