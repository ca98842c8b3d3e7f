using Engine;
using Engine.UI;

namespace TARQ.Runtime;

/// <summary>One team's slot of the lobby picker: the team, its chosen operator, and the favourite-team mark or button.</summary>
public sealed class zq_PSTeamUI : Behaviour
{
    public Text? TeamNameText, OperatorNameText;
    public Image? PreviewImage;
    public GameObject? FavUI;
    public Button? FavButton;
    public Team UITeam = Team.All;

    public void SetUp(zq_PlayerSelectorInfo info, Team team)
    {
        UITeam = team;
        TeamNameText?.SetPlainText(team.GetTeamName().ToUpperInvariant());
        OperatorNameText?.SetPlainText(info.Name.ToUpperInvariant());
        if (PreviewImage) PreviewImage!.sprite = OperatorPortraits.Get(info);
        bool favourite = zq_PlayerSelectorData.GetFavoriteTeam() == team;
        FavUI?.SetActive(favourite);
        FavButton?.gameObject.SetActive(!favourite);
    }
}
