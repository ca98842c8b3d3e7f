using System.Collections;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>
/// A short banner over the shop (a purchase that did not go through, and why). It lives on an object that stays
/// active, so its hide sequence keeps running while the banner itself is hidden and shown.
/// </summary>
public sealed class zq_ShopNotification : Behaviour
{
    public const string ShowState = "show", HideState = "hide";

    public GameObject? content;
    public Text? notificationText;
    public Animator? animator;

    static zq_ShopNotification? instance;

    public static zq_ShopNotification? Instance =>
        instance is not null && instance ? instance : instance = FindObjectOfType<zq_ShopNotification>(includeInactive: true);

    /// <summary>Two short states, so the banner can be built in code with the timing its hide waits on.</summary>
    public static AnimatorController Controller()
    {
        var controller = new AnimatorController { name = "Shop Notification" };
        controller.AddLayer("Base").AddState(ShowState, 0.25f).AddState(HideState, 0.25f);
        return controller;
    }

    public void Show(string text)
    {
        if (notificationText) notificationText!.text = text.ToUpperInvariant();
        content?.SetActive(true);
        StopAllCoroutines();
        if (animator) animator!.Play(ShowState, 0, 0f);
    }

    /// <summary>After <paramref name="delay"/> seconds the hide animation plays, and once it has run the banner goes.</summary>
    public void Hide(float delay)
    {
        StopAllCoroutines();
        StartCoroutine(HideAfter(delay));
    }

    public void HideNow()
    {
        StopAllCoroutines();
        content?.SetActive(false);
    }

    /// <summary>Shows the text and hides it again after <paramref name="seconds"/>.</summary>
    public void Flash(string text, float seconds = 3f)
    {
        Show(text);
        Hide(seconds);
    }

    IEnumerator HideAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        float length = 0f;
        if (animator)
        {
            animator!.Play(HideState, 0, 0f);
            yield return null;
            length = animator.GetCurrentAnimatorStateInfo(0).length;
        }
        if (length > 0f) yield return new WaitForSeconds(length);
        content?.SetActive(false);
    }
}
