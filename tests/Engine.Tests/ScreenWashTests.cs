/*
 * Checks that a flat colour drawn over the whole screen can be replaced by a wash, a function
 * applied to the colours beneath it, without changing the result. The tests go from the arithmetic
 * of one wash, through which draw commands count as one, to ScreenWashPlan, which gathers washes
 * from lists given in drawing order. Plan runs first, then Pass is asked about commands in that
 * order, and Current shrinks as washes are passed. The last test records the order in which
 * RenderSystem calls its backend.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public class ScreenWashTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();

    public ScreenWashTests() => Screen.Display = new NullDisplay(800, 600);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// In 8-bit steps the red is 0.35 * 255 = 89.25, so 89, and the alpha is 0.25 * 255 = 63.75, so
    /// 64. Those are the numbers given to Blended below.
    /// </summary>
    static readonly Color Tint = new(0.35f, 0f, 0f, 0.25f);

    // What blending the tint over a stored 8-bit channel gives: each product rounded to the window's steps.
    static int Blended(int beneath, int tint, int alpha) =>
        Math.Min(255, (int)MathF.Floor(beneath * (255 - alpha) / 255f + 0.5f) + (int)MathF.Floor(tint * alpha / 255f + 0.5f));

    /// <summary>
    /// For a stored 128, red keeps round(128 * 191 / 255) = 96 and gains round(89 * 64 / 255) = 22,
    /// giving 118. Green gains nothing and stays at 96, which checks the darkening by itself.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(55)]
    [InlineData(74)]
    [InlineData(128)]
    [InlineData(255)]
    public void A_wash_gives_what_blending_its_colour_over_the_pixel_would(int stored)
    {
        var washed = ScreenWash.Of(Tint).Apply(new Vector3(stored / 255f));
        Assert.Equal(Blended(stored, 89, 64), (int)MathF.Round(washed.X * 255f));
        Assert.Equal(Blended(stored, 0, 64), (int)MathF.Round(washed.Y * 255f));
    }

    /// <summary>
    /// The limit to 1 has to come before the wash: red 1.4 under Tint would otherwise give about
    /// 1.4 * 0.75 + 0.0875 = 1.14 instead of 0.84. Full white with alpha 0 changes nothing, so it
    /// is no wash.
    /// </summary>
    [Fact]
    public void A_colour_brighter_than_the_window_holds_is_washed_as_the_stored_white()
    {
        var wash = ScreenWash.Of(Tint);
        Assert.Equal(wash.Apply(Vector3.One), wash.Apply(new Vector3(1.4f)));
        Assert.True(ScreenWash.Of(new Color(1f, 1f, 1f, 0f)).IsNone);
    }

    [Fact]
    public void Washes_laid_on_each_other_compose_in_order()
    {
        var under = ScreenWash.Of(new Color(0.2f, 0.4f, 0.6f, 0.3f));
        var over = ScreenWash.Of(new Color(0.9f, 0.1f, 0.5f, 0.5f));
        var both = under.Then(over);
        foreach (var c in new[] { Vector3.Zero, new Vector3(0.5f, 0.25f, 1f), Vector3.One })
        {
            var stepwise = over.Apply(under.Apply(c));
            var together = both.Apply(c);
            Assert.True(Vector3.Distance(stepwise, together) < 2.5f / 255f, $"{stepwise} against {together}");
        }
    }

    static DrawList2D List(Action<DrawList2D> fill)
    {
        var list = new DrawList2D();
        fill(list);
        return list;
    }

    /// <summary>
    /// The actions run inside the test, after the host is made. Two quads show why a bounding box
    /// is not enough: moving corner (0, 600) to (100, 600) bares a sliver at the left, and giving
    /// (800, 600) twice bares the triangle at (0, 600).
    /// </summary>
    public static TheoryData<string, Action<DrawList2D>, bool> Commands => new()
    {
        { "a rectangle over all of it", l => l.AddRect(new Rect(0, 0, 800, 600), Tint), true },
        { "a rectangle larger than it", l => l.AddRect(new Rect(-10, -10, 900, 700), Tint), true },
        { "a rectangle a pixel short", l => l.AddRect(new Rect(0, 0, 799, 600), Tint), false },
        { "a turned rectangle", l => l.AddRect(new Rect(0, 0, 800, 600), Tint, rotation: 10f), false },
        { "an untextured quad, corners in any order", l => l.AddQuad(new(800, 0), new(800, 600), new(0, 600), new(0, 0), Tint), true },
        { "a textured quad", l => l.AddQuad(new(0, 0), new(800, 0), new(800, 600), new(0, 600), Tint, Texture2D.whiteTexture), false },
        { "a skewed quad whose box covers it", l => l.AddQuad(new(0, 0), new(800, 0), new(800, 600), new(100, 600), Tint), false },
        { "a quad with a corner twice", l => l.AddQuad(new(0, 0), new(800, 0), new(800, 600), new(800, 600), Tint), false },
        { "a picture over all of it", l => l.AddTexture(new Rect(0, 0, 800, 600), Texture2D.whiteTexture, Tint, new Rect(0, 0, 1, 1)), false },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void Only_a_flat_unturned_colour_over_the_whole_screen_is_a_wash(string what, Action<DrawList2D> add, bool wash)
    {
        var list = List(add);
        Assert.True(wash == ScreenWash.Covers(list.Commands[0], 800, 600), what);
    }

    [Fact]
    public void The_plan_washes_what_lies_beneath_a_wash_and_passes_over_its_command()
    {
        var immediate = List(l =>
        {
            l.PushClip(new Rect(0, 0, 100, 100));
            l.AddRect(new Rect(0, 0, 800, 600), Color.red); // clipped: drawn as it is
            l.PopClip();
        });
        var hud = List(l =>
        {
            l.AddRect(new Rect(10, 10, 50, 50), Color.white);
            l.AddRect(new Rect(0, 0, 800, 600), Tint);
            l.AddRect(new Rect(10, 10, 50, 50), Color.white);
        });
        var plan = new ScreenWashPlan();
        plan.Plan([immediate, hud], 800, 600);

        Assert.Equal(1, plan.Count);
        // Current combines the washes not yet passed, so the first white rectangle in hud is drawn
        // with the tint and the second without it. Pass returns true for the command whose wash is
        // already in the plan.
        Assert.Equal(ScreenWash.Of(Tint), plan.Current);
        Assert.False(plan.Pass(immediate, 1));
        Assert.False(plan.Pass(hud, 0));
        Assert.True(plan.Pass(hud, 1));
        Assert.True(plan.Current.IsNone);

        plan.Reset();
        Assert.True(plan.Current.IsNone);
        Assert.False(plan.Pass(hud, 1));
    }

    [Fact]
    public void Washes_after_the_first_few_are_drawn_as_they_are()
    {
        var shades = Enumerable.Range(1, ScreenWashPlan.MaxWashes + 2).Select(i => new Color(0.1f * i, 0f, 0f, 0.1f)).ToArray();
        var list = List(l => { foreach (var c in shades) l.AddRect(new Rect(0, 0, 800, 600), c); });
        var plan = new ScreenWashPlan();
        plan.Plan([list], 800, 600);

        Assert.Equal(ScreenWashPlan.MaxWashes, plan.Count);
        var all = ScreenWash.None;
        // Going backwards leaves shades[0] applied first: three washes would group as
        // 0.Then(1.Then(2)).
        for (int i = ScreenWashPlan.MaxWashes - 1; i >= 0; i--) all = ScreenWash.Of(shades[i]).Then(all);
        Assert.Equal(all, plan.Current);
        for (int i = 0; i < ScreenWashPlan.MaxWashes; i++) Assert.True(plan.Pass(list, i));
        Assert.False(plan.Pass(list, ScreenWashPlan.MaxWashes));
        Assert.True(plan.Current.IsNone);
    }

    /// <summary>
    /// Logs calls as text. List counts are read at the moment of the call, so "plan 0,3" shows that
    /// the layer was filled by then. Clearing in BeginFrame leaves just the latest frame.
    /// </summary>
    sealed class OrderBackend : IRenderBackend
    {
        public readonly List<string> Calls = new();
        public void BeginFrame() => Calls.Clear();
        public void PlanScreen(IReadOnlyList<DrawList2D> screenLists) => Calls.Add($"plan {string.Join(",", screenLists.Select(l => l.Count))}");
        public void DrawCamera(CameraPass pass) => Calls.Add("camera");
        public void DrawScreen(DrawList2D list) => Calls.Add($"screen {list.Count}");
        public void EndFrame() => Calls.Add("end");
    }

    sealed class FilledLayer(int commands) : IScreenLayer
    {
        public int SortOrder => 0;
        public void Fill(DrawList2D list) { for (int i = 0; i < commands; i++) list.AddRect(new Rect(0, 0, 1, 1), Color.white); }
    }

    [Fact]
    public void The_backend_sees_the_filled_screen_lists_before_the_cameras_and_draws_the_same_lists_after()
    {
        var backend = new OrderBackend();
        var render = RenderSystem.Install(backend);
        render.AddLayer(new FilledLayer(3));
        new GameObject("Camera").AddComponent<Camera>();

        host.Frame();
        // The immediate list (empty here) comes first.
        Assert.Equal(["plan 0,3", "camera", "screen 0", "screen 3", "end"], backend.Calls);
    }
}
