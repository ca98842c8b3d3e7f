/*
 * Plays the queued kill-streak steps one at a time. zq_KillStreakManager calls Show when a step
 * enters an empty queue; Show takes the step out, fills picture, text and sound, and starts
 * Display. Display waits, fades the group out and calls Show again, which ends the chain once the
 * queue is empty. Hide breaks the chain, as on the local player's death.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>The kill-streak pop-up: icon, text, sound and the headshot badge, shown for a few seconds, then faded out.</summary>
public sealed class zq_KillNotifier : Behaviour
{
    /// <summary>
    /// Alpha lost per second: a fade from 1 takes about a third of a second.
    /// </summary>
    public const float FadeRate = 3f;

    public GameObject? Content;
    public Image? KillLogo;
    public Text? KillText;
    public CanvasGroup? GlobalAlpha;
    /// <summary>Entry 0 is the headshot badge.</summary>
    public List<GameObject> secundarysNotifiers = new();
    public bool isShowing;
    public KillStreakInfo? currentInfo;
    public zq_KillStreakManager? Manager;

    static zq_KillNotifier? instance;
    Coroutine? display;
    TARQ.Audio.zq_AudioInstance? sound;

    public static zq_KillNotifier? Instance => HudInstance.Find(ref instance);

    zq_KillNotifierData Data => (Manager ?? zq_KillStreakManager.Instance)?.Data ?? zq_KillNotifierData.Instance;

    public void Show()
    {
        var data = Data;
        // With overriding off, a step that arrives during a pop-up stays queued until Display ends
        // and calls Show.
        if (isShowing && !data.OverrideOnNewStreak) return;
        var step = (Manager ?? zq_KillStreakManager.Instance)?.GetQueueNotifier();
        if (step is null)
        {
            isShowing = false;
            return;
        }
        isShowing = true;
        currentInfo = step;
        StopSound();
        bool headshot = step.info?.byHeadShot ?? false;
        var shown = step;
        if (headshot && data.prioretizeHeadShotNotification && data.TryGetNotification(zq_KillNotifierData.HeadshotKey, out var special) && special is not null)
            shown = special;
        if (KillLogo) KillLogo!.sprite = HudSprites.Get(shown.KillIcon);
        // A headshot entry has no number of its own: it shows the streak number of the kill it stands for.
        string text = data.killNotifierTextType == KillNotifierTextType.KillCount
            ? string.Format(CultureInfo.InvariantCulture, data.killCountFormat, zq_KillNotifierUtils.AddOrdinal(step.killID))
            : shown.KillName;
        // With the default format, killID 2 becomes "2nd", then "2nd Kill", then "2ND KILL".
        if (KillText) KillText!.text = text.ToUpperInvariant();
        if (!string.IsNullOrEmpty(shown.KillClip) && TARQ.Audio.zq_AudioController.Instance?.PlayClip(shown.KillClip) is { } played)
        {
            sound = played;
            if (played.aSource is { } source) source.volume = data.volumeMultiplier;
        }
        // A replaced pop-up's coroutine would go on fading the shared group and call Show too
        // early.
        if (display is not null) StopCoroutine(display);
        display = StartCoroutine(Display(headshot && !data.prioretizeHeadShotNotification, data.TimeToShow));
    }

    IEnumerator Display(bool headshotBadge, float seconds)
    {
        if (GlobalAlpha) GlobalAlpha!.alpha = 1f;
        Content?.SetActive(false);
        foreach (var badge in secundarysNotifiers) badge?.SetActive(false);
        Content?.SetActive(true);
        if (headshotBadge && secundarysNotifiers.Count > 0) secundarysNotifiers[0]?.SetActive(true);
        yield return new WaitForSeconds(seconds);
        while (GlobalAlpha && GlobalAlpha!.alpha > 0f)
        {
            GlobalAlpha.alpha -= Time.deltaTime * FadeRate;
            yield return null;
        }
        // Both are cleared before Show: a set isShowing could make it return at once, and a kept
        // display would make it stop the coroutine it is called from.
        display = null;
        isShowing = false;
        Show();
    }

    public void Hide()
    {
        if (display is not null) StopCoroutine(display);
        display = null;
        StopSound();
        if (GlobalAlpha) GlobalAlpha!.alpha = 0f;
        Content?.SetActive(false);
        foreach (var badge in secundarysNotifiers) badge?.SetActive(false);
        isShowing = false;
    }

    void StopSound()
    {
        if (sound && sound!.aSource is { } source) source.Stop();
        sound = null;
    }
}
