/*
 * Builds the profile window and fills the fields of the zq_UserProfile on its panel, which does
 * the work behind the buttons. Three views share the account area: the list with the numbers and
 * buttons, the nick form and the password form. They are registered by name in the profile's
 * windows, and the buttons switch between them through OpenWindow. In the list, guest and account
 * controls occupy the same rows, and the guest ones start hidden.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The profile window: the account's nick and numbers, the nick and password forms, ranking and sign-out; for a
/// guest, the numbers kept on this computer and the way to an account.
/// </summary>
public static class ProfileWindowUI
{
    public static zq_UserProfile Build(Transform parent)
    {
        var panel = AccountTables.Panel(parent, "ProfileWindow", new Vector2(520f, 690f), Vector2.Zero, "PROFILE");
        var profile = panel.gameObject.AddComponent<zq_UserProfile>();
        profile.ProfileWindow = panel.gameObject;
        var account = UIObject.Create("Account", panel);
        account.rectTransform.Stretch();
        // Lowers the top edge by 60 to keep the panel's title clear, which leaves 630 of the 690
        // height for the views.
        account.rectTransform.offsetMax = new Vector2(0f, -60f);
        profile.accountUI = account;

        var main = UIObject.Create("List", account.transform);
        main.rectTransform.Stretch();
        var kit = new LoginKit(main.transform);
        profile.ProfileNameText = kit.Line("Nick", "", 28, Color.white, 40f);
        // Both fields point to the same text, so a write through either one replaces what the
        // other shows.
        profile.NameText = profile.ProfileNameText;
        profile.ScoreText = Stat(kit, "Score", "SCORE");
        profile.KillsText = Stat(kit, "Kills", "KILLS");
        profile.DeathsText = Stat(kit, "Deaths", "DEATHS");
        profile.PlayTimeText = Stat(kit, "PlayTime", "PLAY TIME");
        kit.Space(6f);
        // A guest sees the note where the account's forms would be, and the way to an account where its sign-out is.
        float accountRows = kit.Mark;
        // The lambda runs on the click, by which time the windows registered at the end of this
        // method exist.
        profile.ChangeNameButton = kit.Button("ChangeName", "CHANGE NICK", () => profile.OpenWindow("nick"), primary: false);
        profile.ChangePassButton = kit.Button("ChangePass", "CHANGE PASSWORD", () => profile.OpenWindow("password"), primary: false);
        float afterForms = kit.Mark;
        // Moves the layout position back to where the two buttons began, so the note is laid over
        // them instead of below.
        kit.Mark = accountRows;
        // Mark falls as rows are added, so accountRows - afterForms is the height the two buttons
        // used. Taking off one Gap drops the space after the last button.
        profile.GuestNote = kit.Line("GuestNote", "PLAYING AS A GUEST: your progress is kept on this computer only. Create an account to keep it everywhere and to enter the ranking.",
            15, LoginKit.Muted, accountRows - afterForms - LoginKit.Gap).gameObject;
        profile.GuestNote.SetActive(false);
        // Continues below the shared rows whatever height the note took, so RANKING has the same
        // place for guests and accounts.
        kit.Mark = afterForms;
        kit.Button("Ranking", "RANKING", profile.OpenRanking, primary: false);
        float exitRow = kit.Mark;
        profile.SignOutButton = kit.Button("SignOut", "SIGN OUT", profile.SignOut);
        // Steps back one row so CREATE ACCOUNT lies exactly where SIGN OUT is; the two must not be
        // active together.
        kit.Mark = exitRow;
        profile.CreateAccountButton = kit.Button("CreateAccount", "CREATE ACCOUNT", profile.CreateAccount);
        profile.CreateAccountButton.gameObject.SetActive(false);
        profile.LogText = kit.Line("Log", "", 16, LoginKit.Accent);

        var nick = UIObject.Create("NickForm", account.transform);
        nick.rectTransform.Stretch();
        var nickKit = new LoginKit(nick.transform);
        nickKit.Line("Title", "NEW NICK", 18);
        profile.NewNickInput = nickKit.Input("NewNick", "New nick");
        profile.CurrentPassNick = nickKit.Input("Password", "Current password", password: true);
        nickKit.Button("Save", "SAVE", profile.ChangeName);
        nickKit.Button("Back", "BACK", () => profile.OpenWindow("list"), primary: false);
        profile.ChangeNameWindow = nick;

        var pass = UIObject.Create("PasswordForm", account.transform);
        pass.rectTransform.Stretch();
        var passKit = new LoginKit(pass.transform);
        passKit.Line("Title", "NEW PASSWORD", 18);
        profile.CurrentPassInput = passKit.Input("Current", "Current password", password: true);
        profile.NewPassInput = passKit.Input("New", "New password", password: true);
        profile.RePassInput = passKit.Input("Repeat", "Repeat the new password", password: true);
        passKit.Button("Save", "SAVE", profile.ChangePass);
        passKit.Button("Back", "BACK", () => profile.OpenWindow("list"), primary: false);

        // These names must match the strings the buttons pass to OpenWindow: "list", "nick" and
        // "password".
        profile.windows.Add(new MenuWindow { Name = "list", Window = main });
        profile.windows.Add(new MenuWindow { Name = "nick", Window = nick });
        profile.windows.Add(new MenuWindow { Name = "password", Window = pass });
        // Leaves the list as the view that shows first.
        nick.SetActive(false);
        pass.SetActive(false);
        return profile;
    }

    /// <summary>
    /// Adds a small caption with the value line under it and returns the value's text, which shows
    /// "0" until the profile writes to it.
    /// </summary>
    static Text Stat(LoginKit kit, string name, string caption)
    {
        kit.Line(name + "Caption", caption, 14, null, 16f);
        return kit.Line(name, "0", 22, Color.white, 24f);
    }
}
