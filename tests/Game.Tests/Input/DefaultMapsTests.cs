/*
 * Guards the input asset that ships with the game: its two maps, the actions they bind and the
 * names shown for their primary inputs. The rig is made without a map of its own, so Data loads
 * the shipped asset on first use. The keyboard map is the one in force at the start, and tests of
 * the gamepad switch with ChangeMapped(1), the index of the Xbox map in mappedOptions.
 */
using Engine;
using TARQ.InputManager;
using TARQ.Runtime;
using Xunit;
using static Game.Tests.Input.InputRig;

namespace Game.Tests.Input;

public sealed class DefaultMapsTests : IDisposable
{
    readonly InputRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The full set of action names a map must bind. An action added to or removed from the shipped
    /// maps has to be changed here too, or the comparison fails.
    /// </summary>
    static readonly string[] Actions =
    [
        "Fire", "Run", "Aim", "Crouch", "Stealth", "Jump", "Interact", "Reload", "Weapon1", "Weapon2", "Weapon3", "Weapon4",
        "FastKnife", "QuickNade", "Scoreboard", "FireType", "GeneralChat", "TeamChat", "ThrowItem", "VoiceTalk", "SwitchView",
        "Forward", "Backward", "Left", "Right", "NextWeapon", "PreviousWeapon", "MiniMap",
    ];

    [Fact]
    public void Shipped_asset_offers_a_keyboard_and_an_xbox_map_each_binding_every_action_once()
    {
        // The capture starts before Data is first touched, so that warnings and errors raised
        // while the asset loads are caught.
        using var log = Log.Capture();
        var data = Data;
        Assert.Empty(log.Warnings.Concat(log.Errors));
        Assert.Equal("1.0.0", data.inputVersion);
        Assert.Equal([InputType.Keyboard, InputType.Xbox], data.mappedOptions.Select(m => m.inputType));
        Assert.Same(data.mappedOptions[0], data.Mapped);

        foreach (var map in data.mappedOptions)
        {
            var names = map.mapped.ButtonMap.Select(b => b.KeyName).ToList();
            // Both sides are sorted, so the order inside a map is free, while a missing, extra or
            // doubled name still fails.
            Assert.Equal(Actions.Order(), names.Order());
            Assert.All(map.mapped.ButtonMap, b => Assert.False(string.IsNullOrWhiteSpace(b.Description)));
            Assert.All(map.mapped.ButtonMap, b => Assert.True(b.PrimaryIsAxis || b.PrimaryKey != KeyCode.None || b.AlternativeKey != KeyCode.None, b.KeyName));

            // No input does two things (Escape and Start are the pause keys).
            var inputs = map.mapped.ButtonMap.SelectMany(Inputs).ToList();
            Assert.Equal(inputs.Count, inputs.Distinct().Count());
            Assert.DoesNotContain("key Escape", inputs);
            Assert.DoesNotContain("key JoystickButton7", inputs);
        }
    }

    /// <summary>
    /// Turns a binding into comparable texts, one for each slot in use. The axis value is part of
    /// the text, so the two directions of one axis, such as DPV 1 and DPV -1, count as different
    /// inputs. An empty slot yields nothing; otherwise two unbound alternatives would look like a
    /// clash.
    /// </summary>
    static IEnumerable<string> Inputs(ButtonData b)
    {
        if (b.PrimaryIsAxis) yield return $"axis {b.PrimaryAxis} {b.AxisValue}";
        else if (b.PrimaryKey != KeyCode.None) yield return $"key {b.PrimaryKey}";
        if (b.AlternativeIsAxis) yield return $"axis {b.AlternativeAxis} {b.AxisValue}";
        else if (b.AlternativeKey != KeyCode.None) yield return $"key {b.AlternativeKey}";
    }

    /// <summary>
    /// The last row asks for an action that no map has: the name comes back as None and nothing is
    /// thrown.
    /// </summary>
    [Theory]
    [InlineData("Forward", "W")]
    [InlineData("Backward", "S")]
    [InlineData("Left", "A")]
    [InlineData("Right", "D")]
    [InlineData("Fire", "Mouse0")]
    [InlineData("Aim", "Mouse1")]
    [InlineData("Run", "LeftShift")]
    [InlineData("Jump", "Space")]
    [InlineData("Interact", "E")]
    [InlineData("Reload", "R")]
    [InlineData("Weapon1", "Alpha1")]
    [InlineData("Scoreboard", "Tab")]
    [InlineData("QuickNade", "G")]
    [InlineData("MiniMap", "M")]
    [InlineData("Jetpack", "None")]
    public void Keyboard_names_of_the_primary_bindings(string action, string name) => Assert.Equal(name, zq_Input.GetButtonName(action));

    [Theory]
    [InlineData("Fire", "RT")]
    [InlineData("Aim", "LT")]
    [InlineData("Jump", "JoystickButton0")]
    [InlineData("Interact", "JoystickButton3")]
    [InlineData("Jetpack", "None")]
    public void Xbox_names_of_the_primary_bindings(string action, string name)
    {
        Data.ChangeMapped(1);
        Assert.Equal(name, zq_Input.GetButtonName(action));
    }

    [Fact]
    public void Xbox_map_plays_with_a_pad()
    {
        Data.ChangeMapped(1);
        // Button 0 is the map's JoystickButton0, bound to Jump, and the right trigger is RT, bound
        // to Fire. The left trigger is left alone, so Aim has to stay false.
        rig.Device.SetButton(0, 0, true);
        rig.Device.SetTrigger(0, right: true, 1f);
        rig.Frame();
        Assert.True(zq_GameInput.Jump(GameInputType.Down));
        Assert.True(zq_GameInput.Fire(GameInputType.Down));
        Assert.False(zq_GameInput.Aim(GameInputType.Hold));
    }
}
