namespace TARQ.Runtime.UI;

/// <summary>A player's health as its name plate reads it (the health manager answers it).</summary>
public interface IHudHealthSource
{
    float GetHealth();
}

/// <summary>A player's voice as its name plate reads it: speaking right now.</summary>
public interface IHudVoiceSource
{
    bool IsSpeaking { get; }
}
