/*
 * Checks how anchors, pivot, offsets and rotation become screen rectangles, and how sibling order
 * decides which graphic a raycast hits. Expected numbers follow from the fixture's 1280×720
 * canvas, with the origin at the bottom left and y upward. Rectangles are mostly read straight
 * after a property is set; a frame is run where the display changes or where a value must survive
 * layout.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class RectTransformTests : IDisposable
{
    readonly UiFixture ui = new();
    public void Dispose() => ui.Dispose();

    [Fact]
    public void Anchors_pivot_and_size_place_the_rectangle_on_screen()
    {
        // Top-right corner, 200×100, pivot at its own top-right, 10 px in from both edges.
        var rt = UIObject.Create("Panel", ui.Root).rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(1f, 1f);
        rt.sizeDelta = new Vector2(200f, 100f);
        rt.anchoredPosition = new Vector2(-10f, -10f);

        // The pivot lands at (1280 - 10, 720 - 10) = (1270, 710); as it is the top-right corner,
        // the rectangle starts at (1270 - 200, 710 - 100) = (1070, 610).
        Assert.Equal(new Rect(1070f, 610f, 200f, 100f), rt.GetScreenRect());
        Assert.Equal(new Vector2(-10f, -10f), rt.anchoredPosition);
    }

    [Fact]
    public void Stretched_child_follows_the_screen_size_and_keeps_its_margins()
    {
        var rt = UIObject.Create("Full", ui.Root).rectTransform.Stretch();
        rt.offsetMin = new Vector2(20f, 30f);
        rt.offsetMax = new Vector2(-20f, -30f);
        // The offsets are margins taken from both sides: 1280 - 40 = 1240 wide and 720 - 60 = 660
        // high.
        Assert.Equal(new Rect(20f, 30f, 1240f, 660f), rt.GetScreenRect());

        Screen.Display = new NullDisplay(800, 600);
        // The frame lets the canvas take up the new display size; the same margins then leave
        // 760×540.
        ui.Host.Frame();
        Assert.Equal(new Rect(20f, 30f, 760f, 540f), rt.GetScreenRect());
    }

    [Fact]
    public void Moving_the_local_position_moves_the_anchored_position()
    {
        var rt = ui.Box("B", new Vector2(640f, 360f), new Vector2(50f, 50f)).rectTransform;
        // The box sits at the canvas centre, so its anchored position starts at zero and the shift
        // is the whole value. The second check shows that layout does not overwrite it.
        rt.localPosition += new Vector3(30f, -5f, 0f);
        Assert.Equal(new Vector2(30f, -5f), rt.anchoredPosition);
        ui.Host.Frame();
        Assert.Equal(new Vector2(30f, -5f), rt.anchoredPosition);
    }

    [Fact]
    public void Screen_points_round_trip_through_a_rotated_rectangle()
    {
        var rt = ui.Box("R", new Vector2(400f, 300f), new Vector2(100f, 40f)).rectTransform;
        rt.localEulerAngles = new Vector3(0f, 0f, 90f);
        // The point is 40 px above the centre. After the quarter turn the box's own x axis points
        // up the screen, so this becomes local (40, 0).
        var local = rt.ScreenToLocal(new Vector2(400f, 340f));
        Assert.Equal(40f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
        var back = rt.LocalToScreen(local);
        Assert.Equal(400f, back.X, 3);
        Assert.Equal(340f, back.Y, 3);
        // Rotated a quarter turn, the 100-wide box is tall: (400, 340) is inside, (440, 300) is not.
        Assert.True(rt.ContainsScreenPoint(new Vector2(400f, 340f)));
        // 40 px to the right becomes 40 along the box's short axis, past its half height of 20.
        Assert.False(rt.ContainsScreenPoint(new Vector2(440f, 300f)));
    }

    [Fact]
    public void Sibling_order_decides_what_is_drawn_on_top()
    {
        var a = ui.Box("A", new Vector2(100f, 100f), new Vector2(50f, 50f));
        var b = ui.Box("B", new Vector2(100f, 100f), new Vector2(50f, 50f));
        // Both boxes cover the same point, so order alone decides: B was created later and is the
        // later sibling.
        Assert.Same(b.gameObject, UISystem.Current.Raycast(new Vector2(100f, 100f)).gameObject);
        a.transform.SetAsLastSibling();
        Assert.Same(a.gameObject, UISystem.Current.Raycast(new Vector2(100f, 100f)).gameObject);
        a.transform.SetSiblingIndex(0);
        Assert.Same(b.gameObject, UISystem.Current.Raycast(new Vector2(100f, 100f)).gameObject);
    }
}
