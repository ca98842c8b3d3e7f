/*
 * Makes scoreboard rows by copying a template under its panel, and paints its header in the colour
 * and name of its team. The scoreboard chooses the table, keeps the returned row and sorts it; the
 * table itself holds no list of rows.
 */
using Engine;
using Engine.UI;
using Multiplayer.Client;
using TARQ.Runtime.AI;

namespace TARQ.Runtime.UI;

/// <summary>A table of rows under its team's colour and name, with the button to join that team.</summary>
public sealed class zq_PlayerScoreboardTable : zq_PlayerScoreboardTableBase
{
    public Team team = Team.All;
    public Transform? panel;
    public GameObject? joinButton;
    public List<Graphic> teamColorGraphics = new();
    public List<Text> teamNameTexts = new();

    protected override void OnEnable()
    {
        var color = HudText.ToColor(team.GetTeamColor());
        // Only the hue comes from the team; each graphic keeps its own alpha, so a faint
        // background stays faint.
        foreach (var g in teamColorGraphics)
            if (g) g.color = color.WithAlpha(g.color.a);
        foreach (var t in teamNameTexts)
            if (t) t.SetPlainText(HudText.Upper(team.GetTeamName()));
    }

    public override zq_PlayerScoreboardUIBase? Instance(Player player, GameObject rowTemplate) => Make(rowTemplate, row => row.Init(player, null));

    public override zq_PlayerScoreboardUIBase? InstanceBot(TARQBotProperties bot, GameObject rowTemplate) => Make(rowTemplate, row => row.Init(null, bot));

    zq_PlayerScoreboardUIBase? Make(GameObject template, Action<zq_PlayerScoreboardUIBase> init)
    {
        // Without a panel the rows are placed directly under the table.
        var copy = Instantiate(template, panel ? panel : transform, false);
        if (copy.GetComponent<zq_PlayerScoreboardUIBase>() is not { } row)
        {
            Log.Warning("The scoreboard row template has no row binding.");
            Destroy(copy);
            return null;
        }
        // The row is filled while the copy is still inactive, so it is not shown with the
        // template's texts.
        init(row);
        copy.SetActive(true);
        return row;
    }

    public override void SetActive(bool active) => gameObject.SetActive(active);

    public override void SetActiveJoinButton(bool active) => joinButton?.SetActive(active);

    public override void ResetJoinButton()
    {
        // Makes the button clickable again without changing whether it is shown.
        if (joinButton?.GetComponent<Button>() is { } button) button.interactable = true;
    }

    /// <summary>The join button.</summary>
    public void Join() => zq_UIReferences.Instance?.JoinTeam(team);
}
