/*
 * Follows a player who changes the input device in the settings and changes it back. The rig holds
 * a keyboard map with one action and a gamepad map with two, so the number of rows tells which map
 * the window shows. The test builds the window, steps the device option forward and back, and
 * checks the rows and the gamepad pointer after a frame.
 */
using Engine;
using Engine.UI;
using TARQ.InputManager;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Input;

public sealed class InputDeviceSwitchTests : IDisposable
{
    readonly InputRig rig;

    public InputDeviceSwitchTests()
    {
        var keyboard = new ButtonMapped { inputType = InputType.Keyboard, mapped = new Mapped { ButtonMap = [InputRig.Key("Jump", KeyCode.Space)] } };
        var pad = new ButtonMapped { inputType = InputType.Xbox, mapped = new Mapped { ButtonMap = [InputRig.Key("Jump", KeyCode.JoystickButton0), InputRig.Key("Fire", KeyCode.Mouse0)] } };
        // The keyboard map is both the current one and the first option, so stepping forward from
        // it reaches the pad.
        rig = new InputRig(new zq_InputData { Mapped = keyboard, mappedOptions = [keyboard, pad] });
        zq_GameData.Unload();
        _ = zq_GameData.Instance;
    }

    public void Dispose()
    {
        zq_Input.GamePadNavigation = null;
        zq_GameData.Unload();
        rig.Dispose();
    }

    [Fact]
    public void Choosing_the_gamepad_rebuilds_the_rows_from_its_map_and_brings_the_pointer_and_back()
    {
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        var canvas = UIObject.Create<Canvas>("Canvas");
        var frame = UIObject.Create("Frame", canvas.transform).rectTransform.Stretch();
        var window = KeyBindingRows.Build(UIObject.Create("Content", frame).rectTransform.Stretch(), frame, 0);
        rig.Frame();
        rig.Frame();
        // The device option lies outside the rows' own object, so it is looked up from the parent,
        // inactive children included.
        var option = window.transform.parent!.GetComponentInChildren<zq_SingleSettingsBinding>(true)!;
        Assert.Equal("KEYBOARD", option.optionText!.text);
        Assert.Single(window.cachedBindings);

        option.ChangeOption(true);
        rig.Frame();
        Assert.Equal(2, window.cachedBindings.Count);
        // The row shows the player's name for JoystickButton0, not the name of the enum value.
        Assert.Equal("A", window.cachedBindings[0].PrimaryKeyText!.text);
        Assert.NotNull(zq_GamePadPointer.Instance);

        option.ChangeOption(false);
        rig.Frame();
        Assert.Single(window.cachedBindings);
        Assert.Null(zq_GamePadPointer.Instance);
    }
}
