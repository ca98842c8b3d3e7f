/*
 * Drives a pause menu assembled by hand from plain objects: a content root holding header, body
 * and footer, with two windows, scoreboard and settings. The constructor wires the callbacks to
 * write into one list, so tests can assert both what is shown and which openings were announced.
 * Some tests call the menu directly, while the last goes through its link interface, where a named
 * window and an empty name behave differently.
 */
using Engine;
using Engine.UI;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;


namespace Game.Tests.UI;

public sealed class PauseMenuTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();
    readonly zq_PauseMenu menu;
    readonly GameObject header, body, footer;
    readonly List<string> opened = new();

    public PauseMenuTests()
    {
        var root = new GameObject("Pause Menu");
        menu = root.AddComponent<zq_PauseMenu>();
        var content = Child(root, "Content");
        menu.content = content;
        header = Child(content, "Header");
        body = Child(content, "Body");
        footer = Child(content, "Footer");
        // These three parts are switched separately from the content root, which lets a window
        // body appear without the header and footer.
        menu.layoutRoots = [header, body, footer];
        foreach (var name in new[] { "scoreboard", "settings" })
        {
            // The open buttons sit in the header and the windows in the body, so hiding the header
            // takes the buttons away while a window stays visible.
            var button = Child(header, "Open " + name).AddComponent<Button>();
            var window = new TARQ.Runtime.UI.MenuWindow { Name = name, Window = Child(body, name), OpenButton = button };
            window.onOpen = active => opened.Add($"{name} {active}");
            menu.windows.Add(window);
        }
        // The counter is captured by the callback and is not reset when the list is cleared, so
        // the number in an entry counts openings since construction.
        int menuOpens = 0;
        menu.onOpen = () => opened.Add("menu " + ++menuOpens);
        // One frame lets the new components start; the list is then emptied so that entries come
        // from the test's own calls.
        host.Frame();
        opened.Clear();
    }

    public void Dispose() => host.Dispose();

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    [Fact]
    public void The_menu_starts_closed_and_an_empty_name_opens_the_scoreboard_with_every_part()
    {
        Assert.False(menu.content!.activeSelf);
        menu.OpenMenu("");

        Assert.True(zq_PauseMenuBase.IsMenuOpen);
        Assert.True(menu.IsWindowOpen("scoreboard"));
        Assert.True(header.activeSelf && body.activeSelf && footer.activeSelf);
        Assert.True(menu.windows[0].Window!.activeSelf);
        Assert.False(menu.windows[1].Window!.activeSelf);
        Assert.False(menu.windows[0].OpenButton!.interactable);
        Assert.True(menu.windows[1].OpenButton!.interactable);
    }

    [Fact]
    public void An_unknown_window_logs_and_changes_nothing_and_the_current_one_again_does_nothing()
    {
        menu.OpenMenu("settings");
        // Drops the entries of the first opening, so the empty list below proves that neither call
        // announced anything.
        opened.Clear();
        using var log = Log.Capture();

        menu.OpenWindow("missing");
        menu.OpenWindow("settings");

        Assert.True(log.Contains("Pause window missing doesn't exist."));
        Assert.Empty(opened);
        Assert.True(menu.IsWindowOpen("settings"));
    }

    [Fact]
    public void Reopening_the_remembered_window_after_closing_runs_the_whole_opening()
    {
        menu.OpenMenu("settings");
        menu.CloseMenu();
        Assert.False(menu.content!.activeSelf);
        // IsWindowOpen reports the remembered window, not visibility: it stays true although the
        // content is now inactive. Reopening must therefore not be skipped as already open.
        Assert.True(menu.IsWindowOpen("settings"));
        opened.Clear();

        menu.OpenMenu("settings");

        Assert.Contains("settings True", opened);
        // The first OpenMenu made entry 1, so 2 shows that the menu callback ran again and exactly
        // once more.
        Assert.Contains("menu 2", opened);
        Assert.True(menu.content.activeSelf);
    }

    [Fact]
    public void The_scoreboard_key_shows_the_window_body_alone_and_its_release_leaves_nothing_drawn()
    {
        IPauseMenuLink link = menu;
        link.OpenWindow("scoreboard");
        Assert.True(menu.content!.activeSelf && body.activeSelf);
        Assert.False(header.activeSelf || footer.activeSelf);
        // Showing a window by name through the link does not count as opening the menu, although
        // the content root is active.
        Assert.False(menu.isMenuOpen);

        link.CloseWindow("scoreboard");
        Assert.False(menu.content.activeSelf);

        // While the menu is open the key changes nothing.
        link.OpenWindow("");
        // The empty name has just opened the full menu, so opening and closing by window name must
        // now leave it alone; only closing with the empty name shuts it.
        link.OpenWindow("scoreboard");
        link.CloseWindow("scoreboard");
        Assert.True(menu.isMenuOpen && menu.content.activeSelf && header.activeSelf);
        link.CloseWindow("");
        Assert.False(menu.isMenuOpen || menu.content.activeSelf);
    }
}
