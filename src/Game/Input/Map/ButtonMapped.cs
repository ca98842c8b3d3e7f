using TARQ.Runtime;

namespace TARQ.InputManager;

/// <summary>The default binding list of one selectable device.</summary>
public sealed class ButtonMapped
{
    public InputType inputType = InputType.Keyboard;
    public Mapped mapped = new();
}
