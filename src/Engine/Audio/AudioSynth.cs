namespace Engine;

public enum Waveform { Sine, Square, Saw, Triangle }

/// <summary>
/// A small synthesiser for the game's sounds, so the repository holds no sound files: noise bursts (shots,
/// explosions, hits), clicks (steps, dry fire, UI) and tones (UI beeps, engines). Each clip is the same on
/// every run: noise comes from a generator seeded by the clip's name.
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 22050;

    /// <summary>
    /// Filtered noise with a fast attack and an exponential decay. <paramref name="brightness"/> 0..1 goes
    /// from a dull thump (low-passed) to a hiss.
    /// </summary>
    public static AudioClip NoiseBurst(string name, float duration, float decay, float brightness, float volume = 1f)
    {
        var s = new float[Samples(duration)];
        uint rng = Seed(name);
        float lp = 0f, alpha = Mathf.Clamp(brightness, 0.01f, 1f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float noise = Next(ref rng);
            lp += (noise - lp) * alpha;
            float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t * decay);
            s[i] = lp * env * volume;
        }
        Normalize(s, volume);
        return new AudioClip(name, s, SampleRate);
    }

    /// <summary>A very short knock: a decaying tone with a little noise on top.</summary>
    public static AudioClip Click(string name, float frequency = 1800f, float duration = 0.04f, float volume = 0.8f)
    {
        var s = new float[Samples(duration)];
        uint rng = Seed(name);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Exp(-t * 120f);
            s[i] = (MathF.Sin(MathF.Tau * frequency * t) * 0.7f + Next(ref rng) * 0.3f) * env;
        }
        Normalize(s, volume);
        return new AudioClip(name, s, SampleRate);
    }

    /// <summary>A tone that slides from <paramref name="frequency"/> to <paramref name="endFrequency"/>, with short fades so it never clicks.</summary>
    public static AudioClip Tone(string name, float frequency, float duration, Waveform wave = Waveform.Sine,
        float volume = 0.6f, float? endFrequency = null, float fade = 0.01f)
    {
        var s = new float[Samples(duration)];
        float f1 = endFrequency ?? frequency;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = Mathf.Lerp(frequency, f1, t / duration);
            phase += f / SampleRate;
            float p = (float)(phase - Math.Floor(phase));
            float v = wave switch
            {
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Saw => p * 2f - 1f,
                Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                _ => MathF.Sin(MathF.Tau * p),
            };
            float env = MathF.Min(1f, MathF.Min(t, duration - t) / MathF.Max(fade, 1e-4f));
            s[i] = v * env * volume;
        }
        return new AudioClip(name, s, SampleRate);
    }

    // The standard sounds ---------------------------------------------------------------------------------

    public static AudioClip Gunshot(string name = "Gunshot") => NoiseBurst(name, 0.35f, 14f, 0.6f, 0.9f);
    public static AudioClip Explosion(string name = "Explosion") => NoiseBurst(name, 1.6f, 3f, 0.08f, 1f);
    public static AudioClip Hit(string name = "Hit") => NoiseBurst(name, 0.12f, 40f, 0.3f, 0.8f);
    public static AudioClip Footstep(string name = "Footstep") => Click(name, 160f, 0.09f, 0.6f);
    public static AudioClip DryFire(string name = "DryFire") => Click(name, 2600f, 0.03f, 0.7f);
    public static AudioClip UiClick(string name = "UiClick") => Tone(name, 1200f, 0.05f, Waveform.Sine, 0.5f, 900f, 0.004f);
    /// <summary>A loopable engine hum: a whole number of periods so the loop point is seamless.</summary>
    public static AudioClip EngineLoop(string name = "Engine", float frequency = 55f)
    {
        float period = 1f / frequency;
        float duration = MathF.Max(1, MathF.Round(0.5f / period)) * period;
        return Tone(name, frequency, duration, Waveform.Saw, 0.5f, null, 0f);
    }

    // Helpers ---------------------------------------------------------------------------------------------

    static int Samples(float duration) => Math.Max(1, (int)MathF.Round(Math.Clamp(duration, 0.001f, 60f) * SampleRate));

    static void Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    static uint Seed(string name)
    {
        uint h = 2166136261;
        foreach (var c in name) h = (h ^ c) * 16777619;
        return h == 0 ? 1u : h;
    }

    /// <summary>xorshift32 noise in −1..1.</summary>
    static float Next(ref uint x)
    {
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return (x & 0xFFFFFF) / (float)0x800000 - 1f;
    }
}
