/*
 * Tests the live minimap: zoom, drag, compass, item icons, map keys, hit flash and rotation. The
 * constructor clears the static map and input data, captures the mouse and places the target
 * player at (10, 0, 20), the point from which the tests judge where icons should lie. Items enter
 * the map by RegisterItem, by CreateNewItem or by their own start. Icons and the map picture are
 * refreshed on every fifth frame, so tests step at least five frames before they read an icon that
 * has to have been updated.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.InputManager;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.UI;

public sealed class MiniMapTests : IDisposable
{
    readonly HudFixture fixture = new();
    readonly ScriptedInputDevice device = new();
    readonly HudBuild hud;
    readonly GameObject player;

    public MiniMapTests()
    {
        // The chosen zoom is kept in static data and outlives a map, so without this a test would
        // start at the zoom of the one before.
        zq_MiniMapData.Unload();
        zq_InputData.Unload();
        zq_InputFocus.Reset();
        InputSystem.Install(device);
        Cursor.lockState = CursorLockMode.Locked;
        hud = fixture.AddHud(null).Hud;
        player = new GameObject("Player");
        player.transform.position = new Vector3(10f, 0f, 20f);
        Map.SetTarget(player);
        Map.MiniMapUIRoot!.gameObject.SetActive(true);
        fixture.Step(2);
    }

    public void Dispose()
    {
        zq_InputFocus.Reset();
        zq_InputData.Unload();
        zq_MiniMapData.Unload();
        fixture.Dispose();
    }

    zq_MiniMap Map => hud.MiniMap;

    zq_MiniMapItem Item(string name, Vector3 at, MiniMapIconType type, bool teamMate)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var item = go.AddComponent<zq_MiniMapItem>();
        item.m_IconType = type;
        item.isTeamMate = teamMate;
        // Registers at once rather than leaving it to the item's own start, so the icon exists as
        // soon as this returns. The type and team are set first for the same reason.
        Map.RegisterItem(item);
        return item;
    }

    [Fact]
    public void Zoom_steps_stop_at_the_limits_and_the_last_zoom_survives_a_new_map()
    {
        Assert.Equal(30f, Map.DefaultHeight);
        for (int i = 0; i < 30; i++) Map.ChangeHeight(true);
        // A step is 3, so 30 steps up from 30 would pass 80 by far; the result shows the limit
        // holding. The way down ends at 5 in the same manner.
        Assert.Equal(80f, Map.DefaultHeight);
        for (int i = 0; i < 30; i++) Map.ChangeHeight(false);
        Assert.Equal(5f, Map.DefaultHeight);
        Map.ChangeHeight(true);

        var again = HudBuilder.Build().MiniMap;
        // One step up from 5 gives 8, a value that differs from the default 30 and from both
        // limits, so it can only have been carried over.
        Assert.Equal(8f, again.DefaultHeight);
    }

    [Fact]
    public void Full_screen_zooms_out_and_its_own_zoom_never_replaces_the_small_maps()
    {
        Map.ChangeHeight(false); // 27, kept
        Map.ToggleSize();
        Assert.True(Map.isFullScreen);
        Assert.Equal(80f, Map.DefaultHeight);
        Map.ChangeHeight(false);
        Map.ChangeHeight(false);
        // The full map opens at 80, and two steps of 3 make 74.
        Assert.Equal(74f, Map.DefaultHeight);
        fixture.Run(1);
        Assert.True(Map.MiniMapUIRoot!.sizeDelta.X > 3f * Map.MiniMapSize.X);

        Map.ToggleSize();
        // The zoom value returns at once to the stored 27, while the camera glides there, hence
        // the second of running time and the tolerance below.
        Assert.Equal(27f, Map.DefaultHeight);
        fixture.Run(1);
        Assert.Equal(27f, Map.MinimapCamera!.orthographicSize, 0.5f);
    }

    [Fact]
    public void A_drag_moves_the_view_against_the_pointer_within_its_limits()
    {
        Map.SetDragPosition(new Vector2(100f, 100f));
        // The offset runs against the pointer, at half its travel across and 0.35 of it along: 100
        // becomes -50 and -35.
        Assert.Equal(new Vector3(-50f, 0f, -35f), Map.DragOffset);
        Map.SetDragPosition(new Vector2(-100000f, 100000f));
        // Offsets add up and are then limited: -50 + 50000 stops at 1000, and -35 - 35000 stops at
        // -1000.
        Assert.Equal(new Vector3(1000f, 0f, -1000f), Map.DragOffset);
    }

    /// <summary>
    /// Rotation drops the fraction, so 359.6 reads 359. Grade is the same angle with headings above
    /// 180 counted from the other side: 200 - 360 = -160, while 180 itself stays positive.
    /// </summary>
    [Theory]
    [InlineData(200f, 200, -160)]
    [InlineData(180f, 180, 180)]
    [InlineData(0f, 0, 0)]
    [InlineData(359.6f, 359, -1)]
    public void The_compass_reads_the_heading(float yaw, int rotation, int grade)
    {
        var compass = Map.compass!;
        compass.SetHeading(yaw);
        Assert.Equal(rotation, compass.Rotation);
        Assert.Equal(grade, compass.Grade);
    }

    [Fact]
    public void Icons_move_on_every_fifth_frame_only_while_the_map_follows_every_frame()
    {
        var ally = Item("Ally", new Vector3(14f, 0f, 20f), MiniMapIconType.Player, teamMate: true);
        // Two full rounds of five frames, so the icon is in place before its moves are counted.
        fixture.Step(10);
        var icon = ally.IconImage!.rectTransform;
        var placed = icon.anchoredPosition;
        int moves = 0, drawn = 0;
        for (int i = 0; i < 20; i++)
        {
            // The ally moves on each frame, so a frame on which the icon stands still is due to
            // the rhythm and not to a resting target.
            ally.transform.position += new Vector3(0.2f, 0f, 0f);
            var cameraBefore = Map.MinimapCamera!.transform.position;
            player.transform.position += new Vector3(0f, 0f, 0.1f);
            fixture.Step();
            if (icon.anchoredPosition != placed) moves++;
            placed = icon.anchoredPosition;
            if (Map.MinimapCamera.enabled) drawn++;
            Assert.NotEqual(cameraBefore, Map.MinimapCamera.transform.position);
        }
        // Twenty frames at one in five give four icon moves and four drawn pictures, while the
        // camera's position changed on all twenty.
        Assert.Equal(4, moves);
        Assert.Equal(4, drawn);
    }

    [Fact]
    public void An_enemy_shows_only_for_a_moment_after_it_fires_and_a_team_mate_always()
    {
        var ally = Item("Ally", new Vector3(14f, 0f, 20f), MiniMapIconType.Player, teamMate: true);
        var enemy = Item("Enemy", new Vector3(6f, 0f, 24f), MiniMapIconType.Bot, teamMate: false);
        fixture.Step(5);
        Assert.True(ally.IconImage!.gameObject.activeSelf);
        Assert.False(enemy.IconImage!.gameObject.activeSelf);

        // Firing only opens a short window, so the enemy must show after the next icon update and
        // be hidden again two seconds later.
        zq_MiniMapItem.ShowWhileFiring(enemy);
        fixture.Step(5);
        Assert.True(enemy.IconImage.gameObject.activeSelf);
        fixture.Run(2);
        Assert.False(enemy.IconImage.gameObject.activeSelf);
        Assert.True(ally.IconImage.gameObject.activeSelf);
    }

    [Fact]
    public void An_icon_out_of_view_is_held_at_the_border_at_its_small_size()
    {
        var far = Item("Far", new Vector3(900f, 0f, 20f), MiniMapIconType.General, teamMate: true);
        fixture.Step(10);
        var rt = far.IconImage!.rectTransform;
        float half = Map.MiniMapUIRoot!.sizeDelta.X / 2f;
        // Checks both sides: not past half the map's width, and within one unit of it, so an icon
        // simply left at the centre would fail.
        Assert.True(MathF.Abs(rt.anchoredPosition.X) <= half && MathF.Abs(rt.anchoredPosition.X) > half - 1f, $"{rt.anchoredPosition}");
        Assert.Equal(new Vector2(far.OffScreenSize, far.OffScreenSize), rt.sizeDelta);
    }

    [Fact]
    public void The_map_key_toggles_the_full_map_and_the_interaction_key_leaves_it_alone()
    {
        // If both actions shared a key, pressing E would open the map and the rest of the test
        // would prove nothing.
        Assert.NotEqual(zq_Input.GetButtonName("Interact"), zq_Input.GetButtonName(zq_MiniMap.ToggleAction));
        device.Press(KeyCode.E);
        fixture.Step();
        device.Release(KeyCode.E);
        fixture.Step();
        Assert.False(Map.isFullScreen);

        device.Press(KeyCode.M);
        fixture.Step();
        device.Release(KeyCode.M);
        fixture.Step();
        Assert.True(Map.isFullScreen);

        // The full map freed the mouse; its key still closes it and takes the mouse back.
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        // The key must still be heard with the mouse free, a state in which other game input may
        // be held back.
        device.Press(KeyCode.M);
        fixture.Step();
        device.Release(KeyCode.M);
        fixture.Step();
        Assert.False(Map.isFullScreen);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
    }

    [Fact]
    public void An_item_in_a_scene_without_a_minimap_stays_a_plain_marker()
    {
        EngineObject.Destroy(hud.Canvas.gameObject);
        // Destruction finishes with the frame, so the item is created only after the old map has
        // gone.
        fixture.Step(2);
        var go = new GameObject("Lonely");
        var item = go.AddComponent<zq_MiniMapItem>();
        fixture.Step(2);
        Assert.Null(item.MiniMap);
        Assert.Null(item.IconImage);
    }

    [Fact]
    public void An_item_that_starts_after_the_map_was_replaced_joins_the_new_map()
    {
        var early = new GameObject("Early").AddComponent<zq_MiniMapItem>();
        fixture.Step(2);
        Assert.Same(Map, early.MiniMap);

        EngineObject.Destroy(hud.Canvas.gameObject);
        fixture.Step(2);
        var next = fixture.AddHud(null).Hud;
        fixture.Step(2);
        var late = new GameObject("Late").AddComponent<zq_MiniMapItem>();
        fixture.Step(2);
        // Map still returns the destroyed map from the first HUD, which is why the new one is read
        // from next.
        Assert.NotSame(Map, next.MiniMap);
        Assert.Same(next.MiniMap, late.MiniMap);
        Assert.Contains(late, next.MiniMap.miniMapItems);
    }

    [Fact]
    public void A_described_item_gets_its_icon_at_its_place_or_on_its_target_and_goes_at_once_when_destroyed()
    {
        var still = Map.CreateNewItem(new zq_MMItemInfo { Position = new Vector3(16f, 0f, 20f), Sprite = "flag", Size = 24f, Color = Color.red });
        var follower = new GameObject("Follower");
        follower.transform.position = new Vector3(10f, 0f, 14f);
        // Position and target disagree on purpose: the icon has to follow the target and ignore
        // the far position.
        var moving = Map.CreateNewItem(new zq_MMItemInfo { Position = new Vector3(500f, 0f, 500f), Target = follower.transform });
        fixture.Step(10);
        Assert.Contains(still, Map.miniMapItems);
        var icon = still.IconImage!;
        Assert.Same(HudSprites.Get("flag"), icon.sprite);
        Assert.Equal(Color.red, icon.color);
        Assert.Equal(new Vector2(24f, 24f), icon.rectTransform.sizeDelta);
        Assert.True(icon.rectTransform.anchoredPosition.X > 2f, "east of the player");
        // The follower's z is 14 against the player's 20, so its icon lies below the centre. At
        // (500, 500) it would lie above.
        Assert.True(moving.IconImage!.rectTransform.anchoredPosition.Y < -2f, "south of the player, with its target");

        var itemObject = still.gameObject;
        // Destroying through the item must clear the icon, the object and the map's list within a
        // single frame, without waiting for the next icon update.
        still.DestroyItem();
        fixture.Step();
        Assert.False(Shown(icon));
        Assert.False(itemObject);
        Assert.DoesNotContain(still, Map.miniMapItems);

        // The follower's target goes: so does its item, icon and all.
        var followerIcon = moving.IconImage!;
        EngineObject.Destroy(follower);
        // Six frames cover a whole round of five, so the map has had an update in which to notice
        // the missing target.
        fixture.Step(6);
        Assert.False(Shown(followerIcon));
        Assert.False(moving);
    }

    [Fact]
    public void An_icon_fades_in_after_its_delay_and_a_dead_items_death_icon_stays_for_its_time()
    {
        var go = new GameObject("Crate");
        go.transform.position = new Vector3(12f, 0f, 22f);
        var item = go.AddComponent<zq_MiniMapItem>();
        item.DeathIcon = "skull";
        item.RenderDelay = 0.5f;
        Map.RegisterItem(item);
        var iconItem = item.IconItem!;
        iconItem.DestroyIn = 1f;
        // At 0.4 the 0.5 second delay is still running. After 0.7 more, at 1.1, the fade in has
        // finished as well.
        fixture.Run(0.4);
        Assert.Equal(0f, iconItem.m_CanvasGroup!.alpha);
        fixture.Run(0.7);
        Assert.Equal(1f, iconItem.m_CanvasGroup.alpha);

        EngineObject.Destroy(go);
        fixture.Step();
        // The icon outlives its item: it changes to the death sprite and stays for DestroyIn, here
        // 1 second.
        Assert.True(iconItem);
        Assert.Same(HudSprites.Get("skull"), iconItem.TargetGrapihc!.sprite);
        fixture.Run(1.1);
        Assert.False(Shown(iconItem.TargetGrapihc));
    }

    // An icon whose item went is hidden and kept for the next item.
    static bool Shown(Image? icon) => icon && icon!.gameObject.activeInHierarchy;

    [Fact]
    public void The_next_item_takes_a_gone_items_icon_as_a_new_icon_starts()
    {
        var go = new GameObject("Crate");
        go.transform.position = new Vector3(12f, 0f, 22f);
        var item = go.AddComponent<zq_MiniMapItem>();
        item.DeathIcon = "skull";
        // Pulsing changes the icon's scale, so the check for scale one below can fail if the reuse
        // forgets to reset it.
        item.m_Effect = ItemEffect.Pulsing;
        Map.RegisterItem(item);
        var iconItem = item.IconItem!;
        iconItem.DestroyIn = 1f;
        fixture.Run(1.5);
        Assert.Equal(1f, iconItem.m_CanvasGroup!.alpha);
        EngineObject.Destroy(go);
        // Just past the 1 second of DestroyIn, when the icon has been hidden and is free to be
        // taken again.
        fixture.Run(1.1);

        var next = Map.CreateNewItem(new zq_MMItemInfo { Position = new Vector3(14f, 0f, 20f), Sprite = "flag", Size = 30f, Color = Color.red });

        // The same icon object comes back, so whatever the first item changed on it has to be
        // reset: name, sprite, colour, size, scale, alpha, DestroyIn and the open state. A new
        // field on the icon needs the same care.
        Assert.Same(iconItem, next.IconItem);
        var icon = next.IconImage!;
        Assert.True(Shown(icon));
        Assert.Equal("Icon Map Item", icon.name);
        Assert.Same(HudSprites.Get("flag"), icon.sprite);
        Assert.Equal(Color.red, icon.color);
        Assert.Equal(new Vector2(30f, 30f), icon.rectTransform.sizeDelta);
        Assert.Equal(Vector3.One, icon.rectTransform.localScale);
        Assert.Equal(0f, iconItem.m_CanvasGroup.alpha);
        Assert.Equal(zq_IconItem.DefaultDestroyIn, iconItem.DestroyIn);
        Assert.False(iconItem.open);
        // Moved to the last place among its siblings, as a new icon would be, so it is drawn over
        // the others.
        Assert.Equal(icon.transform.parent!.childCount - 1, icon.transform.GetSiblingIndex());
        // Its last item's death still pending would hide it under the new one.
        fixture.Run(2);
        Assert.True(Shown(icon));
        Assert.Equal(1f, iconItem.m_CanvasGroup.alpha);
    }

    [Fact]
    public void An_icon_cannot_be_set_before_the_item_has_one_and_a_circle_area_sits_on_the_item_even_past_the_border()
    {
        var go = new GameObject("Zone");
        // The item is 390 m east of the player, well past the edge, so its icon and its circle
        // must end up in different places.
        go.transform.position = new Vector3(400f, 0f, 20f);
        var item = go.AddComponent<zq_MiniMapItem>();
        using (var log = Log.Capture())
        {
            // Without an icon there is nothing to set, so the call warns and the sprite is lost;
            // the same call after registration takes effect.
            item.SetIcon("flag");
            Assert.Contains(zq_MiniMapItem.EarlyIconWarning, log.Warnings);
        }
        Map.RegisterItem(item);
        item.SetIcon("flag");
        Assert.Same(HudSprites.Get("flag"), item.IconImage!.sprite);

        item.SetCircleArea(3f, Color.red);
        fixture.Step(10);
        var circle = item.CircleAreaImage!;
        // The area's 3 becomes 30 units on the map, ten for one.
        Assert.Equal(new Vector2(30f, 30f), circle.rectTransform.sizeDelta);
        Assert.Equal(Color.red, circle.color);
        float half = Map.MiniMapUIRoot!.sizeDelta.X / 2f;
        Assert.True(circle.rectTransform.anchoredPosition.X > half, "the area is drawn where the item is");
        Assert.True(item.IconImage.rectTransform.anchoredPosition.X <= half, "the icon is held at the border");
        item.HideCircleArea();
        Assert.False(circle.gameObject.activeSelf);
    }

    [Fact]
    public void A_hit_flashes_the_map_for_two_thirds_of_a_second_at_the_default_speed()
    {
        var flash = Map.HitEffectGroup!;
        Assert.Equal(0f, flash.alpha);
        zq_EventHandler.DispatchLocalPlayerReceiveDamage(10);
        fixture.Step(2);
        Assert.True(flash.alpha > 0.9f, $"{flash.alpha}");
        fixture.Run(0.4);
        // About 0.4 of the 0.67 seconds have passed, so the flash should be part of the way down.
        // The wide range leaves room for the shape of the fade.
        Assert.InRange(flash.alpha, 0.05f, 0.6f);
        fixture.Run(0.4);
        Assert.Equal(0f, flash.alpha);

        using var log = Log.Capture();
        // Without its animator the flash cannot play, and the map has to warn instead of failing.
        Map.HitEffectAnimator = null;
        Map.DoHitEffect();
        Assert.Contains(zq_MiniMap.NoHitAnimatorWarning, log.Warnings);
    }

    [Fact]
    public void The_small_map_turns_with_the_player_until_told_to_stay_north_up_and_the_full_map_never_turns()
    {
        var camera = Map.MinimapCamera!.transform;
        player.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        fixture.Run(1);
        Assert.Equal(90f, camera.eulerAngles.Y, 1f);
        // The map turns under the player, so his icon keeps pointing up.
        Assert.Equal(0f, Map.PlayerIcon!.rectTransform.localEulerAngles.Z, 0.5f);

        Map.ToggleSize();
        fixture.Step();
        Assert.Equal(0f, camera.eulerAngles.Y, 0.5f);
        Map.ToggleSize();
        fixture.Run(1);
        Assert.Equal(90f, camera.eulerAngles.Y, 1f);

        Map.SetMapRotation(false);
        // Read before any step: the switch turns the camera at once. The same check after a frame
        // shows that following the player does not turn it back.
        Assert.Equal(0f, camera.eulerAngles.Y, 0.5f);
        fixture.Step();
        Assert.Equal(0f, camera.eulerAngles.Y, 0.5f);
        // With the map held north up, the icon turns instead. UI angles run counter-clockwise, so
        // a heading of 90 shows as 360 - 90 = 270.
        Assert.Equal(270f, Map.PlayerIcon.rectTransform.localEulerAngles.Z, 0.5f);
    }
}
