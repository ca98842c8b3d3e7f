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

    /// <summary>A list row: stays 7 s, fades, then removes itself.</summary>
    public void InitMultiple(KillInfo kill, bool headshot)
    {
        var rewards = zq_GameData.Instance?.ScoreReward ?? new ScoreRewards();
        if (headshot) NameText?.SetPlainText(zq_GameTexts.HeatShotBonus);
        else NameText?.SetPlainText(kill.Killed);
        if (ValueText) ValueText!.text = HudText.Format("{0}", headshot ? rewards.ScorePerHeadShot : rewards.ScorePerKill);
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
        var rewards = zq_GameData.Instance?.ScoreReward ?? new ScoreRewards();
        NameText?.SetPlainText(kill.Killed);
        if (ExtraText) ExtraText!.text = kill.byHeadShot ? HudText.Upper(zq_GameTexts.HeadShot) : zq_GameTexts.KillingInAction;
        if (ValueText)
            ValueText!.text = kill.byHeadShot
                ? HudText.Format("{0} <b>+{1}</b>\n{2} +{3}", HudText.Plain(HudText.Upper(kill.KillMethod)), rewards.ScorePerKill, HudText.Upper(zq_GameTexts.HeadShot), rewards.ScorePerHeadShot)
                : HudText.Format("{0} <b>+{1}</b>", HudText.Plain(HudText.Upper(kill.KillMethod)), rewards.ScorePerKill);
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
