using System.Collections;
using Engine;

namespace TARQ.Tween;

/// <summary>
/// Base of the interface tweens. Each run is a routine on the component, so starting a run (either way)
/// stops the other one, and deactivating the object stops both.
/// </summary>
public abstract class zq_TweenBase : Behaviour, ITween
{
    public enum TweenOrigin { From = 0, To = 1 }

    /// <summary>The real (unscaled) frame time.</summary>
    public float Delta => Time.unscaledDeltaTime;

    /// <summary>The run's progress, 0..1.</summary>
    public float duration;

    public void StartTween()
    {
        StopAllCoroutines();
        duration = 0f;
        if (CanRun) StartCoroutine(Forward());
    }

    public void StartReverseTween(bool disable)
    {
        StopAllCoroutines();
        if (CanRun) StartCoroutine(Reverse(disable));
    }

    protected override void OnDisable()
    {
        duration = 0f;
        StopAllCoroutines();
    }

    /// <summary>Whether a run may start now; a tween missing what it animates overrides it.</summary>
    protected virtual bool CanRun => gameObject.activeInHierarchy;

    protected abstract IEnumerator Forward();
    /// <summary>Runs back from the current progress; with <paramref name="disable"/> the object hides itself at the end.</summary>
    protected abstract IEnumerator Reverse(bool disable);

    /// <summary>How much of a run one frame of <paramref name="dt"/> is; a run of no length finishes at once.</summary>
    protected static float StepOf(float dt, float runLength) => runLength > 0f ? dt / runLength : 1f;

    protected static float FirstValue(AnimationCurve curve) => curve.length > 0 ? curve[0].value : 0f;
    protected static float LastValue(AnimationCurve curve) => curve.length > 0 ? curve[curve.length - 1].value : 0f;
}
