namespace Multiplayer.Voice;

/// <summary>
/// The local player's voice recorder, a stand-in: it keeps the switches the game reads and sets,
/// and captures nothing. <see cref="SetInputLevel"/> plays the microphone's part in tests.
/// </summary>
public sealed class VoiceRecorder
{
    private float _inputLevel;

    /// <summary>The recorder is on (it would capture).</summary>
    public bool RecordingEnabled { get; set; }

    /// <summary>Push-to-talk or always-on: whether captured sound would be sent.</summary>
    public bool TransmitEnabled { get; set; }

    /// <summary>Sending right now: switched on, transmitting, and hearing something.</summary>
    public bool IsCurrentlyTransmitting => RecordingEnabled && TransmitEnabled && _inputLevel > 0;

    /// <summary>Average input level from 0 to 1; 0 while the recorder is off.</summary>
    public float AverageLevel => RecordingEnabled ? _inputLevel : 0;

    /// <summary>What the microphone would hear, clamped to 0..1.</summary>
    public void SetInputLevel(float level) => _inputLevel = float.IsNaN(level) ? 0 : Math.Clamp(level, 0, 1);
}
