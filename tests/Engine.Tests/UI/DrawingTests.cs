/*
 * Checks what the interface hands over for drawing: the colour, clip, shape and order of commands
 * after changes to groups, masks, fills and fades. A test builds a small tree on the fixture's
 * canvas, sets properties, then has UISystem.Current build a draw list and finds the commands by
 * their source graphic. Boxes are placed by their centre, so expected edges are the centre plus or
 * minus half the size. Coordinates run bottom-up until UIScreenLayer.Convert flips them in the
 * last test.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class DrawingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, a theory's rows included, so no
    /// case sees another's fixture.
    /// </summary>
    readonly UiFixture ui = new();
    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Builds the list afresh on each call, so a property set just before shows without running a
    /// frame. Only the graphic's first command is returned, and a graphic that drew nothing fails
    /// the test here.
    /// </summary>
    static UIDrawCommand CommandOf(Graphic g)
    {
        foreach (var c in UISystem.Current.BuildDrawList().Commands)
            if (c.source == g) return c;
        throw new Xunit.Sdk.XunitException($"{g.name} drew nothing");
    }

    [Fact]
    public void Canvas_groups_multiply_down_the_tree_and_clamp_to_one()
    {
        var outer = UIObject.Create("Outer", ui.Root);
        var inner = UIObject.Create("Inner", outer.transform);
        var outerGroup = outer.AddComponent<CanvasGroup>();
        var innerGroup = inner.AddComponent<CanvasGroup>();
        outerGroup.alpha = 0.5f;
        innerGroup.alpha = 0.5f;
        var img = ui.Box("Img", new Vector2(100f, 100f), new Vector2(10f, 10f), inner.transform);

        Assert.Equal(0.25f, CommandOf(img).color.a, 5);
        Assert.Equal(0.25f, CanvasGroup.GetEffectiveAlpha(img.transform), 5);

        innerGroup.alpha = 3f;
        Assert.Equal(1f, innerGroup.alpha);
        // The stored 3 was cut to 1, so the product is 0.5 × 1; unclamped it would be 1.5.
        Assert.Equal(0.5f, CommandOf(img).color.a, 5);

        innerGroup.alpha = -2f;
        Assert.Equal(0f, innerGroup.alpha);
        // At zero alpha the graphic has no command at all, so CommandOf would throw here.
        Assert.DoesNotContain(UISystem.Current.BuildDrawList().Commands.ToArray(), c => c.source == img);
    }

    [Fact]
    public void Persistent_canvases_draw_above_scene_canvases_whatever_their_order()
    {
        var sceneTop = UIObject.Create<Canvas>("SceneTop");
        sceneTop.sortingOrder = 100;
        var persistent = UIObject.Create<Canvas>("Loading");
        persistent.sortingOrder = -5;
        EngineObject.DontDestroyOnLoad(persistent.gameObject);
        ui.Canvas.sortingOrder = 3;

        UISystem.Current.UpdateLayout();
        // Listed back to front: the scene canvases by their order, 3 then 100, and the persistent
        // one last although its -5 is the lowest.
        Assert.Equal([ui.Canvas, sceneTop, persistent], UISystem.Current.SortedCanvases);
    }

    [Fact]
    public void A_rect_mask_clips_its_children_and_their_hits()
    {
        var view = ui.Box("View", new Vector2(200f, 200f), new Vector2(100f, 100f));
        view.gameObject.AddComponent<RectMask2D>();
        var child = ui.Box("Child", new Vector2(260f, 200f), new Vector2(100f, 20f), view.transform);
        // The child's centre is now 60 right of the view's, so it spans x 210 to 310 while the
        // view ends at 250.
        child.rectTransform.anchoredPosition = new Vector2(60f, 0f);

        var c = CommandOf(child);
        Assert.True(c.clipped);
        // The clip is the view's whole rectangle, 200 ± 50 both ways, not its overlap with the
        // child.
        Assert.Equal(new Rect(150f, 150f, 100f, 100f), c.clip);
        // (290, 200) is on the child but outside the mask: it hits nothing. (240, 200) hits the child.
        Assert.False(UISystem.Current.Raycast(new Vector2(290f, 200f)).isValid);
        Assert.Same(child.gameObject, UISystem.Current.Raycast(new Vector2(240f, 200f)).gameObject);
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, 100f, 100f, 25f, 50f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 175f, 100f, 25f, 50f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, 100f, 100f, 100f, 25f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.5f, 100f, 125f, 100f, 25f)]
    public void Filled_images_show_their_share(Image.FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        // The box spans x 100 to 200 and y 100 to 150. Origin 1 fills from the right or the top: a
        // quarter of 100 is 25, so that quad starts at x = 200 - 25 = 175.
        var img = ui.Box("Bar", new Vector2(150f, 125f), new Vector2(100f, 50f));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        var c = CommandOf(img);
        Assert.Equal(UIDrawKind.Quad, c.kind);
        Assert.Equal(new Vector2(x, y), c.p0);
        Assert.Equal(new Vector2(x + w, y + h), c.p2);
    }

    [Fact]
    public void Radial_fill_covers_the_right_share_of_the_rectangle()
    {
        var img = ui.Box("Pie", new Vector2(100f, 100f), new Vector2(40f, 40f));
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial360;
        foreach (float amount in new[] { 0.125f, 0.3f, 0.5f, 0.9f })
        {
            img.fillAmount = amount;
            float area = 0f;
            foreach (var c in UISystem.Current.BuildDrawList().Commands)
                if (c.source == img)
                {
                    Assert.Equal(UIDrawKind.Triangle, c.kind);
                    // Half the cross product of two edges is the triangle's area. The absolute
                    // value makes the winding irrelevant, and overlapping triangles would count
                    // twice and push the sum too high.
                    area += MathF.Abs((c.p1.X - c.p0.X) * (c.p2.Y - c.p0.Y) - (c.p2.X - c.p0.X) * (c.p1.Y - c.p0.Y)) * 0.5f;
                }
            // Not an exact share of a square for every angle, but a pie through corners stays close; halves and eighths are exact.
            if (amount is 0.125f or 0.5f) Assert.Equal(1600f * amount, area, 1);
            else Assert.InRange(area, 1600f * amount - 120f, 1600f * amount + 120f);
        }
    }

    [Fact]
    public void Cross_fade_moves_the_tint_over_the_duration()
    {
        var img = ui.Box("Img", new Vector2(100f, 100f), new Vector2(10f, 10f));
        img.CrossFadeAlpha(0f, 0.5f, true);
        ui.Host.RunSeconds(0.25);
        // Half the duration has passed, so the tint is near 0.5; the band leaves room for the
        // frame steps.
        Assert.InRange(CommandOf(img).color.a, 0.45f, 0.55f);
        ui.Host.RunSeconds(0.3);
        // After 0.55 seconds the fade is over. It lives in the renderer's tint and leaves the
        // graphic's own colour alone.
        Assert.Equal(0f, img.canvasRendererColor.a);
        Assert.Equal(1f, img.color.a);
    }

    [Fact]
    public void The_screen_layer_flips_to_top_left_pixels_and_brackets_clipped_runs()
    {
        var view = ui.Box("View", new Vector2(200f, 200f), new Vector2(100f, 100f));
        view.gameObject.AddComponent<RectMask2D>();
        ui.Box("Child", new Vector2(200f, 200f), new Vector2(20f, 20f), view.transform);
        var list = new DrawList2D();
        UIScreenLayer.Convert(UISystem.Current.BuildDrawList(), list, 720f);
        var kinds = list.Commands.ToArray().Select(c => c.kind).ToArray();
        // The mask does not clip the view that carries it, so the first quad comes before the clip
        // is pushed.
        Assert.Equal([DrawCommandKind.Quad, DrawCommandKind.PushClip, DrawCommandKind.Quad, DrawCommandKind.PopClip], kinds);
        // The view's top-left corner (150, 250) bottom-up is (150, 470) top-down.
        Assert.Equal(new Vector2(150f, 470f), list.Commands[0].p0);
        Assert.Equal(new Rect(150f, 470f, 100f, 100f), list.Commands[1].rect);
    }
}
