/*
 * Checks where the player's camera sits in first and third person, and how walls and stored
 * choices change that. Each test offers a set of view rules, spawns a player on a fresh rig, and
 * compares the camera's local position with the switcher's view state or its first-person
 * position. The rules and the chosen mode are process-wide, so they are reset around each test.
 * Offer has to come before SpawnA, because the start view is decided while the player spawns.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Players;

public sealed class ThirdPersonViewTests : IDisposable
{
    public ThirdPersonViewTests() => zq_CameraViewSettings.Reset();

    public void Dispose()
    {
        // Both statics outlive the test: a mode chosen here would otherwise decide the start view
        // of a later one.
        zq_CameraViewSettings.Reset();
        zq_CameraViewUISetting.SelectedViewMode = MPlayerViewMode.None;
    }

    static zq_CameraViewSettings Offer(TARQGamePlayerView view)
    {
        var settings = zq_CameraViewSettings.Instance;
        settings.gamePlayerView = view;
        // None empties the mode held by the settings, so CurrentViewMode has to be worked out
        // again. In the first test it then yields the stored FirstPerson, although the rules
        // default to third person.
        settings.m_currentViewMode = MPlayerViewMode.None;
        return settings;
    }

    static zq_PlayerCameraSwitcher SpawnA(PlayerRig rig)
    {
        rig.Spawn(rig.A, Team.Team1, Vector3.Zero);
        rig.Match.Run(0.2);
        return rig.A.Manager.LocalPlayer!.GetComponent<zq_PlayerCameraSwitcher>()!;
    }

    static Transform CameraOf(zq_PlayerCameraSwitcher s) => s.playerCamera!.transform;

    [Fact]
    public void Third_person_by_default_starts_behind_the_body_and_a_switch_to_first_person_is_remembered_for_the_next_spawn()
    {
        using var rig = new PlayerRig();
        Offer(TARQGamePlayerView.ThirdPersonDefault);
        var switcher = SpawnA(rig);
        var references = switcher.GetComponent<zq_PlayerReferences>()!;

        Assert.True(switcher.IsThirdPerson);
        Assert.Equal(switcher.viewState.LocalPosition, CameraOf(switcher).localPosition);
        Assert.True(((IGunPlayer)references).IsThirdPerson);
        Assert.All(references.playerSettings!.RemoteOnlyRenderers, r => Assert.True(r.enabled)); // the owner sees its body

        switcher.SwitchView();
        rig.Match.Run(1);
        Assert.False(switcher.IsThirdPerson);
        Assert.True(Vector3.Distance(switcher.defaultFPPosition, CameraOf(switcher).localPosition) < 1e-4f);
        Assert.All(references.playerSettings!.RemoteOnlyRenderers, r => Assert.False(r.enabled));

        // The choice is stored: the next spawn, with the rules read afresh, starts at the eye.
        rig.A.Manager.LocalPlayer!.SetActive(false);
        EngineObject.Destroy(rig.A.Manager.LocalPlayer);
        // The old player has to be gone before SpawnA, which takes whatever LocalPlayer the
        // manager holds.
        rig.Match.Run(0.1);
        zq_CameraViewSettings.Reset();
        Offer(TARQGamePlayerView.ThirdPersonDefault).m_currentViewMode = MPlayerViewMode.None;
        Assert.Equal(MPlayerViewMode.FirstPerson, zq_CameraViewSettings.Instance.CurrentViewMode);
        var next = SpawnA(rig);
        Assert.False(next.IsThirdPerson);
    }

    [Fact]
    public void With_first_person_only_the_switcher_is_off_and_the_view_key_does_nothing()
    {
        using var rig = new PlayerRig();
        Offer(TARQGamePlayerView.FirstPersonOnly);
        var switcher = SpawnA(rig);
        Assert.False(switcher.enabled);
        Assert.False(switcher.IsThirdPerson);
    }

    // The player stands at the origin facing +Z; the third-person camera sits behind (−Z) and to the right (+X).
    [Theory]
    [InlineData(0f, -1.5f, 6f, 3f, 0.2f)]   // a wall behind the body
    [InlineData(0.35f, -1f, 0.2f, 3f, 6f)]  // a wall beside it, between the eye and the offset camera
    public void A_wall_between_the_body_and_the_camera_holds_the_camera_in_front_of_it_until_it_is_gone(
        float wallX, float wallZ, float width, float height, float depth)
    {
        using var rig = new PlayerRig();
        Offer(TARQGamePlayerView.ThirdPersonDefault);
        var switcher = SpawnA(rig);
        var eye = switcher.cameraParent!.TransformPoint(switcher.defaultFPPosition);
        var wall = new GameObject("Wall");
        // The wall is centred at eye height so that it cuts the line from eye to camera. The first
        // row fills z from -1.6 to -1.4 behind the body; the second fills x from 0.25 to 0.45
        // beside it, with z from -4 to 2.
        wall.transform.position = new Vector3(wallX, eye.Y, wallZ);
        var box = wall.AddComponent<BoxCollider>();
        box.size = new Vector3(width, height, depth);
        rig.Match.Run(0.5);

        var camera = CameraOf(switcher).position;
        Assert.True(switcher.isCollisioning);
        // Still on the eye's side of the wall, with the camera's radius kept clear of it.
        var toWall = Physics.Raycast(eye, Vector3.Normalize(camera - eye), out var hit, 10f, ~0, QueryTriggerInteraction.Ignore, switcher.transform);
        // The ray runs from the eye through the camera. If it meets the wall, the hit must lie
        // beyond the camera by at least the collision offset, less 1 mm for rounding. A miss
        // passes too, since then no wall lies that way.
        Assert.True(!toWall || hit.distance >= Vector3.Distance(eye, camera) + switcher.collisionOffset - 1e-3f);

        EngineObject.Destroy(wall);
        rig.Match.Run(1);
        Assert.False(switcher.isCollisioning);
        Assert.True(Vector3.Distance(switcher.viewState.LocalPosition, CameraOf(switcher).localPosition) < 1e-3f);
    }

    [Fact]
    public void A_view_with_no_transition_time_lands_at_once()
    {
        using var rig = new PlayerRig();
        Offer(TARQGamePlayerView.FirstPersonDefault);
        var switcher = SpawnA(rig);
        switcher.viewState.TransitionDuration = 0f;
        // No frame runs between the switch and the check, so with a duration of 0 the camera must
        // be placed within this call.
        switcher.SwitchView();
        Assert.Equal(switcher.viewState.LocalPosition, CameraOf(switcher).localPosition);
    }
}
