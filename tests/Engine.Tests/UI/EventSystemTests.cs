/*
 * Drives the event system with simulated mouse and touch input and checks which object receives
 * which event. The fixture feeds in pointer states and runs frames; PointerLog components record
 * the events they get as strings, in order, for the tests to compare. Among overlapping siblings
 * the later one is on top, so the order in which boxes are created decides the expected hits. The
 * later tests guard results kept for speed, such as the layout, a shared hit test and the list of
 * hit candidates: a change made by a handler or between frames must still show.
 */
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
        // The boxes span x 250 to 350 and 270 to 370, so x = 310 lies on both and x = 255 on the
        // lower one only.
        var above = ui.Add<PointerLog>(ui.Box("Above", new Vector2(320f, 300f), new Vector2(100f, 100f)));
        ui.Click(310f, 300f);
        Assert.Equal(1, above.Count("click"));
        // Only press and click are ruled out for the lower box; its other events are left open.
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
        // The label has no handler of its own, so a hit on it must climb to the button's log.
        var label = UIObject.Create<Text>("Label", button.transform);
        label.text = "OK";
        var overlay = ui.Box("Overlay", new Vector2(300f, 300f), new Vector2(400f, 400f));
        // The overlay is the last sibling and covers the button, so it would take the click if it
        // were a target.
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

        // The pointer rests on the target from the first half, so after clearing, no "enter" comes
        // before the next "down".
        log.Events.Clear();
        ui.Mouse(300f, 300f, true);
        // 15 px passes the threshold in one step, so this frame gives both "begin-drag" and the
        // first "drag". The next move adds the second.
        ui.Mouse(315f, 300f, true);
        ui.Mouse(330f, 300f, true);
        ui.Mouse(330f, 300f, false);
        // No "click" follows "up", although the release is still over the target, which spans x
        // 200 to 400.
        Assert.Equal(["down", "begin-drag", "drag", "drag", "up", "end-drag"], log.Events);
    }

    [Fact]
    public void Presses_within_half_a_second_count_up_and_a_later_one_starts_again()
    {
        var log = ui.Add<PointerLog>(ui.Box("Target", new Vector2(300f, 300f), new Vector2(100f, 100f)));
        ui.Click(300f, 300f);
        ui.Click(300f, 300f);
        Assert.Equal(2, log.LastClickCount);
        // 0.6 seconds exceeds the half-second window, so the count falls back to 1 instead of
        // reaching 3.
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
        // The parent spans 200 to 400 and the child 275 to 325 both ways, so this point is on the
        // parent alone.
        ui.Mouse(250f, 250f);
        Assert.Equal(["enter"], parentLog.Events);
        // Moving onto the child is no exit for the parent, because the child is below it in the
        // hierarchy. Hence the parent logs a single "enter" and "exit" for the whole trip.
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
        // Both touches go down before the frame runs, so one event pass handles the two presses,
        // and one later pass the two releases.
        ui.Input.Pointer(0, new Vector2(200f, 200f), true);
        ui.Input.Pointer(1, new Vector2(900f, 200f), true);
        ui.Host.Frame();
        ui.Input.Lift(0);
        ui.Input.Lift(1);
        ui.Host.Frame();
        Assert.Equal((1, 1), (left, right));
        // A lifted finger no longer counts as being over anything, though its last position was on
        // button A.
        Assert.False(ui.Events.IsPointerOverGameObject(0));
    }

    [Fact]
    public void A_finger_finds_a_box_a_layout_group_moved_under_it_after_a_handler_earlier_in_the_same_frame()
    {
        // The event pass reuses the frame's layout for its hit tests only until a receiver has run.
        var row = ui.Box("Row", new Vector2(400f, 200f), new Vector2(600f, 100f));
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Without forced expansion the boxes keep their widths, so the positions can be worked
        // out: the row starts at x = 100, B first spans 100 to 200, and behind the 300-wide spacer
        // 400 to 500.
        group.childForceExpandWidth = false;
        group.childForceExpandHeight = false;
        var spacer = ui.Box("Spacer", Vector2.Zero, new Vector2(300f, 100f), row.transform);
        spacer.gameObject.SetActive(false);
        var log = ui.Add<PointerLog>(ui.Box("B", Vector2.Zero, new Vector2(100f, 100f), row.transform));
        var opener = ui.Add<ShowOnPress>(ui.Box("A", new Vector2(200f, 500f), new Vector2(100f, 100f)));
        opener.shown = spacer.gameObject;
        ui.Host.Frame(); // B at the row's start, where the spacer will go

        ui.Input.Pointer(0, new Vector2(200f, 500f), true);
        // The second finger is where B will be once the first finger's handler has shown the
        // spacer. Against the earlier layout it would hit only the row, which has no log.
        ui.Input.Pointer(1, new Vector2(450f, 200f), true);
        ui.Host.Frame();
        Assert.True(spacer.gameObject.activeSelf);
        Assert.Equal(1, log.Count("down"));
    }

    sealed class ShowOnPress : Behaviour, IPointerDownHandler
    {
        /// <summary>
        /// Must be set before the press, since the handler uses it without a null check.
        /// </summary>
        public GameObject? shown;
        public void OnPointerDown(PointerEventData e) => shown!.SetActive(true);
    }

    [Fact]
    public void The_mouse_buttons_share_a_hit_test_only_until_a_receiver_changes_what_is_under_them()
    {
        // Both buttons are pointers at the mouse's point; the second reuses the first's answer while no receiver ran.
        var below = ui.Add<PointerLog>(ui.Box("Below", new Vector2(300f, 300f), new Vector2(200f, 200f)));
        var top = ui.Box("Top", new Vector2(300f, 300f), new Vector2(100f, 100f));
        // This handler switches off its own object in the middle of the event pass, which makes
        // the first button's hit result out of date for the second.
        top.gameObject.AddComponent<HideOnEnter>();
        ui.Input.Pointer(PointerInputModule.MouseLeftId, new Vector2(300f, 300f), false);
        ui.Input.Pointer(PointerInputModule.MouseRightId, new Vector2(300f, 300f), false);
        ui.Host.Frame();
        Assert.False(top.gameObject.activeSelf);
        Assert.Equal(["enter"], below.Events); // the right button, after the left's enter hid the top box

        ui.Host.Frame(); // the left button now over the lower box too
        ui.Host.Frame(); // nothing changes
        // One "enter" per button: the right one in the first frame, the left one in the second.
        // The third frame adds none, as both pointers already rest on the box.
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
        // The cover has no handler, yet as the topmost target it still swallows the click.
        Assert.Equal(0, below.Count("click"));
        group.blocksRaycasts = false;
        ui.Click(300f, 300f);
        Assert.Equal(1, below.Count("click"));
    }

    // The hit test keeps its list of an interface's groups, masks and graphics between frames: every change that
    // decides what is under the pointer still shows in the next hit test. At the point (300, 300): a target in a
    // clipping view (200 × 200 around the point); beside it, outside the view, a second one; further on, a third
    // below a plain holder; and a hidden fourth.
    [Theory]
    [InlineData("nothing", "Target")]
    [InlineData("turn the target's hits off", "")]
    [InlineData("turn hits on for a graphic above it", "Quiet")]
    [InlineData("switch the target off", "")]
    [InlineData("switch the target's graphic off", "")]
    [InlineData("move the target away", "")]
    [InlineData("move the outside target over the target", "Outside")]
    [InlineData("move the view's mask off the point", "")]
    [InlineData("switch the view's mask off and put the outside target at the point", "Outside")]
    [InlineData("block the view with a group", "")]
    [InlineData("move the held target to the point", "Held")]
    [InlineData("move the held target to the point and block the plain holder", "Target")]
    [InlineData("switch on the hidden target", "Hidden")]
    [InlineData("give a plain rectangle at the point a graphic", "Late")]
    [InlineData("destroy a group that blocked the view", "Target")]
    [InlineData("move the target under a parent at the point", "Target")]
    public void A_change_shows_in_the_next_hit_test(string change, string expected)
    {
        // Anchors the rectangle to its parent's centre, so a zero offset means centred on the
        // parent.
        static RectTransform At(RectTransform rt, Vector2 fromParentCentre, float size) =>
            rt.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), fromParentCentre);
        // Offset of the test point from the screen's centre at (640, 360): (-340, -60).
        var toPoint = new Vector2(300f, 300f) - new Vector2(640f, 360f);
        var view = UIObject.Create<Image>("View", ui.Root);
        view.raycastTarget = false;
        At(view.rectTransform, toPoint, 200f);
        var mask = view.gameObject.AddComponent<RectMask2D>();
        var target = UIObject.Create<Image>("Target", view.transform);
        At(target.rectTransform, Vector2.Zero, 50f);
        var outside = UIObject.Create<Image>("Outside", view.transform);
        // Centred at x = 600 and so spanning 575 to 625, well beyond the view's right edge at 400.
        At(outside.rectTransform, new Vector2(300f, 0f), 50f);
        var holder = new GameObject("Holder");
        holder.transform.SetParent(ui.Root, false);
        // Below a plain transform a rectangle's anchored position is its place from that transform.
        var held = UIObject.Create<Image>("Held", holder.transform);
        At(held.rectTransform, toPoint + new Vector2(600f, 0f), 50f);
        var hidden = ui.Box("Hidden", new Vector2(300f, 300f), new Vector2(20f, 20f));
        hidden.gameObject.SetActive(false);
        var late = UIObject.Create("Late", ui.Root).rectTransform;
        At(late, toPoint, 30f);
        var parent = UIObject.Create("Parent", ui.Root).rectTransform;
        At(parent, toPoint, 100f);
        // Created last, so it lies above everything else at the point and wins as soon as its hits
        // are turned on.
        var quiet = UIObject.Create<Image>("Quiet", ui.Root);
        quiet.raycastTarget = false;
        At(quiet.rectTransform, toPoint, 10f);
        // Runs a frame and a hit test before the change, so that there is a kept list which could
        // go stale. Without it the list might first be built after the change, and the case would
        // prove nothing.
        ui.Mouse(300f, 300f);
        Assert.Equal("Target", Top());

        // The strings must match the theory's rows exactly: one without a case changes nothing,
        // and the answer stays "Target".
        switch (change)
        {
            case "nothing": break;
            case "turn the target's hits off": target.raycastTarget = false; break;
            case "turn hits on for a graphic above it": quiet.raycastTarget = true; break;
            case "switch the target off": target.gameObject.SetActive(false); break;
            case "switch the target's graphic off": target.enabled = false; break;
            // The target now spans x 335 to 385, still inside the view, so it is missed for its
            // position and not because of the clip.
            case "move the target away": target.rectTransform.anchoredPosition = new Vector2(60f, 0f); break;
            // It now spans x 285 to 335 and is the later sibling, so it wins over the target,
            // which is still there.
            case "move the outside target over the target": outside.rectTransform.anchoredPosition = new Vector2(10f, 0f); break;
            case "move the view's mask off the point":
                // The targets stay where they are on the screen; only the clipping view moves.
                view.rectTransform.anchoredPosition += new Vector2(150f, 0f);
                target.rectTransform.anchoredPosition = new Vector2(-150f, 0f);
                break;
            case "switch the view's mask off and put the outside target at the point":
                mask.enabled = false;
                target.raycastTarget = false;
                // 650 wide around x = 600 reaches from 275 to 925, so it covers the point without
                // being moved.
                outside.rectTransform.sizeDelta = new Vector2(650f, 50f);
                break;
            case "block the view with a group": view.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "move the held target to the point": held.rectTransform.anchoredPosition = toPoint; break;
            case "move the held target to the point and block the plain holder":
                held.rectTransform.anchoredPosition = toPoint;
                // The holder has a plain transform, so this checks that a group there counts too:
                // the held target drops out and the one below it answers.
                holder.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "switch on the hidden target": hidden.gameObject.SetActive(true); break;
            case "give a plain rectangle at the point a graphic": late.gameObject.AddComponent<Image>(); break;
            case "destroy a group that blocked the view":
            {
                var group = view.gameObject.AddComponent<CanvasGroup>();
                group.blocksRaycasts = false;
                ui.Mouse(300f, 300f);
                // Confirms that the group did block before it goes; otherwise the final "Target"
                // would say nothing about its removal.
                Assert.Equal("", Top());
                EngineObject.Destroy(group);
                break;
            }
            case "move the target under a parent at the point":
                // The target keeps its zero offset and so lands on the new parent's centre, again
                // at the point, but outside the view and its mask.
                target.transform.SetParent(parent, false);
                parent.SetAsLastSibling();
                quiet.transform.SetAsLastSibling();
                break;
        }
        // The pointer has not moved, so any new answer comes from the change alone.
        ui.Mouse(300f, 300f);
        Assert.Equal(expected, Top());
    }

    /// <summary>
    /// Asks the hit test directly, without running a frame. A miss has no game object and gives an
    /// empty string, which the rows use for "nothing hit".
    /// </summary>
    string Top() => UISystem.Current.Raycast(new Vector2(300f, 300f)).gameObject?.name ?? "";
}
