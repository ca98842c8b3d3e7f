using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>One row of the ranking: position, nick (with the role's prefix), score, kills and deaths.</summary>
public sealed class zq_RankingUIWox : Behaviour
{
    public Color AdminColor = new(0.55f, 0.16f, 0.14f, 0.9f);
    public Color ModColor = new(0.45f, 0.3f, 0.1f, 0.9f);
    public Image? background;
    public Text? RankText;
    public Text? PlayerNameText;
    public Text? ScoreText;
    public Text? KillsText;
    public Text? DeathsText;

    public void SetInfo(LoginUserInfo user, int rank)
    {
        if (RankText != null) RankText.text = rank.ToString(CultureInfo.InvariantCulture);
        if (PlayerNameText != null) PlayerNameText.text = user.NickName;
        if (ScoreText != null) ScoreText.text = user.Score.ToString(CultureInfo.InvariantCulture);
        if (KillsText != null) KillsText.text = user.Kills.ToString(CultureInfo.InvariantCulture);
        if (DeathsText != null) DeathsText.text = user.Deaths.ToString(CultureInfo.InvariantCulture);
        CheckStatus(user);
    }

    public void CheckStatus(LoginUserInfo user)
    {
        // A status the settings have no role for shows the bare nick.
        if (zq_LoginWoxDataBase.Instance is not { showStatusPrefix: true } || user.Role.Role is not { InsertRoleInNickName: true } role) return;
        if (PlayerNameText != null) PlayerNameText.text = role.GetRolePrefix() + " " + user.NickName;
    }
}
