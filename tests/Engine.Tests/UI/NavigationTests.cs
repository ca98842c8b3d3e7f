/*
 * Drives keyboard navigation through a real event system. Each test places buttons at screen
 * points, sets flags on the scripted input, runs one frame through Press and compares Selected
 * with the expected object. Positions are button centres with y growing upward, so Up means a
 * larger y.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class NavigationTests : IDisposable
{
    readonly UiFixture ui = new();
    public void Dispose() => ui.Dispose();

    Button Button(string name, float x, float y) => ui.Add<Button>(ui.Box(name, new Vector2(x, y), new Vector2(80f, 30f)));

    GameObject? Selected => ui.Events.currentSelectedGameObject;

    void Press(Action<ScriptedUiInput> key)
    {
        key(ui.Input);
        ui.Host.Frame();
    }

    [Fact]
    public void Arrows_move_to_the_nearest_selectable_in_that_direction()
    {
        var centre = Button("Centre", 400f, 400f);
        // This button is 120 px right and 10 px up, while FarRight is exactly level but 400 px
        // away: the nearer one must win although it is off the axis.
        var nearRight = Button("NearRight", 520f, 410f);
        Button("FarRight", 800f, 400f);
        var up = Button("Up", 400f, 520f);
        Button("UpFarLeft", 100f, 540f);
        var down = Button("Down", 420f, 250f);

        centre.Select();
        Press(i => i.move = MoveDirection.Right);
        Assert.Same(nearRight.gameObject, Selected);
        Press(i => i.move = MoveDirection.Left);
        Assert.Same(centre.gameObject, Selected);
        Press(i => i.move = MoveDirection.Up);
        Assert.Same(up.gameObject, Selected);
        // The selection is on Up here, so the first Down is expected to step back to Centre and
        // the second to reach the button at y 250.
        Press(i => i.move = MoveDirection.Down);
        Press(i => i.move = MoveDirection.Down);
        Assert.Same(down.gameObject, Selected);
    }

    [Fact]
    public void Tab_walks_in_reading_order_and_shift_tab_walks_back()
    {
        // Reading order is top to bottom, then left to right: y 500, y 450, then at y 380 x 350
        // comes before x 450.
        var user = Button("User", 400f, 500f);
        var pass = Button("Pass", 400f, 450f);
        var cancel = Button("Cancel", 350f, 380f);
        var ok = Button("Ok", 450f, 380f);

        Press(i => i.tab = true);
        Assert.Same(user.gameObject, Selected);
        Press(i => i.tab = true);
        Assert.Same(pass.gameObject, Selected);
        Press(i => i.tab = true);
        Assert.Same(cancel.gameObject, Selected);
        Press(i => i.tab = true);
        Assert.Same(ok.gameObject, Selected);
        // Ok is the last in order, so Tab wraps round to User, and Shift+Tab from User wraps back
        // to Ok.
        Press(i => i.tab = true);
        Assert.Same(user.gameObject, Selected);
        Press(i => { i.tab = true; i.shift = true; });
        Assert.Same(ok.gameObject, Selected);
    }

    [Fact]
    public void Navigation_skips_what_cannot_be_used_and_submit_presses_the_selection()
    {
        var a = Button("A", 400f, 400f);
        var blocked = Button("Blocked", 500f, 400f);
        var c = Button("C", 600f, 400f);
        // Blocked lies between A and C at the same height, so a search that ignored interactable
        // would stop there.
        blocked.interactable = false;
        int pressed = 0;
        c.onClick.AddListener(() => pressed++);

        a.Select();
        Press(i => i.move = MoveDirection.Right);
        Assert.Same(c.gameObject, Selected);
        Press(i => i.submit = true);
        Assert.Equal(1, pressed);

        // A group with interaction off takes its buttons out as well.
        c.gameObject.AddComponent<CanvasGroup>().interactable = false;
        // Pressed directly rather than through navigation, so the button itself has to respect the
        // group; the count stays at 1.
        c.Press();
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void The_first_navigation_without_a_selection_picks_the_first_selected_object()
    {
        Button("Top", 400f, 600f);
        var preferred = Button("Preferred", 400f, 300f);
        ui.Events.firstSelectedGameObject = preferred.gameObject;
        // With nothing selected there is no place to move from, so Down selects the preferred
        // object instead of stepping.
        Press(i => i.move = MoveDirection.Down);
        Assert.Same(preferred.gameObject, Selected);
    }
}
