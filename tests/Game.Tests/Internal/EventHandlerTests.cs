/*
 * Pins the rules of zq_EventHandler's subscriber lists: call order, duplicates, changes made
 * during a dispatch, failing subscribers and nested dispatches. The lists are static, so they are
 * cleared both before and after each test. A test subscribes local callbacks that record their
 * calls, dispatches once or more, and compares the record with the expected order.
 */
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Internal;

public class EventHandlerTests : IDisposable
{
    public EventHandlerTests() => zq_EventHandler.ClearAll();
    public void Dispose() => zq_EventHandler.ClearAll();

    [Fact]
    public void Ammo_offer_answers_the_last_subscriber_and_false_with_none()
    {
        Assert.False(zq_EventHandler.OnAmmo(30, 0, 1));
        // The earlier subscriber answers false and the later one answers 30 > 0, so the true below
        // has to come from the later.
        zq_EventHandler.onAmmoPickUp += (_, _, _) => false;
        zq_EventHandler.onAmmoPickUp += (b, _, _) => b > 0;
        Assert.True(zq_EventHandler.OnAmmo(30, 0, 1));
    }

    [Fact]
    public void Callback_added_twice_runs_twice_and_one_removal_leaves_one()
    {
        int hits = 0;
        Action h = () => hits++;
        zq_EventHandler.onRoundEnd += h;
        zq_EventHandler.onRoundEnd += h;
        zq_EventHandler.DispatchRoundEndEvent();
        Assert.Equal(2, hits);
        // Removal takes out one of the two entries, so the next dispatch adds a single hit: 2 + 1
        // = 3.
        zq_EventHandler.onRoundEnd -= h;
        zq_EventHandler.DispatchRoundEndEvent();
        Assert.Equal(3, hits);
    }

    [Fact]
    public void Subscriber_removed_during_a_dispatch_is_still_called_in_it()
    {
        var calls = new List<string>();
        Action second = () => calls.Add("second");
        // The first callback removes the second while the first dispatch is running. That dispatch
        // still calls it; the next one does not, and removing it again there does no harm.
        zq_EventHandler.onLocalPlayerDeath += () => { calls.Add("first"); zq_EventHandler.onLocalPlayerDeath -= second; };
        zq_EventHandler.onLocalPlayerDeath += second;
        zq_EventHandler.DispatchPlayerLocalDeathEvent();
        zq_EventHandler.DispatchPlayerLocalDeathEvent();
        Assert.Equal(["first", "second", "first"], calls);
    }

    [Fact]
    public void Subscriber_added_during_a_dispatch_waits_for_the_next_one()
    {
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        // Declared before it is assigned because the callback has to name itself in order to
        // unsubscribe.
        Action first = null!;
        // The first dispatch calls first and second, but not late, which was added while it ran.
        // The next calls second and then late, since late joined at the end.
        first = () => { calls.Add("first"); zq_EventHandler.onLocalPlayerDeath -= first; zq_EventHandler.onLocalPlayerDeath += late; };
        zq_EventHandler.onLocalPlayerDeath += first;
        zq_EventHandler.onLocalPlayerDeath += () => calls.Add("second");
        zq_EventHandler.DispatchPlayerLocalDeathEvent();
        zq_EventHandler.DispatchPlayerLocalDeathEvent();
        Assert.Equal(["first", "second", "second", "late"], calls);
    }

    [Fact]
    public void Changes_between_dispatches_keep_the_order_of_the_rest()
    {
        // Outside a dispatch the list is edited in place: removing from the middle and growing past its room
        // must keep every other subscriber, in the order it was added.
        var calls = new List<int>();
        // Select gives each callback its own i, so each records its own number.
        var subscribers = Enumerable.Range(0, 6).Select(i => (Action)(() => calls.Add(i))).ToArray();
        foreach (var s in subscribers) zq_EventHandler.onRoundEnd += s;
        // Dropping 2 and 5 leaves 0, 1, 3, 4. Adding 2 again puts it at the end, not back in its
        // old place.
        zq_EventHandler.onRoundEnd -= subscribers[2];
        zq_EventHandler.onRoundEnd -= subscribers[5];
        zq_EventHandler.onRoundEnd += subscribers[2];
        zq_EventHandler.DispatchRoundEndEvent();
        Assert.Equal([0, 1, 3, 4, 2], calls);

        calls.Clear();
        // The list must stay usable after Clear, with nothing left of the earlier subscribers.
        zq_EventHandler.onRoundEnd.Clear();
        zq_EventHandler.onRoundEnd += subscribers[5];
        zq_EventHandler.DispatchRoundEndEvent();
        Assert.Equal([5], calls);
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_and_the_rest_still_hear()
    {
        int heard = 0;
        // The thrower is subscribed first, so the 12 reaches the second callback only if the
        // dispatch carries on past the exception.
        zq_EventHandler.onLocalPlayerAmmoUpdate += _ => throw new InvalidOperationException("broken hud");
        zq_EventHandler.onLocalPlayerAmmoUpdate += a => heard = a;
        using var cap = Log.Capture();
        zq_EventHandler.DispatchLocalPlayerAmmoUpdate(12);
        Assert.Equal(12, heard);
        Assert.Contains(cap.Errors, e => e.Contains("broken hud"));
    }

    [Fact]
    public void Class_change_raises_without_arguments_and_dispatch_can_nest()
    {
        var order = new List<string>();
        // The inner dispatch runs to its end inside the outer callback, so "settings" lands
        // between the two class entries.
        zq_EventHandler.onPlayerClassChanged += () => { order.Add("class"); zq_EventHandler.DispatchGameSettingsChange(); order.Add("class-end"); };
        zq_EventHandler.onGameSettingsChange += () => order.Add("settings");
        zq_EventHandler.DispatchPlayerClassChange(PlayerClass.Recon);
        Assert.Equal(["class", "settings", "class-end"], order);
    }
}
