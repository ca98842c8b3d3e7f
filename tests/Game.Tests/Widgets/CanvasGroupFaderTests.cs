/*
 * Checks how a canvas group fader changes alpha, active state and callbacks over time. The
 * constructor builds an object with the canvas group first and the fader second, and the tests
 * then move a test host's clock by fixed amounts, so a fade is looked at just before and just
 * after its end.
 */
using Engine;
using Engine.UI;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Widgets;

public class CanvasGroupFaderTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();
    readonly zq_CanvasGroupFader fader;

    public CanvasGroupFaderTests()
    {
        var go = UIObject.Create("BlackScreen");
        go.AddComponent<CanvasGroup>();
        fader = go.AddComponent<zq_CanvasGroupFader>();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_fade_out_of_duration_0_takes_the_faders_own_0_75_s_then_calls_back_then_hides()
    {
        var order = new List<string>();
        host.Frame();
        // The callback notes whether the object is active at the moment it runs, which proves the
        // order of calling back and hiding.
        fader.FadeOut(0f, () => order.Add(fader.gameObject.activeSelf ? "callback while shown" : "callback while hidden"));
        // 0.7 s is short of the fader's own 0.75 s, and the 0.1 s further down brings the total to
        // 0.8 s, past it.
        host.RunSeconds(0.7);
        Assert.Empty(order);
        Assert.True(fader.gameObject.activeSelf);
        Assert.True(fader.canvasGroup.alpha > 0f);
        host.RunSeconds(0.1);
        Assert.Equal(["callback while shown"], order);
        Assert.False(fader.gameObject.activeSelf);
        Assert.Equal(0f, fader.canvasGroup.alpha, 3);
    }

    [Fact]
    public void A_fade_in_shows_the_object_and_ends_at_full_alpha()
    {
        fader.gameObject.SetActive(false);
        bool done = false;
        fader.FadeIn(0.5f, () => done = true);
        Assert.True(fader.gameObject.activeSelf);
        host.RunSeconds(0.6);
        Assert.True(done);
        Assert.Equal(1f, fader.canvasGroup.alpha);
        Assert.True(fader.gameObject.activeSelf);
    }

    [Fact]
    public void Starting_a_fade_stops_the_one_running()
    {
        int outs = 0;
        fader.FadeOut(0.5f, () => outs++);
        host.RunSeconds(0.25);
        fader.FadeIn(0.5f, null);
        // The stopped fade-out had 0.25 s left, so a full second would have let it call back and
        // hide the object.
        host.RunSeconds(1);
        Assert.Equal(0, outs);
        Assert.True(fader.gameObject.activeSelf);
    }

    [Fact]
    public void SetAlpha_shows_for_a_visible_alpha_and_never_hides()
    {
        fader.gameObject.SetActive(false);
        fader.SetAlpha(0f);
        Assert.False(fader.gameObject.activeSelf);
        fader.SetAlpha(0.4f);
        Assert.True(fader.gameObject.activeSelf);
        // Going back to zero leaves the object active, unlike the end of a fade-out.
        fader.SetAlpha(0f);
        Assert.True(fader.gameObject.activeSelf);
        Assert.Equal(0f, fader.canvasGroup.alpha);
    }
}
