using Engine;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Match;

/// <summary>The match HUD's level-up pop-up, in an offline match on a shipped map.</summary>
public sealed class MatchLevelUpTests
{
    [Fact]
    public void A_kill_that_lifts_the_level_shows_the_new_level_on_the_hud_and_then_hides_it()
    {
        using var match = new OfflineMatch("arena");
        match.RunUntilRoundRuns();
        var popUp = OfflineMatch.Hud<zq_LevelChecker>();
        Assert.True(popUp.isActiveAndEnabled);
        Assert.False(popUp.ContentUI!.activeSelf);

        // A kill that leaves the level as it was shows nothing.
        zq_EventHandler.DispatchLocalKillEvent(new KillInfo());
        Assert.False(popUp.ContentUI.activeSelf);

        var threshold = zq_LevelManager.Instance.Levels[1].ScoreNeeded;
        zq_VelorNetwork.LocalPlayer!.PostScore(threshold - zq_LevelManager.Instance.GetRuntimeLocalScore());
        zq_EventHandler.DispatchLocalKillEvent(new KillInfo());
        Assert.True(popUp.ContentUI.activeInHierarchy);
        Assert.Equal("2", popUp.levelText!.text);

        match.Host.RunSeconds(popUp.showTime + 1.5);
        Assert.False(popUp.ContentUI.activeSelf);
    }
}
