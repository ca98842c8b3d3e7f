using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>The step sounds of one surface, found by the tag of the solid underfoot.</summary>
[Serializable]
public sealed class AudioGroup
{
    public string Tag = "Generic";
    public AudioClip[] StepSounds = [];
}

/// <summary>
/// Step sounds by surface. The first group answers for any tag no group names, so it should be the
/// plain one. The shipped library is generated: a dull thud for plain ground, a ring for metal, a knock for
/// wood and a grit for concrete, each in three takes so that a walk does not repeat one clip.
/// </summary>
public sealed class zq_FootStepsLibrary
{
    public AudioGroup[] Groups = [];
    public Vector2 pitchRange = new(0.95f, 1.05f);

    static zq_FootStepsLibrary? shipped;

    /// <summary>The library every body uses, made once per process.</summary>
    public static zq_FootStepsLibrary Shipped => shipped ??= new zq_FootStepsLibrary
    {
        Groups =
        [
            Group("Generic", i => AudioSynth.Click($"step-generic-{i}", 150f + 12f * i, 0.09f, 0.6f)),
            Group("Metal", i => AudioSynth.Tone($"step-metal-{i}", 620f + 40f * i, 0.12f, Waveform.Triangle, 0.45f, 380f, 0.002f)),
            Group("Wood", i => AudioSynth.Click($"step-wood-{i}", 260f + 20f * i, 0.07f, 0.6f)),
            Group("Concrete", i => AudioSynth.NoiseBurst($"step-concrete-{i}", 0.08f, 45f, 0.25f + 0.05f * i, 0.55f)),
        ],
    };

    static AudioGroup Group(string tag, Func<int, AudioClip> take) =>
        new() { Tag = tag, StepSounds = [take(0), take(1), take(2)] };

    /// <summary>The group named by <paramref name="tag"/> (exact letters), else the first; null for an empty library.</summary>
    public AudioGroup? GroupFor(string? tag)
    {
        if (Groups.Length == 0) return null;
        foreach (var g in Groups)
            if (g is not null && g.Tag == tag) return g;
        return Groups[0];
    }
}
