/*
 * Checks the vehicle camera against one car: gliding in, orbiting, following, zooming and
 * borrowing settings. The constructor builds the scene, and tests usually hand the camera a target
 * with SetCarTarget, advance time with Frames, then read the camera's transform and flags. What is
 * asserted before a frame runs is done by the call itself; what is asserted after one may need the
 * update loop. The settings cache is shared beyond one test, so it is cleared on both sides of
 * each.
 */
using System.Numerics;
using Engine;
using TARQ.Internal;
using TARQ.Runtime.Vehicles;
using Xunit;

namespace Game.Tests.Vehicles;

public sealed class VehicleCameraTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written and before the constructor body, so the host is
    /// up before the log capture and before the first object is made.
    /// </summary>
    readonly EngineHost host = EngineHost.ForTests();
    readonly LogCapture log = Log.Capture();
    readonly zq_VehicleCamera camera;
    readonly zq_CarController car;
    readonly Transform eyes;

    public VehicleCameraTests()
    {
        // Settings cached by an earlier test would otherwise supply this camera's defaults.
        DataAssets.ClearCache();
        new GameObject("Update Manager").AddComponent<zq_UpdateManager>();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
        car = zq_CarTemplate.Build(null, "Car", new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
        camera = MatchScenes.AddVehicleCamera();
        eyes = new GameObject("Player Eyes").transform;
        // A standing player's eye height, beside the car's left side; glides begin here.
        eyes.position = new Vector3(-1.6f, 1.6f, 0f);
        Frames(30);
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        DataAssets.ClearCache();
    }

    /// <summary>
    /// Each frame lasts 0.02 seconds, so 30 frames are 0.6 seconds. Frame counts below are chosen
    /// against durations in seconds.
    /// </summary>
    void Frames(int n) => host.RunFrames(n, 0.02);

    zq_VehicleCameraRig Rig => car.GetComponentInChildren<zq_VehicleCameraRig>()!;
    Transform View => camera.cameraTransform!;

    [Fact]
    public void It_glides_from_the_players_eyes_onto_the_anchor_of_a_moving_car()
    {
        var body = car.GetComponent<Rigidbody>()!;
        camera.SetCarTarget(car, eyes);
        Assert.True(camera.IsActive);
        Assert.True(camera.Hold);
        // It starts from the player's eyes (the first step of the glide is already taken).
        Assert.True(Vector3.Distance(eyes.position, View.position) < 0.2f, $"starts at {View.position}");

        // The velocity is set again before each frame so friction can't slow the car. In 0.6
        // seconds it covers about 4.8 units, so a glide aimed at the anchor's first position would
        // end far outside the 0.3 allowed.
        for (int i = 0; i < 30; i++)
        {
            body.velocity = new Vector3(0f, 0f, 8f);
            Frames(1);
        }

        Assert.False(camera.Hold);
        Assert.True(Vector3.Distance(View.position, Rig.CameraPosition!.position) < 0.3f, $"camera {View.position}, anchor {Rig.CameraPosition.position}");
    }

    /// <summary>
    /// With no duration the position must be right as soon as SetCarTarget returns, before any
    /// frame. The hold flag is read one frame later.
    /// </summary>
    [Fact]
    public void A_glide_of_no_length_lands_at_once()
    {
        camera.TransitionDuration = 0f;
        // Custom mode moves nothing by itself, so what is seen is where the glide left it.
        camera.CameraFollowType = VehicleCameraFollowType.Custom;
        camera.SetCarTarget(car, eyes);
        Assert.Equal(Rig.CameraPosition!.position, View.position);
        Frames(1);
        Assert.False(camera.Hold);
    }

    /// <summary>
    /// Expected values are sizes of angles without a sign, so dragging by 1000 and by -1000 both
    /// give 45. Yaw is measured from the car's heading and pitch from level.
    /// </summary>
    [Theory]
    [InlineData(1000f, 0f, 45f)]  // far to the right: held on the yaw limit
    [InlineData(-1000f, 0f, 45f)]
    [InlineData(0f, 1000f, 15f)]  // far down: held on the pitch limit
    [InlineData(10f, 0f, 10f)]    // inside the limits the input counts in full
    public void Dragging_the_orbit_stops_at_the_limits_from_the_cars_heading(float yaw, float pitch, float expected)
    {
        camera.TransitionDuration = 0f;
        camera.SetCarTarget(car, eyes);
        Frames(1);
        // Both angles start from identity, so the angle measured later comes from the drag and not
        // from where the camera happened to begin.
        camera._yaw = camera._pitch = Quaternion.Identity;

        camera.Move(yaw, pitch);
        // Four seconds give any smoothing time to settle before the angle and the orbit distance
        // of 5 are measured.
        Frames(200);

        var heading = car.transform.eulerAngles.Y;
        var moved = pitch != 0f ? zq_VehicleCamera.AngleBetween(camera._pitch, Quaternion.Identity)
            : zq_VehicleCamera.AngleBetween(camera._yaw, Quaternion.AngleAxis(heading, Vector3.UnitY));
        Assert.Equal(expected, moved, 0.5f);
        var target = Rig.LookAtTarget!.position;
        Assert.Equal(5f, Vector3.Distance(View.position, target), 0.05f);
    }

    /// <summary>
    /// The same drag of 20 turns the orbit by 20 on desktop and by 10 on mobile. Yaw is reset in
    /// between, since drags add up and the second reading would otherwise be 30. The platform flag
    /// is static, so the finally block puts it back even when Move throws.
    /// </summary>
    [Fact]
    public void On_a_touch_build_the_orbit_turns_at_half_the_desktop_rate()
    {
        camera.SetCarTarget(car, eyes);
        camera._yaw = Quaternion.Identity;
        camera.Move(20f, 0f);
        float desktop = camera.Yaw;
        camera._yaw = Quaternion.Identity;
        Application.isMobilePlatform = true;
        try { camera.Move(20f, 0f); }
        finally { Application.isMobilePlatform = false; }
        Assert.Equal(20f, desktop, 0.01f);
        Assert.Equal(10f, camera.Yaw, 0.01f);
    }

    [Fact]
    public void The_follow_camera_waits_behind_an_obstacle_looking_at_the_car_until_it_pulls_away()
    {
        camera.CameraFollowType = VehicleCameraFollowType.Follow;
        camera.TransitionDuration = 0f;
        camera.SetCarTarget(car, eyes);
        Frames(5);
        // A wall against the camera, and the car backed up toward it: the camera is now nearer than it should be.
        var wall = new GameObject("Wall");
        // The wall is 1 thick and centred 0.8 behind the camera, which leaves its near face 0.3
        // away. Backing the car up by 2.5 then asks the camera to retreat into it.
        wall.transform.position = View.position + new Vector3(0f, 0f, -0.8f);
        wall.AddComponent<BoxCollider>().size = new Vector3(6f, 6f, 1f);
        car.transform.position += new Vector3(0f, 0f, -2.5f);
        // Two frames let the camera notice the wall; the next twenty must leave it in place.
        Frames(2);
        var waitAt = View.position;
        Frames(20);

        Assert.True(camera.Interrup);
        Assert.True(Vector3.Distance(View.position, waitAt) < 0.05f, $"moved from {waitAt} to {View.position}");
        var toCar = Vector3.Normalize(Rig.LookAtTarget!.position - View.position);
        // A dot product above 0.999 allows an error of about 2.5 degrees, so the camera must keep
        // turning toward the car while its position waits.
        Assert.True(Vector3.Dot(View.forward, toCar) > 0.999f, "not watching the car");

        car.transform.position += new Vector3(0f, 0f, 12f);
        Frames(60);
        Assert.False(camera.Interrup);
        Assert.True(View.position.Z > waitAt.Z + 5f, $"still at {View.position}");
    }

    [Fact]
    public void A_cars_own_camera_values_last_while_inside_and_a_zoom_reset_returns_to_them()
    {
        Rig.customCameraSettings = new zq_VehicleCameraSettings { FieldOfView = 75f };
        camera.SetCarTarget(car, eyes);
        Assert.Equal(75f, camera.cameraRef!.fieldOfView);

        // The zoom takes 0.2 seconds, which is 10 frames, so 20 frames run past its end. The reset
        // must land on the car's own 75 and not on the general default of 60.
        camera.SetZoom(new ZoomTransition(30f, 0.2f, AnimationCurve.Linear(0f, 0f, 1f, 1f)));
        Frames(20);
        Assert.Equal(30f, camera.cameraRef.fieldOfView, 0.01f);
        camera.ResetZoom(0.2f);
        Frames(20);
        Assert.Equal(75f, camera.cameraRef.fieldOfView, 0.01f);

        camera.Disable();
        Assert.False(camera.IsActive);
        Assert.Null(camera.overrideCameraSettings);
        // SetCarTarget takes its values from the rig, so these must go before the car is entered
        // again for the default of 60 to show.
        Rig.customCameraSettings = null;
        camera.SetCarTarget(car, eyes);
        Assert.Equal(60f, camera.cameraRef.fieldOfView);
    }

    /// <summary>
    /// The value must be in place before a frame runs, and the frames afterwards must not pull it
    /// back or spoil it with a zero duration.
    /// </summary>
    [Fact]
    public void A_zoom_of_no_length_applies_at_once()
    {
        camera.SetCarTarget(car, eyes);
        camera.SetZoom(new ZoomTransition(40f, 0f, AnimationCurve.Linear(0f, 0f, 1f, 1f)));
        Assert.Equal(40f, camera.cameraRef!.fieldOfView);
        Frames(3);
        Assert.Equal(40f, camera.cameraRef.fieldOfView);
    }

    /// <summary>
    /// The missing rig is reported as a warning and not as an exception. The camera still counts as
    /// active, but with no anchor there is nothing to glide to, so it neither holds nor moves.
    /// </summary>
    [Fact]
    public void A_vehicle_without_a_rig_switches_the_camera_on_and_leaves_it_where_it_was()
    {
        var bare = new GameObject("Crate");
        View.position = new Vector3(3f, 3f, 3f);
        camera.SetCarTarget(bare.transform, eyes);
        Frames(5);
        Assert.Contains("Can't found camera rig references on child's.", log.Warnings);
        Assert.True(camera.IsActive);
        Assert.False(camera.Hold);
        Assert.Equal(new Vector3(3f, 3f, 3f), View.position);
    }

    [Fact]
    public void A_holder_lends_the_camera_its_values_and_mode_while_enabled()
    {
        var values = new zq_VehicleCameraSettings { Distance = 9f };
        var holder = new GameObject("Hangar").AddComponent<zq_VehicleCameraHolder>();
        // A component added to an active object is enabled at once, before its fields can be set.
        // Switching it off first makes the later enabling happen with both values in place.
        holder.enabled = false;
        holder.cameraSettings = values;
        holder.cameraFollowType = VehicleCameraFollowType.Look;

        holder.enabled = true;
        Assert.Same(values, camera.GetCameraSettings());
        Assert.Equal(VehicleCameraFollowType.Look, camera.CameraFollowType);

        holder.enabled = false;
        // Switching the holder off must restore both things it lent: the camera's own settings
        // object and the follow mode from the shared vehicle settings.
        Assert.Same(camera.defaultCameraSettings, camera.GetCameraSettings());
        Assert.Equal(zq_VehicleSettings.Instance.cameraFollowType, camera.CameraFollowType);
    }
}
