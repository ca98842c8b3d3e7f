using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.Runtime;

/// <summary>
/// One operator of the in-match list: its picture, name, four bars from its template and the lock. Picking it
/// removes the others, flies it to the centre on a curve and then spawns the player as it.
/// </summary>
public sealed class zq_PlayerSelectorUI : Behaviour
{
    public const float CurveHeight = 275f;

    public Image? PlayerPreview;
    public Text? PlayerNameText;
    public Image? HealthText, SpeedText, RegenerationText, stealthBar;
    public GameObject? LockedUI;
    public AnimationCurve VerticalCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 0f);
    public zq_PlayerSelector? Selector;
    public zq_PlayerSelectorInfo? Info;
    /// <summary>Set once the pick animation runs.</summary>
    public bool Anim;

    public void Set(zq_PlayerSelectorInfo info, zq_PlayerSelector selector)
    {
        Info = info;
        Selector = selector;
        if (PlayerPreview) PlayerPreview!.sprite = OperatorPortraits.Get(info);
        if (PlayerNameText) PlayerNameText!.SetPlainText(info.Name.ToUpperInvariant());
        if (!string.IsNullOrEmpty(info.Prefab) && zq_NetworkTemplates.Get(info.Prefab) is { } template)
        {
            var health = template.GetComponentInChildren<zq_PlayerHealthManager>(true);
            var controller = template.GetComponentInChildren<zq_FirstPersonController>(true);
            if (health is not null)
            {
                Fill(HealthText, health.GetMaxHealth() / 125f);
                Fill(RegenerationText, health.RegenerationSpeed / 5f);
            }
            if (controller is not null)
            {
                Fill(SpeedText, controller.WalkSpeed / 5f);
                Fill(stealthBar, 1f - controller.stealthSpeed / 5f);
            }
        }
        int id = zq_PlayerSelector.Data.GetPlayerID(info.Name);
        LockedUI?.SetActive(!info.Unlockability.IsUnlocked(id));
    }

    static void Fill(Image? bar, float value)
    {
        if (bar) bar!.fillAmount = value;
    }

    /// <summary>The option's button. The lock is not asked here: a locked operator is shown locked but can be picked.</summary>
    public void Select()
    {
        if (Anim || Selector is null) return;
        Anim = true;
        Selector.SetListLayout(false);
        Selector.DeleteAllBut(this);
        GetComponent<Animator>()?.SetTrigger("play");
        StartCoroutine(Fly());
    }

    IEnumerator Fly()
    {
        var origin = transform.position;
        var centre = Selector!.CenterReference ? Selector.CenterReference!.position : origin;
        float d = 0f;
        while (d < 1f)
        {
            d += Time.deltaTime;
            float t = Math.Clamp(d, 0f, 1f);
            transform.position = new Vector3(
                origin.X + (centre.X - origin.X) * t,
                origin.Y + (centre.Y + VerticalCurve.Evaluate(t) * CurveHeight - origin.Y) * t,
                origin.Z + (centre.Z - origin.Z) * t);
            yield return null;
        }
        yield return new WaitForSeconds(1f);
        Selector.SelectPlayer(Info!);
        Destroy(gameObject);
    }
}
