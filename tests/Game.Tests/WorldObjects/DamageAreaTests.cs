/*
 * Calls a damage area's trigger methods directly, without physics, and counts how often it starts
 * and cancels a burn on the bots it is told about. Fire builds a repeating area with a thrower's
 * name and a network flag, and Bot builds a tagged collider with a BurnCounter on the same object.
 * The counters then show whether entering, leaving and switching the area off stay in balance.
 */
using System.Numerics;
using Engine;
using TARQ.Internal;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.WorldObjects;

/// <summary>A player-caused fire (an incendiary's) and the bots it burns, reported by hand.</summary>
public sealed class DamageAreaTests : IDisposable
{
    /// <summary>
    /// Records only the start and the cancel of repeating damage and keeps the latest info. The
    /// other overrides do nothing or return fixed values, so a bot here cannot lose health or die
    /// in the middle of a test.
    /// </summary>
    sealed class BurnCounter : zq_PlayerHealthManagerBase
    {
        public int Burns, Cancels;
        public RepetingDamageInfo? Last;
        public override void DoDamage(DamageData damageData) { }
        public override void DoFallDamage(int damage) { }
        public override bool Suicide() => false;
        public override int GetHealth() => 100;
        public override int GetMaxHealth() => 100;
        public override void SetHealth(int amount, bool replace) { }
        public override void DoRepetingDamage(RepetingDamageInfo info) { Burns++; Last = info; }
        public override void CancelRepetingDamage() => Cancels++;
        protected override void TakeRepetingDamage(RepetingDamageInfo info) { }
        public override void DestroyEntity() { }
        public override bool IsDeath() => false;
    }

    readonly EngineHost host = EngineHost.ForTests();

    public void Dispose() => host.Dispose();

    static (Collider Collider, BurnCounter Health) Bot(string name)
    {
        var go = new GameObject(name) { tag = zq_TARQ.AITag };
        var box = go.AddComponent<BoxCollider>();
        return (box, go.AddComponent<BurnCounter>());
    }

    static zq_DamageArea Fire(bool network)
    {
        new GameObject("Update Manager").AddComponent<zq_UpdateManager>();
        var area = new GameObject("Fire").AddComponent<zq_DamageArea>();
        // Away from the origin, so that the Direction checked later can be told from an unset zero
        // vector.
        area.transform.position = new Vector3(3f, 0f, 4f);
        area.m_Type = AreaType.Repeting;
        area.SetInfo("Thrower", network);
        return area;
    }

    [Fact]
    public void A_thrown_fire_burns_each_bot_once_per_stay_and_going_out_stops_every_burn()
    {
        var area = Fire(network: false);
        var (a, healthA) = Bot("Bot A");
        var (b, healthB) = Bot("Bot B");

        area.OnTriggerEnter(a);
        // Entering while already inside must not start a second burn, so the count stays at 1.
        area.OnTriggerEnter(a); // a second collider of the same bot
        area.OnTriggerEnter(b);
        Assert.Equal((1, 1), (healthA.Burns, healthB.Burns));
        Assert.Equal(("Thrower", new Vector3(3f, 0f, 4f)), (healthA.Last!.DamageData!.From, healthA.Last.DamageData.Direction));

        area.OnTriggerExit(a);
        Assert.Equal(1, healthA.Cancels);
        area.OnTriggerEnter(a); // back in: burning again
        Assert.Equal(2, healthA.Burns);

        // Bot A had one cancel from leaving and gets its second here; B never left and gets its
        // first. A burn without its cancel would go on after the fire is out.
        area.gameObject.SetActive(false);
        Assert.Equal((2, 1), (healthA.Cancels, healthB.Cancels));
        Assert.Empty(area.AllHitted);
    }

    [Fact]
    public void Another_clients_fire_never_burns_bots_here()
    {
        var area = Fire(network: true);
        var (a, health) = Bot("Bot A");
        // The same call starts a burn in the test above; only the network flag differs here.
        area.OnTriggerEnter(a);
        Assert.Equal(0, health.Burns);
    }
}
