/*
 * Watches local kills while enabled and pops up the new level's number when the running score
 * reaches a higher level. OnEnable takes the starting level; each kill compares it with the level
 * of the saved plus match score. Hide and HideContent then follow as delayed calls.
 */
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>The match's level-up pop-up: a local kill that lifts the running level shows the new level's number once.</summary>
public sealed class zq_LevelChecker : Behaviour
{
    public float showTime = 5f;
    public GameObject? ContentUI;
    public Text? levelText;
    public UIPanelAnimator? animator;
    public AudioSource? audioSource;
    public AudioClip? newLevelSound;
    public int actualLevel;

    [NonCloned] LocalKillEvent? onKill;

    float ShowLength => animator ? animator!.GetLength(UIPanelAnimator.ShowState) : 0f;

    protected override void OnEnable()
    {
        onKill ??= _ => OnLocalKill();
        zq_EventHandler.onLocalKill += onKill;
        actualLevel = zq_LevelManager.Instance.GetLevelID();
        ContentUI?.SetActive(false);
    }

    protected override void OnDisable() => zq_EventHandler.onLocalKill -= onKill;

    public void OnLocalKill()
    {
        int level = zq_LevelManager.Instance.GetRuntimeLevelID();
        if (level <= actualLevel) return;
        // A second level-up while the pop-up is open drops the pending hides, or the older timer
        // would close the new one early.
        CancelInvoke(nameof(Hide));
        CancelInvoke(nameof(HideContent));
        // Levels are table indexes counted from 0, so index 4 is shown as 5.
        if (levelText) levelText!.text = (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        ContentUI?.SetActive(true);
        animator?.Play(UIPanelAnimator.ShowState);
        actualLevel = level;
        Invoke(nameof(Hide), ShowLength + showTime);
        if (newLevelSound is not null && audioSource) audioSource!.PlayOneShot(newLevelSound);
    }

    public void Hide()
    {
        animator?.Play(UIPanelAnimator.HideState);
        Invoke(nameof(HideContent), ShowLength);
    }

    void HideContent() => ContentUI?.SetActive(false);
}
