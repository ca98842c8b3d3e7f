/*
 * Drives the login scene the way a player does and checks windows, log line, stored settings and
 * the backend's answers. Each test builds its own LoginRig, applies settings or bans before
 * StartLoginScene, since the start sequence acts on them, and then presses buttons and waits for
 * the window that should follow. Submit waits for a request to end, while Press alone suits steps
 * that are checked at once or waited for separately. Where the scene can't show a result, the
 * tests read the backend's outbox or post a form directly through ClientFlows.
 */
using System.Net;
using Engine.UI;
using Xunit;
using static Game.Tests.Accounts.LoginRig;

namespace Game.Tests.Accounts;

/// <summary>The login scene headless, from the start-up scene, against the real backend.</summary>
public class LoginSceneTests
{
    /// <summary>
    /// Opens the mailed links the way a browser would, outside the game's own transport. One client
    /// is shared by the tests of the class, as HttpClient is meant to be reused.
    /// </summary>
    static readonly HttpClient Browser = new();

    [Fact]
    public void A_new_player_registers_confirms_the_mailed_link_signs_in_and_goes_on_to_the_menu()
    {
        using var rig = new LoginRig();
        rig.StartLoginScene();
        Assert.Equal(LoginWindows.SignIn, LoginUI.CurrentWindow);

        rig.Register("rookie", "Rookie", "first-pass", "rookie@example.test");
        rig.WaitForWindow(LoginWindows.RegisterDone);

        // Not confirmed yet: the sign-in opens the not-verified window.
        Press(LoginWindows.RegisterDone, "ToSignIn");
        rig.WaitForWindow(LoginWindows.SignIn);
        rig.SignIn("rookie", "first-pass");
        rig.WaitForWindow(LoginWindows.NotVerified);
        Assert.Equal("Your account is not active yet, verify your email to active.", LogLine);

        string link = LinkIn(rig.LastMailTo("rookie@example.test"));
        // The link is good for one use: the first request confirms the account and the second
        // finds nothing, so opening it twice here is part of the check.
        Assert.Equal(HttpStatusCode.OK, Browser.GetAsync(link).Result.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, Browser.GetAsync(link).Result.StatusCode);

        Press(LoginWindows.NotVerified, "BackToSignIn");
        rig.WaitForWindow(LoginWindows.SignIn);
        rig.SignIn("rookie", "first-pass");
        rig.WaitForWindow(LoginWindows.Summary);
        Assert.True(zq_DataBase.IsUserLogged);
        var summary = Window(LoginWindows.Summary).GetComponent<zq_SuccedLoginWindow>()!;
        Assert.Equal("Rookie", summary.Texts.Find(t => t.Name == "username")!.Text!.text);
        Assert.Equal("00h:00m", summary.Texts.Find(t => t.Name == "playtime")!.Text!.text);

        Press(LoginWindows.Summary, "Continue");
        rig.RunUntil(() => Scene == GameScenes.MenuSceneName);
        // The nickname must survive the change of scene, which shows that the signed-in record is
        // carried over into the menu.
        Assert.Equal("Rookie", zq_DataBase.Instance!.LocalUser.NickName);
        Assert.Empty(rig.Log.Errors);
    }

