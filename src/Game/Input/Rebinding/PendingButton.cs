using Engine;

namespace TARQ.InputManager;

/// <summary>The input the rebinding window caught: a key or button, or an axis at a value.</summary>
public sealed class PendingButton
{
    public string Axis = "";
    public KeyCode Key = KeyCode.None;
    public float AxisValue = 1f;
    public bool isPrimary = true;
    /// <summary>A key or button; false for an axis.</summary>
    public bool isAKey = true;
}
