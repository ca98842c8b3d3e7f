using Engine;
using Engine.UI;

/// <summary>One named text of the account summary.</summary>
public sealed class TextParm
{
    public string Name = "";
    public Text? Text;
}

/// <summary>The account summary shown after sign-in: name with its role prefix, totals, play time.</summary>
public sealed class zq_SuccedLoginWindow : Behaviour
{
    public List<TextParm> Texts = new();
    public List<GameObject> adminObjects = new();
    public GameObject? changePass;

    public void ShowUserInfo(LoginUserInfo account)
    {
        // The account's own prefix: the game data caches the first one it saw, which a new sign-in may not share.
        SetText("username", (account.GetStatusPrefix() + " " + account.NickName).Trim());
        SetText("kills", account.Kills.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText("deaths", account.Deaths.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText("score", account.Score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText("playtime", zq_DataBaseUtils.TimeFormat(account.PlayTime));
        SetActiveText("clan", false);
        foreach (var item in adminObjects) item.SetActive(account.HaveModerationRights());
        changePass?.SetActive(account.authenticationType == AuthenticationType.Pavix);
    }

    public void SetText(string name, string text)
    {
        if (Texts.Find(t => t.Name == name)?.Text is { } label) label.text = text;
    }

    public void SetActiveText(string name, bool active)
    {
        if (Texts.Find(t => t.Name == name)?.Text is { } label) label.gameObject.SetActive(active);
    }
}
