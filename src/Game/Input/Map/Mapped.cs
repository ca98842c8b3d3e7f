namespace TARQ.InputManager;

/// <summary>One device's binding list, in the order of the rebinding window's rows.</summary>
public sealed class Mapped
{
    public List<ButtonData> ButtonMap = new();
}
