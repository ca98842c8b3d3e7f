/*
 * Times the match information banner through one showing, an interruption and a restart.
 * DisplayInfo starts the sequence, and the tests move the clock with fx.Run by sums of the
 * banner's own Delay, FadeDuration and VisibleTime, so they hold when those settings change. A
 * margin of 0.1 or more keeps the checks off the exact edges.
 */
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.UI;

/// <summary>The match information banner after the first spawn: in after its delay, up for its time, then gone.</summary>
public sealed class MatchBannerTests : IDisposable
{
    readonly HudFixture fx = new();
    readonly zq_MatchInformationDisplay banner;

    public MatchBannerTests()
    {
        banner = fx.AddHud(null).Hud.MatchInfo;
        fx.Step(2);
    }

    public void Dispose() => fx.Dispose();

    bool Shown => banner.RootAlpha!.gameObject.activeInHierarchy && banner.RootAlpha.alpha > 0f;

    [Fact]
    public void It_fades_in_after_its_delay_holds_for_its_visible_time_and_is_gone_after_fading_out()
    {
        banner.DisplayInfo();
        fx.Run(banner.Delay - 0.1);
        Assert.False(Shown);
        // The clock is now at Delay + FadeDuration + 0.1, just past the fade in.
        fx.Run(0.1 + banner.FadeDuration + 0.1);
        Assert.Equal(1f, banner.RootAlpha!.alpha);
        fx.Run(banner.VisibleTime - 0.2);
        Assert.Equal(1f, banner.RootAlpha.alpha);
        // Adds up to Delay + VisibleTime + 2 × FadeDuration + 0.1, just past the fade out.
        fx.Run(banner.FadeDuration + 0.2);
        Assert.False(Shown);
        Assert.False(banner.RootAlpha.gameObject.activeSelf);
    }

    [Fact]
    public void Switched_off_halfway_it_does_not_stay_on_screen()
    {
        banner.DisplayInfo();
        fx.Run(banner.Delay + banner.FadeDuration + 1);
        Assert.True(Shown);

        // Switched off while fully visible, when an interrupted sequence could leave the alpha at
        // 1.
        banner.gameObject.SetActive(false);
        banner.gameObject.SetActive(true);
        fx.Run(banner.VisibleTime + banner.FadeDuration + 1);
        Assert.False(Shown);
    }

    [Fact]
    public void Shown_again_it_starts_over_instead_of_holding_the_old_banner_through_the_delay()
    {
        banner.DisplayInfo();
        fx.Run(banner.Delay + banner.FadeDuration + 1);
        banner.DisplayInfo();
        // One frame is enough: the old banner must vanish at the restart, not when the new delay
        // ends.
        fx.Step(1);
        Assert.False(Shown);
        fx.Run(banner.Delay + banner.FadeDuration + banner.VisibleTime + banner.FadeDuration + 0.2);
        Assert.False(Shown);
    }
}
