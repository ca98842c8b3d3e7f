using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class EventSystemTests : IDisposable
{
    readonly UiFixture ui = new();
    public void Dispose() => ui.Dispose();

    [Fact]
    public void A_click_on_overlapping_targets_goes_to_the_topmost_only()
    {
        var below = ui.Add<PointerLog>(ui.Box("Below", new Vector2(300f, 300f), new Vector2(100f, 100f)));
        var above = ui.Add<PointerLog>(ui.Box("Above", new Vector2(320f, 300f), new Vector2(100f, 100f)));
        ui.Click(310f, 300f);
        Assert.Equal(1, above.Count("click"));
        Assert.Empty(below.Events.Where(e => e is "click" or "down"));

        // Where only the lower one is, it gets the click.
        ui.Click(255f, 300f);
        Assert.Equal(1, below.Count("click"));
    }

    [Fact]
    public void Clicks_reach_the_receiver_above_a_plain_graphic_and_skip_non_targets()
    {
        var button = ui.Box("Button", new Vector2(300f, 300f), new Vector2(100f, 40f));
        var log = ui.Add<PointerLog>(button);
        var label = UIObject.Create<Text>("Label", button.transform);
        label.text = "OK";
        var overlay = ui.Box("Overlay", new Vector2(300f, 300f), new Vector2(400f, 400f));
        overlay.raycastTarget = false;
        ui.Click(300f, 300f);
        Assert.Equal(1, log.Count("click"));
    }

    [Fact]
    public void A_drag_below_the_threshold_is_a_click_and_past_it_a_drag_without_a_click()
    {
        var log = ui.Add<PointerLog>(ui.Box("Target", new Vector2(300f, 300f), new Vector2(200f, 200f)));
        ui.Mouse(300f, 300f, true);
        ui.Mouse(306f, 305f, true); // 7.8 px: under the 10 px threshold
        ui.Mouse(306f, 305f, false);
        Assert.Equal(1, log.Count("click"));
        Assert.Equal(0, log.Count("begin-drag"));

        log.Events.Clear();
        ui.Mouse(300f, 300f, true);
        ui.Mouse(315f, 300f, true);
        ui.Mouse(330f, 300f, true);
        ui.Mouse(330f, 300f, false);
        Assert.Equal(["down", "begin-drag", "drag", "drag", "up", "end-drag"], log.Events);
    }

    [Fact]
    public void Presses_within_half_a_second_count_up_and_a_later_one_starts_again()
    {
        var log = ui.Add<PointerLog>(ui.Box("Target", new Vector2(300f, 300f), new Vector2(100f, 100f)));
        ui.Click(300f, 300f);
        ui.Click(300f, 300f);
        Assert.Equal(2, log.LastClickCount);
        ui.Host.RunSeconds(0.6);
        ui.Click(300f, 300f);
        Assert.Equal(1, log.LastClickCount);
    }

    [Fact]
    public void Hover_enters_and_exits_along_the_hierarchy()
    {
        var parent = ui.Box("Parent", new Vector2(300f, 300f), new Vector2(200f, 200f));
        var parentLog = ui.Add<PointerLog>(parent);
        var child = ui.Box("Child", new Vector2(300f, 300f), new Vector2(50f, 50f), parent.transform);
        child.rectTransform.anchoredPosition = Vector2.Zero;
        var childLog = ui.Add<PointerLog>(child);
        ui.Mouse(250f, 250f);
        Assert.Equal(["enter"], parentLog.Events);
        ui.Mouse(300f, 300f);
        ui.Mouse(250f, 250f);
        ui.Mouse(900f, 600f);
        Assert.Equal(["enter", "exit"], parentLog.Events);
        Assert.Equal(["enter", "exit"], childLog.Events);
    }

    [Fact]
    public void Two_fingers_press_two_buttons_at_once()
    {
        int left = 0, right = 0;
        var a = ui.Add<Button>(ui.Box("A", new Vector2(200f, 200f), new Vector2(100f, 100f)));
        var b = ui.Add<Button>(ui.Box("B", new Vector2(900f, 200f), new Vector2(100f, 100f)));
        a.onClick.AddListener(() => left++);
        b.onClick.AddListener(() => right++);
        ui.Input.Pointer(0, new Vector2(200f, 200f), true);
        ui.Input.Pointer(1, new Vector2(900f, 200f), true);
        ui.Host.Frame();
        ui.Input.Lift(0);
        ui.Input.Lift(1);
        ui.Host.Frame();
        Assert.Equal((1, 1), (left, right));
        Assert.False(ui.Events.IsPointerOverGameObject(0));
    }

    [Fact]
    public void A_finger_finds_a_box_a_layout_group_moved_under_it_after_a_handler_earlier_in_the_same_frame()
    {
        // The event pass reuses the frame's layout for its hit tests only until a receiver has run.
        var row = ui.Box("Row", new Vector2(400f, 200f), new Vector2(600f, 100f));
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.childForceExpandWidth = false;
        group.childForceExpandHeight = false;
        var spacer = ui.Box("Spacer", Vector2.Zero, new Vector2(300f, 100f), row.transform);
        spacer.gameObject.SetActive(false);
        var log = ui.Add<PointerLog>(ui.Box("B", Vector2.Zero, new Vector2(100f, 100f), row.transform));
        var opener = ui.Add<ShowOnPress>(ui.Box("A", new Vector2(200f, 500f), new Vector2(100f, 100f)));
        opener.shown = spacer.gameObject;
        ui.Host.Frame(); // B at the row's start, where the spacer will go

        ui.Input.Pointer(0, new Vector2(200f, 500f), true);
        ui.Input.Pointer(1, new Vector2(450f, 200f), true);
        ui.Host.Frame();
        Assert.True(spacer.gameObject.activeSelf);
        Assert.Equal(1, log.Count("down"));
    }

    sealed class ShowOnPress : Behaviour, IPointerDownHandler
    {
        public GameObject? shown;
        public void OnPointerDown(PointerEventData e) => shown!.SetActive(true);
    }

    [Fact]
    public void The_mouse_buttons_share_a_hit_test_only_until_a_receiver_changes_what_is_under_them()
    {
        // Both buttons are pointers at the mouse's point; the second reuses the first's answer while no receiver ran.
        var below = ui.Add<PointerLog>(ui.Box("Below", new Vector2(300f, 300f), new Vector2(200f, 200f)));
        var top = ui.Box("Top", new Vector2(300f, 300f), new Vector2(100f, 100f));
        top.gameObject.AddComponent<HideOnEnter>();
        ui.Input.Pointer(PointerInputModule.MouseLeftId, new Vector2(300f, 300f), false);
        ui.Input.Pointer(PointerInputModule.MouseRightId, new Vector2(300f, 300f), false);
        ui.Host.Frame();
        Assert.False(top.gameObject.activeSelf);
        Assert.Equal(["enter"], below.Events); // the right button, after the left's enter hid the top box

        ui.Host.Frame(); // the left button now over the lower box too
        ui.Host.Frame(); // nothing changes
        Assert.Equal(["enter", "enter"], below.Events);
    }

    sealed class HideOnEnter : Behaviour, IPointerEnterHandler
    {
        public void OnPointerEnter(PointerEventData e) => gameObject.SetActive(false);
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_lets_the_pointer_through()
    {
        var below = ui.Add<PointerLog>(ui.Box("Below", new Vector2(300f, 300f), new Vector2(100f, 100f)));
        var cover = ui.Box("Cover", new Vector2(300f, 300f), new Vector2(100f, 100f));
        var group = cover.gameObject.AddComponent<CanvasGroup>();
        ui.Click(300f, 300f);
        Assert.Equal(0, below.Count("click"));
        group.blocksRaycasts = false;
        ui.Click(300f, 300f);
        Assert.Equal(1, below.Count("click"));
    }
}
