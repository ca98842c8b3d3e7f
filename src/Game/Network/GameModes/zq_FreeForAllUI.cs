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
        if (ScoreText) ScoreText!.text = string.Format(CultureInfo.InvariantCulture, zq_GameTexts.PlayerStart, bestPlayer.Name);
    }
}
