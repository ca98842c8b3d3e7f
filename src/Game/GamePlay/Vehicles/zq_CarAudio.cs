/*
 * Plays looping engine tones whose pitch and volume follow the zq_CarController on the same
 * object. Start creates the AudioSources for the chosen style and sets m_StartedSound, which both
 * update methods wait for. OnFixedUpdate reads the car's revs, throttle or speed and hands pitch
 * and volume to Set. OnSlowUpdate only stops or restarts the same sources by distance, so the two
 * never write the same setting.
 */
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime.Vehicles;

public enum EngineAudioOptions { Simple = 0, FourChannel = 1, Curve = 2 }

/// <summary>
/// The engine's sound from the game's generated engine tones: one high source (Simple, Curve) or four blended
/// by revs and throttle (FourChannel), pitched by the car's revs or speed; silent beyond the roll-off distance.
/// </summary>
public sealed class zq_CarAudio : zq_Behaviour
{
    /// <summary>
    /// StartSound reads this once to decide which sources exist; a later switch to FourChannel
    /// creates no more of them.
    /// </summary>
    public EngineAudioOptions engineSoundStyle = EngineAudioOptions.FourChannel;
    public AudioClip? lowAccelClip, lowDecelClip, highAccelClip, highDecelClip;
    public float pitchMultiplier = 1f;
    public float lowPitchMin = 1f;
    public float lowPitchMax = 6f;
    public float highPitchMultiplier = 0.25f;
    public float maxRolloffDistance = 500f;
    public float dopplerLevel = 1f;
    public bool useDoppler = true;
    /// <summary>Curve style: the share of top speed to the pitch.</summary>
    public AnimationCurve pitchCurve = AnimationCurve.Linear(0f, 0.5f, 1f, 1.6f);

    public AudioSource? m_LowAccel, m_LowDecel, m_HighAccel, m_HighDecel;
    public bool m_StartedSound;

    [NonCloned] zq_CarController? car;
    [NonCloned] AudioSource[] sources = [];

    /// <summary>
    /// Static, so the tones are generated once and shared between cars.
    /// </summary>
    static AudioClip? lowTone, highTone;

    zq_CarController? Car => car ??= GetComponent<zq_CarController>();

    protected override void Start()
    {
        base.Start();
        StartSound();
    }

    void StartSound()
    {
        // The generated tones stand in for recorded clips: a low hum and one an octave up.
        lowTone ??= AudioSynth.EngineLoop("Engine Low", 55f);
        highTone ??= AudioSynth.EngineLoop("Engine High", 110f);
        m_HighAccel = SetUpEngineAudioSource(highAccelClip ?? highTone);
        if (engineSoundStyle == EngineAudioOptions.FourChannel)
        {
            m_LowAccel = SetUpEngineAudioSource(lowAccelClip ?? lowTone);
            m_LowDecel = SetUpEngineAudioSource(lowDecelClip ?? lowTone);
            m_HighDecel = SetUpEngineAudioSource(highDecelClip ?? highTone);
        }
        sources = new[] { m_LowAccel, m_LowDecel, m_HighAccel, m_HighDecel }.Where(s => s != null).ToArray()!;
        m_StartedSound = true;
    }

    AudioSource SetUpEngineAudioSource(AudioClip clip)
    {
        var source = gameObject.AddComponent<AudioSource>();
        source.clip = clip;
        // Silent until the first OnFixedUpdate sets a real volume.
        source.volume = 0f;
        source.loop = true;
        source.spatialBlend = 1f;
        source.minDistance = 5f;
        source.maxDistance = maxRolloffDistance;
        source.Play();
        return source;
    }

    static float ULerp(float from, float to, float t) => (1f - t) * from + t * to;

    /// <summary>
    /// Rises fast and then flattens, so a tone at half its share still plays at 0.75.
    /// </summary>
    static float CurveFactor(float x) => 1f - (1f - x) * (1f - x);

    public override void OnFixedUpdate()
    {
        if (!m_StartedSound || Car is not { } c) return;
        if (engineSoundStyle == EngineAudioOptions.Curve)
        {
            // Both speeds are in the car's chosen unit, so the ratio needs no conversion; a top
            // speed of zero gives 0 instead of a division by zero.
            float share = c.MaxSpeed > 0f ? c.CurrentSpeed / c.MaxSpeed : 0f;
            Set(m_HighAccel, pitchCurve.Evaluate(share) * pitchMultiplier, 1f);
            return;
        }
        // With the default limits, revs of 0.5 give 0.5 * 1 + 0.5 * 6 = 3.5. The Min holds the
        // ceiling if Revs goes above 1.
        float pitch = MathF.Min(lowPitchMax, ULerp(lowPitchMin, lowPitchMax, c.Revs));
        if (engineSoundStyle == EngineAudioOptions.Simple)
        {
            Set(m_HighAccel, pitch * pitchMultiplier * highPitchMultiplier, 1f);
            return;
        }
        float acc = MathF.Abs(c.AccelInput);
        float dec = 1f - acc;
        // High tones fade in between revs 0.2 and 0.8. At 0.5, high and low are both 0.5 and each
        // curve gives 0.75; at full throttle both accel sources then play at 0.75 and both decel
        // sources at 0.
        float high = Mathf.Clamp01((c.Revs - 0.2f) / 0.6f);
        float low = 1f - high;
        float lowCurve = CurveFactor(low), highCurve = CurveFactor(high), accCurve = CurveFactor(acc), decCurve = CurveFactor(dec);
        Set(m_LowAccel, pitch * pitchMultiplier, lowCurve * accCurve);
        Set(m_LowDecel, pitch * pitchMultiplier, lowCurve * decCurve);
        Set(m_HighAccel, pitch * highPitchMultiplier * pitchMultiplier, highCurve * accCurve);
        Set(m_HighDecel, pitch * highPitchMultiplier * pitchMultiplier, highCurve * decCurve);
    }

    static void Set(AudioSource? source, float pitch, float volume)
    {
        // Simple and Curve leave three of the four sources null.
        if (source is null || !source) return;
        source.pitch = pitch;
        source.volume = volume;
    }

    /// <summary>Out of earshot of the rendering camera the sources stop; back within it they play again.</summary>
    public override void OnSlowUpdate()
    {
        if (!m_StartedSound || Camera.main is not { } listener || !listener) return;
        bool far = System.Numerics.Vector3.Distance(listener.transform.position, transform.position) >= maxRolloffDistance;
        foreach (var source in sources)
        {
            if (!source) continue;
            // Checking isPlaying means Stop and Play are called only when the state has to change.
            if (far && source.isPlaying) source.Stop();
            else if (!far && !source.isPlaying) source.Play();
        }
    }
}
