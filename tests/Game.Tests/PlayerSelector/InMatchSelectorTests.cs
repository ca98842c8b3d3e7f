/*
 * Plays offline matches on the arena map with a fixed seed and follows how the local player's
 * operator is chosen. In the InMatch mode the first spawn waits for a pick from the list, later
 * spawns reuse that pick, and a team change opens the list once more. With the mode left as loaded
 * the player spawns without a list, and a multiplayer spawn takes the operator stored for its
 * team. Settings are changed before match time advances, because the first spawn reads them.
 */
using Engine;
using Game.Tests.Match;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.PlayerSelector;

/// <summary>The operator list of the match mode in an offline match on a shipped map.</summary>
public sealed class InMatchSelectorTests
{
    /// <summary>
    /// Looks the selector up again on each read and includes inactive objects, so it is found even
    /// while hidden.
    /// </summary>
    static zq_PlayerSelector Selector => EngineObject.FindObjectOfType<zq_PlayerSelector>(true)!;

    [Fact]
    public void The_first_spawn_opens_the_list_the_pick_spawns_later_spawns_reuse_it_and_a_team_change_opens_it_once_more()
    {
        using var match = new OfflineMatch("arena", seed: 2);
        var data = zq_PlayerSelectorData.Instance;
        data.PlayerSelectorMode = PSType.InMatch;
        // Hides operator 1 before the list is built, so that the options can be checked for
        // leaving it out.
        data.AllPlayers[1].Unlockability = new TARQItemUnlockability { UnlockMethod = ItemUnlockMethod.Hidden };

        // After four seconds there is still no player, which shows that the spawn is waiting for a
        // pick.
        match.Host.RunSeconds(4);
        Assert.Null(OfflineMatch.LocalPlayer);
        var selector = Selector;
        Assert.True(selector.ContentUI!.activeSelf);
        var team = selector.SelectTeam;
        // Rebuilds the expected offer from the data in list order, without hidden operators. The
        // comparison below is by sequence, so the options must keep that order too.
        var offered = Enumerable.Range(0, data.ListCount(team)).Select(i => data.GetPlayer(team, i)).Where(p => !p.IsHidden).ToList();
        Assert.Equal(offered.Select(p => p.Name), selector.Options.Select(o => o.Info!.Name));
        Assert.DoesNotContain(selector.Options, o => o.Info!.Name == "Scout");
        // A locked operator shows its lock.
        Assert.All(selector.Options, o => Assert.Equal(!o.Info!.Unlockability.IsUnlocked(o.Info.ID), o.LockedUI!.activeSelf));

        // Takes the last option, so that falling back to the first of several would be caught when
        // the selector's Info is compared with the pick.
        var picked = selector.Options[^1];
        picked.Select();
        match.Host.RunFrames(2);
        // The pick shrinks the list to one option at once, while the player itself appears only
        // during the following 2.5 seconds.
        Assert.Single(selector.Options);
        Assert.Null(OfflineMatch.LocalPlayer);
        match.Host.RunSeconds(2.5);
        Assert.NotNull(OfflineMatch.LocalPlayer);
        Assert.True(selector.isSelected);
        Assert.Same(picked.Info, selector.Info);
        Assert.False(selector.ContentUI.activeSelf);
        Assert.True(OfflineMatch.Manager.IsLocalPlaying);

        var first = OfflineMatch.LocalPlayer;
        // A second spawn returns true and replaces the player object without opening the list,
        // since a pick already exists.
        Assert.True(OfflineMatch.Manager.SpawnPlayer(team));
        match.Host.RunFrames(2);
        Assert.NotSame(first, OfflineMatch.LocalPlayer);
        Assert.False(selector.ContentUI.activeSelf);

        OfflineMatch.Hud<zq_UIReferences>().ActiveChangeTeam();
        // False here means that the list opened and nobody spawned. The team-change flag is
        // cleared by the same call, so the next SpawnPlayer succeeds even though no new pick was
        // made.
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

/// <summary>Outside a single-player room the player spawns as its team's stored operator, in that operator's look.</summary>
public sealed class OperatorSpawnTests
{
    [Fact]
    public void A_multiplayer_spawn_uses_the_stored_operators_template_its_colours_and_gear_with_the_teams_arms()
    {
        using var match = new OfflineMatch("arena", seed: 2);
        zq_GameData.Instance!.isMultiplayer = true;
        // The two teams store different ids, so whichever team the match assigns, the id found
        // below shows whether that team's own choice was read.
        zq_PlayerSelectorData.SetTeamOperator(2, Team.Team1);
        zq_PlayerSelectorData.SetTeamOperator(4, Team.Team2);
        match.RunUntilSpawned();

        var team = OfflineMatch.Manager.LocalTeam;
        var info = zq_PlayerSelectorData.Instance.GetSelectedPlayerFromTeam(team);
        Assert.Equal(team == Team.Team2 ? 4 : 2, info.ID);
        Assert.Equal(info.Prefab, OfflineMatch.Manager.LastInstancedPlayerPrefabName);
        var player = OfflineMatch.LocalPlayer!;
        var body = player.GetComponentInChildren<Mannequin>(true)!;
        var torso = body.GetBoneRenderer(HumanBodyBones.Chest)!.sharedMaterial.color;
        // The four components of Look.Torso go into Color in the order X, Y, Z, W, to compare with
        // the material on the chest.
        Assert.Equal(new Color(info.Look.Torso.X, info.Look.Torso.Y, info.Look.Torso.Z, info.Look.Torso.W), torso);
        // The arms must not take on the operator's torso colour, as they keep the look of the
        // team.
        Assert.NotEqual(torso, OfflineMatch.ArmsOf(player));
        Assert.Contains(player.GetComponentsInChildren<MeshRenderer>(true), r => r.gameObject.name == OperatorLook.PieceName);
        // The gear is drawn only: the hit boxes are still the body's own.
        Assert.DoesNotContain(player.GetComponentsInChildren<Collider>(true), c => c.gameObject.name == OperatorLook.PieceName);
    }
}
