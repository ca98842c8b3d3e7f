/*
 * Exercises the shell's two ways of changing scene, by standard name and by content reference,
 * with a small registry whose "Quiet" scenes hold a bare object and never close the loading panel.
 * StartedAtLogin brings the shell to login and adds a stub currency bar that records the panel's
 * state when hidden. That record shows the order of the steps inside a switch, which the end state
 * alone would not.
 */
using Engine;
using Xunit;

namespace Game.Tests.Shell;

public sealed class SceneSwitchTests
{
    /// <summary>The start-up scene and login, plus scenes that never close the panel themselves.</summary>
    static SceneRegistry Registry()
    {
        var r = new SceneRegistry();
        r.Add(GameScenes.Bootstrap, BootstrapScene.Build);
        r.Add("Login", PlaceholderScene.Builder("LOGIN"));
        r.Add("Quiet", _ => new GameObject("Nothing"));
        r.AddContent("ref-quiet", "QuietContent", _ => new GameObject("Nothing"));
        return r;
    }

    /// <summary>
    /// The additional frame lets login close the loading panel, so tests begin with it down. The
    /// bar is kept across scene loads, otherwise the switch under test would destroy it.
    /// </summary>
    static ShellFixture StartedAtLogin(out CurrencyBarStub bar)
    {
        var f = new ShellFixture(registry: Registry());
        f.Start();
        Assert.True(f.RunUntilScene("Login"));
        f.Host.Frame();
        var go = new GameObject("CurrencyPanel");
        EngineObject.DontDestroyOnLoad(go);
        bar = go.AddComponent<CurrencyBarStub>();
        return f;
    }

    [Fact]
    public void Standard_switch_hides_the_currency_bar_first_and_the_panel_stays_until_closed()
    {
        using var f = StartedAtLogin(out var bar);
        Assert.False(f.LoadingPanelUp);

        f.Shell.SwitchToStandardScene("Quiet");
        // A single false entry proves two things: the bar was hidden once, and the panel was still
        // down then.
        Assert.Equal([false], bar.PanelUpWhenHidden);
        f.Host.Frame();
        Assert.Equal("Quiet", f.SceneName);

        f.Host.RunFrames(120);
        Assert.True(f.LoadingPanelUp);
        // Raised by hand so that the close below has both panels to lower.
        f.Shell.downloadingPanel!.SetActive(true);

        f.Shell.CloseLoadingPanel();
        Assert.False(f.LoadingPanelUp);
        Assert.False(f.Shell.downloadingPanel.activeSelf);
    }

    [Fact]
    public void Content_switch_shows_the_panel_first_and_draws_it_before_the_new_scene()
    {
        using var f = StartedAtLogin(out var bar);
        var recorder = new RenderRecorder();
        f.Host.World.AddSystem(recorder);

        f.Shell.SwitchToAddressableScene("ref-quiet");
        Assert.Equal([true], bar.PanelUpWhenHidden);
        Assert.True(f.RunUntilScene("QuietContent", 10));
        f.Host.RunFrames(5);

        // FindIndex gives -1 when the scene was never drawn, and 0 would leave no earlier frame to
        // check, so at least 1 is required before the frames ahead of it are compared.
        int firstNew = recorder.Frames.FindIndex(r => r.Scene == "QuietContent");
        Assert.True(firstNew >= 1);
        Assert.All(recorder.Frames.Take(firstNew), r => Assert.Equal(("Login", true), r));
        Assert.True(f.LoadingPanelUp); // the content scene has not closed it
    }

    [Theory]
    [InlineData("ref-missing")]
    [InlineData("")]
    public void A_content_scene_that_cannot_be_found_falls_back_to_login(string reference)
    {
        using var f = StartedAtLogin(out _);
        f.Shell.SwitchToStandardScene("Quiet");
        f.Host.Frame();

        f.Shell.SwitchToAddressableScene(reference);
        Assert.Contains(f.Log.Errors, e => e.Contains($"Content scene '{reference}' could not be found"));
        Assert.True(f.RunUntilScene("Login", 5));
        f.Host.Frame();
        Assert.False(f.LoadingPanelUp);
    }
}
