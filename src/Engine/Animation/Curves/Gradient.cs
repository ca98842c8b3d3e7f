/*
 * Turns a time into a colour by reading two independent key tracks, one for colour and one for
 * alpha, and joining the results in Evaluate. Assigned keys are stored as copies sorted by time,
 * and both track readers rely on that order. The getters return copies too, so an edited array
 * takes effect only once it is assigned back.
 */
namespace Engine;

public enum GradientMode { Blend, Fixed }

public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }
}

public struct GradientAlphaKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
}

/// <summary>
/// A colour over 0..1 from separate colour and alpha keys. Blend mode interpolates between neighbouring keys;
/// fixed mode takes the first key at or after the time. Outside the keys the end keys hold.
/// </summary>
[Serializable]
public sealed class Gradient
{
    GradientColorKey[] colors = [new(Color.white, 0f), new(Color.white, 1f)];
    GradientAlphaKey[] alphas = [new(1f, 0f), new(1f, 1f)];

    public GradientMode mode = GradientMode.Blend;

    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])colors.Clone();
        set => colors = Sorted(value, static k => k.time);
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])alphas.Clone();
        set => alphas = Sorted(value, static k => k.time);
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    public Color Evaluate(float time)
    {
        var c = EvaluateColor(time);
        // Overwrites the alpha carried by the colour keys; only the alpha track counts.
        c.a = EvaluateAlpha(time);
        return c;
    }

    Color EvaluateColor(float t)
    {
        if (colors.Length == 0) return Color.white;
        if (t <= colors[0].time) return colors[0].color;
        for (int i = 1; i < colors.Length; i++)
        {
            // Stops at the first key not before t, so the key at i - 1 lies before t. With keys at
            // 0.2 and 0.6, t = 0.3 blends a quarter of the way.
            if (t > colors[i].time) continue;
            if (mode == GradientMode.Fixed) return colors[i].color;
            var a = colors[i - 1];
            var b = colors[i];
            float span = b.time - a.time;
            return span <= 0f ? b.color : Color.Lerp(a.color, b.color, (t - a.time) / span);
        }
        return colors[^1].color;
    }

    float EvaluateAlpha(float t)
    {
        if (alphas.Length == 0) return 1f;
        if (t <= alphas[0].time) return alphas[0].alpha;
        for (int i = 1; i < alphas.Length; i++)
        {
            if (t > alphas[i].time) continue;
            if (mode == GradientMode.Fixed) return alphas[i].alpha;
            var a = alphas[i - 1];
            var b = alphas[i];
            float span = b.time - a.time;
            // Alpha 1 at 0 and 0 at 0.5 give 0.6 at t = 0.2.
            return span <= 0f ? b.alpha : a.alpha + (b.alpha - a.alpha) * (t - a.time) / span;
        }
        return alphas[^1].alpha;
    }

    static T[] Sorted<T>(T[]? keys, Func<T, float> time)
    {
        // Null becomes an empty track, which reads as white or alpha 1. Sorting the clone leaves
        // the caller's array in its own order.
        var copy = (T[])(keys ?? []).Clone();
        // Array.Sort is not stable, so keys sharing a time may land in either order.
        Array.Sort(copy, (x, y) => time(x).CompareTo(time(y)));
        return copy;
    }
}
