using System.Collections;
using Engine;
using TARQ.Runtime;

namespace TARQ.Audio;

/// <summary>
/// The scene's sound controller: the bank's voice pool, the hearing distances that weapons, explosions and
/// footsteps give their sources, and the lobby's background music with its fades. One lives for the whole run
/// (<see cref="Ensure"/>), so a fade out started as the lobby closes plays on into the next scene.
/// </summary>
public sealed class zq_AudioController : Behaviour
{
    static zq_AudioController? instance;

    public zq_VirtualAudioController audioController = new();
    public float maxWeaponDistance = 75f;
    public float maxExplosionDistance = 100f;
    public float maxFootstepDistance = 30f;
    public AudioRolloffMode audioRolloffMode = AudioRolloffMode.Logarithmic;
    public AudioClip? BackgroundClip;
    public float MaxBackgroundVolume = 0.3f;
    public AudioSource? backgroundSource;

    /// <summary>The scene's controller: the cached one, else the first found.</summary>
    public static zq_AudioController? Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive) instance = FindObjectOfType<zq_AudioController>();
            return instance;
        }
    }

    protected override void Awake() => RunSingleton.Claim(this, ref instance);

    /// <summary>The run's controller with the game's synthesised clips and lobby music, made when none is live yet.</summary>
    public static zq_AudioController Ensure()
    {
        if (Instance is { } live) return live;
        var made = new GameObject("Audio Controller").AddComponent<zq_AudioController>();
        made.audioController.audioBank = GameAudioBank.Create();
        made.BackgroundClip = GameAudioBank.BackgroundMusic;
        return made;
    }

    protected override void OnEnable() => MaxBackgroundVolume = zq_TARQ.MusicVolume;

    protected override void Start() => audioController.Initialized(this);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public zq_AudioInstance? PlayClip(string name) => audioController.PlayClip(name);

    /// <summary>
    /// Prepares the looping background source and returns the fade in for the caller to start, or null
    /// without a background clip. The fade itself runs on this controller, so <see cref="ForceStopAllFades"/> ends it.
    /// </summary>
    public IEnumerator? PlayBackground()
    {
        if (BackgroundClip == null) return null;
        if (backgroundSource == null)
        {
            backgroundSource = gameObject.AddComponent<AudioSource>();
            backgroundSource.playOnAwake = false;
        }
        backgroundSource.clip = BackgroundClip;
        backgroundSource.volume = 0f;
        backgroundSource.loop = true;
        return OnController(Fade(backgroundSource, true, MaxBackgroundVolume));
    }

    /// <summary>The fade out of the background music for the caller to start, or null with no background source.</summary>
    public IEnumerator? StopBackground() =>
        backgroundSource == null ? null : OnController(Fade(backgroundSource, false, 1f));

    public float BackgroundVolume
    {
        set { if (backgroundSource != null) backgroundSource.volume = value; }
    }

    /// <summary>Stops every fade (and any other routine) of the controller.</summary>
    public void ForceStopAllFades() => StopAllCoroutines();

    // Whoever starts the returned routine only waits; the fade is owned by the controller.
    IEnumerator OnController(IEnumerator fade)
    {
        if (!isActiveAndEnabled) yield break;
        yield return StartCoroutine(fade);
    }

    static IEnumerator Fade(AudioSource source, bool fadeIn, float target)
    {
        if (fadeIn)
        {
            // The source's volume tops out at 1, so a higher target would never be reached.
            target = Mathf.Clamp01(target);
            source.Play();
            while (source.volume < target)
            {
                source.volume += Time.deltaTime * 0.01f;
                yield return null;
            }
        }
        else
        {
            while (source.volume > 0f)
            {
                source.volume -= Time.deltaTime * 0.5f;
                yield return null;
            }
        }
    }
}
