/*
 * Checks how zq_UpdateManager finds zq_Behaviour components and calls their update hooks. It keeps
 * a list per kind of hook, and the tests read the lists' counts as well as the calls that arrive
 * at two probe components, SlowOnly and Counting. Most tests create the manager, then the probes,
 * then step the host; others build whole scenes through a registry, to cover start order and scene
 * changes.
 */
using Engine;
using TARQ.Internal;
using Xunit;

namespace Game.Tests.Internal;

public class UpdateManagerTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();
    public void Dispose() => host.Dispose();

    public sealed class SlowOnly : zq_Behaviour
    {
        public int Slow, Fast;
        public override void OnSlowUpdate() => Slow++;
    }

    public sealed class Counting : zq_Behaviour
    {
        /// <summary>
        /// Shared by all instances, so calls to several components end up in one sequence. Being
        /// static, it outlives a test, and tests that read it clear it first.
        /// </summary>
        public static readonly List<string> Order = new();
        public string Label = "";
        public int Updates, Lates, Fixeds;
        /// <summary>
        /// Runs inside OnUpdate, which lets a test change the lists or throw in the middle of a
        /// pass.
        /// </summary>
        public Action? During;
        /// <summary>
        /// The call is counted and recorded before During runs, so it shows up even when During
        /// throws.
        /// </summary>
        public override void OnUpdate() { Updates++; Order.Add(Label); During?.Invoke(); }
        public override void OnLateUpdate() => Lates++;
    }

    static zq_UpdateManager NewManager() => new GameObject("UpdateManager").AddComponent<zq_UpdateManager>();

    static T Make<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    [Fact]
    public void Slow_only_component_ticks_every_half_second_of_game_time_and_stops_at_time_scale_zero()
    {
        var m = NewManager();
        var s = Make<SlowOnly>("S");
        Assert.Equal(0, m.regularUpdateArrayCount);
        Assert.Equal(1, m.slowUpdateArrayCount);
        // Ten seconds at a tick per half second is 20 ticks; one either way is allowed for where
        // the first tick falls and for rounding.
        host.RunSeconds(10, 1.0 / 60);
        Assert.InRange(s.Slow, 19, 21);

        int before = s.Slow;
        // Frames still run below, but game time stands still, so no tick may fall due.
        Time.timeScale = 0f;
        host.RunSeconds(3);
        Assert.Equal(before, s.Slow);
    }

    [Fact]
    public void Hooks_are_listed_only_where_the_class_overrides_them()
    {
        var m = NewManager();
        Make<Counting>("C");
        // Counting overrides OnUpdate and OnLateUpdate but neither the fixed nor the slow hook,
        // hence 1, 1, 0 and 0.
        Assert.Equal(1, m.regularUpdateArrayCount);
        Assert.Equal(1, m.lateUpdateArrayCount);
        Assert.Equal(0, m.fixedUpdateArrayCount);
        Assert.Equal(0, m.slowUpdateArrayCount);
    }

    [Fact]
    public void Nothing_runs_before_the_managers_start_then_everything_does()
    {
        var registry = new SceneRegistry();
        Counting? c = null;
        registry.Add("S", _ => { NewManager(); c = Make<Counting>("C"); });
        using var h = EngineHost.ForTests(registry);
        // The scene's loader runs within this call, so c is set afterwards. By then the component
        // is registered but has not been updated; that takes a frame.
        h.Start("S");
        Assert.True(c!.isRegister);
        Assert.Equal(0, c.Updates);
        h.Frame();
        Assert.Equal(1, c.Updates);
    }

    [Fact]
    public void Enabled_during_a_pass_runs_later_in_it_and_removal_skips_nobody()
    {
        var m = NewManager();
        Counting.Order.Clear();
        var a = Make<Counting>("A"); a.Label = "A";
        var b = Make<Counting>("B"); b.Label = "B";
        var c = Make<Counting>("C"); c.Label = "C";
        var late = Make<Counting>("D"); late.Label = "D";
        // Disabled before the first frame, so D is not among the updated components until A
        // enables it mid-pass.
        late.enabled = false;
        host.Frame();
        Counting.Order.Clear();

        // A removes B and enables D: C must still run this pass, and D after it.
        a.During = () => { b.enabled = false; late.enabled = true; a.During = null; };
        host.Frame();
        Assert.Equal(["A", "C", "D"], Counting.Order);
        Assert.Equal(3, m.regularUpdateArrayCount);
    }

    [Fact]
    public void A_component_that_throws_is_logged_by_name_and_the_rest_of_the_pass_runs()
    {
        NewManager();
        Counting.Order.Clear();
        var bad = Make<Counting>("Bad"); bad.Label = "Bad";
        var good = Make<Counting>("Good"); good.Label = "Good";
        bad.During = () => throw new InvalidOperationException("boom");
        using var cap = Log.Capture();

        host.RunFrames(2);

        Assert.Equal(["Bad", "Good", "Bad", "Good"], Counting.Order);
        // Two frames give two errors, each naming the component's type and its object.
        Assert.Equal(2, cap.Errors.Count(e => e.Contains("Counting on Bad") && e.Contains("boom")));
    }

    [Fact]
    public void Removing_an_unlisted_component_changes_nothing()
    {
        var m = NewManager();
        Make<Counting>("A");
        var stray = Make<SlowOnly>("S");
        zq_UpdateManager.RemoveSpecificItem(stray);
        // The first call takes the component off the slow list; the second finds nothing to remove
        // and must leave the other lists alone.
        zq_UpdateManager.RemoveSpecificItem(stray);
        Assert.Equal(1, m.regularUpdateArrayCount);
        Assert.Equal(0, m.slowUpdateArrayCount);
    }

    [Fact]
    public void Persistent_component_is_driven_again_in_the_next_scene()
    {
        var registry = new SceneRegistry();
        Counting? keeper = null;
        registry.Add("One", _ =>
        {
            NewManager();
            keeper = Make<Counting>("Keeper");
            // The keeper outlives its scene while the manager does not, so the manager made in
            // "Two" has to find and list it anew.
            EngineObject.DontDestroyOnLoad(keeper.gameObject);
        });
        registry.Add("Two", _ => NewManager());
        using var h = EngineHost.ForTests(registry);
        h.Start("One");
        h.RunFrames(3);
        SceneManager.LoadScene("Two");
        // Lets the scene change take place before the count is read.
        h.Frame();
        int before = keeper!.Updates;
        h.RunFrames(5);
        var mgr = EngineObject.FindObjectOfType<zq_UpdateManager>();
        Assert.True(keeper.isRegister, $"mgr={mgr?.Initializate} scene={SceneManager.GetActiveScene().name} found={EngineObject.FindObjectsOfType<zq_Behaviour>().Length} act={keeper.isActiveAndEnabled}");
        // Five frames must bring at least four updates; one is left as slack for the new manager
        // to start.
        Assert.True(keeper.Updates >= before + 4, $"{before} -> {keeper.Updates}");
    }

    [Fact]
    public void Without_a_manager_registration_is_not_claimed()
    {
        var c = Make<Counting>("Orphan");
        host.RunFrames(3);
        // With no manager to list it, the component must not mark itself registered, even after
        // several frames.
        Assert.False(c.isRegister);
        Assert.Equal(0, c.Updates);
    }
}
