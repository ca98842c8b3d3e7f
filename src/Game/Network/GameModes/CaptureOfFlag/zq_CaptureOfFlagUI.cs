/*
 * Displays capture totals handed to it and keeps no count of its own. The mode's Initialize calls
 * ShowUp once it has claimed the match, otherwise Hide; later changes to the room's team scores
 * arrive through SetScores.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace TARQ.Runtime;

/// <summary>The capture-the-flag panel: each team's captures beside its flag, on the team colours.</summary>
public sealed class zq_CaptureOfFlagUI : Behaviour
{
    public GameObject? Content;
    public Text? Team1ScoreText;
    public Text? Team2ScoreText;
    public Graphic? Team1FlagImage;
    public Graphic? Team2FlagImage;

    static zq_CaptureOfFlagUI? instance;

    public static zq_CaptureOfFlagUI? Instance
    {
        get
        {
            // The cached panel is searched for again once it is no longer live.
            if (!IsLive(instance)) instance = FindObjectOfType<zq_CaptureOfFlagUI>(true);
            return instance;
        }
    }

    /// <summary>Shows only while the HUD shows its top score board.</summary>
    public void ShowUp()
    {
        var hud = zq_VelorNetwork.For(this)?.FindInScope<IMatchHudLink>();
        // Tested only at this call: with no HUD found or its board off, Content keeps its current
        // state and no colours are set.
        if (hud is not { ShowsTopScoreBoard: true }) return;
        Content?.SetActive(true);
        var one = ToColor(Team.Team1.GetTeamColor());
        var two = ToColor(Team.Team2.GetTeamColor());
        if (Team1ScoreText) Team1ScoreText!.color = one;
        if (Team2ScoreText) Team2ScoreText!.color = two;
        if (Team1FlagImage) Team1FlagImage!.color = one;
        if (Team2FlagImage) Team2FlagImage!.color = two;
    }

    public void Hide() => Content?.SetActive(false);

    /// <summary>
    /// Takes totals, not increments, and writes them even while Content is hidden.
    /// </summary>
    public void SetScores(int team1, int team2)
    {
        if (Team1ScoreText) Team1ScoreText!.text = team1.ToString(CultureInfo.InvariantCulture);
        if (Team2ScoreText) Team2ScoreText!.text = team2.ToString(CultureInfo.InvariantCulture);
    }

    static Color ToColor(System.Numerics.Vector4 c) => new(c.X, c.Y, c.Z, c.W);
}
