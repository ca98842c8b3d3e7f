using System.Collections;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>The score pop-up of one kill by the local player: a list row, or the one static notice shown in turn.</summary>
public sealed class zq_LocalKillUI : Behaviour
{
    public Text? NameText;
    public Text? ValueText;
    public Text? ExtraText;
    public Animator? CircleAnim;
    public CanvasGroup? Alpha;
    public Animator? Anim;

    static readonly int ShowFlag = Animator.StringToHash("show");

    /// <summary>
    /// What the kill added to the score, split into the kill and its head-shot bonus: the pop-up shows the score the
    /// kill really earned, so a kill that scored nothing (a bot in free-for-all) promises nothing.
    /// </summary>
    public static (int Kill, int Headshot) ScoredFor(KillInfo kill)
    {
        if (kill.Score <= 0) return (0, 0);
        var rewards = zq_GameData.Instance?.ScoreReward ?? new ScoreRewards();
        int headshot = kill.byHeadShot ? Math.Clamp(rewards.ScorePerHeadShot, 0, kill.Score) : 0;
        return (kill.Score - headshot, headshot);
    }

    /// <summary>A list row: stays 7 s, fades, then removes itself.</summary>
    public void InitMultiple(KillInfo kill, bool headshot)
    {
        var (killScore, headshotScore) = ScoredFor(kill);
        if (headshot) NameText?.SetPlainText(zq_GameTexts.HeatShotBonus);
        else NameText?.SetPlainText(kill.Killed);
        if (ValueText) ValueText!.text = HudText.Format("{0}", headshot ? headshotScore : killScore);
        gameObject.SetActive(true);
        StartCoroutine(FadeAndDestroy());
    }

    IEnumerator FadeAndDestroy()
    {
        yield return new WaitForSeconds(7f);
        if (Alpha)
            while (Alpha!.alpha > 0f)
            {
                Alpha.alpha -= Time.deltaTime;
                yield return null;
            }
        Destroy(gameObject);
    }

    /// <summary>The static notice: shows for the notifier's time plus the closing animation, then asks for the next kill.</summary>
    public void InitIndividual(KillInfo kill, zq_LocalKillNotifier owner)
    {
        var (killScore, headshotScore) = ScoredFor(kill);
        NameText?.SetPlainText(kill.Killed);
        if (ExtraText) ExtraText!.text = kill.byHeadShot ? HudText.Upper(zq_GameTexts.HeadShot) : zq_GameTexts.KillingInAction;
        string method = HudText.Plain(HudText.Upper(kill.KillMethod));
        if (ValueText)
            ValueText!.text = killScore + headshotScore <= 0 ? method
                : kill.byHeadShot ? HudText.Format("{0} <b>+{1}</b>\n{2} +{3}", method, killScore, HudText.Upper(zq_GameTexts.HeadShot), headshotScore)
                : HudText.Format("{0} <b>+{1}</b>", method, killScore);
        if (Alpha) Alpha!.alpha = 1f;
        gameObject.SetActive(true);
        if (CircleAnim) CircleAnim!.Play("play");
        if (Anim)
        {
            Anim!.SetBool(ShowFlag, true);
            Anim.Play("show", 0, 0f);
        }
        StopAllCoroutines();
        StartCoroutine(Close(owner));
    }

    IEnumerator Close(zq_LocalKillNotifier owner)
    {
        yield return new WaitForSeconds(owner.IndividualShowTime);
        float closing = 0f;
        if (Anim)
        {
            Anim!.SetBool(ShowFlag, false);
            closing = Anim.GetCurrentAnimatorStateInfo(0).length;
        }
        if (closing > 0f) yield return new WaitForSeconds(closing);
        gameObject.SetActive(false);
        owner.LocalDisplayDone();
    }
}
