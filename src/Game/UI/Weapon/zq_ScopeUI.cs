/*
 * Fades the scope overlay through a single coroutine. A weapon first hands over its picture with
 * SetupWeapon, then calls Crossfade, whose callbacks let it act when the fade starts and ends.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>The scope picture over the whole screen, faded in and out by the scoped weapon.</summary>
public sealed class zq_ScopeUI : zq_ScopeUIBase
{
    public AnimationCurve transitionCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public GameObject? content;
    public Image? scopeImage;
    public CanvasGroup? scopeAlpha;
    /// <summary>Where a scoped weapon without a distance text of its own writes the distance.</summary>
    public Text? distanceText;

    [NonCloned] Coroutine? fade;

    public float Alpha => scopeAlpha ? scopeAlpha!.alpha : 0f;

    public override void SetActive(bool active)
    {
        // Transparent in both cases, so an activated overlay stays unseen until a Crossfade raises
        // the alpha.
        if (scopeAlpha) scopeAlpha!.alpha = 0f;
        content?.SetActive(active);
    }

    public override void SetupWeapon(zq_SniperScopeBase scope)
    {
        if (scopeImage) scopeImage!.sprite = scope.scopeTexture;
        if (scope is zq_SniperScope { DistanceText: null } sniper) sniper.DistanceText = distanceText;
        if (scopeAlpha) scopeAlpha!.alpha = 0f;
    }

    public override void Crossfade(bool fadeIn, float speed, float delay, Action? onFinish, Action? onStart)
    {
        // A stopped fade never reaches its remaining callbacks.
        if (fade is not null) StopCoroutine(fade);
        fade = StartCoroutine(Fade(fadeIn, speed, delay, onFinish, onStart));
    }

    IEnumerator Fade(bool fadeIn, float speed, float delay, Action? onFinish, Action? onStart)
    {
        // Starts from the present alpha, so reversing a half-finished fade does not jump.
        float start = Alpha, target = fadeIn ? 1f : 0f;
        if (fadeIn) content?.SetActive(true);
        if (delay > 0f) yield return new WaitForSeconds(delay);
        onStart?.Invoke();
        float t = 0f;
        while (t < 1f)
        {
            // Here speed is a duration in seconds; zero or less finishes in one step.
            t += speed > 0f ? Time.deltaTime / speed : 1f;
            if (scopeAlpha) scopeAlpha!.alpha = start + Mathf.Clamp01(transitionCurve.Evaluate(t)) * (target - start);
            yield return null;
        }
        // Cleared before onFinish, so a Crossfade started by that callback keeps its own handle.
        fade = null;
        onFinish?.Invoke();
        if (!fadeIn) content?.SetActive(false);
    }
}
