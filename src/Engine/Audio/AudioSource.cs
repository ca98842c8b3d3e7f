using System.Numerics;

namespace Engine;

/// <summary>
/// Plays clips from its object's position. <see cref="Play"/> restarts the main sound; <see cref="PlayOneShot"/>
/// adds another instance that plays over whatever is playing. Volume reaching the speakers is worked out
/// each frame from the listener: distance roll-off and left/right pan, blended in by <see cref="spatialBlend"/>.
/// </summary>
public sealed class AudioSource : Behaviour
{
    float vol = 1f;
    float pit = 1f;

    public AudioClip? clip;
    public bool loop;
    public bool mute;
    public bool playOnAwake = true;
    /// <summary>0: plain 2D sound, 1: fully positioned in the world.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    public float volume { get => vol; set => vol = float.IsFinite(value) ? Mathf.Clamp01(value) : vol; }
    public float pitch { get => pit; set => pit = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : pit; }

    static AudioSystem System => AudioSystem.ForCurrentWorld();

    /// <summary>True while the main sound or any one-shot of this source is playing (paused counts).</summary>
    public bool isPlaying => System.IsPlaying(this);

    /// <summary>Seconds into the main sound.</summary>
    public float time => System.MainTime(this);

    /// <summary>What the last frame sent to the speakers for the main sound (0..1), for tests and meters.</summary>
    public float outputVolume => System.MainVolume(this);
    public float outputPan => System.MainPan(this);

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => System.StopAll(this);

    public void Play()
    {
        if (clip is null) { Log.Warning($"AudioSource on {name} has no clip to play"); return; }
        System.StartMain(this, clip);
    }

    public void Stop() => System.StopAll(this);
    public void Pause() => System.SetPaused(this, true);
    public void UnPause() => System.SetPaused(this, false);

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) { Log.Warning($"PlayOneShot on {name} was given no clip"); return; }
        System.StartOneShot(this, oneShot, Mathf.Clamp01(volumeScale));
    }

    /// <summary>Plays a clip at a point in the world from a temporary object that removes itself when done.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.spatialBlend = 1f;
        s.volume = volume;
        s.Play();
        Destroy(go, clip.length * MathF.Max(1f, 1f / MathF.Max(0.01f, MathF.Abs(s.pitch))) + 0.05f);
    }
}
