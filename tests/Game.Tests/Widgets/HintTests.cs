/*
 * Checks two hints that show themselves only when they are the sole child of their parent, and the
 * link that one of them opens on a click. The static browser launcher is swapped for a list, so
 * clicks are recorded instead of starting a browser. Dispose puts the former launcher back, as it
 * is shared by the whole process.
 */
using Engine;
using Engine.UI;
using TARQ.Internal;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Widgets;

public class HintTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the launcher from before
    /// the swap.
    /// </summary>
    readonly Action<Uri> launcher = SystemBrowser.Launcher;
    readonly List<Uri> opened = new();

    public HintTests() => SystemBrowser.Launcher = opened.Add;

    public void Dispose()
    {
        SystemBrowser.Launcher = launcher;
        host.Dispose();
    }

    [Fact]
    public void The_empty_list_hint_shows_only_while_it_is_alone()
    {
        var empty = UIObject.Create("EmptyList");
        var hint = UIObject.Create("Hint", empty.transform);
        hint.AddComponent<zq_EmptyPanelText>();

        var full = UIObject.Create("FullList");
        UIObject.Create("Row", full.transform);
        var hidden = UIObject.Create("Hint", full.transform);
        hidden.AddComponent<zq_EmptyPanelText>();

        host.RunFrames(2);
        Assert.True(hint.activeSelf);
        Assert.False(hidden.activeSelf);
    }

    [Fact]
    public void The_missing_module_hint_shows_when_alone_and_opens_only_web_addresses()
    {
        var panel = UIObject.Create("Addons");
        var hintGo = UIObject.Create("Hint", panel.transform);
        // Inactive while it is set up, so the component and its address are in place before
        // activation makes the hint look at its siblings.
        hintGo.SetActive(false);
        var hint = hintGo.AddComponent<zq_MissingAddonText>();
        hint.url = "https://example.com/addon";
        hintGo.SetActive(true);
        Assert.True(hintGo.activeSelf);

        hint.OnPointerClick(new PointerEventData(null));
        Assert.Equal([new Uri("https://example.com/addon")], opened);

        using var log = Log.Capture();
        // Neither a file nor a script address reaches the launcher: the list stays at one entry
        // and each refused click adds a warning, two in total.
        hint.url = "file:///etc/passwd";
        hint.OnPointerClick(new PointerEventData(null));
        hint.url = "javascript:alert(1)";
        hint.OnPointerClick(new PointerEventData(null));
        Assert.Single(opened);
        Assert.Equal(2, log.Warnings.Count());

        var other = UIObject.Create("Other", panel.transform);
        var second = UIObject.Create("Hint2", panel.transform);
        // The same order as above, but now the panel has other children, so activating the hint
        // ends with it hidden.
        second.SetActive(false);
        second.AddComponent<zq_MissingAddonText>();
        second.SetActive(true);
        Assert.False(second.activeSelf); // the panel holds the module's own child as well
        _ = other;
    }
}
