namespace Engine;

/// <summary>Fills the raw input state at the start of each frame (the desktop devices, or a script in tests).</summary>
public interface IInputDevice
{
    /// <summary>Writes the current state into an already cleared sample.</summary>
    void Sample(InputSample sample);
}

/// <summary>No devices at all: nothing is ever pressed.</summary>
public sealed class NullInputDevice : IInputDevice
{
    public void Sample(InputSample sample) { }
}
