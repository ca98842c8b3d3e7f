/*
 * Moves one player in and out of kill zones, damage areas and a jump pad built from map markers,
 * and reads health, countdown and launches. WorldRig.Move poses the player and lets the triggers
 * react, so some checks follow it directly; Match.Run then passes the time that countdowns and
 * repeated damage need. The health field belongs to the first body only, so a test that spawns
 * again has to fetch the new one.
 */
using System.Numerics;
using Engine;
using Game.Tests.Players;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.WorldObjects;

/// <summary>Kill zones, damage areas and jump pads acting on one client's hand-posed player.</summary>
public sealed class HazardTests : IDisposable
{
    static MapData Map() => MapFile.Parse("""
        { "name": "hazards",
          "solids": [ { "position": [0, -0.6, 0], "size": [60, 1, 60], "layer": "Environment" } ],
          "markers": [
            { "kind": "KillZone", "name": "Countdown", "position": [10, 1, -20], "size": [4, 2, 4], "killZone": { "countdown": 5 } },
            { "kind": "KillZone", "name": "Below", "position": [0, -30, 0], "size": [100, 40, 100], "killZone": { "instantKill": true } },
            { "kind": "DamageArea", "name": "Vent", "position": [-10, 1, 0], "size": [2, 2, 2], "damage": { "kind": "Repeating", "damage": 10, "rate": 1 } },
            { "kind": "DamageArea", "name": "Spark", "position": [-10, 1, 10], "size": [2, 2, 2], "damage": { "kind": "OneTime", "damage": 7 } },
            { "kind": "JumpPad", "name": "Pad", "position": [0, 0.25, 10], "size": [2, 0.5, 2], "value": 13 } ] }
        """);

    readonly WorldRig rig = new(Map(), "A");
    readonly GameObject player;
    readonly zq_PlayerHealthManager health;
    readonly List<(int Damage, DamageCause Cause)> hits = new();

    public HazardTests()
    {
        // Clear of every marker's volume, so nothing acts on the player until a test moves it.
        player = rig.SpawnPlayer(0, new Vector3(0f, 0f, -10f));
        health = player.GetComponent<zq_PlayerHealthManager>()!;
    }

    public void Dispose() => rig.Dispose();

    zq_DeathZone Zone(string name) => rig.One<zq_DeathZone>(0, name);

    [Fact]
    public void A_countdown_zone_kills_after_its_countdown()
    {
        rig.Move(player, 0, new Vector3(10f, 0f, -20f));
        Assert.Contains("<size=25>5</size>s", Zone("Countdown").PanelText());
        // Four of the five one-second counts have passed, which leaves 1. The next run goes beyond
        // the fifth, and the zone kills.
        rig.Match.Run(4.5);
        Assert.False(health.isDead);
        Assert.Equal(1, Zone("Countdown").CountDown);
        rig.Match.Run(1);
        Assert.True(health.isDead);
        Assert.False(Zone("Countdown").mOn);
    }

    [Fact]
    public void Leaving_a_countdown_zone_resets_it()
    {
        rig.Move(player, 0, new Vector3(10f, 0f, -20f));
        // Just after the third count: 5 - 3 = 2.
        rig.Match.Run(3.05);
        Assert.Equal(2, Zone("Countdown").CountDown);
        rig.Move(player, 0, new Vector3(0f, 0f, 0f));
        Assert.Equal(5, Zone("Countdown").CountDown);
        rig.Move(player, 0, new Vector3(10f, 0f, -20f));
        // Going on from 2 would have killed the player well within these 4.5 s, so surviving them
        // shows that the count began again.
        rig.Match.Run(4.5);
        Assert.False(health.isDead); // a full five seconds again
    }

    [Fact]
    public void A_player_who_died_in_a_countdown_zone_and_spawned_again_is_spared()
    {
        rig.Move(player, 0, new Vector3(10f, 0f, -20f));
        rig.Match.Run(2);
        // Killed by something else with the count still running. The body never leaves the volume,
        // so the zone must stop because of the death.
        health.DoDamage(new DamageData { Damage = 500, From = "Enemy", Cause = DamageCause.Player, Direction = Vector3.Zero });
        rig.Match.Run(0.5);
        Assert.True(health.isDead);
        Assert.False(Zone("Countdown").mOn);

        // The match spawns the player again, away from the zone; the old count does not follow it.
        var manager = rig.Clients[0].Manager;
        // Waits for a player object that exists, is not destroyed and is not the dead body from
        // before.
        rig.Match.RunUntil(() => manager.LocalPlayer is { } p && p && p != player);
        var again = manager.LocalPlayer!.GetComponent<zq_PlayerHealthManager>()!;
        // The map lies under the test's rig, which the real controller's capsule does not collide with: hold it still.
        again.GetComponent<zq_FirstPersonController>()!.enabled = false;
        // Longer than a whole countdown, so a count left running from the first life would have
        // struck by now.
        rig.Match.Run(6);
        Assert.False(again.isDead);
        Assert.Equal(5, Zone("Countdown").CountDown);
    }

    [Fact]
    public void Falling_under_the_map_kills_at_once()
    {
        // The zone is centred at -30 and 40 high, so its top is at -10: a player at -12 is inside
        // it, one on the floor is not.
        rig.Move(player, 0, new Vector3(0f, -12f, 0f));
        rig.Match.Run(0.3);
        Assert.True(health.isDead);
    }

    [Fact]
    public void A_repeating_area_hurts_every_second_until_the_player_leaves_or_it_goes_off()
    {
        rig.Move(player, 0, new Vector3(-10f, 0f, 0f));
        rig.Match.Run(2.5);
        Assert.Equal(70, health.currentHealth); // at once, then after 1 s and 2 s
        rig.Move(player, 0, new Vector3(0f, 0f, 0f));
        // Two more hits would fall due in this time if leaving had not ended the damage.
        rig.Match.Run(2);
        Assert.Equal(70, health.currentHealth);

        rig.Move(player, 0, new Vector3(-10f, 0f, 0f));
        rig.Match.Run(0.2);
        // Switching the area off does not move the player out, so the area has to cancel the
        // damage itself. Only the hit on entering counts, 70 - 10 = 60; three more seconds of
        // damage would show clearly.
        rig.One<zq_DamageArea>(0, "Vent").gameObject.SetActive(false); // the player stays where it stood
        rig.Match.Run(3);
        Assert.Equal(60, health.currentHealth);
    }

    [Fact]
    public void A_one_time_area_hurts_once_per_entry()
    {
        rig.Move(player, 0, new Vector3(-10f, 0f, 10f));
        // Two seconds inside cost 7 once: 100 - 7 = 93. Leaving and entering again costs another
        // 7, which makes 86.
        rig.Match.Run(2);
        Assert.Equal(93, health.currentHealth);
        rig.Move(player, 0, new Vector3(0f, 0f, 0f));
        rig.Move(player, 0, new Vector3(-10f, 0f, 10f));
        Assert.Equal(86, health.currentHealth);
    }

    [Fact]
    public void A_jump_pad_launches_the_local_player()
    {
        var controller = player.GetComponent<FakeController>()!;
        var launches = new List<float>();
        // Collects the force of each launch, so the final check covers both the pad's value of 13
        // and that it fired just once.
        controller.OnPlatformJump = launches.Add;
        rig.Move(player, 0, new Vector3(0f, 0f, 10f));
        Assert.Equal([13f], launches);
    }
}
