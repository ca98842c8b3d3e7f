/*
 * Tests the layer the game asks for its actions, zq_GameInput, over the shipped maps. Above the
 * raw bindings it adds a gate: with a free cursor, an open chat or a control holding the focus,
 * actions read false and axes read 0, unless a caller overrides the blockers. Pause has rules of
 * its own, which differ between the keyboard and the gamepad map. The tests set the scripted
 * device and the static focus flags, run a frame and then query; the rig resets those flags when
 * it is made and when it is disposed.
 */
using System.Numerics;
using Engine;
using TARQ.InputManager;
using TARQ.Runtime;
using Xunit;
using static Game.Tests.Input.InputRig;

namespace Game.Tests.Input;

public sealed class GameInputTests : IDisposable
{
    readonly InputRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Menu_open_closes_actions_and_axes_but_Escape_still_pauses()
    {
        Cursor.lockState = CursorLockMode.None;
        rig.Hold(KeyCode.Mouse0);
        rig.Hold(KeyCode.W);
        rig.Hold(KeyCode.Escape);
        rig.Device.MoveMouse(new Vector2(40f, 10f));
        rig.Frame();

        Assert.False(zq_GameInput.Fire(GameInputType.Hold));
        Assert.Equal(0f, zq_GameInput.MouseX);
        Assert.Equal(0f, zq_GameInput.MouseY);
        Assert.Equal(0f, zq_GameInput.Vertical);
        Assert.True(zq_GameInput.Pause(GameInputType.Down));
        Assert.True(zq_Input.isButton("Fire"));   // the raw layer is not gated

        Cursor.lockState = CursorLockMode.Locked;
        // The mouse is moved again because motion belongs to the frame that samples it. The 40
        // units read as 4, a factor of 0.1, and the motion made while the gate was closed is not
        // added on top.
        rig.Device.MoveMouse(new Vector2(40f, 0f));
        rig.Frame();
        Assert.True(zq_GameInput.Fire(GameInputType.Hold));
        Assert.Equal(4f, zq_GameInput.MouseX, 3);
        Assert.Equal(1f, zq_GameInput.Vertical);
        // Escape has been down since the previous frame, so Down is over while Hold still answers.
        Assert.False(zq_GameInput.Pause(GameInputType.Down));
        Assert.True(zq_GameInput.Pause(GameInputType.Hold));
    }

    /// <summary>
    /// These names select a case in Close. A name without a case there would change nothing, the
    /// gate would stay open and the test would fail.
    /// </summary>
    public static TheoryData<string> Closers => new() { "chat flag", "game data chat", "control focus", "menu cursor" };

    [Theory]
    [MemberData(nameof(Closers))]
    public void Each_focus_thief_closes_the_gate(string closer)
    {
        rig.Hold(KeyCode.Space);
        Close(closer);
        rig.Frame();

        Assert.False(zq_InputFocus.HasFocus);
        Assert.False(zq_GameInput.Jump(GameInputType.Down));
        Assert.False(zq_GameInput.Jump(GameInputType.Hold));
        // The same key read past the gate proves that Space really is down, so the false answers
        // above come from the gate and not from a missing press.
        Assert.True(zq_GameInput.GetInputManager("Jump", GameInputType.Hold, overrideBlockers: true));
    }

    void Close(string closer)
    {
        switch (closer)
        {
            case "chat flag": zq_InputFocus.isChatOpen = true; break;
            case "game data chat": zq_GameData.Instance!.isChating = true; break;   // the room chat's flag
            case "control focus": zq_InputFocus.controlHoldsFocus = true; break;
            // Replaces the source the focus check asks about the cursor, so the gate closes
            // although the rig has locked the real cursor.
            case "menu cursor": zq_InputFocus.CursorLockedSource = () => false; break;
        }
    }

    [Fact]
    public void Gamepad_Start_pauses_even_while_chatting()
    {
        Data.ChangeMapped(1);
        zq_InputFocus.isChatOpen = true;
        rig.Hold(KeyCode.Escape);
        // Button 7 on the pad is Start. Escape is held as well, and chat stays open to the end of
        // the test.
        rig.Device.SetButton(0, 7, true);
        rig.Frame();

        Assert.True(zq_GameInput.Pause(GameInputType.Down));
        Assert.True(zq_GameInput.Pause(GameInputType.Up));   // any type asks the Start press
        rig.Frame();
        Assert.False(zq_GameInput.Pause(GameInputType.Down));

        // The button is released and a frame is run before it is pressed again, so that the last
        // query falls in a frame with a fresh Start press. Without that, the false answer would
        // say nothing about the keyboard map.
        Data.ChangeMapped(0);
        rig.Device.SetButton(0, 7, false);
        rig.Frame();
        rig.Device.SetButton(0, 7, true);
        rig.Frame();
        Assert.False(zq_GameInput.Pause(GameInputType.Down));   // the keyboard map pauses on Escape only
    }

    // The player presses while the menu is open and keeps holding as it closes: no press arrives afterwards.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_made_while_closed_is_not_reported_when_the_gate_opens(bool onGamepad)
    {
        if (onGamepad) Data.ChangeMapped(1);
        rig.Frame();
        Assert.False(zq_GameInput.Fire(GameInputType.Down));

        Cursor.lockState = CursorLockMode.None;
        // The press comes at i = 1, so one closed frame passes without it, one contains it and one
        // follows with it held. After the gate opens the hold is reported at once, but the old
        // press must not turn up late as Down.
        for (int i = 0; i < 3; i++)
        {
            if (i == 1) Press();
            rig.Frame();
            Assert.False(zq_GameInput.Fire(GameInputType.Down));
        }
        Cursor.lockState = CursorLockMode.Locked;
        rig.Frame();
        Assert.False(zq_GameInput.Fire(GameInputType.Down));
        Assert.True(zq_GameInput.Fire(GameInputType.Hold));

        void Press()
        {
            if (onGamepad) rig.Device.SetTrigger(0, right: true, 1f);
            else rig.Hold(KeyCode.Mouse0);
        }
    }

