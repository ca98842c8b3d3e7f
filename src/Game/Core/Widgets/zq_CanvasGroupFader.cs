using System.Collections;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>
/// Fades a canvas group in or out (black screens, loading panels). One fade at a time: starting one stops
/// the other. A fade out leaves the object inactive after its callback. Fades follow the scaled clock.
/// </summary>
public sealed class zq_CanvasGroupFader : Behaviour
{
    public float duration = 0.75f;
    public AnimationCurve fadeCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public CanvasGroup? m_canvasGroup;

    /// <summary>The object's canvas group (one is added if it has none).</summary>
    public CanvasGroup canvasGroup
    {
        get
        {
            if (m_canvasGroup == null) m_canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
            return m_canvasGroup;
        }
    }

    /// <summary>Sets the alpha; a visible alpha also shows the object, 0 leaves it as it is.</summary>
    public void SetAlpha(float alpha)
    {
        canvasGroup.alpha = alpha;
        if (alpha > 0f) gameObject.SetActive(true);
    }

    public void FadeIn(float duration, Action? callback) => Begin(true, duration, callback);

    public void FadeOut(float duration, Action? callback) => Begin(false, duration, callback);

    void Begin(bool fadeIn, float length, Action? callback)
    {
        StopAllCoroutines();
        gameObject.SetActive(true);
        if (gameObject.activeInHierarchy) StartCoroutine(Fade(fadeIn, length > 0f ? length : duration, callback));
    }

    IEnumerator Fade(bool fadeIn, float length, Action? callback)
    {
        var group = canvasGroup;
        float t = 0f;
        while (t < 1f)
        {
            t += length > 0f ? Time.deltaTime / length : 1f;
            float v = fadeCurve.Evaluate(t);
            group.alpha = fadeIn ? v : 1f - v;
            yield return null;
        }
        if (callback != null)
        {
            try { callback(); }
            catch (Exception e) { Log.Exception(e, $"fade callback on {name}"); }
        }
        if (!fadeIn) gameObject.SetActive(false);
    }
}
