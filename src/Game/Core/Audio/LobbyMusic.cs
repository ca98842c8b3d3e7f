using Engine;

namespace TARQ.Audio;

/// <summary>
/// The lobby's background loop: a soft pad over four chords with a slow bell arpeggio on top. Every voice
/// starts and ends at silence inside the loop, so the loop point is seamless.
/// </summary>
public static class LobbyMusic
{
    public const float ChordSeconds = 2.4f;
    public const float Peak = 0.35f;

    // C major, A minor, F major, G major: semitones above A 220 Hz.
    static readonly int[][] Chords = [[3, 7, 10], [0, 3, 7], [-4, 0, 3], [-2, 2, 5]];
    const int NotesPerChord = 4;

    public static float Seconds => ChordSeconds * Chords.Length;

    public static AudioClip Make(string name)
    {
        int rate = AudioSynth.SampleRate;
        int chordLength = (int)(ChordSeconds * rate);
        var s = new float[chordLength * Chords.Length];
        for (int c = 0; c < Chords.Length; c++)
        {
            int start = c * chordLength;
            foreach (int semitone in Chords[c]) AddPad(s, start, chordLength, Hz(semitone));
            int noteLength = chordLength / NotesPerChord;
            for (int n = 0; n < NotesPerChord; n++)
            {
                int semitone = Chords[c][n % Chords[c].Length] + (n == NotesPerChord - 1 ? 12 : 0);
                AddBell(s, start + n * noteLength, noteLength, Hz(semitone + 12));
            }
        }
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f) for (int i = 0; i < s.Length; i++) s[i] *= Peak / max;
        return new AudioClip(name, s, rate);
    }

    static float Hz(int semitone) => 220f * MathF.Pow(2f, semitone / 12f);

    // A held note that swells in and out (half a sine over the chord), with a faint octave for warmth.
    static void AddPad(float[] s, int start, int length, float frequency)
    {
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)AudioSynth.SampleRate;
            float env = MathF.Sin(MathF.PI * i / length);
            float tone = MathF.Sin(MathF.Tau * frequency * t) + 0.2f * MathF.Sin(MathF.Tau * 2f * frequency * t);
            s[start + i] += 0.25f * env * env * tone;
        }
    }

    // A plucked note that dies away and is silent by the next one.
    static void AddBell(float[] s, int start, int length, float frequency)
    {
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)AudioSynth.SampleRate;
            float env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 4f) * (1f - i / (float)length);
            s[start + i] += 0.18f * env * MathF.Sin(MathF.Tau * frequency * t);
        }
    }
}
