/*
 * Drives the input layer from a scripted device through to the public reads. A test queues
 * presses, stick positions, touches or text on the device, steps the host frame by frame, and
 * checks what the static Input class reports. Because Input, InputSystem and Time are reached
 * statically, the device has to be installed before the first frame. Frame numbers given to the
 * device count from 1, in step with Time.frameCount.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public class InputTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();
    readonly ScriptedInputDevice device = new();

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the device is
    /// installed. xUnit builds a new instance for each case, so queued events do not carry over.
    /// </summary>
    public InputTests() => InputSystem.Install(device);
    public void Dispose() => host.Dispose();

    [Fact]
    public void Key_edges_are_sampled_once_per_frame()
    {
        // The key is asked for by number, by enum member and by name below, so the three spellings
        // must reach the same key.
        var space = (KeyCode)32;
        device.PressAt(10, space).ReleaseAt(15, space);
        var down = new List<int>();
        var held = new List<int>();
        var up = new List<int>();
        for (int f = 1; f <= 20; f++)
        {
            host.Frame();
            Assert.Equal(f, Time.frameCount);
            // Asking twice in a frame gives the same answer.
            if (Input.GetKeyDown(space) && Input.GetKeyDown(KeyCode.Space)) down.Add(f);
            if (Input.GetKey(space)) held.Add(f);
            if (Input.GetKeyUp("space")) up.Add(f);
        }
        // Whole lists are compared, so a repeated edge fails as surely as a missing one. The
        // release frame, 15, counts as up and no longer as held.
        Assert.Equal([10], down);
        Assert.Equal([10, 11, 12, 13, 14], held);
        Assert.Equal([15], up);
    }

    /// <summary>
    /// Slot 0 and slot KeySlots - 1 are the ends of the range, so a scan that skips either end
    /// fails here.
    /// </summary>
    [Theory]
    [InlineData((KeyCode)0)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Mouse0)]
    [InlineData((KeyCode)(InputSample.KeySlots - 1))]
    public void Any_key_is_held_while_one_is_and_down_only_in_its_first_frame(KeyCode key)
    {
        // The first key covers frames 3 to 5 and W covers 6 and 7, so the held list has no gap at
        // the handover and ends before frame 8.
        device.PressAt(3, key).ReleaseAt(6, key).PressAt(6, KeyCode.W).ReleaseAt(8, KeyCode.W);
        var any = new List<int>();
        var anyDown = new List<int>();
        for (int f = 1; f <= 9; f++)
        {
            host.Frame();
            if (Input.anyKey) any.Add(f);
            if (Input.anyKeyDown) anyDown.Add(f);
        }
        // W goes down in the frame the first key comes up: a key held over from the frame before is no press.
        Assert.Equal([3, 4, 5, 6, 7], any);
        Assert.Equal([3, 6], anyDown);
    }

    [Fact]
    public void A_gamepad_button_counts_as_any_key()
    {
        device.SetButton(0, 2, true);
        host.Frame();
        Assert.True(Input.anyKey);
        Assert.True(Input.anyKeyDown);
        // The button is still set, so this frame reports it as held but not as a new press.
        host.Frame();
        Assert.True(Input.anyKey);
        Assert.False(Input.anyKeyDown);
    }

    [Theory]
    [InlineData("joystick button 7", KeyCode.JoystickButton7, 337)]
    [InlineData("joystick button 0", KeyCode.JoystickButton0, 330)]
    [InlineData("JoystickButton9", KeyCode.JoystickButton9, 339)]
    [InlineData("joystick 2 button 1", KeyCode.Joystick2Button1, 371)]
    [InlineData("escape", KeyCode.Escape, 27)]
    [InlineData("Space", KeyCode.Space, 32)]
    [InlineData("mouse 1", KeyCode.Mouse1, 324)]
    [InlineData("left shift", KeyCode.LeftShift, 304)]
    [InlineData("[1]", KeyCode.Keypad1, 257)]
    public void Key_names_resolve_to_stable_numbers(string name, KeyCode expected, int number)
    {
        Assert.True(KeyNames.TryParse(name, out var key));
        Assert.Equal(expected, key);
        // The literal number catches a renumbered enum, which the comparison with the member above
        // would let through.
        Assert.Equal(number, (int)key);
        // The display name is the enum's own name whichever spelling was parsed: "[1]" comes back
        // as "Keypad1".
        Assert.Equal(expected.ToString(), KeyNames.DisplayName(key));
    }

    [Fact]
    public void Gamepad_button_7_reads_as_any_pad_and_as_its_own_pad()
    {
        // The device counts pads from 0 and the key codes count from 1, so pad 1 here is
        // Joystick2.
        device.SetButton(1, 7, true);
        host.Frame();
        Assert.True(Input.GetKey("joystick button 7"));
        Assert.True(Input.GetKeyDown(KeyCode.Joystick2Button7));
        Assert.False(Input.GetKey(KeyCode.Joystick1Button7));
        device.SetButton(1, 7, false);
        host.Frame();
        Assert.True(Input.GetKeyUp(KeyCode.JoystickButton7));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void Triggers_read_exactly_zero_at_rest_and_one_at_full(float pressed, float expected)
    {
        device.SetTrigger(0, right: true, pressed);
        device.SetTrigger(0, right: false, pressed);
        host.Frame();
        // No tolerance is given, so a small offset at rest would fail. One trigger is read
        // smoothed and the other raw, so both reads must give the full value in the first frame.
        Assert.Equal(expected, Input.GetAxis("RT"));
        Assert.Equal(expected, Input.GetAxisRaw("LT"));
    }

    [Fact]
    public void Trigger_values_past_the_ends_are_clamped()
    {
        device.SetTriggerRaw(0, true, 1.2f);
        device.SetTriggerRaw(0, false, -1.5f);
        host.Frame();
        // The range is 0 to 1: 1.2 comes down to 1, and -1.5 comes up to 0, not to -1.
        Assert.Equal(1f, Input.GetAxis("RT"));
        Assert.Equal(0f, Input.GetAxis("LT"));
    }

    [Fact]
    public void Dpad_sticks_and_mouse_feed_the_named_axes()
    {
        device.SetDpad(0, new Vector2(-0.7f, 1f));
        device.SetLeftStick(0, new Vector2(0.1f, -0.8f)); // x inside the dead zone
        device.MoveMouse(new Vector2(30f, -20f));
        host.Frame();
        // The D-pad reads in whole steps, so -0.7 becomes -1.
        Assert.Equal(-1f, Input.GetAxis("DPH"));
        Assert.Equal(1f, Input.GetAxis("DPV"));
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        // Past the dead zone the stick value is passed on unscaled.
        Assert.Equal(-0.8f, Input.GetAxisRaw("Vertical"), 5);
        // Mouse movement is scaled by 0.1, so 30 reads as 3 and -20 as -2.
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 5);
        Assert.Equal(-2f, Input.GetAxis("Mouse Y"), 5);
        // Mouse axes hold one frame's movement, so a frame without any reads zero.
        host.Frame();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Keyboard_axis_is_raw_at_once_and_smoothed_over_time()
    {
        device.Press(KeyCode.D);
        host.Frame(0.1);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        // The smoothed axis climbs 3 units a second: 0.1 s gives 0.3, and five more frames would
        // give 1.8, which is held at 1.
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 4);
        host.RunFrames(5, 0.1);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        // Flipping direction snaps through zero.
        device.Release(KeyCode.D);
        device.Press(KeyCode.LeftArrow);
        host.Frame(0.1);
        // Without the snap, one step down from 1 would give 0.7; starting again from zero gives
        // -0.3.
        Assert.Equal(-0.3f, Input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void A_moving_finger_begins_moves_and_ends_once_with_a_stable_id()
    {
        var start = new Vector2(100f, 200f);
        device.At(1, d => d.TouchDown(77, start));
        for (int f = 2; f <= 4; f++)
        {
            // The lambda runs later, and a for loop shares one f between its closures. A copy made
            // inside the body keeps 1, 2 and 3 apart.
            int step = f - 1;
            device.At(f, d => d.TouchMove(77, start + new Vector2(5f * step, 0f)));
        }
        device.At(5, d => d.TouchUp(77));

        var seen = new List<(TouchPhase Phase, Vector2 Delta, int Id)>();
        // Runs two frames past the release in frame 5, so an ended touch that lingered would add
        // entries.
        for (int f = 1; f <= 7; f++)
        {
            host.Frame();
            foreach (var t in Input.touches) seen.Add((t.phase, t.deltaPosition, t.fingerId));
        }

        Assert.Equal(
            [TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended],
            seen.Select(s => s.Phase));
        // The delta is measured from the frame before, so it stays at 5 and does not grow to 15.
        Assert.All(seen.Skip(1).Take(3), s => Assert.Equal(new Vector2(5f, 0f), s.Delta));
        Assert.Single(seen.Select(s => s.Id).Distinct());
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void Two_fingers_get_different_ids_and_a_lifted_id_is_reused_later()
    {
        device.TouchDown(5, new Vector2(10, 10));
        device.TouchDown(9, new Vector2(50, 50));
        host.Frame();
        // The device's ids 5 and 9 are mapped to small numbers, handed out from 0.
        Assert.Equal([0, 1], Input.touches.Select(t => t.fingerId));
        device.TouchUp(5);
        host.Frame();
        // The first frame after the lift still carries the ended touch; after this one it is gone
        // and the other finger has moved to index 0.
        host.Frame();
        Assert.Equal(1, Input.GetTouch(0).fingerId);
        device.TouchDown(6, new Vector2(20, 20));
        host.Frame();
        // The freed id 0 goes to the new finger, which joins at the end of the list, so an index
        // is not a finger id.
        Assert.Equal([1, 0], Input.touches.Select(t => t.fingerId));
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);
    }

    [Fact]
    public void Mouse_buttons_are_keys_and_an_unknown_axis_is_reported_once()
    {
        device.Press(KeyCode.Mouse0);
        device.MouseTo(new Vector2(320f, 240f));
        // Capture starts before the first read of the unknown axis, since only that read logs the
        // error.
        using var cap = Log.Capture();
        host.Frame();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector3(320f, 240f, 0f), Input.mousePosition);
        Assert.Equal(0f, Input.GetAxis("Fire9"));
        Assert.Equal(0f, Input.GetAxis("Fire9"));
        Assert.Single(cap.Errors, e => e.Contains("Fire9"));
    }

    [Fact]
    public void Typed_characters_last_one_frame()
    {
        device.Type("hi");
        host.Frame();
        Assert.Equal("hi", Input.inputString);
        host.Frame();
        Assert.Equal("", Input.inputString);
    }
}
