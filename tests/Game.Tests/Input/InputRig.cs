using Engine;
using TARQ.InputManager;
using TARQ.Runtime;

namespace Game.Tests.Input;

/// <summary>
/// A headless world with a scripted device, the cursor locked (the player is in the match) and the shipped
/// input map, or a map of the test's own. Queries are made between frames: what a frame sampled stays
/// readable until the next one starts.
/// </summary>
sealed class InputRig : IDisposable
{
    public EngineHost Host { get; } = EngineHost.ForTests();
    public ScriptedInputDevice Device { get; } = new();

    public InputRig(zq_InputData? map = null)
    {
        zq_InputData.Unload();
        DataAssets.ClearCache();
        if (map != null) DataAssets.Override(zq_InputData.AssetName, map);
        zq_InputFocus.Reset();
        InputSystem.Install(Device);
        Cursor.lockState = CursorLockMode.Locked;
    }

    public static zq_InputData Data => zq_InputData.Instance;

    /// <summary>Runs one frame and answers its number.</summary>
    public int Frame()
    {
        Host.Frame();
        return Time.frameCount;
    }

    public void Hold(KeyCode key) => Device.Press(key);
    public void Release(KeyCode key) => Device.Release(key);

    public void Dispose()
    {
        zq_InputFocus.Reset();
        zq_InputData.Unload();
        zq_GameData.Unload();
        DataAssets.ClearCache();
        Host.Dispose();
    }

    // Fixtures -----------------------------------------------------------------------------------------------

    public static ButtonData Key(string name, KeyCode primary, KeyCode alternative = KeyCode.None) =>
        new() { KeyName = name, Description = name, PrimaryKey = primary, AlternativeKey = alternative };

    public static ButtonData Axis(string name, string axis, bool asPrimary, float value = 1f) => asPrimary
        ? new() { KeyName = name, Description = name, PrimaryAxis = axis, PrimaryIsAxis = true, AxisValue = value }
        : new() { KeyName = name, Description = name, PrimaryKey = KeyCode.F12, AlternativeAxis = axis, AlternativeIsAxis = true, AxisValue = value };

    /// <summary>An input map with one device of the given type and these bindings.</summary>
    public static zq_InputData MapOf(InputType type, params ButtonData[] entries)
    {
        var device = new ButtonMapped { inputType = type, mapped = new Mapped { ButtonMap = entries.ToList() } };
        return new zq_InputData { Mapped = device, mappedOptions = [device] };
    }
}