    [Fact]
    public void Opposite_keys_together_give_half_not_zero()
    {
        var readings = new List<(float V, float H)>();
        KeyCode[][] steps = [[KeyCode.W], [KeyCode.W, KeyCode.S], [KeyCode.S], [KeyCode.A, KeyCode.D], [KeyCode.D], [KeyCode.A], []];
        foreach (var held in steps)
        {
            // Clearing the device first leaves exactly the keys of this step held; otherwise those
            // of earlier steps would add up.
            rig.Device.ReleaseAll();
            foreach (var k in held) rig.Hold(k);
            rig.Frame();
            readings.Add((zq_GameInput.Vertical, zq_GameInput.Horizontal));
        }
        // Vertical comes first in each pair. W gives 1, S gives -1 and both together 0.5; D, A and
        // the pair of them do the same for Horizontal. Code that reads these axes must expect a
        // forward or right drift when opposite keys are held.
        Assert.Equal([(1f, 0f), (0.5f, 0f), (-1f, 0f), (0f, 0.5f), (0f, 1f), (0f, -1f), (0f, 0f)], readings);
    }

    [Fact]
    public void Gamepad_map_moves_with_the_stick()
    {
        Data.ChangeMapped(1);
        rig.Device.SetLeftStick(0, new Vector2(-1f, 0.5f));
        rig.Frame();
        Assert.Equal(0.5f, zq_GameInput.Vertical);
        Assert.Equal(-1f, zq_GameInput.Horizontal);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.99f, false)]
    [InlineData(0.5f, false)]
    [InlineData(-1f, false)]
    public void Without_run_button_full_forward_runs(float stickY, bool runs)
    {
        Data.runWithButton = false;
        rig.Device.SetLeftStick(0, new Vector2(0f, stickY));
        // The run key is held in all four cases, so the false ones show that it is ignored while
        // runWithButton is off. What decides is the stick: 1 runs, 0.99 does not.
        rig.Hold(KeyCode.LeftShift);
        rig.Frame();
        Assert.Equal(runs, zq_GameInput.Run(GameInputType.Hold));
    }

    [Fact]
    public void Run_button_runs_when_it_is_on()
    {
        // Full forward alone must not run here, in contrast to the mode without the button. The
        // test relies on the shipped asset having runWithButton on.
        rig.Hold(KeyCode.W);
        rig.Frame();
        Assert.False(zq_GameInput.Run(GameInputType.Hold));
        rig.Hold(KeyCode.LeftShift);
        rig.Frame();
        Assert.True(zq_GameInput.Run(GameInputType.Hold));
    }

    [Theory]
    [InlineData(1, KeyCode.Alpha1)]
    [InlineData(4, KeyCode.Alpha4)]
    [InlineData(5, KeyCode.Alpha5)]
    public void Weapon_slots_ask_their_numbered_action(int slot, KeyCode key)
    {
        rig.Hold(key);
        rig.Frame();
        // Slots 1 to 4 map to the actions Weapon1 to Weapon4. For slot 5 the key is really
        // pressed, and the answer still has to be false.
        Assert.Equal(slot <= 4, zq_GameInput.WeaponSlot(slot, GameInputType.Down));
    }

    [Fact]
    public void Action_types_read_down_hold_and_up()
    {
        rig.Hold(KeyCode.Tab);
        rig.Frame();
        Assert.True(zq_GameInput.Scoreboard(GameInputType.Down));
        Assert.True(zq_GameInput.Scoreboard(GameInputType.Hold));
        Assert.False(zq_GameInput.Scoreboard(GameInputType.Up));
        rig.Release(KeyCode.Tab);
        rig.Frame();
        Assert.True(zq_GameInput.Scoreboard(GameInputType.Up));
        Assert.True(zq_GameInput.Scoreboard((GameInputType)9));   // anything else reads as Up
        Assert.False(zq_GameInput.Scoreboard(GameInputType.Hold));
    }

    [Fact]
    public void Platform_keys_by_code_and_name_follow_the_gate()
    {
        rig.Hold(KeyCode.K);
        rig.Frame();
        Assert.True(zq_GameInput.GetButton(KeyCode.K, GameInputType.Down));
        Assert.True(zq_GameInput.GetButton("k", GameInputType.Hold));
        // No frame runs between this and the queries below: the gate is read at the moment of
        // asking, so opening the chat cuts off input already sampled in this frame.
        zq_InputFocus.isChatOpen = true;
        Assert.False(zq_GameInput.GetButton(KeyCode.K, GameInputType.Hold));
        Assert.False(zq_GameInput.GetButton("k", GameInputType.Hold));
        Assert.True(zq_GameInput.GetButton(KeyCode.K, GameInputType.Hold, overrideBlockers: true));
    }

    [Fact]
    public void Gamepad_navigation_is_asked_for_only_with_a_gamepad_map()
    {
        int asked = 0;
        // The hook is static and the rig does not clear it, hence the finally; left in place it
        // would reach into later tests.
        zq_Input.GamePadNavigation = () => asked++;
        try
        {
            zq_Input.CheckGamePadRequired();
            Data.ChangeMapped(1);
            zq_Input.CheckGamePadRequired();
            Data.useGamePadNavigation = false;
            zq_Input.CheckGamePadRequired();
            // Three checks, one request: the first runs with the keyboard map, the second with the
            // gamepad map, and the third with navigation switched off.
            Assert.Equal(1, asked);
        }
        finally { zq_Input.GamePadNavigation = null; }
    }
}
