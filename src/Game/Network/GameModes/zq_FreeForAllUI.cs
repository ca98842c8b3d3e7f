using System.Globalization;
using Engine;
using Engine.UI;

namespace TARQ.Runtime;

/// <summary>The free-for-all score panel: the current best player.</summary>
public sealed class zq_FreeForAllUI : Behaviour
{
    public GameObject? Content;
    public Text? ScoreText;

    static zq_FreeForAllUI? instance;

    // The text last made and whose name it shows: every kill checks the scores, the leader seldom changes.
    string? shownName, shownText;

    public static zq_FreeForAllUI? Instance
    {
        get
        {
            if (!IsLive(instance)) instance = FindObjectOfType<zq_FreeForAllUI>(true);
            return instance;
        }
    }

    /// <summary>Shows only while the HUD shows its top score board.</summary>
    public void ShowUp()
    {
        var hud = zq_VelorNetwork.For(this)?.FindInScope<IMatchHudLink>();
        if (hud is { ShowsTopScoreBoard: true }) Content?.SetActive(true);
    }

    public void Hide() => Content?.SetActive(false);

    public void SetScores(TARQPlayer bestPlayer)
    {
        if (!ScoreText) return;
        if (shownText is null || shownName != bestPlayer.Name)
        {
            shownName = bestPlayer.Name;
            shownText = string.Format(CultureInfo.InvariantCulture, zq_GameTexts.PlayerStart, shownName);
        }
        ScoreText!.text = shownText;
    }
}
