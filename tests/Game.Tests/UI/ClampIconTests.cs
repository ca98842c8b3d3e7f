/*
 * Checks where a marker for a world position is drawn on the screen, when it is left out and when
 * its time runs out. HudFixture advances the game, while Drawn calls the icon's Draw directly and
 * reads the textures from the shared Draw2D list. An icon is drawn only while a zq_RoomMenu
 * exists, so the tests that depend on position create one first.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.UI;

public sealed class ClampIconTests : IDisposable
{
    readonly HudFixture fx = new();
    readonly Camera camera;

    public ClampIconTests()
    {
        // The camera stays at the origin and looks along positive Z, so a point at z 10 is ahead
        // and one at z -10 is behind.
        camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        fx.Step(2);
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The marker is activated last, so it starts with its position, size and lifetime already set.
    /// </summary>
    zq_ClampIcon Icon(Vector3 at, bool isStatic = true, float timeToLive = 5f)
    {
        var go = new GameObject("Marker");
        go.SetActive(false);
        go.transform.position = at;
        var icon = go.AddComponent<zq_ClampIcon>();
        icon.Icon = HudSprites.Get("teammate").texture;
        icon.size = 20f;
        icon.isStatic = isStatic;
        icon.timeToLive = timeToLive;
        go.SetActive(true);
        return icon;
    }

    List<Rect> Drawn(zq_ClampIcon icon)
    {
        // The list is shared and keeps earlier commands, so it is emptied to count only what this
        // one call draws.
        Draw2D.List.Clear();
        icon.Draw(camera);
        return Draw2D.List.Commands.ToArray().Where(c => c.kind == DrawCommandKind.Texture).Select(c => c.rect).ToList();
    }

    [Fact]
    public void An_icon_ahead_is_drawn_centred_on_its_point_and_one_off_screen_is_held_at_the_border()
    {
        new GameObject("Room Menu").AddComponent<zq_RoomMenu>();
        var ahead = Icon(new Vector3(0f, 0f, 10f));
        var aside = Icon(new Vector3(40f, -30f, 10f));   // far off to the right and below

        var centre = Assert.Single(Drawn(ahead));
        Assert.Equal(Screen.width / 2f, centre.x + centre.width / 2f, 1);
        Assert.Equal(Screen.height / 2f, centre.y + centre.height / 2f, 1);
        var clamped = Assert.Single(Drawn(aside));
        // The icon is 20 wide, so adding 10 to its corner gives its centre. That centre is held 12
        // pixels inside the right and bottom borders.
        Assert.Equal((Screen.width - 12f, Screen.height - 12f), (clamped.x + 10f, clamped.y + 10f));
    }

    [Fact]
    public void An_icon_behind_the_camera_is_hidden_from_the_next_check_on()
    {
        new GameObject("Room Menu").AddComponent<zq_RoomMenu>();
        // Visibility is checked again only on frames whose number is a multiple of
        // VisibilityCheckFrames, so the loop steps to such a frame before drawing.
        var behind = Icon(new Vector3(0f, 0f, -10f));
        while (Time.frameCount % zq_ClampIcon.VisibilityCheckFrames != 0) fx.Step();
        Assert.Empty(Drawn(behind));
        Assert.False(behind.visible);
    }

    [Fact]
    public void Without_a_room_menu_nothing_is_drawn()
    {
        var ahead = Icon(new Vector3(0f, 0f, 10f));
        // The same point yields one texture in the first test; only the menu is absent here.
        Assert.Empty(Drawn(ahead));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_timed_icon_hides_itself_after_its_time_to_live(bool isStatic, bool shownAfter)
    {
        // The lifetime of 1 s is probed at 0.9 s and 1.1 s. A static icon ignores it and stays.
        var icon = Icon(new Vector3(0f, 0f, 10f), isStatic, timeToLive: 1f);
        fx.Run(0.9);
        Assert.True(icon.gameObject.activeSelf);
        fx.Run(0.2);
        Assert.Equal(shownAfter, icon.gameObject.activeSelf);
    }
}
