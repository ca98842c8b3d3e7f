/*
 * Swaps between the countdown objects and the reward objects, and runs the countdown in a
 * coroutine. StartCounter replaces a running countdown and its callback; Tick takes off a second,
 * shows the rest, and at zero or below calls the callback and ends.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>The timed reward's countdown: "hh:mm:ss" once a second until it runs out, then the reward objects again.</summary>
public sealed class zq_RewardTimerUI : Behaviour
{
    public List<GameObject> timerObjects = new();
    public List<GameObject> rewardsObjects = new();
    public Text? counterText;
    public TimeSpan countdownTimer;
    public static readonly TimeSpan secondSpan = TimeSpan.FromSeconds(1);

    Action? onFinishCountdown;
    Coroutine? ticking;

    public zq_RewardTimerUI StartCounter(TimeSpan timeLeft, Action? onFinish)
    {
        onFinishCountdown = onFinish;
        countdownTimer = timeLeft;
        if (ticking != null) StopCoroutine(ticking);
        ticking = StartCoroutine(Tick());
        return this;
    }

    IEnumerator Tick()
    {
        while (true)
        {
            // The second comes off before the first display: with 10 seconds left, 00:00:09 shows
            // first and the end comes after nine waits.
            countdownTimer -= secondSpan;
            if (counterText) counterText!.text = Format(countdownTimer);
            if (countdownTimer.TotalSeconds <= 0)
            {
                // Cleared before the callback, so that a countdown started from inside it keeps
                // its own handle.
                ticking = null;
                onFinishCountdown?.Invoke();
                yield break;
            }
            // Waits in real time, so the game's time scale does not stretch the countdown.
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    /// <summary>Hours within the day, minutes and seconds, two digits each.</summary>
    public static string Format(TimeSpan left) =>
        left < TimeSpan.Zero ? "00:00:00" : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", left.Hours, left.Minutes, left.Seconds);

    public zq_RewardTimerUI SetActiveCounter(bool active) => SetActiveAll(active, !active);

    public zq_RewardTimerUI SetActiveAll(bool counterUI, bool rewardUI)
    {
        foreach (var o in timerObjects) o?.SetActive(counterUI);
        foreach (var o in rewardsObjects) o?.SetActive(rewardUI);
        return this;
    }
}
