/*
 * Tests the room camera, the kill camera and the camera's detection ray. Each test creates its
 * camera on the shared player rig, runs frames while holding keys or moving targets, and measures
 * where the camera ends up or what the ray reported. The exact distances and frame numbers
 * expected here are part of the behaviour, so a change to speeds, margins or the ray's interval
 * shows up as a failure.
 */
using System.Numerics;
using Engine;
using Game.Tests.Controller;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Cameras;

public sealed class CameraRoomAndKillTests : IDisposable
{
    readonly PlayerRig rig = new();

    public void Dispose() => rig.Dispose();

    zq_RoomCamera RoomCamera(Vector3 position)
    {
        var go = new GameObject("Room Camera");
        go.transform.SetPositionAndRotation(position, Quaternion.Euler(20f, 0f, 0f));
        go.AddComponent<Engine.Camera>().fieldOfView = 60f;
        var room = go.AddComponent<zq_RoomCamera>();
        // The frame lets the camera start while it stands at its home pose with a 60° view, the
        // state that a reset has to bring back.
        rig.Frame();
        return room;
    }

    [Theory]
    [InlineData(KeyCode.None, 10f)]
    [InlineData(KeyCode.LeftShift, 30f)]
    [InlineData(KeyCode.LeftControl, 2.5f)]
    public void Spectator_flight_speeds(KeyCode modifier, float speed)
    {
        var room = RoomCamera(new Vector3(0f, 10f, 0f));
        room.SetCameraMode(zq_RoomCameraBase.CameraMode.Spectator);
        if (modifier != KeyCode.None) rig.Hold(modifier);
        rig.Hold(KeyCode.W);
        // One frame passes before the start is noted, so the key is already in effect for the
        // whole measured second.
        rig.Frame();
        var start = room.transform.position;
        rig.RunSeconds(1);
        Assert.Equal(speed, Vector3.Distance(start, room.transform.position), 1);
    }

    [Theory]
    [InlineData(KeyCode.Q, 4f)]
    [InlineData(KeyCode.E, -4f)]
    public void Q_and_E_climb_and_sink_at_4_m_per_s(KeyCode key, float rise)
    {
        var room = RoomCamera(new Vector3(0f, 10f, 0f));
        room.SetCameraMode(zq_RoomCameraBase.CameraMode.Spectator);
        rig.Hold(key);
        rig.Frame();
        float start = room.transform.position.Y;
        rig.RunSeconds(1);
        Assert.Equal(rise, room.transform.position.Y - start, 2);
    }

    [Fact]
    public void Reset_glides_home_in_half_a_second_and_turns_the_preview_again()
    {
        var room = RoomCamera(new Vector3(0f, 10f, 0f));
        var home = room.transform.position;
        room.SetCameraMode(zq_RoomCameraBase.CameraMode.Spectator);
        rig.Hold(KeyCode.W);
        rig.Hold(KeyCode.LeftShift);
        rig.RunSeconds(1);
        rig.Release(KeyCode.W);
        // The view is changed as well as the position, so the reset has to restore both.
        room.GetCamera()!.fieldOfView = 90f;
        room.ResetCamera();
        // The mode changes at once, while the glide home still takes its half second: not yet
        // there at 0.4 s, exactly there at 0.5 s.
        Assert.Equal(zq_RoomCameraBase.CameraMode.MapPreview, room.GetCameraMode());
        rig.RunSeconds(0.4);
        Assert.NotEqual(home, room.transform.position);
        rig.RunSeconds(0.1);
        Assert.Equal(home, room.transform.position);
        Assert.Equal(60f, room.GetCamera()!.fieldOfView);

        var rest = room.transform.localRotation;
        rig.RunSeconds(1);   // the preview turn: 4° a second about its own right axis
        Assert.Equal(4f, Quaternion.Angle(rest, room.transform.localRotation), 1);
    }

    [Fact]
    public void An_orbit_with_a_wall_4_m_behind_the_target_ends_3_79_m_out()
    {
        var target = new GameObject("Killer").transform;
        target.position = new Vector3(0f, 0f, 0f);
        // The wall is 0.5 m thick and centred at Z -4.25, so its near face is at -4, 4 m behind
        // the target.
        PlayerRig.Box("Wall", new Vector3(0f, 2f, -4.25f), new Vector3(10f, 6f, 0.5f));
        var cam = new GameObject("Kill Camera").AddComponent<zq_KillCam>();
        cam.cameraType = KillCameraType.OrbitTarget;
        rig.Frame();   // its start runs with no target yet
        // Set again because the start that just ran had no target to orbit.
        cam.cameraType = KillCameraType.OrbitTarget;
        cam.SpectPlayer(target);
        cam.transform.position = new Vector3(0f, 1f, -10f);
        rig.RunFrames(3);
        var pivot = target.position + Vector3.UnitY;
        // Measured from a pivot 1 m above the target. The camera was put 10 m back, beyond the
        // wall, and must come in to 0.21 m in front of its face.
        Assert.Equal(3.79f, Vector3.Distance(pivot, cam.transform.position), 2);
    }

