using System.Collections;
using Engine;

namespace TARQ.Audio;

/// <summary>
/// One voice of the sound pool: plays an entry of the bank and, for a clip that does not loop, returns itself
/// to the pool (deactivates) when the clip is over.
/// </summary>
public sealed class zq_AudioInstance : Behaviour
{
    public AudioSource? aSource;
    public int ID;
    public AudioInfo? playingAudio;

    [NonCloned] Coroutine? pendingStop;

    public bool isPlaying => aSource != null && aSource.isPlaying;

    public bool isPlayingClip(string name) => playingAudio != null && playingAudio.Name == name;

    public void Init()
    {
        if (aSource == null) aSource = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        // A voice only plays when told to, not whenever the pool wakes it.
        aSource.playOnAwake = false;
    }

    public int SetInstance(AudioInfo info)
    {
        Init();
        // The stop timer of the clip this voice played before must not cut the new one.
        if (pendingStop != null) StopCoroutine(pendingStop);
        pendingStop = null;
        var s = aSource!;
        s.clip = info.Clip;
        s.volume = info.Volume;
        s.spatialBlend = info.SpacialAudio ? 1f : 0f;
        s.loop = info.Loop;
        s.Play();
        playingAudio = info;
        if (!info.Loop && info.Clip != null && gameObject.activeInHierarchy)
            pendingStop = StartCoroutine(StopAfter(info.Clip.length));
        return ID;
    }

    IEnumerator StopAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        pendingStop = null;
        Stop();
    }

    /// <summary>Stops the sound and hands the voice back to the pool.</summary>
    public void Stop()
    {
        if (aSource != null) aSource.Stop();
        gameObject.SetActive(false);
    }
}
