/*
 * Plays the arena in a window, works its minimap with scripted input and checks what came of it.
 * MapProbe waits for the local player, then follows a timetable counted in frames from the spawn:
 * shoot the small map, press M, click a place, shoot the full map, set off the hit effect, shoot
 * again and quit. It keeps what it saw in public fields, and the test asserts on those and on the
 * pixels of the full map's shot once the run is over.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The arena's minimap in a window: the small map from the arena's picture with its grid; then M opens the full
/// map, a click on it marks a place and the map flashes for a hit. Shots are kept in
/// the run's shot folder (TestShots): minimap-*.png to be looked at.
/// </summary>
public sealed class MiniMapScreenshotTests(ITestOutputHelper output) : IDisposable
{
    public static string Shot(string moment) => TestShots.In($"minimap-{moment}.png");

    /// <summary>
    /// xUnit disposes the instance after the test, so the arena is cleared even when an assertion
    /// fails.
    /// </summary>
    public void Dispose() => ArenaInWindow.Clear();

    sealed class MapProbe : Behaviour, IArenaProbe
    {
        const int Settle = 60;
        /// <summary>
        /// Far enough from the player (about 12.8 units) that a mark set at the player's own place
        /// would fail the test's limit of 1.
        /// </summary>
        public static readonly Vector3 MarkOffset = new(8f, 0f, 10f);
        public ScriptedInputDevice Input { get; } = new();
        public int SpawnFrame = -1;
        public bool WasPicture, WentFull, CursorFreed;
        public Vector3 Aimed;
        public Vector3? Marked;
        public string? Failure;

        /// <summary>
        /// The reference is tested for null, then by the object's own truth test. Each read
        /// searches the scene again, so Update keeps the result in a local.
        /// </summary>
        zq_MiniMap? Map => zq_MiniMap.MiniMapCamera is { } c && c ? FindObjectOfType<zq_MiniMap>() : null;

        protected override void Update()
        {
            if (zq_GameManager.Instance is not { LocalPlayer: { } player } || !player)
            {
                if (Time.frameCount > 1200) { Failure = "the local player never spawned"; Application.Quit(); }
                return;
            }
            // Taken once, as -1 means not yet spawned; the steps below count from it, and the last
            // falls on frame 60 + 84 = 144 after the spawn.
            if (SpawnFrame < 0) SpawnFrame = Time.frameCount;
            if (Map is not { } map) { Failure = "no minimap"; Application.Quit(); return; }
            int f = Time.frameCount - SpawnFrame;
            if (f == Settle)
            {
                WasPicture = map.m_Type == RenderType.Picture && map.miniMapPlane is { GridActive: true };
                Screenshot("small");
            }
            // Press and release fall on separate frames, so the key is held down across a frame;
            // the mouse click below does the same.
            if (f == Settle + 2) Input.Press(KeyCode.M);
            if (f == Settle + 3) Input.Release(KeyCode.M);
            if (f == Settle + 70)
            {
                WentFull = map.isFullScreen;
                CursorFreed = Cursor.lockState == CursorLockMode.None;
                Aimed = player.transform.position + MarkOffset;
                // The pointer moves two frames before the button goes down, so the click finds it
                // already in place.
                Input.MouseTo(ScreenPointOf(map, Aimed));
            }
            if (f == Settle + 72) Input.Press(KeyCode.Mouse0);
            if (f == Settle + 73) Input.Release(KeyCode.Mouse0);
            if (f == Settle + 80)
            {
                // Exactly one pointer counts: none or several leave Marked null, which the test
                // rejects.
                Marked = map.pointers.Count == 1 ? map.pointers[0].transform.position : null;
                Screenshot("full");
                map.DoHitEffect();
            }
            if (f == Settle + 84)
            {
                Screenshot("hit");
                Application.Quit();
            }
        }

        /// <summary>Where the full map shows the world point.</summary>
        static Vector2 ScreenPointOf(zq_MiniMap map, Vector3 world)
        {
            var picture = map.MapImage!.rectTransform;
            var v = map.MinimapCamera!.WorldToViewportPoint(world);
            var r = picture.rect;
            // Viewport coordinates have 0.5 at the middle, so the offset is taken from the
            // rectangle's centre: v.X = 0.75 on a 400 wide picture lies 100 to the right of it.
            return picture.LocalToScreen(r.center + new Vector2((v.X - 0.5f) * r.width, (v.Y - 0.5f) * r.height));
        }

        static void Screenshot(string moment) => ArenaInWindow.Screenshot(Shot(moment));
    }

    static readonly string[] Moments = ["small", "full", "hit"];

    [WindowFact]
    public void The_arena_map_small_then_full_with_a_mark_where_it_was_clicked()
    {
        ArenaInWindow.FreshShots(Moments.Select(Shot));
        var p = ArenaInWindow.Play<MapProbe>(1600);
        output.WriteLine($"picture {p.WasPicture}, full {p.WentFull}, cursor freed {p.CursorFreed}, aimed {p.Aimed}, marked {p.Marked}");
        Assert.Null(p.Failure);
        Assert.True(p.WasPicture, "the arena's map is not its picture with the grid");
        Assert.True(p.WentFull);
        Assert.True(p.CursorFreed);
        Assert.NotNull(p.Marked);
        // Compares X and Z only, so the height at which the mark sits does not matter.
        Assert.True(Vector2.Distance(new Vector2(p.Aimed.X, p.Aimed.Z), new Vector2(p.Marked!.Value.X, p.Marked.Value.Z)) < 1f);
        foreach (var moment in Moments) Assert.True(File.Exists(Shot(moment)), $"no {moment} screenshot");

        // The full map fills the middle of the screen with the arena's picture, not the dark backing.
        var full = PngImage.Load(Shot("full"));
        int lit = 0, samples = 0;
        // Samples every fourth pixel of the middle third across and middle half down. A pixel is
        // lit when its channels add up to more than 150, so (50, 50, 50) still counts as dark.
        for (int y = full.Height / 4; y < full.Height * 3 / 4; y += 4)
            for (int x = full.Width / 3; x < full.Width * 2 / 3; x += 4, samples++)
                if (full[x, y] is var c && c.R + c.G + c.B > 150) lit++;
        Assert.True(lit > samples / 3, $"{lit} of {samples} lit samples in the full map");
    }
}
