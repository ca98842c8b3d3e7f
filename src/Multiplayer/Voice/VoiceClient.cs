namespace Multiplayer.Voice;

/// <summary>The voice-chat stand-in: one recorder for the local player and one speaker per remote player.</summary>
public sealed class VoiceClient
{
    private readonly Dictionary<int, VoiceSpeaker> _speakers = new();

    public VoiceRecorder Recorder { get; } = new();

    public IReadOnlyDictionary<int, VoiceSpeaker> Speakers => _speakers;

    /// <summary>The speaker of a player, made on first use.</summary>
    public VoiceSpeaker SpeakerFor(int actorNumber)
    {
        if (!_speakers.TryGetValue(actorNumber, out var speaker))
        {
            speaker = new VoiceSpeaker(actorNumber);
            _speakers.Add(actorNumber, speaker);
        }
        return speaker;
    }

    /// <summary>Drops a player's speaker when the player leaves.</summary>
    public bool RemoveSpeaker(int actorNumber) => _speakers.Remove(actorNumber);
}
