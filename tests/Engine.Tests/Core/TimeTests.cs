/*
 * Checks the clock, fixed steps, coroutines, Invoke timers, the main-thread queue and awaited work
 * by advancing an EngineHost in chosen steps. The nested behaviours record what ran in counters
 * and lists, and the tests compare those records around a known number of frames or seconds.
 * Engine time moves only when the host is stepped, so due times can be added up by hand; just the
 * awaited-work test also waits on the real clock.
 */
using System.Collections;
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class TimeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each starts with a fresh host; the frame
    /// number expected in the awaited-work test relies on that.
    /// </summary>
    readonly EngineHost host = EngineHost.ForTests();
    public void Dispose() => host.Dispose();

    public class Counter : Behaviour
    {
        public int Fixed, Updates, Ticks;
        public readonly List<string> Events = new();
        protected override void FixedUpdate() => Fixed++;
        protected override void Update() => Updates++;
        public void Tick() => Ticks++;

        /// <summary>
        /// Scaled, Real, Until and EndOfFrame record only after their yield, so an entry in Events
        /// shows that the wait ended, not just that it began.
        /// </summary>
        public IEnumerator Scaled(float s) { yield return new WaitForSeconds(s); Events.Add("scaled"); }
        public IEnumerator Real(float s) { yield return new WaitForSecondsRealtime(s); Events.Add("real"); }
        public IEnumerator Forever() { while (true) { Events.Add("step"); yield return null; } }
        /// <summary>
        /// Yields the inner enumerator itself, so the engine has to run Inner to its end before
        /// outer-end is recorded.
        /// </summary>
        public IEnumerator Outer() { Events.Add("outer-begin"); yield return Inner(); Events.Add("outer-end"); }
        IEnumerator Inner() { yield return null; Events.Add("inner"); }
        public IEnumerator Until(Func<bool> f) { yield return new WaitUntil(f); Events.Add("until"); }
        public IEnumerator EndOfFrame() { yield return WaitForEndOfFrame.Instance; Events.Add("eof"); }
    }

    static Counter Make() => new GameObject("Counter").AddComponent<Counter>();

    [Theory]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    [InlineData(0.1)]
    public void Fifty_fixed_steps_per_second_at_any_frame_rate(double dt)
    {
        var c = Make();
        host.Frame(dt); // Start runs on the frame after creation
        // Counts from here so that steps made during the first frame are left out.
        int before = c.Fixed;
        host.RunSeconds(1.0, dt);
        // Fifty a second means a step of 0.02 s. At 0.1 s a frame must make five steps, while at
        // 1/144 s many frames make none, so time left over has to carry into the next frame.
        Assert.Equal(50, c.Fixed - before);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_waits_and_timers_but_not_updates()
    {
        var c = Make();
        host.Frame();
        Time.timeScale = 0f;
        c.StartCoroutine(c.Scaled(0.1f));
        c.StartCoroutine(c.Real(0.1f));
        c.Invoke(nameof(Counter.Tick), 0.1f);
        int updates = c.Updates;
        host.RunSeconds(1.0);
        Assert.Equal(["real"], c.Events);
        Assert.Equal(0, c.Ticks);
        // Compared with zero and not with an earlier reading, so the one frame run at normal scale
        // must not have made a fixed step either.
        Assert.Equal(0, c.Fixed);
        Assert.True(c.Updates - updates >= 59);
        Time.timeScale = 1f;
        // The 0.1 s waits used up nothing while frozen, so they end only within this 0.2 s of
        // running time.
        host.RunSeconds(0.2);
        Assert.Equal(["real", "scaled"], c.Events);
        Assert.Equal(1, c.Ticks);
    }

    [Fact]
    public void Deactivating_the_host_stops_routines_disabling_the_component_does_not()
    {
        var c = Make();
        c.StartCoroutine(c.Forever());
        host.RunFrames(2);
        c.enabled = false;
        int n = c.Events.Count;
        host.RunFrames(2);
        // One step for each frame, although the component is disabled.
        Assert.Equal(n + 2, c.Events.Count);

        c.gameObject.SetActive(false);
        n = c.Events.Count;
        host.RunFrames(3);
        // Frames run after reactivation as well, to show that the routine was ended and not merely
        // paused.
        c.gameObject.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(n, c.Events.Count);
    }

    [Fact]
    public void Invoke_repeating_fires_on_schedule_until_cancelled()
    {
        var c = Make();
        c.InvokeRepeating(nameof(Counter.Tick), 0f, 1f);
        host.RunSeconds(3.05);
        // Calls fall at 0, 1, 2 and 3 s, which makes four; the extra 0.05 s carries the run clear
        // of the last one.
        Assert.Equal(4, c.Ticks);
        Assert.True(c.IsInvoking(nameof(Counter.Tick)));
        c.CancelInvoke(nameof(Counter.Tick));
        host.RunSeconds(2);
        Assert.Equal(4, c.Ticks);
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void Invoke_of_a_missing_method_warns_and_destroy_cancels_timers()
    {
        var c = Make();
        using var cap = Log.Capture();
        c.Invoke("Nope", 0f);
        // Checked before any frame runs, so the name is looked up when Invoke is called, not when
        // the timer falls due.
        Assert.Contains(cap.Warnings, w => w.Contains("Nope"));
        c.Invoke(nameof(Counter.Tick), 0.5f);
        EngineObject.Destroy(c.gameObject);
        host.RunSeconds(1);
        Assert.Equal(0, c.Ticks);
    }

    public class Chain : Behaviour
    {
        public readonly List<string> Calls = new();
        public int Spawned;
        public virtual void Hello() => Calls.Add("base");

        // Starts many timers from inside a timer, so the timer list grows while it is being fired.
        void Spread()
        {
            Calls.Add("spread");
            // Each falls due 0.05 s after Spread itself, so none may run in the same firing pass.
            for (int i = 0; i < 40; i++) Invoke(nameof(Count), 0.05f);
            CancelInvoke(nameof(Never));
        }

        void Count() => Spawned++;
        void Never() => Calls.Add("never");
    }

    public class LoudChain : Chain
    {
        public override void Hello() => Calls.Add("override");
    }

    [Fact]
    public void Timers_reach_their_own_behaviour_and_survive_timers_started_while_firing()
    {
        var a = new GameObject("A").AddComponent<Chain>();
        var b = new GameObject("B").AddComponent<LoudChain>();
        // Spread and Never fall due together. Spread was started first and cancels Never, so a
        // timer that is already due must still be dropped. Both are private, which is why they are
        // named by string here.
        a.Invoke("Spread", 0.1f);
        a.Invoke("Never", 0.1f);
        a.Invoke(nameof(Chain.Hello), 0.1f);
        b.Invoke(nameof(Chain.Hello), 0.1f);
        b.InvokeRepeating(nameof(Chain.Hello), 0.1f, 0.1f);

        host.RunSeconds(0.12);
        Assert.Equal(["spread", "base"], a.Calls);
        // One call comes from the single timer and one from the repeating timer, both at 0.1 s.
        // The name given is the base method's, yet the override must run.
        Assert.Equal(["override", "override"], b.Calls);
        Assert.Equal(0, a.Spawned);
        Assert.True(a.IsInvoking("Count"));

        host.RunSeconds(0.1);
        // By 0.22 s the forty timers set at about 0.1 s have passed their 0.05 s delay, and b's
        // repeating timer has fired again at 0.2 s.
        Assert.Equal(40, a.Spawned);
        Assert.False(a.IsInvoking());
        Assert.Equal(["override", "override", "override"], b.Calls);
    }

    [Fact]
    public void A_sooner_timer_fires_on_time_behind_a_later_one_whichever_way_it_was_started()
    {
        var c = Make();
        var doomed = new GameObject("Doomed");
        c.Invoke(nameof(Counter.Tick), 5f);
        host.RunSeconds(0.5);
        Assert.Equal(0, c.Ticks);

        // Started at 0.5 s, so this is due at 0.6 s and the destroy below at 0.7 s, both ahead of
        // the timer due at 5 s. The runs stop at 0.65 s and 0.75 s, one on each side of the
        // destroy.
        c.Invoke(nameof(Counter.Tick), 0.1f);
        EngineObject.Destroy(doomed, 0.2f);
        host.RunSeconds(0.15);
        Assert.Equal(1, c.Ticks);
        Assert.True(doomed.IsAlive);
        host.RunSeconds(0.1);
        Assert.False(doomed.IsAlive);

        // A repeating timer's next time counts as well as its first.
        c.InvokeRepeating(nameof(Counter.Tick), 0.3f, 0.3f);
        host.RunSeconds(1.0);
        // Starting from 0.75 s the repeats fall at 1.05, 1.35 and 1.65 s, adding three to the one
        // Tick already counted.
        Assert.Equal(4, c.Ticks);
        // With no name given, this also drops the 5 s timer from the start of the test, so
        // IsInvoking can be false at the end.
        c.CancelInvoke();

        // The cancelled timers were the soonest: one started now still fires when it falls due, and only then.
        c.Invoke(nameof(Counter.Tick), 1f);
        host.RunSeconds(0.9);
        Assert.Equal(4, c.Ticks);
        host.RunSeconds(0.2);
        Assert.Equal(5, c.Ticks);
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void Routines_nest_wait_for_conditions_and_end_of_frame()
    {
        var c = Make();
        bool flag = false;
        c.StartCoroutine(c.Outer());
        c.StartCoroutine(c.Until(() => flag));
        // StartCoroutine runs the routine up to its first wait at once, before any frame.
        Assert.Equal(["outer-begin"], c.Events);
        host.Frame();
        // The outer routine goes on in the same frame in which the inner one ends; nesting costs
        // no extra frame.
        Assert.Equal(["outer-begin", "inner", "outer-end"], c.Events);
        flag = true;
        host.Frame();
        Assert.Contains("until", c.Events);

        c.StartCoroutine(c.EndOfFrame());
        Assert.DoesNotContain("eof", c.Events);
        host.Frame();
        Assert.Contains("eof", c.Events);
    }

    [Fact]
    public void Stop_by_name_and_stop_all()
    {
        var c = Make();
        c.StartCoroutine(c.Forever());
        host.Frame();
        // The routine was started from an enumerator, not by name, so the engine has to match it
        // to the method that made it.
        c.StopCoroutine("Forever");
        int n = c.Events.Count;
        host.RunFrames(3);
        Assert.Equal(n, c.Events.Count);

        c.StartCoroutine(c.Forever());
        c.StartCoroutine(c.Forever());
        c.StopAllCoroutines();
        // Read after the stop, because each start has already recorded one step.
        n = c.Events.Count;
        host.RunFrames(3);
        Assert.Equal(n, c.Events.Count);
    }

    [Fact]
    public void Main_thread_queue_runs_before_update_and_drops_items_of_destroyed_owners()
    {
        var c = Make();
        host.Frame();
        var ran = new List<string>();
        // Posts from a pool thread, and the Wait below makes sure the item is queued before the
        // frame. The text is built when the item runs, so posted@1 means one Update had happened
        // and this frame's had not.
        var t = Task.Run(() => World.Current.MainThread.Post(() => ran.Add($"posted@{c.Updates}")));
        t.Wait();
        World.Current.MainThread.Post(() => ran.Add("dropped"), c.gameObject);
        EngineObject.Destroy(c.gameObject);
        host.Frame();
        Assert.Equal(["posted@1"], ran);
    }

    public class AsyncStarter : Behaviour
    {
        /// <summary>
        /// Minus one means the work has not resumed yet.
        /// </summary>
        public int ResumedOn = -1, FrameAtResume = -1;
        bool started;
        protected override void Update()
        {
            if (started) return;
            started = true;
            Work();
        }
        async void Work()
        {
            // Where the code after this await runs depends on the synchronization context in place
            // during Update.
            await Task.Delay(10);
            ResumedOn = Environment.CurrentManagedThreadId;
            FrameAtResume = Time.frameCount;
        }
    }

    [Fact]
    public void Awaited_work_resumes_inside_a_later_frame_on_the_main_thread()
    {
        var s = new GameObject("Async").AddComponent<AsyncStarter>();
        host.RunFrames(2); // Start, then the first Update begins the work
        Thread.Sleep(100);
        // The 10 ms delay is long over, but no frame has run since, so the continuation must still
        // be waiting.
        Assert.Equal(-1, s.ResumedOn);
        host.Frame();
        Assert.Equal(Environment.CurrentManagedThreadId, s.ResumedOn);
        Assert.Equal(3, s.FrameAtResume);
    }
}
