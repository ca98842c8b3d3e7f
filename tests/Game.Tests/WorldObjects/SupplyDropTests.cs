/*
 * Follows a supply drop from the class that picks the kit, through the throw and the delivery, to
 * the package on the ground and the damage it may do. DispatchThrow takes the whole path, with a
 * marker that calls the delivery after a moment, while SendDrop on the dispatcher starts at the
 * delivery. Each test that needs a match builds it through a Rig overload, which also stores it
 * for Dispose.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.WorldObjects;

public sealed class SupplyDropTests : IDisposable
{
    static MapData Map() => MapFile.Parse("""
        { "name": "drops", "solids": [ { "position": [0, -0.5, 0], "size": [60, 1, 60] } ], "markers": [] }
        """);

    readonly LogCapture log = Log.Capture();
    /// <summary>
    /// Stays null in the class-to-kit test, which builds no match, so Dispose has to allow for
    /// that.
    /// </summary>
    WorldRig? rig;

    public void Dispose()
    {
        log.Dispose();
        rig?.Dispose();
    }

    WorldRig Rig(params string[] players) => rig = new WorldRig(Map(), armed: true, null, players);
    WorldRig Rig(Action<zq_GameData> configure, params string[] players) => rig = new WorldRig(Map(), armed: true, configure, players);

    static T[] Kits<T>(WorldRig r, int client) where T : zq_MapPickup => r.All<T>(client);

    [Theory]
    [InlineData(PlayerClass.Assault, 1)]
    [InlineData(PlayerClass.Recon, 1)]
    [InlineData(PlayerClass.Support, 0)]
    [InlineData(PlayerClass.Engineer, 0)]
    public void Each_class_calls_its_kit(PlayerClass playerClass, int kit) => Assert.Equal(kit, zq_ThrowKits.KitFor(playerClass));

    [Fact]
    public void A_thrown_kit_lands_fourteen_point_nine_seconds_after_the_throw_with_the_classs_kit_and_a_fourth_throw_does_nothing()
    {
        var r = Rig("A");
        // Saved before the spawn, so that the player's kit thrower already finds the class when it
        // starts.
        zq_Extensions.SavePlayerClass(PlayerClass.Recon);
        var player = r.SpawnPlayer(0, Vector3.Zero);
        r.Match.Run(0.5);
        var kits = player.GetComponent<zq_ThrowKits>()!;
        Assert.Equal(PlayerClass.Recon, kits.CurrentPlayerClass);
        Assert.Equal(3, kits.remaingKits);

        kits.DispatchThrow();
        r.Match.Run(1.3);
        Assert.Empty(r.All<zq_DropDelivery>(0));   // the marker has not called yet
        r.Match.Run(0.2);
        // Now 1.5 s after the throw, so the marker calls between 1.3 and 1.5 s.
        var delivery = Assert.Single(r.All<zq_DropDelivery>(0));
        r.Match.Run(13.2);                           // 14.7 s after the throw: still on its way
        Assert.Empty(Kits<zq_MedicalKit>(r, 0));
        // The countdown already reads zero although the kit has not landed; it is no sign of
        // arrival.
        Assert.Equal("00:00", delivery.TimeText!.text);
        r.Match.Run(0.3);
        // Now 15 s after the throw. Recon maps to kit 1, which is the medical kit, so no ammo may
        // appear.
        var landed = Assert.Single(Kits<zq_MedicalKit>(r, 0));
        Assert.Empty(Kits<zq_Ammo>(r, 0));
        Assert.True(Vector3.Distance(landed.transform.position, player.transform.position) < 25f, $"landed at {landed.transform.position}");
        Assert.Empty(r.All<zq_DropDelivery>(0));

        kits.DispatchThrow();
        kits.DispatchThrow();
        // One throw was spent above, so these two bring the count from 3 to 0 and the next must
        // leave it there.
        Assert.Equal(0, kits.remaingKits);
        kits.DispatchThrow();
        Assert.Equal(0, kits.remaingKits);
    }

    [Fact]
    public void A_call_runs_the_same_delivery_on_every_client_and_a_kit_the_map_lacks_brings_nothing()
    {
        var r = Rig("A", "B");
        var dispatcher = r.All<zq_DropDispacher>(0).Single();
        var point = WorldRig.On(0, new Vector3(4f, 0f, 4f));
        dispatcher.SendDrop(point, 0);
        dispatcher.SendDrop(point, 7);
        // Shorter than the 15 s of a thrown kit, because a direct call skips the wait for the
        // marker.
        r.Match.Run(14);

        for (int i = 0; i < 2; i++)
        {
            var kit = Assert.Single(Kits<zq_Ammo>(r, i));
            // Both clients are held to the same world point, so client 1's kit is not shifted to
            // its own map copy.
            Assert.True(Vector3.Distance(kit.transform.position, point) < 0.2f);
            Assert.Equal(Kits<zq_Ammo>(r, 0)[0].ItemName, kit.ItemName); // one name everywhere, so taking it removes it everywhere
        }
        Assert.Contains(log.Warnings, w => w.Contains("names kit 7"));
    }

    [Theory]
    [InlineData(true, 41)]   // 1 m aside and 0.1 m above the point: 100 × (2.5 − 1.005) ÷ 2.5 = 59, dealt once, by the caller's client
    [InlineData(false, 100)] // kits that may not hurt land harmlessly
    public void A_package_landing_next_to_a_player_hurts_it_once_when_kits_may_cause_damage(bool kitsHurt, int health)
    {
        var r = Rig(d => d.ArriveKitsCauseDamage = kitsHurt, "A", "B", "C");
        var a = r.SpawnPlayer(0, new Vector3(-20f, 0f, 0f));
        var b = r.SpawnPlayer(1, new Vector3(5f, 0f, 5f));
        var c = r.SpawnPlayer(2, new Vector3(5f, 0f, 8f));
        r.Match.Run(0.5);

        r.All<zq_DropDispacher>(0).Single().SendDrop(b.transform.position + new Vector3(1f, 0f, 0f), 0);
        r.Match.Run(14);

        // All three clients run the delivery, so damage dealt by each would take 59 three times
        // and not leave 41.
        Assert.Equal(health, b.GetComponent<zq_PlayerHealthManager>()!.currentHealth);
        Assert.Equal(100, c.GetComponent<zq_PlayerHealthManager>()!.currentHealth); // over 2.5 m away
        Assert.Equal(100, a.GetComponent<zq_PlayerHealthManager>()!.currentHealth);
        Assert.DoesNotContain(log.Warnings, w => w.Contains("Explosion has not been initialized"));
    }
}
