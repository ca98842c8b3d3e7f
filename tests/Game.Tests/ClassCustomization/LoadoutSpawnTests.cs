using Engine;
using Game.Tests.Match;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.ClassCustomization;

/// <summary>An offline match on a shipped map: the local player spawns holding what was edited and saved for its class.</summary>
public sealed class LoadoutSpawnTests
{
    static int[] Slots() => OfflineMatch.LocalPlayer!.GetComponentInChildren<zq_GunManager>(true)!.PlayerEquip.Select(g => g ? g!.GunID : -1).ToArray();

    [Fact]
    public void The_local_player_spawns_with_the_saved_loadout_of_the_saved_class()
    {
        using var match = new OfflineMatch("arena", seed: 4);
        var classes = zq_ClassManager.Instance;
        classes.Init();
        // Recon: the second sniper, the first pistol, the knife, the molotov; slots are primary, secondary, thrown, melee.
        classes.Recon!.Primary = 15;
        classes.Recon.Secondary = 1;
        classes.Recon.Letal = 8;
        classes.playerClass = PlayerClass.Recon;
        classes.SaveClass(null);
        // What is in memory goes: the spawn must read what was stored.
        classes.AssaultClass = classes.ReconClass = classes.SupportClass = classes.EngineerClass = null;

        match.RunUntilSpawned();
        Assert.Equal([15, 1, 8, 2], Slots());
        Assert.DoesNotContain(match.Log.Errors, e => e.Contains("has not been integrated"));
    }

    [Fact]
    public void A_guest_on_a_first_start_spawns_with_the_assault_defaults()
    {
        using var match = new OfflineMatch("arena", seed: 4);
        match.RunUntilSpawned();
        var defaults = zq_ClassManager.Instance.DefaultAssaultClass;
        Assert.Equal([defaults.Primary, defaults.Secondary, defaults.Letal, defaults.Perks], Slots());
    }
}
