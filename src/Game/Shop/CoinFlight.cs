using System.Numerics;
using Engine;

namespace TARQ.Runtime.UI;

/// <summary>
/// One run of the currency bar's coin-fly: five copies fan out from the start point, drift, then fly one after
/// another to the balance they add to. Driven by real (unscaled) time, so a paused game still finishes it.
/// </summary>
public sealed class CoinFlight
{
    public const int CopyCount = 5;
    public const float FanTime = 0.3f, DriftTime = 0.9f, FirstLength = FanTime + DriftTime;
    public const float Stagger = 0.16f, FlyDelay = 0.08f, FlyTime = 0.8f, TurnBackTime = 0.4f, VanishAt = 0.88f;
    /// <summary>The second part ends when the last copy vanishes.</summary>
    public static readonly float SecondLength = (CopyCount - 1) * Stagger + VanishAt;
    public static readonly float Length = FirstLength + SecondLength;

    static readonly Vector2[] FanOffsets = [new(-10, 80), new(40, 64), new(-8, 56), new(-24, 14), new(-2, 34)];
    static readonly Vector2[] DriftOffsets = [new(-20, 100), new(48, 80), new(-12, 72), new(-32, 52), new(-4, 44)];

    readonly Transform[] copies;
    readonly float[] turns = new float[CopyCount];
    readonly Vector3 start;
    readonly Transform? target;
    Vector3 targetAt;
    bool targetTaken;

    public float Elapsed { get; private set; }
    public bool Done => Elapsed >= Length;

    public CoinFlight(Transform[] copies, Vector3 start, Transform? target, Func<int, int, int> random)
    {
        this.copies = copies;
        this.start = start;
        this.target = target;
        for (int k = 0; k < CopyCount; k++) turns[k] = random(0, 360);
    }

    public static Vector3 FanPoint(Vector3 start, int k) => start + new Vector3(FanOffsets[k], 0f);

    public static Vector3 DriftPoint(Vector3 start, int k) => start + new Vector3(DriftOffsets[k], 0f);

    /// <summary>Moves the copies on by real time; answers true on the step that ends the flight.</summary>
    public bool Step(float unscaledDelta)
    {
        if (Done) return false;
        Elapsed += unscaledDelta;
        for (int k = 0; k < copies.Length && k < CopyCount; k++)
            if (copies[k] is { } copy && copy.gameObject.IsAlive) Pose(copy, k);
        return Done;
    }

    void Pose(Transform copy, int k)
    {
        float t = Elapsed;
        if (t < FirstLength)
        {
            float fan = Math.Clamp(t / FanTime, 0f, 1f);
            copy.localScale = new Vector3(fan, fan, 1f);
            copy.rotation = Quaternion.Euler(0f, 0f, turns[k] * fan);
            copy.position = t < FanTime
                ? Vector3.Lerp(start, FanPoint(start, k), fan)
                : Vector3.Lerp(FanPoint(start, k), DriftPoint(start, k), Math.Clamp((t - FanTime) / DriftTime, 0f, 1f));
            return;
        }
        if (!targetTaken)
        {
            // The balance may have moved since the start (layout): read its place once the copies head to it.
            targetAt = target is not null && target.gameObject.IsAlive ? target.position : start;
            targetTaken = true;
        }
        float local = t - FirstLength - (k * Stagger + FlyDelay);
        if (local < 0f) return;
        float fly = Math.Clamp(local / FlyTime, 0f, 1f);
        copy.position = Vector3.Lerp(DriftPoint(start, k), targetAt, fly);
        copy.rotation = Quaternion.Euler(0f, 0f, turns[k] * (1f - Math.Clamp(local / TurnBackTime, 0f, 1f)));
        if (t - FirstLength >= k * Stagger + VanishAt) copy.localScale = Vector3.Zero;
    }
}
