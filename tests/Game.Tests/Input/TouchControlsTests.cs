/*
 * Plays the touch controls without a display, by scripting fingers on a fake device and stepping
 * the engine host. TouchRig builds the scene, the controls and the event system and sends the
 * spawn event; the tests then press, move and lift fingers, and run a frame after each change so
 * that it is seen. TouchLookTests uses the player rig with a bare touch pad instead, to measure
 * how far a drag turns the body. The platform flag, touch state and event lists are static, so
 * they are reset around the tests.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.InputManager;
using TARQ.Internal;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Input;

/// <summary>
/// The touch profile headless: the match's touch controls on a 1280×720 screen, an event system fed by the
/// scripted device's fingers. The scripted device numbers fingers itself; the engine hands out ids in order.
/// </summary>
sealed class TouchRig : IDisposable
{
    public readonly EngineHost Host = EngineHost.ForTests();
    public readonly ScriptedInputDevice Device = new();
    public readonly zq_TouchHelper Hub;

    public TouchRig()
    {
        // Static state from an earlier test would otherwise leak into the controls built below.
        zq_EventHandler.ClearAll();
        zq_MobileUtility.Reset();
        zq_MobileControlSettings.Reset();
        // The platform flag, screen size and input device are in place before the controls are
        // built and run their first frame.
        Application.isMobilePlatform = true;
        Screen.Display = new NullDisplay(1280, 720);
        InputSystem.Install(Device);
        new GameObject("Update Manager").AddComponent<zq_UpdateManager>();
        var events = new GameObject("Event System");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        Hub = TouchControlsBuilder.Build();
        // One frame lets the new components start before the spawn event is sent, and another lets
        // them act on it.
        Host.Frame();
        zq_EventHandler.DispatchPlayerLocalSpawnEvent();
        Host.Frame();
    }

    public Vector2 CentreOf(string control) =>
        Find(control).rectTransform.GetScreenRect().center;

    /// <summary>
    /// The search includes inactive objects, so hidden controls are found too. First throws when
    /// nothing has the name, so a misspelt control fails at once.
    /// </summary>
    public GameObject Find(string control) =>
        Hub.gameObject.GetComponentsInChildren<RectTransform>(true).First(t => t.name == control).gameObject;

    public zq_Joystick Stick => Find("Joystick").GetComponent<zq_Joystick>()!;

    public void Frame(double? dt = null) => Host.Frame(dt);

    /// <summary>
    /// The static flag, touch state and event lists outlive the host, so they are put back here for
    /// the next test.
    /// </summary>
    public void Dispose()
    {
        Application.isMobilePlatform = false;
        zq_MobileUtility.Reset();
        zq_EventHandler.ClearAll();
        Host.Dispose();
    }
}

public sealed class TouchControlsTests : IDisposable
{
    readonly TouchRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_finger_that_starts_on_a_button_never_turns_the_view_and_a_second_free_finger_does()
    {
        var pad = zq_TouchPad.Instance!;
        var fire = rig.CentreOf("Fire");
        rig.Device.TouchDown(1, fire);
        rig.Frame();
        // The finger ends 100 pixels to the left of the button's centre. The pad must read zero on
        // each step, because what counts is where the finger started, not where it is now.
        for (int i = 1; i <= 5; i++)
        {
            rig.Device.TouchMove(1, fire + new Vector2(-20f * i, 10f * i));
            rig.Frame();
            Assert.Equal(0f, pad.Horizontal);
            Assert.Equal(0f, pad.Vertical);
        }
        Assert.True(rig.Hub.FireDown); // the finger still holds the fire button

        var free = new Vector2(640f, 500f);
        rig.Device.TouchDown(2, free);
        rig.Frame();
        // The pad reports the finger's movement during the frame in pixels, so this step reads as
        // exactly 15 and -5.
        rig.Device.TouchMove(2, free + new Vector2(15f, -5f));
        rig.Frame();
        Assert.Equal(15f, pad.Horizontal);
        Assert.Equal(-5f, pad.Vertical);
    }

    [Fact]
    public void When_the_looking_finger_lifts_a_resting_free_finger_takes_over_the_look()
    {
        rig.Device.TouchDown(1, new Vector2(600f, 500f));
        rig.Device.TouchDown(2, new Vector2(700f, 500f));
        rig.Frame();
        // The engine hands out the finger ids, so the test remembers the id instead of assuming a
        // number.
        int first = zq_MobileUtility.m_Touch;
        rig.Device.TouchUp(1);
        rig.Frame();
        rig.Frame();
        Assert.NotEqual(first, zq_MobileUtility.m_Touch);
        // A changed id alone could also mean that no finger holds the look, so it must not be
        // negative either.
        Assert.True(zq_MobileUtility.m_Touch >= 0);
    }

    [Fact]
    public void Dying_with_fire_and_the_stick_held_leaves_nothing_held_after_the_respawn()
    {
        var stick = rig.CentreOf("Joystick");
        rig.Device.TouchDown(1, stick);
        rig.Device.TouchDown(2, rig.CentreOf("Fire"));
        rig.Frame();
        rig.Device.TouchMove(1, stick + new Vector2(0f, 120f));
        rig.Frame();
        Assert.True(rig.Hub.FireDown);
        Assert.True(rig.Stick.Vertical > 0.5f);

        // Death comes while both fingers are down, and they lift before the respawn. The test
        // therefore does not rely on an ordinary release over a live control to clear the held
        // state.
        zq_EventHandler.DispatchPlayerLocalDeathEvent();
        rig.Frame();
        rig.Device.TouchUp(1);
        rig.Device.TouchUp(2);
        rig.Frame();
        zq_EventHandler.DispatchPlayerLocalSpawnEvent();
        rig.Frame();

        Assert.False(rig.Hub.FireDown);
        Assert.Equal(Vector3.Zero, rig.Stick.InputVector);
        Assert.Equal(zq_Joystick.Free, rig.Stick.lastId);
        Assert.Empty(zq_MobileUtility.ActiveIgnoreTouches);
        // And a new finger on the stick takes it again.
        rig.Device.TouchDown(3, stick);
        rig.Frame();
        Assert.NotEqual(zq_Joystick.Free, rig.Stick.lastId);
    }

    [Fact]
    public void Dragging_the_stick_past_its_corner_gives_an_input_of_length_one_with_the_knob_at_its_edge()
    {
        var stick = rig.Stick;
        var centre = rig.CentreOf("Joystick");
        rig.Device.TouchDown(1, centre);
        rig.Frame();
        // Far along the diagonal, limiting each axis separately would give (1, 1), a length of
        // about 1.41. The expected length of 1 means about 0.71 on each axis.
        rig.Device.TouchMove(1, centre + new Vector2(600f, 600f));
        rig.Frame();
        Assert.Equal(1f, stick.InputVector.Length(), 3);
        var area = stick.backImage!.rectTransform.rect;
        var knob = stick.StickRect!.anchoredPosition;
        // The knob's offset is the input scaled by the area's width times EdgeWidth, so an input
        // of length 1 puts it on a circle of that radius. The extra 0.01 below allows for float
        // rounding.
        Assert.Equal(stick.InputVector.X * area.width * stick.EdgeWidth, knob.X, 2);
        Assert.True(knob.Length() <= area.width * stick.EdgeWidth + 0.01f);
    }

    [Fact]
    public void Hidden_controls_let_go_of_their_fingers_and_an_out_of_range_button_group_is_ignored()
    {
        rig.Device.TouchDown(1, rig.CentreOf("Fire"));
        rig.Frame();
        Assert.Single(zq_MobileUtility.ActiveIgnoreTouches);
        // The finger is still down when the pause hides the controls, so they have to release it
        // themselves.
        zq_EventHandler.DispatchGamePauseEvent(true);
        rig.Frame();
        Assert.Empty(zq_MobileUtility.ActiveIgnoreTouches);
        Assert.False(rig.Hub.FireDown);

        var layers = zq_MobileButtonLayers.Instance!;
        // Neither index names a group; the calls must not throw and the first group must stay
        // shown.
        layers.SetActiveButtonGroup(5);
        layers.SetActiveButtonGroup(-1);
        Assert.True(layers.buttonGroups[0].activeSelf);
    }
}

public sealed class TouchLookTests : IDisposable
{
    public TouchLookTests() => Application.isMobilePlatform = true;

    public void Dispose()
    {
        Application.isMobilePlatform = false;
        // The delegate is static and captures the pad of a finished test, so it must not stay
        // behind.
        MouseLook.TouchPadInput = null;
        zq_MobileUtility.Reset();
    }

    /// <summary>The body's turn after a 300-pixel drag taking half a second, at the given frame rate.</summary>
    static float TurnAfterDrag(int fps)
    {
        using var rig = new Game.Tests.Controller.PlayerRig();
        zq_MobileUtility.Reset();
        var pad = new GameObject("Pad").AddComponent<zq_TouchPad>();
        // There is no full set of controls here, so the pad is connected to the mouse look by
        // hand.
        MouseLook.TouchPadInput = s => pad.GetInput(s);
        var player = rig.Player(Vector3.Zero);
        float before = player.transform.eulerAngles.Y;
        double dt = 1.0 / fps;
        // Half a second of frames: at 30 a second the drag is 15 steps of 20 pixels, at 120 it is
        // 60 steps of 5. Both add up to 300 pixels.
        int frames = fps / 2;
        var at = new Vector2(700f, 400f);
        rig.Device.TouchDown(1, at);
        rig.Host.Frame(dt);
        for (int i = 1; i <= frames; i++)
        {
            rig.Device.TouchMove(1, at + new Vector2(300f * i / frames, 0f));
            rig.Host.Frame(dt);
        }
        rig.Device.TouchUp(1);
        for (int i = 0; i < fps; i++) rig.Host.Frame(dt); // let the smoothing run out
        // DeltaAngle gives the shortest signed turn, so passing through 360 degrees does not
        // distort it as long as the turn stays under 180.
        return Mathf.DeltaAngle(before, player.transform.eulerAngles.Y);
    }

    [Fact]
    public void The_same_drag_turns_the_view_alike_at_30_and_120_frames_a_second()
    {
        float slow = TurnAfterDrag(30), fast = TurnAfterDrag(120);
        // Without this check, a view that never turned would pass the comparison below with 0 and
        // 0.
        Assert.True(MathF.Abs(slow) > 10f, $"a 300-pixel drag should turn the view, turned {slow}°");
        Assert.Equal(slow, fast, 1);
    }
}
