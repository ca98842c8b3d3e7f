namespace Engine;

/// <summary>
/// A float over time through keys joined by cubic Hermite segments (each key's out slope and the next key's in
/// slope). Before the first key and after the last the curve holds the end value, so tweens that overshoot
/// their progress read the end value. A curve with no keys reads 0.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    List<Keyframe> keyList = new();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        keyList.AddRange(keys);
        Sort();
    }

    /// <summary>A copy of the keys, in time order; assigning replaces them.</summary>
    public Keyframe[] keys
    {
        get => keyList.ToArray();
        set
        {
            keyList = new List<Keyframe>(value ?? []);
            Sort();
        }
    }

    public int length => keyList.Count;

    public Keyframe this[int index] => keyList[index];

    /// <summary>Adds a key with flat slopes; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        for (int i = 0; i < keyList.Count; i++)
            if (keyList[i].time == key.time) return -1;
        keyList.Add(key);
        Sort();
        return keyList.IndexOf(key);
    }

    public void MoveKey(int index, Keyframe key)
    {
        keyList[index] = key;
        Sort();
    }

    public void RemoveKey(int index) => keyList.RemoveAt(index);

    public float Evaluate(float time)
    {
        int n = keyList.Count;
        if (n == 0) return 0f;
        var first = keyList[0];
        if (n == 1 || time <= first.time) return first.value;
        var last = keyList[n - 1];
        if (time >= last.time) return last.value;

        int i = 1;
        while (keyList[i].time < time) i++;
        var a = keyList[i - 1];
        var b = keyList[i];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value; // stepped key

        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>A straight line between two keys (the usual default of a progress curve).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Flat slopes at both ends: slow start, slow finish.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    void Sort() => keyList.Sort(static (x, y) => x.time.CompareTo(y.time));
}
