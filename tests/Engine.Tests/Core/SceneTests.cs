/*
 * Checks how SceneManager switches scenes, by filling a SceneRegistry with small builder
 * callbacks, starting an EngineHost on it and stepping frames by hand. Scenes are registered
 * before host.Start, which makes Boot the active one; each test then asks for loads and looks at
 * the result after a counted number of frames. The nested behaviours act from inside engine
 * callbacks: one starts a load during Update, the other keeps a single survivor across reloads.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void Load_by_name_at_end_of_frame_and_by_reference_a_frame_later()
    {
        var registry = new SceneRegistry();
        registry.Add("Boot", _ => new GameObject("BootObject"));
        registry.Add("Login", _ => new GameObject("LoginObject"));
        registry.AddContent("ref-menu", "Menu", _ => new GameObject("MenuObject"));
        using var host = EngineHost.ForTests(registry);
        host.Start();
        Assert.Equal("Boot", SceneManager.GetActiveScene().name);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);

        SceneManager.LoadScene("Login");
        // The request alone changes nothing; the old scene's objects stay findable until the next
        // frame has run.
        Assert.NotNull(GameObject.Find("BootObject"));
        host.Frame();
        Assert.NotNull(GameObject.Find("LoginObject"));

        // Asked for during a frame: that frame and the whole next one still show the old scene.
        var asker = new GameObject("Asker").AddComponent<AsyncAsker>();
        host.Frame();
        var op = asker.Op!;
        Assert.False(op.isDone);
        Assert.Equal("Login", SceneManager.GetActiveScene().name);
        host.Frame();
        Assert.True(op.isDone);
        Assert.Null(op.error);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        // The level clock restarts at the switch, so it reads near zero in the frame that brought
        // Menu in.
        Assert.True(Time.timeSinceLevelLoad < 0.001f);
    }

    [Fact]
    public void Unknown_scenes_log_and_fail_without_switching()
    {
        var registry = new SceneRegistry();
        registry.Add("Boot", _ => { });
        using var host = EngineHost.ForTests(registry);
        host.Start();
        using var cap = Log.Capture();
        SceneManager.LoadScene("Nowhere");
        // A failed async load still returns an operation, which finishes with an error instead of
        // staying pending.
        var op = SceneManager.LoadSceneAsync("missing-ref");
        host.RunFrames(2);
        Assert.True(op.isDone);
        Assert.NotNull(op.error);
        Assert.Equal("Boot", SceneManager.GetActiveScene().name);
        Assert.Equal(2, cap.Errors.Count());
    }

    [Fact]
    public void First_instance_wins_across_reloads()
    {
        var registry = new SceneRegistry();
        registry.Add("Boot", _ => new GameObject("Shell").AddComponent<Singleton>());
        using var host = EngineHost.ForTests(registry);
        // Reset before Start, because building Boot already runs Awake and counts the first
        // instance.
        Singleton.Live = 0;
        host.Start();
        SceneManager.LoadScene(0);
        host.Frame();
        SceneManager.LoadScene(0);
        host.Frame();
        Assert.Equal(1, Singleton.Live);
        Assert.Single(EngineObject.FindObjectsOfType<Singleton>());
    }

    public class AsyncAsker : Behaviour
    {
        public AsyncOperation? Op;
        /// <summary>
        /// Asks by content reference, not by the scene name; ??= stops later Updates from asking
        /// again.
        /// </summary>
        protected override void Update() => Op ??= SceneManager.LoadSceneAsync("ref-menu", 100);
    }

    public class Singleton : Behaviour
    {
        public static int Live;
        static Singleton? first;
        protected override void Awake()
        {
            // Only a living first turns a newcomer away, and the return keeps duplicates out of
            // Live.
            if (first is { IsAlive: true }) { Destroy(gameObject); return; }
            first = this;
            Live++;
            // Without this a reload would remove the first instance, and the next Awake would
            // count another.
            DontDestroyOnLoad(gameObject);
        }
    }
}
