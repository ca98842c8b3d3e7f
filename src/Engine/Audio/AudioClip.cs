namespace Engine;

/// <summary>A mono sound held as samples in −1..1. Clips are made by <see cref="AudioSynth"/> at load.</summary>
public sealed class AudioClip
{
    readonly float[] data;

    public string name { get; }
    public int frequency { get; }
    public int channels => 1;
    public int samples => data.Length;
    /// <summary>Seconds.</summary>
    public float length => data.Length / (float)frequency;
    public ReadOnlySpan<float> Data => data;

    /// <summary>Owned by the audio backend (its loaded sound).</summary>
    public object? NativeHandle { get; set; }

    public AudioClip(string name, float[] samples, int frequency)
    {
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), $"sample rate {frequency} out of range");
        if (samples.Length == 0) throw new ArgumentException("a clip needs at least one sample", nameof(samples));
        this.name = name;
        this.frequency = frequency;
        data = samples;
        for (int i = 0; i < data.Length; i++)
            data[i] = float.IsFinite(data[i]) ? Math.Clamp(data[i], -1f, 1f) : 0f;
    }

    public override string ToString() => $"{name} ({length:F2} s)";
}
