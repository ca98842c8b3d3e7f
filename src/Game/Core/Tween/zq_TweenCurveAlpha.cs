using System.Collections;
using Engine;
using TARQ.Runtime;
using Engine.UI;

namespace TARQ.Tween;

/// <summary>
/// Fades the canvas group on its object along a curve when the object is enabled. Progress follows the
/// scaled clock, so it pauses with the game; the delay before a run is real time.
/// </summary>
public sealed class zq_TweenCurveAlpha : zq_TweenBase
{
    public bool OnStart = true;
    public bool AlphaOnStart = true;
    public bool Loop;
    public float Delay;
    public float Duration = 1f;
    public AnimationCurve m_Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public EasingType m_EasingInType = EasingType.Quintic;
    public EasingMode m_EasingMode = EasingMode.Out;
    public UEvent m_OnFinish = new();
    public CanvasGroup? m_Canvas;

    public UEvent OnFinish => m_OnFinish;

    protected override void Awake() => m_Canvas = GetComponent<CanvasGroup>();

    protected override void OnEnable()
    {
        if (m_Canvas == null) m_Canvas = GetComponent<CanvasGroup>();
        if (m_Canvas == null)
        {
            Log.Warning($"Not canvas ({name})");
            return;
        }
        if (AlphaOnStart) m_Canvas.alpha = FirstValue(m_Curve);
        if (OnStart) StartTween();
    }

    protected override bool CanRun => m_Canvas != null && base.CanRun;

    protected override IEnumerator Forward()
    {
        if (Delay > 0f) yield return new WaitForSecondsRealtime(Delay);
        float d = 0f;
        while (d < 1f)
        {
            duration += StepOf(Time.deltaTime, Duration);
            float e = Mathf.Clamp01(Easing.Do(duration, m_EasingInType, m_EasingMode));
            // d trails the raw progress and reaches it once the eased weight does.
            d += (duration - d) * e;
            m_Canvas!.alpha = m_Curve.Evaluate(d);
            yield return null;
        }
        if (Loop && Application.isPlaying)
        {
            duration = 0f;
            StartTween();
            yield break;
        }
        m_OnFinish.Invoke();
    }

    protected override IEnumerator Reverse(bool disable)
    {
        if (Delay > 0f) yield return new WaitForSecondsRealtime(Delay);
        if (duration <= 0f) duration = 1f;
        float d = duration;
        while (d > 0f)
        {
            duration -= StepOf(Time.deltaTime, Duration);
            m_Canvas!.alpha = m_Curve.Evaluate(d);
            float e = Mathf.Clamp01(Easing.Do(1f - duration, m_EasingInType, m_EasingMode));
            d += (duration - d) * e;
            yield return null;
        }
        m_OnFinish.Invoke();
        if (disable) gameObject.SetActive(false);
    }
}
