/*
 * Pins the order in which the engine calls behaviours and systems: waking, starting, updating,
 * disabling, destroying and switching scenes. Most tests make Recorder components, step a host by
 * hand and read the order from Recorder.Journal, a static list that the constructor empties before
 * each test. Tests that need scenes register build callbacks in a SceneRegistry and run them on a
 * second host of their own. Calls that act at once are checked before the next frame is stepped,
 * deferred ones after it.
 */
using Engine;
using Xunit;
using static Engine.Tests.Core.SceneHelpers;

namespace Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();

    /// <summary>
    /// The journal is static and outlives a test, so entries from an earlier one would break the
    /// exact comparisons.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Inactive_child_sleeps_until_activated_and_start_waits_a_frame()
    {
        var registry = new SceneRegistry();
        Recorder? b = null;
        registry.Add("S", _ =>
        {
            var a = Make("A");
            b = Make("B", a.transform, active: false);
        });
        using var h = EngineHost.ForTests(registry);
        h.Start("S");
        // Make sets the label only after adding the component, so "A.Awake" rather than "?.Awake"
        // shows that waking waits until the build callback has returned.
        Assert.Equal(["A.Awake", "A.OnEnable"], Recorder.Journal);

        h.Frame();
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update"], Recorder.Journal);

        Recorder.Journal.Clear();
        // Activation wakes B inside this call, while its Start is left to the next frame, ahead of
        // its first Update.
        b!.gameObject.SetActive(true);
        Assert.Equal(["B.Awake", "B.OnEnable"], Recorder.Journal);
        h.Frame();
        Assert.Contains("B.Start", Recorder.Journal);
        Assert.True(Recorder.Journal.IndexOf("B.Start") < Recorder.Journal.IndexOf("B.Update"));
    }

    [Fact]
    public void Destroy_inside_awake_finishes_the_frame_then_disables_and_destroys()
    {
        Recorder? victim = null;
        bool aliveAfterDestroy = true;
        var spawner = Make("Spawner");
        spawner.OnUpdateDo = self =>
        {
            // Update runs again in the second frame; the guard keeps it to a single victim.
            if (victim != null) return;
            var go = new GameObject("X");
            // Inactive first, so that the label and the hook are in place before Awake runs. The
            // later SetActive(true) triggers it.
            go.SetActive(false);
            victim = go.AddComponent<Recorder>();
            victim.Label = "X";
            // Destroy makes IsAlive false at once, yet the object still gets OnEnable, and
            // OnDisable and OnDestroy come only after the activating code has gone on.
            victim.OnAwakeDo = x => { EngineObject.Destroy(x.gameObject); aliveAfterDestroy = x.IsAlive; };
            go.SetActive(true);
            Recorder.Journal.Add("after-activate");
        };
        host.RunFrames(2);
        var j = Recorder.Journal;
        Assert.False(aliveAfterDestroy);
        int awake = j.IndexOf("X.Awake"), enable = j.IndexOf("X.OnEnable"), after = j.IndexOf("after-activate");
        int disable = j.IndexOf("X.OnDisable"), destroy = j.IndexOf("X.OnDestroy");
        // The joined journal is the failure message, so a broken order can be read directly from
        // the test output.
        Assert.True(awake < enable && enable < after && after < disable && disable < destroy, string.Join(",", j));
        Assert.DoesNotContain("X.Start", j);
        // The C# reference is still set; the engine's conversion to bool is what reports the
        // object as gone.
        Assert.False(victim!.gameObject);
    }

    [Fact]
    public void Single_load_keeps_persistent_objects_and_tears_down_before_building()
    {
        var registry = new SceneRegistry();
        registry.Add("One", _ =>
        {
            Make("Old");
            var keep = Make("Keep");
            EngineObject.DontDestroyOnLoad(keep.gameObject);
        });
        registry.Add("Two", _ => Make("New"));
        using var h = EngineHost.ForTests(registry);
        h.Start("One");
        h.Frame();
        Assert.Contains("Keep.Start", Recorder.Journal); // made persistent while building, still woken
        Recorder.Journal.Clear();

        // With the journal just cleared, its entries come from the scene change and the one frame
        // after it.
        SceneManager.LoadScene("Two");
        h.Frame();
        var j = Recorder.Journal;
        // The later of Old's two teardown entries must still come before New wakes, so the scenes
        // do not overlap.
        int lastTeardown = Math.Max(j.IndexOf("Old.OnDisable"), j.IndexOf("Old.OnDestroy"));
        Assert.True(j.IndexOf("Old.OnDisable") < j.IndexOf("Old.OnDestroy"));
        Assert.True(lastTeardown < j.IndexOf("New.Awake"), string.Join(",", j));
        Assert.DoesNotContain("Keep.OnDisable", j);
        Assert.NotNull(GameObject.Find("Keep"));
        Assert.Null(GameObject.Find("Old"));
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Find_by_type_during_build_sees_objects_not_yet_awake()
    {
        var registry = new SceneRegistry();
        Recorder? seen = null;
        registry.Add("S", _ =>
        {
            Make("Target");
            // The build callback is still running, so Target has not been woken, but it is already
            // registered for searches and has its label.
            seen = EngineObject.FindObjectOfType<Recorder>();
        });
        using var h = EngineHost.ForTests(registry);
        h.Start("S");
        Assert.NotNull(seen);
        Assert.Equal("Target", seen!.Label);
    }

    /// <summary>
    /// Takes part in two phases, one through a public method and one through an explicit interface
    /// implementation, so finding a system's phases by its public methods alone would miss Render.
    /// </summary>
    sealed class PhaseSystem(string name, List<string> log, Action? onFrameStart = null) : IEngineSystem
    {
        public void FrameStart()
        {
            log.Add(name + ".FrameStart");
            onFrameStart?.Invoke();
        }

        void IEngineSystem.Render() => log.Add(name + ".Render");
    }

    /// <summary>
    /// Has no FrameStart of its own, so it must leave no entry for that phase although it was added
    /// first.
    /// </summary>
    sealed class RenderOnly(string name, List<string> log) : IEngineSystem
    {
        public void Render() => log.Add(name + ".Render");
    }

    [Fact]
    public void Each_phase_calls_the_systems_that_take_part_in_it_in_the_order_they_were_added()
    {
        var log = new List<string>();
        var world = host.World;
        var late = new PhaseSystem("Late", log);
        bool added = false;
        world.AddSystem(new RenderOnly("R", log));
        world.AddSystem(new PhaseSystem("P", log, () =>
        {
            // FrameStart would add the late system again on every later frame without this flag.
            if (added) return;
            added = true;
            world.AddSystem(late);
        }));
        var gone = new PhaseSystem("Gone", log);
        world.AddSystem(gone);
        // Removed before any frame has run, so "Gone" must not appear in the log.
        world.RemoveSystem(gone);

        host.Frame();
        // One added during a phase takes part from that phase on; an explicitly implemented phase counts.
        Assert.Equal(["P.FrameStart", "Late.FrameStart", "R.Render", "P.Render", "Late.Render"], log);
    }

    [Fact]
    public void Exception_in_one_update_does_not_stop_the_others()
    {
        // Made before Good, so that the throwing update has another one behind it to cut off.
        var bad = Make("Bad");
        bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
        Make("Good");
        // The exception does not reach the test; it ends up in the log, where the capture lets its
        // text be checked.
        using var cap = Log.Capture();
        host.RunFrames(2);
        Assert.Equal(2, Recorder.Journal.Count(l => l == "Good.Update"));
        Assert.Contains(cap.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Disabling_a_component_stops_updates_and_reenabling_resumes_without_a_second_start()
    {
        var r = Make("R");
        host.RunFrames(2);
        r.enabled = false;
        host.RunFrames(2);
        r.enabled = true;
        host.RunFrames(1);
        var j = Recorder.Journal;
        Assert.Equal(1, j.Count(l => l == "R.Start"));
        // Two updates before the pause, none during it and one after make 3, while Start stays at
        // 1.
        Assert.Equal(3, j.Count(l => l == "R.Update"));
        // The label is set after AddComponent, so the creation-time OnEnable is logged as "?".
        Assert.Equal(["R.OnDisable", "R.OnEnable"], j.Where(l => l is "R.OnDisable" or "R.OnEnable"));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_destroy_reports_gone_at_once()
    {
        var parent = Make("P");
        var child = Make("C", parent.transform);
        host.Frame();
        parent.gameObject.SetActive(false);
        Assert.Contains("C.OnDisable", Recorder.Journal);
        Assert.False(child.gameObject.activeInHierarchy);

        EngineObject.Destroy(parent.gameObject);
        // Both objects count as gone before a frame has run, the child through its parent;
        // OnDestroy follows in the next frame.
        Assert.False(parent.IsAlive);
        Assert.False(child.gameObject.IsAlive);
        host.Frame();
        Assert.Contains("C.OnDestroy", Recorder.Journal);
        // The child was already disabled along with its parent, so destroying it must not log a
        // second OnDisable.
        Assert.DoesNotContain(Recorder.Journal, l => l == "C.OnDisable" && Recorder.Journal.Count(x => x == "C.OnDisable") > 1);
    }

    [Fact]
    public void Component_never_woken_gets_no_on_destroy()
    {
        // On an inactive object Awake never runs, and a component that never woke has nothing to
        // undo, so the whole journal stays empty.
        var sleeper = Make("Z", active: false);
        EngineObject.Destroy(sleeper.gameObject);
        host.Frame();
        Assert.Empty(Recorder.Journal);
    }

    [Fact]
    public void Timed_destroy_waits_in_game_time()
    {
        var r = Make("T");
        EngineObject.Destroy(r.gameObject, 0.5f);
        // 0.4 s falls short of the 0.5 s delay, and the further 0.2 s takes the total to 0.6 s,
        // past it.
        host.RunSeconds(0.4);
        Assert.True(r.IsAlive);
        host.RunSeconds(0.2);
        Assert.False(r.IsAlive);
        Assert.Contains("T.OnDestroy", Recorder.Journal);
    }
}
