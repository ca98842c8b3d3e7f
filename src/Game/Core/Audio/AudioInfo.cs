using Engine;

namespace TARQ.Audio;

/// <summary>One named clip of an audio bank and how it plays.</summary>
[Serializable]
public sealed class AudioInfo
{
    public string Name = "";
    public AudioClip? Clip;
    public float Volume = 1f;
    /// <summary>Positioned in the world (3D) instead of plain 2D.</summary>
    public bool SpacialAudio;
    public bool Loop;
}