    /// <summary>A window's backing ends under its last control and the log line follows it, whatever the window's height.</summary>
    [Fact]
    public void Each_window_draws_its_backing_to_its_own_height_with_the_log_line_just_under_it()
    {
        using var rig = new LoginRig();
        rig.StartLoginScene();
        var heights = new Dictionary<int, float>();
        foreach (int shown in new[] { LoginWindows.Register, LoginWindows.RegisterDone, LoginWindows.RequestResetKey, LoginWindows.SignIn })
        {
            Login.ChangePanel(shown);
            var window = Window(shown);
            var backing = window.transform.Find(LoginSceneWindows.BackingName)!.gameObject.rectTransform;
            var log = LoginUI.logText!.rectTransform;
            int frames = 0;
            // The counter goes up only in checks where the window is already current, because &&
            // stops before it otherwise. The wait therefore ends on the fourth such check, which
            // gives the layout a few frames to settle before it is measured.
            rig.RunUntil(() => LoginUI.CurrentWindow == shown && ++frames > 3);

            var box = backing.GetScreenRect();
            for (int i = 0; i < window.transform.childCount; i++)
            {
                var child = window.transform.GetChild(i);
                if (child == backing.transform) continue;
                var r = child.gameObject.rectTransform.GetScreenRect();
                Assert.True(r.yMin >= box.yMin && r.yMax <= box.yMax, $"window {shown}: {child.name} {r} outside its backing {box}");
            }
            // Screen y grows upwards, so the backing's lower edge is yMin and the log line's upper
            // edge is yMax. With the backing ending at 200 and the line's top at 190 the gap is
            // 10, which passes; a negative gap would mean that they overlap.
            float gap = box.yMin - log.GetScreenRect().yMax;
            Assert.True(gap >= 0f && gap < 30f, $"window {shown}: the log line {log.GetScreenRect()} is not just under {box}");
            heights[shown] = box.height;
        }
        // Containment alone would also hold if a short window were drawn with a tall backing, so
        // the heights are compared with each other too.
        Assert.True(heights[LoginWindows.RegisterDone] < heights[LoginWindows.Register], "the short window has the long one's backing");
    }

    /// <summary>
    /// Five failures lead to the lock. The first gives the plain message, the next three count 3, 2
    /// and 1, and the fifth opens the lock window and puts the remaining attempts back to 5 for the
    /// time after the wait.
    /// </summary>
    [Fact]
    public void Wrong_passwords_count_down_to_the_lock_window_which_counts_the_wait_down()
    {
        // A short lock lets the wait run out within the 30 seconds allowed at the end of the test.
        using var rig = new LoginRig(settings: s => s.waitTimeAfterFailAttempts = 10);
        rig.StartLoginScene();
        var messages = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            rig.SignIn("nobody", "wrong-pass");
            messages.Add(LogLine);
        }
        Assert.Equal(
        [
            "The username or password you've entered are incorrect!",
            "The username or password you've entered are incorrect!, attempts left: 3",
            "The username or password you've entered are incorrect!, attempts left: 2",
            "The username or password you've entered are incorrect!, attempts left: 1",
        ], messages);

        // This is the fifth failure in a row. It is kept out of the loop because it ends in a
        // window instead of another counted message.
        rig.SignIn("nobody", "wrong-pass");
        rig.WaitForWindow(LoginWindows.Locked);
        Assert.True(zq_DataBaseUtils.IsLoginBlocked());
        Assert.Equal(5, Login.remaingAttempts);

