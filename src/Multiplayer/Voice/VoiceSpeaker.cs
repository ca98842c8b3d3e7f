namespace Multiplayer.Voice;

/// <summary>The speaker that would play one remote player's voice; a stand-in holding its flag.</summary>
public sealed class VoiceSpeaker(int actorNumber)
{
    public int ActorNumber { get; } = actorNumber;

    /// <summary>Off mutes this player locally (team-only voice, the mute setting).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Nothing is ever received, so nothing plays.</summary>
    public bool IsPlaying => false;
}
