/*
 * Shows a team deathmatch's two scores on the team colours: the mode calls ShowUp or Hide when it
 * initialises, then SetScores when the room's team scores change.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace TARQ.Runtime;

/// <summary>The team deathmatch score panel: both team scores on the team colours.</summary>
public sealed class zq_TeamDeathMatchUI : Behaviour
{
    public GameObject? Content;
    public Text? Team1ScoreText;
    public Text? Team2ScoreText;
    public Graphic? Team1UI;
    public Graphic? Team2UI;

    static zq_TeamDeathMatchUI? instance;

    public static zq_TeamDeathMatchUI? Instance
    {
        get
        {
            // The search includes inactive objects, so a panel that is switched off is still
            // found.
            if (!IsLive(instance)) instance = FindObjectOfType<zq_TeamDeathMatchUI>(true);
            return instance;
        }
    }

    public void ShowUp()
    {
        var hud = zq_VelorNetwork.For(this)?.FindInScope<IMatchHudLink>();
        // Without a HUD, or with its top score board off, the panel is left as it was, neither
        // shown nor hidden.
        if (hud is not { ShowsTopScoreBoard: true }) return;
        Content?.SetActive(true);
        if (Team1UI) Team1UI!.color = ToColor(Team.Team1.GetTeamColor());
        if (Team2UI) Team2UI!.color = ToColor(Team.Team2.GetTeamColor());
    }

    public void Hide() => Content?.SetActive(false);

    public void SetScores(int team1, int team2)
    {
        // Each text is optional, and the scores are written even while Content is hidden.
        if (Team1ScoreText) Team1ScoreText!.text = team1.ToString(CultureInfo.InvariantCulture);
        if (Team2ScoreText) Team2ScoreText!.text = team2.ToString(CultureInfo.InvariantCulture);
    }

    static Color ToColor(System.Numerics.Vector4 c) => new(c.X, c.Y, c.Z, c.W);
}
