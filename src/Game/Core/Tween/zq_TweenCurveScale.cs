using System.Collections;
using System.Numerics;
using Engine;
using TARQ.Runtime;

namespace TARQ.Tween;

/// <summary>
/// Scales its transform along three curves (times <see cref="Multiplier"/>) when the object is enabled.
/// Runs on the real clock, so it still plays while the game is paused.
/// </summary>
public sealed class zq_TweenCurveScale : zq_TweenBase
{
    public bool OnStart = true;
    public bool ApplyOnStart = true;
    public float Delay;
    public float Duration = 1f;
    public float Multiplier = 1f;
    public AnimationCurve X = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve Y = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve Z = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public EasingType m_EasingInType = EasingType.Quintic;
    public EasingMode m_EasingMode = EasingMode.Out;
    public UEvent m_OnFinish = new();
    public Transform? m_Transform;

    Transform Target => m_Transform ??= transform;

    protected override void Awake() => m_Transform = transform;

    protected override void OnEnable()
    {
        if (ApplyOnStart) Target.localScale = First * Multiplier;
        if (OnStart) StartTween();
    }

    Vector3 First => new(FirstValue(X), FirstValue(Y), FirstValue(Z));
    Vector3 Last => new(LastValue(X), LastValue(Y), LastValue(Z));
    Vector3 At(float t) => new(X.Evaluate(t), Y.Evaluate(t), Z.Evaluate(t));

    protected override IEnumerator Forward()
    {
        if (Delay > 0f) yield return new WaitForSecondsRealtime(Delay);
        while (duration < 1f)
        {
            duration += StepOf(Delta, Duration);
            float p = Mathf.Clamp01(Easing.Do(duration, m_EasingInType, m_EasingMode));
            Target.localScale = At(p) * Multiplier;
            yield return null;
        }
        Target.localScale = Last * Multiplier;
        m_OnFinish.Invoke();
    }

    // The multiplier applies on the way back too, so a reverse run ends where the forward run began.
    protected override IEnumerator Reverse(bool disable)
    {
        if (Delay > 0f) yield return new WaitForSecondsRealtime(Delay);
        if (duration <= 0f) duration = 1f;
        float d = duration;
        while (duration > 0f)
        {
            duration -= StepOf(Delta, Duration);
            float e = Mathf.Clamp01(Easing.Do(1f - duration, m_EasingInType, m_EasingMode));
            d += (duration - d) * e;
            Target.localScale = At(d) * Multiplier;
            yield return null;
        }
        Target.localScale = First * Multiplier;
        m_OnFinish.Invoke();
        if (disable) gameObject.SetActive(false);
    }
}
