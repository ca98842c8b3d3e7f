using Engine;

namespace TARQ.Audio;

/// <summary>The named clips a scene's sound controller plays.</summary>
[Serializable]
public sealed class zq_AudioBank
{
    public List<AudioInfo> AudioBank = new();

    /// <summary>The first entry with exactly that name, or null.</summary>
    public AudioInfo? GetInfoOf(string name) => AudioBank.Find(a => a.Name == name);

    /// <summary>Plays the named entry through a given source (volume, loop, 2D/3D and clip from the entry).</summary>
    public void PlayAudioInSource(AudioSource source, string name)
    {
        var info = GetInfoOf(name);
        if (info is null || source is null) return;
        source.volume = info.Volume;
        source.loop = info.Loop;
        source.spatialBlend = info.SpacialAudio ? 1f : 0f;
        source.clip = info.Clip;
        source.Play();
    }
}
