using System.Collections;
using System.Numerics;
using Engine;
using TARQ.Runtime;

namespace TARQ.Tween;

/// <summary>
/// Moves its transform between the local position it was created at and <see cref="vector"/> when the object
/// is enabled: towards the vector (To) or in from it (From). Progress follows the scaled clock.
/// </summary>
public sealed class zq_TweenPosition : zq_TweenBase
{
    public bool OnStart = true;
    public float Delay;
    public float Duration = 1f;
    public TweenOrigin tweenTarget = TweenOrigin.To;
    /// <summary>The other end of the movement, a local position.</summary>
    public Vector3 vector;
    public EasingType m_EasingInType = EasingType.Quintic;
    public EasingMode m_EasingMode = EasingMode.Out;
    public UEvent onFinish = new();
    public Transform? m_Transform;
    /// <summary>The local position the object had when it was created.</summary>
    public Vector3 defaultVector;

    Transform Target => m_Transform ??= transform;

    protected override void Awake()
    {
        m_Transform = transform;
        defaultVector = transform.localPosition;
    }

    protected override void OnEnable()
    {
        if (!OnStart) return;
        if (tweenTarget == TweenOrigin.From) Target.localPosition = vector;
        StartTween();
    }

    protected override IEnumerator Forward()
    {
        if (Delay > 0f) yield return new WaitForSecondsRealtime(Delay);
        var from = tweenTarget == TweenOrigin.To ? defaultVector : vector;
        var to = tweenTarget == TweenOrigin.To ? vector : defaultVector;
        while (duration < 1f)
        {
            duration += StepOf(Time.deltaTime, Duration);
            Target.localPosition = from + (to - from) * Mathf.Clamp01(Easing.Do(duration, m_EasingInType, m_EasingMode));
            yield return null;
        }
        Target.localPosition = to;
        onFinish.Invoke();
    }

    protected override IEnumerator Reverse(bool disable)
    {
        if (Delay > 0f) yield return new WaitForSecondsRealtime(Delay);
        if (duration <= 0f) duration = 1f;
        var start = Target.localPosition;
        var end = tweenTarget == TweenOrigin.From ? vector : defaultVector;
        while (duration > 0f)
        {
            duration -= StepOf(Time.deltaTime, Duration);
            Target.localPosition = end + (start - end) * Mathf.Clamp01(Easing.Do(duration, m_EasingInType, m_EasingMode));
            yield return null;
        }
        Target.localPosition = end;
        onFinish.Invoke();
        if (disable) gameObject.SetActive(false);
    }
}
