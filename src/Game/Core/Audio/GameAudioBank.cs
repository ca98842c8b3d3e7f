using Engine;

namespace TARQ.Audio;

/// <summary>
/// The sound controller's clips, made by the synthesiser once per process: the hit a shooter hears when a
/// shot lands ("body-hit"), the kill-streak chimes named by the kill notifier's steps, and the lobby music.
/// </summary>
public static class GameAudioBank
{
    public const string BodyHit = "body-hit";
    public const string Headshot = "headshot";
    /// <summary>The chime of the n-th step of a kill streak is "kill-n" (1 to <see cref="KillSteps"/>).</summary>
    public const string KillPrefix = "kill-";
    public const int KillSteps = 5;

    static readonly Lazy<AudioClip[]> clips = new(Make);
    static readonly Lazy<AudioClip> music = new(() => LobbyMusic.Make("lobby-music"));

    /// <summary>A fresh bank over the shared clips (each controller may change its own entries).</summary>
    public static zq_AudioBank Create()
    {
        var bank = new zq_AudioBank();
        foreach (var clip in clips.Value)
            bank.AudioBank.Add(new AudioInfo { Name = clip.name, Clip = clip, Volume = clip.name == BodyHit ? 0.7f : 0.6f });
        return bank;
    }

    public static AudioClip BackgroundMusic => music.Value;

    static AudioClip[] Make()
    {
        var made = new List<AudioClip> { AudioSynth.Hit(BodyHit) };
        // Each step of a streak rings a note higher, so a long streak sounds like one.
        for (int step = 1; step <= KillSteps; step++) made.Add(Chime(KillPrefix + step, 660f * MathF.Pow(2f, (step - 1) * 2f / 12f)));
        made.Add(Chime(Headshot, 990f));
        return made.ToArray();
    }

    // Two short bell notes a fifth apart.
    static AudioClip Chime(string name, float root)
    {
        var low = AudioSynth.Tone(name, root, 0.14f, Waveform.Sine, 0.5f, null, 0.01f);
        var high = AudioSynth.Tone(name, root * 1.5f, 0.22f, Waveform.Sine, 0.5f, null, 0.02f);
        var s = new float[low.samples + high.samples];
        low.Data.CopyTo(s);
        for (int i = 0; i < high.samples; i++)
        {
            float t = i / (float)AudioSynth.SampleRate;
            s[low.samples + i] = high.Data[i] * MathF.Exp(-t * 8f);
        }
        return new AudioClip(name, s, AudioSynth.SampleRate);
    }
}
