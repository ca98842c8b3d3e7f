/*
 * Checks which gun number an ammo box offers when a player walks into it. A listener on the static
 * pick-up event records the offers and refuses them, and trigger calls are made by hand with
 * tagged colliders, so no physics step is needed.
 */
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.WorldObjects;

public sealed class AmmoBoxTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();

    public void Dispose()
    {
        // The event is static, so a listener left behind would also hear the boxes of later tests.
        zq_EventHandler.ClearAll();
        host.Dispose();
    }

    [Theory]
    [InlineData(true, 12, -1)]   // fits every weapon
    [InlineData(false, 12, 12)]  // only the one it was made for
    public void An_ammo_box_offers_its_rounds_for_every_gun_or_for_its_own(bool global, int forGun, int asked)
    {
        var offers = new List<(int, int, int)>();
        AmmoPickUpEvent listener = (bullets, projectiles, gun) => { offers.Add((bullets, projectiles, gun)); return false; };
        zq_EventHandler.onAmmoPickUp.Add(listener);
        var box = new GameObject("Ammo").AddComponent<zq_Ammo>();
        box.isGlobal = global;
        box.ForGun = forGun;
        var player = new GameObject("Player") { tag = zq_TARQ.LocalPlayerTag }.AddComponent<BoxCollider>();
        var remote = new GameObject("Remote") { tag = zq_TARQ.RemotePlayerTag }.AddComponent<BoxCollider>();

        // The remote player goes first and must leave no trace: the single entry expected below
        // comes from the local one.
        box.OnTriggerEnter(remote);
        box.OnTriggerEnter(player);

        Assert.Equal([(30, 2, asked)], offers);
        Assert.True(box.gameObject.activeSelf); // refused: it stays
    }
}
