/*
 * Tests the minimap in its picture mode, where a level built from MapData is photographed once and
 * shown on a plane under the map camera. The constructor clears the static map and input state,
 * installs a scripted mouse, builds the level and HUD, and adds the event system that turns mouse
 * input into clicks. ClickOn converts a world point to a screen position through the map camera,
 * so the tests can name places in the level and compare the resulting marks with them. Tests that
 * click first let the map settle, because its view changes over several frames.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.InputManager;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.UI;

/// <summary>
/// The minimap of a built level: the level's picture on a plane under the map camera, the area grid, and the
/// marks a click on the map puts where it points. The level is an 80 × 40 m floor with a crate on it.
/// </summary>
public sealed class MiniMapPictureTests : IDisposable
{
    readonly HudFixture fixture = new();
    readonly ScriptedInputDevice device = new();
    readonly Engine.MapInfo level;
    readonly HudBuild hud;
    readonly GameObject player;

    public MiniMapPictureTests()
    {
        zq_MiniMapData.Unload();
        zq_InputData.Unload();
        zq_InputFocus.Reset();
        InputSystem.Install(device);
        // The tests begin as in play, with the mouse captured. One that clicks the small map has
        // to call FreeCursor first, while opening the full map frees the mouse itself.
        Cursor.lockState = CursorLockMode.Locked;
        level = MapBuilder.Build(new MapData
        {
            name = "yard",
            bounds = new MapBounds { min = new Vector3(-40f, -10f, -20f), max = new Vector3(40f, 20f, 20f) },
            solids =
            {
                new MapSolid { name = "Floor", position = new Vector3(0f, -0.5f, 0f), size = new Vector3(80f, 1f, 40f) },
                new MapSolid { name = "Crate", position = new Vector3(-12f, 1f, 6f), size = new Vector3(2f, 2f, 2f) },
            },
        });
        hud = HudBuilder.Build(null, level);
        var events = new GameObject("Event System");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        player = new GameObject("Player");
        Map.SetTarget(player);
        // The map's root is switched on by hand, as no match is running here to do it.
        Map.MiniMapUIRoot!.gameObject.SetActive(true);
        fixture.Step(2);
    }

    public void Dispose()
    {
        Cursor.lockState = CursorLockMode.None;
        zq_InputFocus.Reset();
        zq_InputData.Unload();
        zq_MiniMapData.Unload();
        fixture.Dispose();
    }

    zq_MiniMap Map => hud.MiniMap;

    /// <summary>Clicks the map where it shows the world point.</summary>
    void ClickOn(Vector3 world, KeyCode button = KeyCode.Mouse0)
    {
        var picture = Map.MapImage!.rectTransform;
        // Viewport coordinates run from 0 to 1, so 0.5 is taken off to measure from the picture's
        // centre. With v.X at 0.75 and a width of 200, the click lands 50 units right of centre.
        var v = Map.MinimapCamera!.WorldToViewportPoint(world);
        var r = picture.rect;
        var local = r.center + new Vector2((v.X - 0.5f) * r.width, (v.Y - 0.5f) * r.height);
        device.MouseTo(picture.LocalToScreen(local));
        // Move, press and release each get their own frame, so that the input module sees them as
        // separate states and recognises a click.
        fixture.Step();
        device.Press(button);
        fixture.Step();
        device.Release(button);
        fixture.Step();
    }

    void FreeCursor() => Cursor.lockState = CursorLockMode.None;

    [Fact]
    public void The_picture_is_taken_once_from_above_and_laid_on_a_plane_under_the_level_that_only_the_map_camera_draws()
    {
        var picture = Assert.IsType<RenderTexture>(Map.MapTexture);
        // The picture keeps the level's proportions: 80 × 40 m gives 1024 × 512.
        Assert.Equal((1024, 512), (picture.width, picture.height));
        // The camera that took the picture must be gone afterwards, or it would go on rendering.
        Assert.Null(GameObject.Find("Minimap Shot Camera"));

        var plane = Map.miniMapPlane!;
        Assert.Same(picture, plane.planeMaterial!.mainTexture);
        var p = plane.plane!.transform;
        // The level's lower bound is y = -10, and the plane lies one metre below it so that the
        // floor does not cut through it.
        Assert.Equal(new Vector3(0f, -11f, 0f), p.position);
        // The scale is a tenth of the level's 80 × 40 m.
        Assert.Equal(new Vector3(8f, 1f, 4f), p.localScale);
        int layer = LayerMask.NameToLayer("Minimap");
        Assert.Equal(layer, plane.plane.gameObject.layer);
        // The mask holds the minimap layer alone, so the map camera draws the plane and the marks
        // but not the level itself.
        Assert.Equal(1 << layer, Map.MinimapCamera!.cullingMask);
        Assert.Equal("yard", Map.LevelNameText!.text);
    }

    [Fact]
    public void The_grid_has_its_cells_across_the_shorter_side_and_can_be_resized_hidden_and_shown()
    {
        var plane = Map.miniMapPlane!;
        Assert.True(plane.GridActive);
        // The size counts cells along the shorter side, and the longer side follows the level's
        // 2:1 shape so that cells stay square. Size 10 therefore gives 20 × 10.
        Assert.Equal(new Vector2(8f, 4f), plane.GridTiling);
        Map.SetGridSize(10);
        Assert.Equal(new Vector2(20f, 10f), plane.GridTiling);
        // A size of 0 is raised to 1, which gives 2 × 1 rather than an empty grid.
        Map.SetGridSize(0);
        Assert.Equal(new Vector2(2f, 1f), plane.GridTiling);
        Map.SetActiveGrid(false);
        Assert.False(plane.GridActive);
        Map.SetActiveGrid(true);
        Assert.True(plane.GridActive);
    }

    [Fact]
    public void The_small_map_is_drawn_at_its_shown_size_and_the_full_map_and_the_changes_between_at_the_large_size()
    {
        var camera = Map.MinimapCamera!;
        // Off the drawing rhythm: a change of texture must draw at once, or the new texture would be shown empty.
        Map.UpdateRate = 1000;
        // Compares the camera's target with the texture on screen as well as its size, because a
        // map showing a different texture than the one being drawn would be stale or blank.
        void Check(int side, string moment)
        {
            var target = Assert.IsType<RenderTexture>(camera.targetTexture);
            Assert.True((side, side) == (target.width, target.height), $"{moment}: {target.width} × {target.height}, not {side}");
            Assert.Same(target, Map.MapImage!.texture);
        }
        var shown = Map.MapImage!.rectTransform.GetScreenRect();
        int small = (int)MathF.Round(MathF.Max(shown.width, shown.height));
        // The small side must be below TextureSize, or the later checks could not tell the small
        // texture from the large one.
        Assert.InRange(small, 16, zq_MiniMap.TextureSize - 1);
        Check(small, "small");
        var smallTexture = camera.targetTexture;

        Map.ToggleSize();
        fixture.Step();
        Check(zq_MiniMap.TextureSize, "opening");
        Assert.True(Map.isUpdateFrame && camera.enabled, "the large texture was shown before it was drawn");
        fixture.Run(1.0);
        Check(zq_MiniMap.TextureSize, "full");

        Map.ToggleSize();
        // Five frames into closing the map is still shrinking, so it has to keep the large texture
        // until it has arrived.
        fixture.Step(5);
        Check(zq_MiniMap.TextureSize, "closing");
        fixture.Run(3.0);
        Check(small, "small again");
        // The first small texture is used again, so opening and closing the map does not create a
        // new one each time.
        Assert.Same(smallTexture, camera.targetTexture);
    }

    [Fact]
    public void A_hidden_map_is_not_drawn_and_shown_again_it_is_drawn_at_once()
    {
        var camera = Map.MinimapCamera!;
        Map.UpdateRate = 5;
        // Counts the frames on which the map camera was enabled, which is how the map chooses the
        // frames it draws.
        int Drawn(int frames)
        {
            int n = 0;
            for (int i = 0; i < frames; i++) { fixture.Step(); if (camera.enabled) n++; }
            return n;
        }
        // At a rate of 5, twenty frames hold four drawing frames, wherever the count begins.
        Assert.Equal(4, Drawn(20));
        Map.MiniMapUIRoot!.gameObject.SetActive(false);
        Assert.Equal(0, Drawn(20));
        // Shown on a frame off the rhythm.
        while ((Time.frameCount + 1) % 5 == 0) fixture.Step();
        // The loop above steps on until the next frame number is no multiple of 5, so a draw on
        // that frame can only come from the map being shown again.
        Map.MiniMapUIRoot.gameObject.SetActive(true);
        Assert.Equal(1, Drawn(1));
        Assert.True(Map.isUpdateFrame);
    }

    [Fact]
    public void A_render_texture_resized_gets_a_new_version_and_a_wrong_size_is_refused()
    {
        var texture = new RenderTexture(64, 64);
        int version = texture.Version;
        texture.Resize(64, 64);
        // The same size again is no change, so whoever compares versions has no reason to rebuild
        // anything.
        Assert.Equal(version, texture.Version);
        texture.Resize(100, 80);
        Assert.Equal((100, 80), (texture.width, texture.height));
        Assert.NotEqual(version, texture.Version);
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.Resize(0, 10));
        // The refused call must leave the old size whole, with neither side changed.
        Assert.Equal((100, 80), (texture.width, texture.height));
    }

    [Fact]
    public void A_new_texture_replaces_the_picture_but_only_on_a_picture_map()
    {
        var other = Texture2D.Solid(Color.red);
        Map.SetMapTexture(other);
        Assert.Same(other, Map.miniMapPlane!.planeMaterial!.mainTexture);

        using var log = Log.Capture();
        // Built without a level, this map has no picture to replace, so the call must only warn
        // and leave MapTexture null.
        var live = HudBuilder.Build().MiniMap;
        live.SetMapTexture(other);
        Assert.Contains(zq_MiniMap.PictureOnlyWarning, log.Warnings);
        Assert.Null(live.MapTexture);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 90f)]
    [InlineData(false, 225f)]
    public void A_click_marks_the_place_of_the_level_it_points_at_on_the_full_or_the_turning_small_map(bool fullScreen, float yaw)
    {
        player.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        if (fullScreen) Map.ToggleSize();
        FreeCursor();
        // The map must have finished growing or turning, because ClickOn computes the screen point
        // from the camera as it stands now.
        fixture.Run(1.5);

        var spot = new Vector3(6f, 0f, -4f);
        ClickOn(spot);
        var pointer = Assert.Single(Map.pointers);
        // The 0.3 m allows for the rounding between world, picture and screen.
        Assert.True(Vector3.Distance(spot, pointer.transform.position) < 0.3f, $"{pointer.transform.position}");
        Assert.Equal(LayerMask.NameToLayer("Minimap"), pointer.gameObject.layer);
        Assert.Equal(Map.playerColor.WithAlpha(0.25f), pointer.m_Renderer!.sharedMaterial.color);

        // The top of the crate, not the floor under it.
        ClickOn(new Vector3(-12f, 0f, 6f));
        // Only one mark is allowed by default, so the second click replaces the first.
        var second = Assert.Single(Map.pointers);
        // The crate's centre is at y = 1 and it is 2 m high, so its top is at 2.
        Assert.Equal(2f, second.transform.position.Y, 0.05f);
        fixture.Step();
        // An engine object tests false once destroyed; the step before gives the destruction its
        // frame.
        Assert.False(pointer);
    }

    [Fact]
    public void With_several_marks_allowed_each_click_adds_one_and_the_player_walking_in_takes_it_away()
    {
        Map.AllowMultipleMarks = true;
        Map.ToggleSize();
        fixture.Run(1.5);
        ClickOn(new Vector3(5f, 0f, 0f));
        ClickOn(new Vector3(-5f, 0f, 5f));
        Assert.Equal(2, Map.pointers.Count);

        var walker = new GameObject("Walker") { tag = "Player" };
        walker.AddComponent<CapsuleCollider>();
        walker.AddComponent<Rigidbody>().isKinematic = true;
        // Stands on the first mark at (5, 0, 0), about 11 m from the second, so only the first can
        // react.
        walker.transform.position = new Vector3(5f, 1f, 0f);
        fixture.Run(0.2);
        // The removed mark keeps its place in the list as a destroyed object, so the indices do
        // not shift. Code that walks the list has to test its entries.
        Assert.False(Map.pointers[0]);
        Assert.True(Map.pointers[1]);
    }

    [Fact]
    public void A_caller_waiting_for_a_place_gets_the_clicked_point_instead_of_a_mark_and_the_map_goes_back_small()
    {
        var answers = new List<Vector3>();
        // One call opens the full map, frees the mouse and stops the map's own key input until a
        // place is chosen or the wait is cancelled.
        Map.OpenFullScreenAndWaitForIndication(answers.Add);
        Assert.True(Map.isFullScreen);
        Assert.False(Map.DetectUserInputs);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        fixture.Run(1.5);

        ClickOn(new Vector3(10f, 0f, 10f));
        var answer = Assert.Single(answers);
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 10f), answer) < 0.3f, $"{answer}");
        // The click was used up as the answer, so it must not leave a mark as well.
        Assert.Empty(Map.pointers);
        Assert.False(Map.isFullScreen);
        Assert.True(Map.DetectUserInputs);

        // A wait cancelled before any click answers nothing; the next click marks as usual.
        Map.OpenFullScreenAndWaitForIndication(answers.Add);
        Map.CancelWaiterForIndication();
        Assert.False(Map.isWaitingForIndication);
        Map.ToggleSize();
        fixture.Run(1.5);
        ClickOn(new Vector3(10f, 0f, 10f));
        // Still the single answer from the first wait: the cancelled callback was not called by
        // the later click.
        Assert.Single(answers);
        Assert.Single(Map.pointers);
    }

    [Fact]
    public void A_right_button_drag_pans_the_full_map_and_going_to_the_target_brings_it_back()
    {
        Map.ToggleSize();
        fixture.Run(1.5);
        var centre = Map.MapImage!.rectTransform.GetScreenRect().center;
        device.MouseTo(centre);
        fixture.Step();
        device.Press(KeyCode.Mouse1);
        fixture.Step();
        // Ten small moves in separate frames, since the offset is built up frame by frame while
        // the button is held.
        for (int i = 0; i < 10; i++)
        {
            device.MoveMouse(new Vector2(30f, 0f));
            fixture.Step();
        }
        device.Release(KeyCode.Mouse1);
        fixture.Step();
        // Dragged right: the view moves left (west), by the pointer's travel × frame time × speed.
        Assert.True(Map.DragOffset.X < -1f, $"{Map.DragOffset}");
        // The pointer moved only sideways, so the other axis must stay put.
        Assert.Equal(0f, Map.DragOffset.Z, 0.01f);
        Assert.Empty(Map.pointers);

        Map.GoToTarget();
        fixture.Run(2);
        Assert.Equal(Vector3.Zero, Map.DragOffset);
    }

    [Fact]
    public void The_small_map_takes_no_drag_and_its_frame_and_compass_give_way_to_the_full_maps()
    {
        var mask = Map.maskHelper!;
        Assert.True(mask.MiniMapMask!.activeSelf);
        Assert.False(mask.WorldMapMask!.activeSelf);
        Assert.True(Map.compass!.gameObject.activeSelf);

        // Frees the mouse so that a locked cursor cannot be the reason why the drag is ignored.
        FreeCursor();
        device.MouseTo(Map.MapImage!.rectTransform.GetScreenRect().center);
        fixture.Step();
        device.Press(KeyCode.Mouse1);
        fixture.Step();
        for (int i = 0; i < 5; i++) { device.MoveMouse(new Vector2(0f, 40f)); fixture.Step(); }
        device.Release(KeyCode.Mouse1);
        fixture.Step();
        Assert.Equal(Vector3.Zero, Map.DragOffset);

        Map.ToggleSize();
        // Checked without a step in between: the frames change over in the call itself and do not
        // wait for the size animation.
        Assert.False(mask.MiniMapMask.activeSelf);
        Assert.True(mask.WorldMapMask.activeSelf);
        Assert.True(mask.WorldMapBackGround!.activeSelf);
        Assert.False(Map.compass.gameObject.activeSelf);
    }

    [Fact]
    public void A_map_frame_with_items_marks_a_circle_area_and_the_hit_flash_allocates_nothing()
    {
        // A rate of 1 makes each frame an update frame, so the loop below measures the full work
        // and not the cheaper frames between.
        Map.UpdateRate = 1;
        Map.miniMapPlane!.trackPlayerHeight = true;
        var pulsing = Map.CreateNewItem(new zq_MMItemInfo { Position = new Vector3(5f, 0f, 5f), Effect = ItemEffect.Pulsing });
        pulsing.SetCircleArea(2f, Color.red);
        // Far outside the level, so an icon out of view is measured along with one in view.
        Map.CreateNewItem(new zq_MMItemInfo { Position = new Vector3(300f, 0f, 0f), Effect = ItemEffect.Fade });
        Map.SetPointMark(new Vector3(3f, 0f, 3f));
        Map.DoHitEffect();
        Map.GoToTarget();
        // Lets the hit flash, the fade and the newly made icons get past their start, where
        // allocation is expected.
        fixture.Run(1.5);
        var behaviours = new List<TARQ.Internal.zq_Behaviour> { Map, Map.miniMapPlane, Map.compass! };
        behaviours.AddRange(Map.miniMapItems.Select(i => (TARQ.Internal.zq_Behaviour)i.IconItem!));
        // One unmeasured round first, so that what a first call sets up is not counted.
        foreach (var b in behaviours) b.OnUpdate();

        // The counter belongs to this thread, so work on other threads does not disturb the
        // result. Nothing inside the loop may allocate either, the test's own code included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Moves sideways and up, so that following the player and tracking his height have
            // something to do in each round.
            player.transform.position += new Vector3(0.05f, 0.01f, 0f);
            foreach (var b in behaviours) b.OnUpdate();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Layer 30 has no name, and without a layer the map cannot work, so it switches itself and its
    /// root off. Layer 12 has one but the picture is missing: the map stays on and only goes
    /// without its plane.
    /// </summary>
    [Theory]
    [InlineData(30, RenderType.Picture, true, zq_MiniMap.LayerError)]
    [InlineData(12, RenderType.Picture, false, zq_MiniMap.NoTextureError)]
    public void A_map_on_a_layer_without_a_name_is_switched_off_and_a_picture_map_without_its_picture_gets_no_plane(int layer, RenderType type, bool withTexture, string error)
    {
        using var log = Log.Capture();
        var go = new GameObject("Broken Map");
        // Kept inactive while the fields are filled in, because the component would otherwise
        // start with them empty.
        go.SetActive(false);
        var root = UIObject.Create<Image>("Root", go.transform).rectTransform;
        var map = go.AddComponent<zq_MiniMap>();
        map.MiniMapLayer = layer;
        map.m_Type = type;
        map.MiniMapUIRoot = root;
        map.MinimapCamera = new GameObject("Camera").AddComponent<Camera>();
        map.WorldSpace = new Rect(-10f, -10f, 20f, 20f);
        // The nameless layer case does get a texture, so its error cannot come from a missing
        // picture.
        if (withTexture) map.MapTexture = Texture2D.whiteTexture;
        go.SetActive(true);

        Assert.Contains(error, log.Errors);
        Assert.Null(map.miniMapPlane);
        bool layerless = layer == 30;
        Assert.Equal(layerless, map.hasError);
        Assert.Equal(!layerless, map.enabled);
        Assert.Equal(!layerless, root.gameObject.activeSelf);
    }
}
