using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>Paints its graphic in a team's colour and, when asked, writes the team's name into its text.</summary>
public sealed class zq_GraphicTeamColor : Behaviour
{
    public Team team = Team.All;
    public bool applyColor = true;
    public bool applyTeamName;
    public bool toUpper = true;
    public Graphic? graphic;

    protected override void OnEnable()
    {
        graphic ??= GetComponent<Graphic>();
        if (applyColor && graphic) graphic!.color = HudText.ToColor(team.GetTeamColor());
        if (applyTeamName && GetComponent<Text>() is { } text)
        {
            string name = team.GetTeamName();
            text.SetPlainText(toUpper ? HudText.Upper(name) : name);
        }
    }
}
