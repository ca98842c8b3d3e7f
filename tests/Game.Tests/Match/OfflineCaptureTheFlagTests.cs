using System.Numerics;
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Match;

/// <summary>The outpost played offline, as capture the flag, by a player the test moves by hand.</summary>
public sealed class OfflineCaptureTheFlagTests
{
    [Fact]
    public void Taking_the_enemy_flag_home_three_times_wins_the_round_for_the_players_team()
    {
        using var match = new OfflineMatch("outpost");
        match.RunUntilSpawned();
        match.RunUntilRoundRuns();
        var mode = EngineObject.FindObjectOfType<zq_CaptureOfFlag>(true)!;
        Assert.Same(mode, OfflineMatch.Manager.GameModeLogic);
        Assert.Equal(3, mode.CapturesToWin);
        Assert.True(OfflineMatch.Hud<zq_CaptureOfFlagUI>().Content!.activeSelf);

        var team = zq_VelorNetwork.LocalPlayer!.GetPlayerTeam();
        var enemyFlag = mode.GetFlag(zq_CaptureOfFlag.GetOppositeTeam(team))!;
        var ownFlag = mode.GetFlag(team)!;
        int captures = 0;
        for (int attempt = 0; attempt < 20 && !OfflineMatch.Clock.IsTimeUp(); attempt++)
        {
            var player = Scripted();
            player.transform.position = enemyFlag.originalPos - new Vector3(0f, 1.4f, 0f);
            match.Host.RunSeconds(0.5);
            if (enemyFlag.carriyingPlayer is not { IsLocal: true }) continue;
            player.transform.position = ownFlag.originalPos - new Vector3(0f, 1.4f, 0f) + new Vector3(1f, 0f, 0f);
            match.Host.RunSeconds(0.5);
            if (enemyFlag.IsAtBase) captures++;
            // Off the base, so that the next visit enters the flag's trigger again.
            player.transform.position = ownFlag.originalPos + new Vector3(8f, -1.4f, 0f);
            match.Host.RunSeconds(0.3);
        }

        Assert.Equal(3, captures);
        Assert.True(OfflineMatch.Clock.IsTimeUp());
        Assert.True(OfflineMatch.Manager.isLocalPlayerWinner);
        Assert.Equal(3, zq_VelorNetwork.Instance!.Client.CurrentRoom!.GetRoomScore(team));
    }

    /// <summary>The local player, held by the test: no controller of its own, and no bot can end the run.</summary>
    static GameObject Scripted()
    {
        var player = OfflineMatch.LocalPlayer!;
        if (player.GetComponent<zq_FirstPersonController>() is { enabled: true } controller) controller.enabled = false;
        if (player.GetComponent<zq_PlayerHealthManager>() is { } health) health.DamageEnabled = false;
        return player;
    }
}