    [Fact]
    public void An_unknown_kill_cam_target_logs_the_warning_and_changes_nothing()
    {
        var cam = new GameObject("Kill Camera").AddComponent<zq_KillCam>();
        cam.cameraType = KillCameraType.OrbitTarget;
        using var cap = Log.Capture();
        var answer = cam.SetTarget(new KillCamInfo { TargetName = "Nobody" });
        // The camera returns itself even when the target is not found, so callers can go on using
        // the result.
        Assert.Same(cam, answer);
        Assert.Contains("Couldn't found the kill cam target 'Nobody'.", cap.Warnings);
        Assert.Null(cam.target);
        Assert.False(cam.canManipulate);
    }

    [Fact]
    public void Observing_a_death_uses_the_given_target_whatever_the_name()
    {
        var killer = new GameObject("Killer");
        killer.transform.position = new Vector3(5f, 0f, 5f);
        var cam = new GameObject("Kill Camera").AddComponent<zq_KillCam>();
        // The name fits no object, so only the object passed in can supply the target.
        cam.SetTarget(new KillCamInfo { Target = killer, TargetName = "Somebody Else" });
        Assert.Same(killer.transform, cam.target);
        Assert.True(cam.canManipulate);
        // Behind and above the killer, looking at its head.
        Assert.Equal(new Vector3(5f, 1.5f, 2.5f), cam.transform.position);
    }

    /// <summary>
    /// Notes the frame of each hit, so a test can check the ray's rhythm and not just that it hit.
    /// </summary>
    sealed class Door : Behaviour, IRayDetectable
    {
        public readonly List<int> Seen = new();
        public int Lost;
        public void OnRayDetectedByPlayer() => Seen.Add(Time.frameCount);
        public void OnUnDetectedByPlayer() => Lost++;
    }

    [Fact]
    public void The_camera_ray_casts_on_frames_0_5_and_10_after_detection_comes_on()
    {
        var door = PlayerRig.Box("Door", new Vector3(0f, 1.6f, 1.5f), new Vector3(1f, 2f, 0.2f)).gameObject.AddComponent<Door>();
        var ray = new GameObject("Player Camera");
        ray.transform.position = new Vector3(0f, 1.6f, 0f);
        var cameraRay = ray.AddComponent<zq_CameraRay>();
        rig.RunFrames(3);
        // The door is already in front of the camera, but without a trigger the ray is not cast.
        Assert.Empty(door.Seen);

        bool heard = false;
        byte id = cameraRay.AddTrigger(new zq_CameraRayBase.DetecableInfo("Door", 1, seen => heard = seen));
        Assert.Equal(1, id);
        // The next frame to run is the first with detection on, and the 11 frames that follow
        // include its fifth and tenth successors.
        int on = Time.frameCount + 1;
        rig.RunFrames(11);
        Assert.Equal(new[] { on, on + 5, on + 10 }, door.Seen);
        Assert.True(heard);

        door.gameObject.SetActive(false);
        // The last cast was on the final frame of the previous run, so five more frames reach the
        // next one, which no longer finds the door.
        rig.RunFrames(5);
        Assert.Equal(1, door.Lost);
        Assert.False(heard);
    }

    [Fact]
    public void A_reused_trigger_id_gets_a_fresh_one_and_detection_stays_on_until_both_go()
    {
        var cameraRay = new GameObject("Player Camera").AddComponent<zq_CameraRay>();
        var a = new zq_CameraRayBase.DetecableInfo("Seat", 7, _ => { });
        var b = new zq_CameraRayBase.DetecableInfo("Door", 7, _ => { });
        Assert.Equal(7, cameraRay.AddTrigger(a));
        byte second = cameraRay.AddTrigger(b);
        // 7 is already in use, so the second trigger is given 1 instead. The returned ID is the
        // one to keep.
        Assert.Equal(1, second);
        // 0 means that nothing was added.
        Assert.Equal(0, cameraRay.AddTrigger(a));   // a name already registered
        cameraRay.RemoveTrigger(a);
        Assert.True(cameraRay.IsCurrentlyDetecting);
        // `b` itself still says 7, so the removal uses a copy carrying the ID that was handed out.
        cameraRay.RemoveTrigger(b with { ID = second });
        Assert.False(cameraRay.IsCurrentlyDetecting);
    }
}
