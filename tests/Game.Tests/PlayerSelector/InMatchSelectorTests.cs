using Engine;
using Game.Tests.Match;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.PlayerSelector;

/// <summary>The operator list of the match mode in an offline match on a shipped map.</summary>
public sealed class InMatchSelectorTests
{
    static zq_PlayerSelector Selector => EngineObject.FindObjectOfType<zq_PlayerSelector>(true)!;

    [Fact]
    public void The_first_spawn_opens_the_list_the_pick_spawns_later_spawns_reuse_it_and_a_team_change_opens_it_once_more()
    {
        using var match = new OfflineMatch("arena", seed: 2);
        var data = zq_PlayerSelectorData.Instance;
        data.PlayerSelectorMode = PSType.InMatch;
        data.AllPlayers[1].Unlockability = new TARQItemUnlockability { UnlockMethod = ItemUnlockMethod.Hidden };

        match.Host.RunSeconds(4);
        Assert.Null(OfflineMatch.LocalPlayer);
        var selector = Selector;
        Assert.True(selector.ContentUI!.activeSelf);
        var team = selector.SelectTeam;
        var offered = Enumerable.Range(0, data.ListCount(team)).Select(i => data.GetPlayer(team, i)).Where(p => !p.IsHidden).ToList();
        Assert.Equal(offered.Select(p => p.Name), selector.Options.Select(o => o.Info!.Name));
        Assert.DoesNotContain(selector.Options, o => o.Info!.Name == "Scout");
        // A locked operator shows its lock.
        Assert.All(selector.Options, o => Assert.Equal(!o.Info!.Unlockability.IsUnlocked(o.Info.ID), o.LockedUI!.activeSelf));

        var picked = selector.Options[^1];
        picked.Select();
        match.Host.RunFrames(2);
        Assert.Single(selector.Options);
        Assert.Null(OfflineMatch.LocalPlayer);
        match.Host.RunSeconds(2.5);
        Assert.NotNull(OfflineMatch.LocalPlayer);
        Assert.True(selector.isSelected);
        Assert.Same(picked.Info, selector.Info);
        Assert.False(selector.ContentUI.activeSelf);
        Assert.True(OfflineMatch.Manager.IsLocalPlaying);

        var first = OfflineMatch.LocalPlayer;
        Assert.True(OfflineMatch.Manager.SpawnPlayer(team));
        match.Host.RunFrames(2);
        Assert.NotSame(first, OfflineMatch.LocalPlayer);
        Assert.False(selector.ContentUI.activeSelf);

        OfflineMatch.Hud<zq_UIReferences>().ActiveChangeTeam();
        Assert.False(OfflineMatch.Manager.SpawnPlayer(team));
        Assert.True(selector.ContentUI.activeSelf);
        Assert.False(selector.isChangeOfTeam);
        // Once: the next spawn reuses the earlier pick again.
        Assert.True(OfflineMatch.Manager.SpawnPlayer(team));
        Assert.False(selector.ContentUI.activeSelf);
    }

    [Fact]
    public void In_the_lobby_mode_the_list_never_opens_and_the_player_spawns_at_once()
    {
        using var match = new OfflineMatch("arena", seed: 2);
        match.RunUntilSpawned();
        Assert.False(Selector.ContentUI!.activeSelf);
        Assert.Empty(Selector.Options);
    }
}