        // A new visit of the scene opens the lock window while the lock lasts.
        rig.ReopenLoginScene();
        Assert.Equal(LoginWindows.Locked, LoginUI.CurrentWindow);
        var screen = Window(LoginWindows.Locked).GetComponent<zq_LoginBlockScreen>()!;
        // The button must be off at first, or the wait below would end at once and prove nothing
        // about the countdown.
        Assert.False(screen.continueButton!.interactable);
        rig.RunUntil(() => screen.continueButton.interactable, 30);
        Assert.Equal("00m:00s", screen.countText!.text);
        Assert.False(zq_DataBaseUtils.IsLoginBlocked());
    }

    /// <summary>
    /// The backend is set to a version that differs from the client's 1.0. StartLoginScene still
    /// returns, because the start sequence counts as finished when it stops early; CurrentWindow
    /// stays at -1, so no sign-in form was opened. The warning names the client's version first and
    /// the backend's second.
    /// </summary>
    [Fact]
    public void A_backend_of_another_game_version_stops_start_up_on_the_outdated_window()
    {
        using var rig = new LoginRig(backend: o => o.GameVersion = "9.9");
        rig.StartLoginScene();
        Assert.True(LoginUI.outdateWindow!.activeSelf);
        Assert.Equal(-1, LoginUI.CurrentWindow);
        Assert.Contains("Outdated version: 1.0 - 9.9", rig.Log.Warnings);
    }

    [Fact]
    public void A_banned_address_stops_start_up_on_the_banned_screen_with_the_reason_and_author()
    {
        using var rig = new LoginRig();
        // The ban has to be stored before the scene starts, because the start sequence looks for
        // it. The address is the loopback one, from which the backend sees this client connect.
        rig.AddBan("127.0.0.1", "aim assist", "Moderator Kay");
        rig.StartLoginScene();
        var ban = EngineObjectFind<zq_BanSystem>();
        Assert.True(ban.IsShowingBan);
        Assert.Equal("Reason: aim assist", ban.BannedText!.text);
        Assert.Equal("Author: Moderator Kay", ban.authorText!.text);
        Assert.Equal(-1, LoginUI.CurrentWindow);
    }

    /// <summary>
    /// Walks through one key's life: a made-up key is refused, the mailed key resets the password,
    /// and the same key is refused the second time.
    /// </summary>
    [Fact]
    public void A_reset_key_comes_only_from_the_mail_and_works_once()
    {
        // Verification is switched off on both sides. LoginRig turns it on in the backend before
        // this callback runs, and the client has a setting of its own; with both off, a new
        // account can sign in without a confirmed address.
        using var rig = new LoginRig(backend: o => o.RequireEmailVerification = false, settings: s => s.RequiredEmailVerification = false);
        rig.StartLoginScene();
        rig.Register("forgetful", "Forgetful", "old-pass", "");
        rig.WaitForWindow(LoginWindows.RegisterDone);
        Assert.Equal(LoginWindows.RegisterDone, LoginUI.CurrentWindow);
        // Without verification the address is not sent, so give the account one the way an operator would.
        rig.SetEmail("forgetful", "forgetful@example.test");

        Press(LoginWindows.RegisterDone, "ToSignIn");
        rig.WaitForWindow(LoginWindows.SignIn);
        Press(LoginWindows.SignIn, "Forgot");
        rig.WaitForWindow(LoginWindows.RequestResetKey);
        Type(LoginWindows.RequestResetKey, "UserName", "forgetful");
        Type(LoginWindows.RequestResetKey, "Email", "forgetful@example.test");
        rig.Submit(LoginWindows.RequestResetKey, "Send");
        rig.WaitForWindow(LoginWindows.EnterResetKey);
        string key = ResetKeyIn(rig.LastMailTo("forgetful@example.test"));
        Assert.NotEmpty(key);

        // Types the same new password into both fields each time, so the key alone decides between
        // success and refusal.
        void Reset(string typed)
        {
            Type(LoginWindows.EnterResetKey, "Key", typed);
            Type(LoginWindows.EnterResetKey, "New", "new-pass");
            Type(LoginWindows.EnterResetKey, "Repeat", "new-pass");
            rig.Submit(LoginWindows.EnterResetKey, "Reset");
        }
        // A key the client makes up the way keys look is refused.
        Reset("LS-" + zq_DataBaseUtils.GenerateKey(8));
        Assert.Equal("Wrong Reset Key.", LogLine);
        // The refused attempt before this must not have used up the mailed key, which still has to
        // work here.
        Reset(key);
        rig.WaitForWindow(LoginWindows.SignIn);
        Assert.Equal("your password has been reset successfully, you can sign in now.", LogLine);

        Press(LoginWindows.SignIn, "Forgot");
        rig.WaitForWindow(LoginWindows.RequestResetKey);
        // Its answer must be in before the spent key is tried, or a late "key sent" line would follow the refusal.
        rig.Submit(LoginWindows.RequestResetKey, "Send");
        Login.ChangePanel(LoginWindows.EnterResetKey);
        rig.WaitForWindow(LoginWindows.EnterResetKey);
        Reset(key);
        Assert.Equal("Wrong Reset Key.", LogLine);

        Login.ChangePanel(LoginWindows.SignIn);
        rig.WaitForWindow(LoginWindows.SignIn);
        // Signing in with the new password shows that the reset reached the stored account and did
        // not just change the message on screen.
        rig.SignIn("forgetful", "new-pass");
        rig.WaitForWindow(LoginWindows.Summary);
    }

    /// <summary>
    /// Follows the stored token through two simulated restarts: the first signs in with it and
    /// replaces it, the second comes after a sign-out and must stop at the sign-in window.
    /// </summary>
    [Fact]
    public void A_remembered_sign_in_comes_back_without_the_password_until_sign_out()
    {
        using var rig = new LoginRig(backend: o => o.RequireEmailVerification = false, settings: s => s.RequiredEmailVerification = false);
        rig.StartLoginScene();
        rig.Register("keeper", "Keeper", "keep-pass", "");
        rig.WaitForWindow(LoginWindows.RegisterDone);
        Login.ChangePanel(LoginWindows.SignIn);
        rig.WaitForWindow(LoginWindows.SignIn);
        rig.SignIn("keeper", "keep-pass", remember: true);
        rig.WaitForWindow(LoginWindows.Summary);

        // The record has three parts divided by colons. From "0:keeper:abc", Split(':') gives the
        // name at index 1 and the token at index 2, which is how the loop at the end takes it
        // apart.
        string record = rig.Settings.RememberCredentials;
        Assert.StartsWith("0:keeper:", record);
        Assert.DoesNotContain("keep-pass", record);
        // Searching the whole settings file also catches a password stored under some other key
        // than the remembered record.
        Assert.DoesNotContain("keep-pass", File.ReadAllText(Engine.SettingsStore.FilePath));

        // A new run of the game: a new session id, nobody signed in.
        AppSession.Renew();
        zq_DataBase.Instance!.SignOut();
        rig.ReopenLoginScene();
        rig.WaitForWindow(LoginWindows.Summary);
        Assert.True(zq_DataBase.IsUserLogged);
        Assert.Equal("keeper", zq_DataBase.Instance.LocalUser.LoginName);
        string next = rig.Settings.RememberCredentials;
        // Signing in with a token replaces it, so the record now stored must differ from the one
        // that was just used.
        Assert.NotEqual(record, next);

        Press(LoginWindows.Summary, "SignOut");
        rig.WaitForWindow(LoginWindows.SignIn);
        Assert.False(zq_DataBase.IsUserLogged);
        Assert.Equal("", rig.Settings.RememberCredentials);
        // These frames leave time for the sign-out to take effect on the backend before the next
        // run begins; the last checks rely on the token being gone there.
        rig.Client.Host.RunFrames(30);

        AppSession.Renew();
        rig.ReopenLoginScene();
        Assert.Equal(LoginWindows.SignIn, LoginUI.CurrentWindow);
        Assert.False(zq_DataBase.IsUserLogged);

        // The tokens are gone on the backend too: neither the used one nor the last one signs in.
        foreach (var stale in new[] { record, next })
            Assert.Equal(401, SignInWithToken(rig, stale.Split(':')[1], stale.Split(':')[2]));
    }

    /// <summary>
    /// The password change has to end the remembered sign-in in two places: the local record is
    /// emptied, and the backend answers 401 to the token that was saved before the change.
    /// </summary>
    [Fact]
    public void A_password_change_ends_the_remembered_sign_in_and_a_deleted_account_signs_in_no_more()
    {
        using var rig = new LoginRig(backend: o => o.RequireEmailVerification = false, settings: s => s.RequiredEmailVerification = false);
        rig.StartLoginScene();
        rig.Register("mover", "Mover", "pass-one", "");
        rig.WaitForWindow(LoginWindows.RegisterDone);
        Login.ChangePanel(LoginWindows.SignIn);
        rig.WaitForWindow(LoginWindows.SignIn);
        rig.SignIn("mover", "pass-one", remember: true);
        rig.WaitForWindow(LoginWindows.Summary);
        string token = rig.Settings.RememberCredentials.Split(':')[2];

        Press(LoginWindows.Summary, "ChangePassword");
        rig.WaitForWindow(LoginWindows.ChangePassword);
        Type(LoginWindows.ChangePassword, "Current", "pass-one");
        Type(LoginWindows.ChangePassword, "New", "pass-one");
        Type(LoginWindows.ChangePassword, "Repeat", "pass-one");
        // Press is enough here, because the refusal of an unchanged password is on the log line at
        // once, before another frame is run.
        Press(LoginWindows.ChangePassword, "Change");
        Assert.Equal("New password can't be the same as the current.", LogLine);
        Type(LoginWindows.ChangePassword, "New", "pass-two");
        Type(LoginWindows.ChangePassword, "Repeat", "pass-two");
        rig.Submit(LoginWindows.ChangePassword, "Change");
        rig.WaitForWindow(LoginWindows.Summary);
        Assert.Equal("your password has been changed successfully.", LogLine);
        Assert.Equal("", rig.Settings.RememberCredentials);
        Assert.Equal(401, SignInWithToken(rig, "mover", token));

        Press(LoginWindows.Summary, "Delete");
        rig.WaitForWindow(LoginWindows.DeleteAccount);
        // The confirmation is strict about the space but not about capitals: "frontline arena" is
        // refused, while "frontlineARENA" is accepted.
        Type(LoginWindows.DeleteAccount, "Confirm", "frontline arena");
        Press(LoginWindows.DeleteAccount, "Delete");
        Assert.Equal("Wrong confirmation text", LogLine);
        Type(LoginWindows.DeleteAccount, "Confirm", "frontlineARENA");
        Press(LoginWindows.DeleteAccount, "Delete");
        // The scene is already Login and its start already finished before the delete, so the
        // signed-out condition is what makes this wait for the account to go.
        rig.RunUntil(() => !zq_DataBase.IsUserLogged && Scene == "Login" && zq_LoginWox.Instance is { StartFinished: true });
        rig.StartLoginScene();
        rig.SignIn("mover", "pass-two");
        // A deleted account gets the same line as a wrong password, here in its form without a
        // count because it is the first failure.
        Assert.Equal("The username or password you've entered are incorrect!", LogLine);
    }

    [Fact]
    public void The_not_verified_window_sends_the_mail_again_once_a_minute_whether_or_not_the_address_has_an_account()
    {
        using var rig = new LoginRig();
        rig.StartLoginScene();
        rig.Register("latecomer", "Latecomer", "late-pass", "late@example.test");
        rig.WaitForWindow(LoginWindows.RegisterDone);
        Press(LoginWindows.RegisterDone, "ToSignIn");
        rig.WaitForWindow(LoginWindows.SignIn);
        rig.SignIn("latecomer", "late-pass");
        rig.WaitForWindow(LoginWindows.NotVerified);
        var window = Window(LoginWindows.NotVerified).GetComponent<zq_NoVerifiedAccountWindow>()!;
        Assert.True(window.resentUI!.activeSelf);

        // The first press asks for the address; the second sends.
        Press(LoginWindows.NotVerified, "Resend");
        Assert.True(Field(LoginWindows.NotVerified, "Email").gameObject.activeSelf);
        Type(LoginWindows.NotVerified, "Email", "late@example.test");
        Press(LoginWindows.NotVerified, "Resend");
        rig.RunUntil(() => LogLine == "Verification email sent!");
        // A send starts a wait, and window.Key names its entry in the settings store. Deleting
        // that entry further down ends the wait, so the test does not have to run through a whole
        // minute.
        Assert.False(window.CanReSent());
        Assert.True(window.waitResentUI!.activeSelf);
        // The newest link works, and it confirms the account.
        Assert.Equal(HttpStatusCode.OK, Browser.GetAsync(LinkIn(rig.LastMailTo("late@example.test"))).Result.StatusCode);

        // An address without an unconfirmed account gets the same answer.
        Engine.SettingsStore.DeleteKey(window.Key);
        // The next wait looks for the same text as the one before. Without clearing the line, the
        // first send's message would satisfy it before the second request was answered.
        Login.SetLogText("");
        Type(LoginWindows.NotVerified, "Email", "stranger@example.test");
        Press(LoginWindows.NotVerified, "Resend");
        rig.RunUntil(() => LogLine == "Verification email sent!");
        // The player sees the same line for both addresses; the difference shows in the log.
        Assert.Contains(rig.Log.Lines, l => l.Message == "No account with this email has been found, no confirmation email has been sent.");
    }

    [Fact]
    public void A_failed_connectivity_probe_shows_the_no_internet_window_and_asks_the_backend_nothing()
    {
        // The probe goes to a loopback address where the test expects no answer, so it fails
        // without depending on the machine's real connection.
        using var rig = new LoginRig(settings: s => s.ConnectivityProbeUrl = "http://127.0.0.1:9/probe");
        rig.StartLoginScene();
        Assert.True(LoginUI.noInternetWindow!.activeSelf);
        Assert.Equal(-1, LoginUI.CurrentWindow);
        // An empty address shows that the start sequence stopped before it had asked for the
        // client's IP.
        Assert.Equal("", Login.currentIP);
    }

    [Fact]
    public void A_signed_in_player_sends_a_ticket_reads_the_staff_s_reply_and_closes_it()
    {
        using var rig = new LoginRig(backend: o => o.RequireEmailVerification = false, settings: s => s.RequiredEmailVerification = false);
        rig.StartLoginScene();
        var support = EngineObjectFind<zq_UserSupport>();
        Assert.True(support.LoginBlock!.activeSelf);
        rig.Register("asker", "Asker", "ask-pass", "");
        rig.WaitForWindow(LoginWindows.RegisterDone);
        Login.ChangePanel(LoginWindows.SignIn);
        rig.WaitForWindow(LoginWindows.SignIn);
        rig.SignIn("asker", "ask-pass");
        rig.WaitForWindow(LoginWindows.Summary);
        // Signing in also makes the support window ask for an existing ticket. That request has to
        // end before the test sends one of its own.
        rig.RunUntil(() => !support.sending);
        Assert.False(support.LoginBlock.activeSelf);

        support.Show();
        // The window slides into place, so the test waits until its offset is exactly 0 before it
        // fills in the fields.
        rig.RunUntil(() => support.WindowTransform!.anchoredPosition.X == 0f);
        support.TitleInput!.text = "Ok";
        support.ContentInput!.text = "My coins went missing";
        // The content is already filled in, so the two-letter title is what keeps the button off;
        // the longer title below turns it on.
        Assert.False(support.SummitButton!.interactable);
        support.TitleInput.text = "Coins | gone";
        Assert.True(support.SummitButton.interactable);
        support.Send();
        rig.RunUntil(() => !support.sending && support.ReplyWindow!.activeSelf);
        Assert.Equal("AWAITING FOR REPLY...", support.ReplyText!.text);
        Assert.False(support.CloseButton!.interactable);
        // The title was typed as "Coins | gone" and is stored without the bar, which leaves two
        // spaces in the middle. The reply is written straight to the database, so the client
        // learns of it at its next fetch.
        rig.AnswerTicket("We found them.", out string storedTitle);
        Assert.Equal("Coins  gone", storedTitle);

        // The next sign-in fetches the answer; closing the ticket hides it.
        Press(LoginWindows.Summary, "SignOut");
        rig.WaitForWindow(LoginWindows.SignIn);
        rig.SignIn("asker", "ask-pass");
        rig.WaitForWindow(LoginWindows.Summary);
        rig.RunUntil(() => support.ReplyText.text == "We found them.");
        Assert.True(support.CloseButton.interactable);
        support.CloseTicket();
        rig.RunUntil(() => !support.ReplyWindow!.activeSelf);
    }

    /// <summary>The status of a sign-in with a remembered token, as the next start would send it.</summary>
    static int SignInWithToken(LoginRig rig, string name, string token)
    {
        // The value "remember" in appAuth makes the backend take the password field as a token,
        // where ClientFlows.TrySignIn sends "pavix" with a real password. The form goes through a
        // request owner of its own, so the login window plays no part in the result.
        var form = zq_DataBaseUtils.CreateWWWForm(false, true);
        form.AddField("name", name);
        form.AddField("password", token);
        form.AddField("appAuth", "remember");
        return ClientFlows.Post(rig.Client, zq_LoginWoxDataBase.URLType.Login, form).Code;
    }

    /// <summary>
    /// Throws with the type's name when nothing is found, so a missing component is reported here
    /// and not as a null reference later in the test.
    /// </summary>
    static T EngineObjectFind<T>() where T : class => Engine.EngineObject.FindObjectOfType<T>(true) ?? throw new InvalidOperationException("missing " + typeof(T).Name);
}
