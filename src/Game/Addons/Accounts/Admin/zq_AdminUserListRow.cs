/*
 * Fills one row of the admin user list and opens that user's page on request. Set keeps the record
 * and its list and writes the cells that exist; View later turns the record into a login record,
 * gives it to the user panel, and only then opens the profile window.
 */
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>One account of the user list.</summary>
public sealed class zq_AdminUserListRow : Behaviour
{
    public Text? idText, usernameText, killsText, scoreText, purchasesText, statusText, playtimeText;
    public zq_AdminUserList? userList;
    public PavixDatabaseUser? userData;

    public void Set(PavixDatabaseUser row, zq_AdminUserList list)
    {
        userData = row;
        userList = list;
        if (idText != null) idText.text = row.id.ToString(CultureInfo.InvariantCulture);
        if (usernameText != null) usernameText.text = row.nick;
        if (killsText != null) killsText.text = row.kills.ToString(CultureInfo.InvariantCulture);
        if (scoreText != null) scoreText.text = row.score.ToString(CultureInfo.InvariantCulture);
        if (purchasesText != null) purchasesText.text = row.GetPurchasesCount().ToString(CultureInfo.InvariantCulture);
        if (statusText != null) statusText.text = row.GetRole().Role?.RoleName ?? "-";
        if (playtimeText != null) playtimeText.text = row.GetPlaytimeString();
    }

    public void View()
    {
        if (userData is null) return;
        // The list's own panel wins; the shared instance serves when the row has no list or the
        // list has no panel.
        var panel = userList?.userPanel ?? zq_AdminUserPanel.Instance;
        panel?.ShowUserInfo(userData.ToLoginUserInfo());
        zq_AdminWindowManager.Instance?.OpenWindow("profile");
    }
}
