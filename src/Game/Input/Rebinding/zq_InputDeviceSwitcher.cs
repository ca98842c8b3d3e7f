using Engine;
using TARQ.Runtime;

namespace TARQ.InputManager;

/// <summary>The settings' input device option: keyboard (0) or gamepad (1), switching the rebinding window's map.</summary>
public sealed class zq_InputDeviceSwitcher : Behaviour
{
    public bool init;
    public zq_SingleSettingsBinding? settingsBinding;
    public zq_InputUI? inputUI;

    protected override void OnEnable() => Init();

    // Also at start: a switcher added to an active object wakes before its binding is handed to it.
    protected override void Start() => Init();

    void Init()
    {
        if (init || settingsBinding is not { } binding) return;
        init = true;
        binding.optionsNames = ["Keyboard", "Gamepad"];
        binding.currentOption = zq_Input.isGamePad ? 1 : 0;
        binding.SetOptions(binding.optionsNames, false);
        binding.onChange.AddListener(OnChange);
    }

    void OnChange(int option)
    {
        var data = zq_Input.InputData;
        if ((option == 1) == data.isGamePad) return;
        // The option names a kind of device; the map is the first of that kind the input map offers.
        int id = Array.FindIndex(data.mappedOptions, m => option == 1
            ? m is { inputType: InputType.Xbox or InputType.Playstation }
            : m is { inputType: InputType.Keyboard });
        if (id < 0) return;
        inputUI ??= FindObjectOfType<zq_InputUI>(includeInactive: true);
        if (inputUI is not null) inputUI.ChangeInputDevice(id);
        else data.ChangeMapped(id);
    }
}
