using System.Collections;
using Engine;
using Engine.UI;

namespace TARQ.Addon.ClassCustomization;

/// <summary>
/// The customization scene's alpha fades: an optional wait, then alpha = origin + clamp01(t) × (target − origin)
/// with t growing by frame time × speed. A new fade of the same group stops the running one.
/// </summary>
public sealed class UIFade
{
    Coroutine? running;

    public void To(Behaviour host, CanvasGroup? group, float target, float speed, float wait = 0f)
    {
        if (group is null || !host.isActiveAndEnabled) return;
        if (running is not null) host.StopCoroutine(running);
        running = host.StartCoroutine(Run(group, target, speed, wait));
    }

    public void Stop(Behaviour host)
    {
        if (running is not null) host.StopCoroutine(running);
        running = null;
    }

    static IEnumerator Run(CanvasGroup group, float target, float speed, float wait)
    {
        if (wait > 0f) yield return new WaitForSeconds(wait);
        float origin = group.alpha, t = 0f;
        while (t < 1f)
        {
            t += Time.deltaTime * speed;
            group.alpha = origin + Math.Clamp(t, 0f, 1f) * (target - origin);
            yield return null;
        }
    }
}
