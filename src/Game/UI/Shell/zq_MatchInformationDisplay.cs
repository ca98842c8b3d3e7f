using System.Collections;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>The banner after the first spawn: map, a date, the mode and the player's team, faded in and out.</summary>
public sealed class zq_MatchInformationDisplay : zq_VelorHelper, IMatchInfoDisplay
{
    public float Delay = 1.2f;
    public float VisibleTime = 3.5f;
    public float FadeDuration = 1f;
    public string fakeDate = "DAY 21 10:25:36";
    public CanvasGroup? RootAlpha;
    public Text? MapNameText;
    public Text? DateText;
    public Text? GameModeText;
    public Text? TeamText;

    static zq_MatchInformationDisplay? instance;

    public static zq_MatchInformationDisplay? Instance => HudInstance.Find(ref instance);

    void IMatchInfoDisplay.ShowBanner() => DisplayInfo();

    public void DisplayInfo()
    {
        var room = Client?.CurrentRoom?.GetRoomInfo() ?? default;
        MapNameText?.SetPlainText(HudText.Upper(room.mapName));
        DateText?.SetPlainText(fakeDate);
        GameModeText?.SetPlainText(HudText.Upper(GetGameMode().GetName()));
        TeamText?.SetPlainText(HudText.Upper((LocalPlayer?.GetPlayerTeam() ?? Team.None).GetTeamName()));
        StopAllCoroutines();
        // A banner shown again starts over from hidden instead of holding the old one through the delay.
        HideBanner();
        if (gameObject.activeInHierarchy) StartCoroutine(Banner());
    }

    // Switched off halfway (its routine stops with it), the banner would stay up at whatever alpha it had reached.
    protected override void OnDisable()
    {
        base.OnDisable();
        HideBanner();
    }

    void HideBanner()
    {
        if (RootAlpha is not { } group) return;
        group.alpha = 0f;
        group.gameObject.SetActive(false);
    }

    IEnumerator Banner()
    {
        yield return new WaitForSeconds(Delay);
        if (RootAlpha is not { } group) yield break;
        group.gameObject.SetActive(true);
        group.alpha = 0f;
        while (group.alpha < 1f)
        {
            group.alpha += Time.deltaTime / Math.Max(FadeDuration, 0.0001f);
            yield return null;
        }
        yield return new WaitForSeconds(VisibleTime);
        while (group.alpha > 0f)
        {
            group.alpha -= Time.deltaTime / Math.Max(FadeDuration, 0.0001f);
            yield return null;
        }
        group.gameObject.SetActive(false);
    }
}
