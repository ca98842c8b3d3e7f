/*
 * Checks the object pool and the small components around it on a test engine host, where tests
 * move time on with RunFrames and RunSeconds. A pool makes its copies asleep as its own children,
 * and Instantiate hands them out in a ring, placing and waking them. The zq_PoolObjectDeactivator
 * on a copy ends its use after lifeTime by putting it to sleep and back under the pool. The last
 * tests cover delayed destruction and a toggle whose state is kept in the settings store.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Core.Utility;

public sealed class ObjectPoolingTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Counts Awake calls, which come once per object at its first activation, so tests can tell
    /// whether a copy was ever active.
    /// </summary>
    sealed class WakeCounter : Behaviour
    {
        public int Awakes;
        protected override void Awake() => Awakes++;
    }

    GameObject BulletTemplate(float lifeTime = 5f) => host.World.CreateTemplate("Bullet", go =>
    {
        go.AddComponent<WakeCounter>();
        go.AddComponent<zq_PoolObjectDeactivator>().lifeTime = lifeTime;
    });

    /// <summary>
    /// The declarations go into the template, so the live pool has them from the moment it is
    /// instantiated and can build its copies then.
    /// </summary>
    zq_ObjectPooling Pool(params zq_ObjectPooling.PooledPrefab[] declarations) =>
        EngineObject.Instantiate(host.World.CreateTemplate("Pool", go =>
            go.AddComponent<zq_ObjectPooling>().pooledPrefabs.AddRange(declarations))).GetComponent<zq_ObjectPooling>()!;

    static zq_ObjectPooling.PooledPrefab Declare(string name, GameObject? prefab, int length) =>
        new() { Name = name, Prefab = prefab, Lenght = length };

    [Fact]
    public void Copies_wait_asleep_and_are_handed_out_in_a_ring()
    {
        var pool = Pool(Declare("bullet", BulletTemplate(), 3));
        var copies = pool.pools["bullet"].PoolList;

        Assert.All(copies, c => Assert.False(c.activeSelf));
        // Zero shows that the copies were not active even for a moment while the pool was being
        // built.
        Assert.All(copies, c => Assert.Equal(0, c.GetComponent<WakeCounter>()!.Awakes));
        Assert.All(copies, c => Assert.Same(pool.transform, c.transform.parent));

        // Four requests on three copies: the fourth wraps round to copies[0] and moves it to x = 3
        // although it is still in use. ToList makes the requests run here; without it the lazy
        // query would not have moved anything yet.
        var handed = Enumerable.Range(0, 4).Select(i => pool.Instantiate("bullet", new Vector3(i, 0, 0), Quaternion.Identity)).ToList();

        Assert.Equal([copies[0], copies[1], copies[2], copies[0]], handed);
        Assert.Equal(new Vector3(3, 0, 0), copies[0].transform.position);
        Assert.True(copies[0].activeSelf);
        Assert.Equal(1, copies[0].GetComponent<WakeCounter>()!.Awakes);
    }

    [Fact]
    public void Unknown_name_is_an_error_and_no_object()
    {
        var pool = Pool();
        using var log = Log.Capture();

        Assert.Null(pool.Instantiate("rocket", Vector3.Zero, Quaternion.Identity));
        Assert.Contains("Object rocket has not been register for pooling.", log.Errors);
    }

    [Fact]
    public void Destroyed_copy_is_made_again()
    {
        var pool = Pool(Declare("blood", BulletTemplate(), 2));
        var first = pool.pools["blood"].PoolList[0];
        EngineObject.Destroy(first);
        // A frame has to pass so that the destruction has gone through before the pool looks at
        // the slot.
        host.RunFrames(1);

        var again = pool.Instantiate("blood", Vector3.One, Quaternion.Identity);

        Assert.NotNull(again);
        Assert.NotSame(first, again);
        Assert.True(again!.IsAlive && again.activeSelf);
        // The replacement takes over the dead copy's slot, so the ring keeps its length and order.
        Assert.Same(again, pool.pools["blood"].PoolList[0]);
        Assert.Same(pool.transform, again.transform.parent);
    }

    [Theory]
    [InlineData("missing template")]
    [InlineData("length 0")]
    [InlineData("twice")]
    public void Bad_declarations_warn_and_are_skipped(string fault)
    {
        using var log = Log.Capture();
        var template = BulletTemplate();
        var pool = fault switch
        {
            "missing template" => Pool(Declare("a", null, 3)),
            "length 0" => Pool(Declare("a", template, 0)),
            _ => Pool(Declare("a", template, 2), Declare("a", template, 5)),
        };

        // For "twice" the first declaration wins: 2 copies, with the later length of 5 ignored.
        // The other faults leave no entry in pools, which the null fallback turns into 0.
        Assert.Equal(fault == "twice" ? 2 : 0, pool.pools.GetValueOrDefault("a")?.PoolList.Length ?? 0);
        Assert.NotEmpty(log.Warnings);
        if (fault == "missing template")
            Assert.Contains("Can't pooled the prefab for: a because the prefab has not been assigned.", log.Warnings);
    }

    [Fact]
    public void Out_of_range_index_starts_the_ring_again()
    {
        var pool = Pool(Declare("a", BulletTemplate(), 2));
        // With two copies the valid indexes are 0 and 1, so 7 must be caught before the list is
        // accessed.
        pool.pools["a"].CurrentPool = 7;
        using var log = Log.Capture();

        Assert.Same(pool.pools["a"].PoolList[0], pool.Instantiate("a", Vector3.Zero, Quaternion.Identity));
        Assert.NotEmpty(log.Warnings);
    }

    [Fact]
    public void Copy_returns_five_seconds_after_activation_and_a_reactivation_restarts_the_wait()
    {
        var pool = Pool(Declare("a", BulletTemplate(), 1));
        var stranger = new GameObject("Elsewhere");
        var copy = pool.Instantiate("a", Vector3.Zero, Quaternion.Identity)!;
        // Moved under another parent to show that the return restores the parent as well as the
        // sleep.
        copy.transform.SetParent(stranger.transform);

        // The lifetime is 5 seconds, so the copy is checked on both sides of it, at 4.9 and at
        // 5.1.
        host.RunSeconds(4.9);
        Assert.True(copy.activeSelf);
        host.RunSeconds(0.2);
        Assert.False(copy.activeSelf);
        Assert.Same(pool.transform, copy.transform.parent);

        pool.Instantiate("a", Vector3.Zero, Quaternion.Identity);
        host.RunSeconds(3);
        // Switching off and on 3 seconds in restarts the wait. After 4 more seconds the copy is 7
        // seconds from being handed out but only 4 from its activation, so it is still awake; at
        // 5.1 it sleeps.
        copy.SetActive(false);
        copy.SetActive(true);
        host.RunSeconds(4);
        Assert.True(copy.activeSelf);
        host.RunSeconds(1.1);
        Assert.False(copy.activeSelf);
    }

    [Fact]
    public void Copy_still_in_use_is_moved_without_waking_again()
    {
        var pool = Pool(Declare("a", BulletTemplate(), 1));
        var copy = pool.Instantiate("a", Vector3.Zero, Quaternion.Identity)!;
        host.RunSeconds(3);

        // The ring has one copy, so this request gets the same one while it is active. It is only
        // moved, not activated again, so the wait still counts from the first request: 3 + 2.1 =
        // 5.1 seconds, just past the 5.
        pool.Instantiate("a", Vector3.UnitY, Quaternion.Identity);
        host.RunSeconds(2.1);

        Assert.Equal(Vector3.UnitY, copy.transform.position);
        Assert.False(copy.activeSelf);   // its first wait was not restarted
        Assert.Equal(1, copy.GetComponent<WakeCounter>()!.Awakes);
    }

    [Fact]
    public void Object_that_is_not_pooled_is_destroyed()
    {
        var template = host.World.CreateTemplate("Shell", t =>
        {
            var d = t.AddComponent<zq_PoolObjectDeactivator>();
            // With Pooled off there is no pool to return to, so the end of lifeTime destroys the
            // object instead of putting it to sleep.
            d.Pooled = false;
            d.lifeTime = 1f;
        });
        var go = EngineObject.Instantiate(template);
        host.RunSeconds(0.9);
        Assert.True(go.IsAlive);
        host.RunSeconds(0.2);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void Pool_is_found_by_type()
    {
        var pool = Pool();
        // The pool is reached through the static Instance of its base type, so callers need no
        // reference to the pool object.
        Assert.Same(pool, zq_ObjectPoolingBase.Instance);
    }

    [Fact]
    public void Destroy_after_and_deactivate()
    {
        var go = new GameObject("Casing");
        // The delay is set after the component was added to an active object, so it must not be
        // read at the moment of adding.
        go.AddComponent<zq_DestroyAfter>().destroyAfter = 2f;
        host.RunSeconds(1.9);
        Assert.True(go.IsAlive);
        host.RunSeconds(0.2);
        Assert.False(go.IsAlive);

        var other = new GameObject("Flash");
        other.AddComponent<zq_DestroyAfter>().Desactive();
        Assert.False(other.activeSelf);
    }

    [Fact]
    public void Toggle_state_is_kept_under_company_product_key()
    {
        bool? applied = null;
        zq_PrefsLoader.ApplyToToggle = (_, on) => applied = on;
        try
        {
            var template = host.World.CreateTemplate("Toggle", go => go.AddComponent<zq_PrefsLoader>().PrefsKey = "showfps");
            var first = EngineObject.Instantiate(template).GetComponent<zq_PrefsLoader>()!;
            // Instantiating the template is enough to apply the state, which is on before this
            // test has stored anything.
            Assert.True(applied);

            first.Set(false);
            // The default of -1 tells a stored 0 from a key that was never written.
            Assert.Equal(0, SettingsStore.GetInt($"{Application.companyName}.{Application.productName}.showfps", -1));
            // A second instance reads the stored 0 and applies off, which shows that the state
            // outlives the instance that set it.
            EngineObject.Instantiate(template);
            Assert.False(applied);
        }
        finally { zq_PrefsLoader.ApplyToToggle = null; }
    }
}
