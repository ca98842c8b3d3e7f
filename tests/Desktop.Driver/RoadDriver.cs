using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Runtime;
using TARQ.Runtime.UI;

namespace Desktop.Driver;

/// <summary>
/// Walks the game as a new player meets it, from its first start: the start-up scene, the login scene, a new
/// account made in the sign-up window and confirmed by the link the local backend mailed into the log, the
/// sign-in, the account summary, the lobby, SINGLE PLAYER and its first mode, its waiting room, a match against bots fought to its
/// end, the summary, back to the lobby, and the sign-out back at the login scene. A shot at every screen; the
/// summary's results go to standard output for the test to find in the account.
/// </summary>
public sealed class RoadDriver : ScriptedPlayer
{
    public LogTap Mail = null!;
    Task<bool>? confirming;
    int fightFrames;

    string Email => settings.User.ToLowerInvariant() + "@example.com";

    protected override void Act(string scene)
    {
        var lobby = zq_Lobby.Instance;
        var ui = zq_LobbyUI.Instance;
        switch (step)
        {
            case "login" when wait == 1:
                if (settings.RoundSeconds > 0) ShortenRounds(settings.RoundSeconds);
                if (scene == GameScenes.Bootstrap) Shoot("startup");
                break;
            case "login" when scene == "Login" && LoginReady(LoginWindows.SignIn) && wait > 30:
                if (settings.RoundSeconds > 0) ShortenRounds(settings.RoundSeconds);
                Shoot("login");
                Next("to-sign-up");
                break;
            case "to-sign-up":
                Press(LoginButton(LoginWindows.SignIn, "CreateAccount"), "sign-up");
                break;
            case "sign-up" when LoginReady(LoginWindows.Register) && wait > 20:
                Field(LoginWindows.Register, "UserName").text = settings.User;
                Field(LoginWindows.Register, "NickName").text = settings.User + "N";
                Field(LoginWindows.Register, "Email").text = Email;
                Field(LoginWindows.Register, "Password").text = settings.Password;
                Field(LoginWindows.Register, "RePassword").text = settings.Password;
                Shoot("sign-up");
                Next("create-account");
                break;
            case "create-account":
                Press(LoginButton(LoginWindows.Register, "RegisterButton"), "signed-up");
                break;
            case "signed-up" when LoginReady(LoginWindows.RegisterDone) && Mail.LinkFor(Email) is { } link && wait > 20:
                Shoot("signed-up");
                confirming = Confirm(link);
                Next("confirming");
                break;
            case "confirming" when confirming!.IsCompleted:
                if (!confirming.Result) { Fail("the confirmation link did not answer 200"); return; }
                Press(LoginButton(LoginWindows.RegisterDone, "ToSignIn"), "sign-in");
                break;
            case "sign-in" when LoginReady(LoginWindows.SignIn) && wait > 20:
                FillSignIn();
                Shoot("sign-in");
                Next("signing-in");
                break;
            case "signing-in":
                Press(LoginButton(LoginWindows.SignIn, "SignInButton"), "summary");
                break;
            case "summary" when LoginReady(LoginWindows.Summary) && wait > 20:
                Shoot("account");
                Next("continue");
                break;
            case "continue":
                Press(LoginButton(LoginWindows.Summary, "Continue"), "lobby");
                break;
            case "lobby" when AtHome(lobby, ui) && wait > 60:
                Shoot("lobby");
                Next("single-player");
                break;
            case "single-player":
                Press(WindowButton(ui!, "home", "SINGLE PLAYER"), "modes");
                break;
            case "modes" when FirstModePlay() is { } play && wait > 40:
                Shoot("modes");
                Press(play, "waiting-room");
                break;
            // A single-player room waits for its master's start as any room does.
            case "waiting-room" when zq_WaitingRoomUI.Instance is { IsShown: true, StartButton: { interactable: true } } && wait > 60:
                Shoot("waiting-room");
                Next("start");
                break;
            case "start":
                Press(zq_WaitingRoomUI.Instance!.StartButton, "match");
                break;
            case "match" when scene != GameScenes.MenuSceneName && zq_GameManager.Instance is { LocalPlayer: { } player } && player:
                Say("in the match of " + scene);
                Next("fight");
                break;
            case "fight":
                if (zq_GameManager.Instance is { LocalPlayer: { } fighter } && fighter)
                {
                    Fight(fighter);
                    if (++fightFrames == 240) Shoot("match");
                }
                if (RoundIsOver)
                {
                    StopFighting();
                    Next("round-end");
                }
                break;
            case "round-end" when wait == 60:
                Shoot("round-end");
                break;
            case "round-end" when ShownSummary() is { } finish && wait > 90:
                ReportResults(finish);
                Shoot("end-screen");
                Next("to-lobby");
                break;
            case "to-lobby":
                Press(SummaryButton(ShownSummary()!, "Lobby"), "rewards");
                break;
            case "rewards" when scene == GameScenes.MenuSceneName && AtHome(lobby, ui) && wait > 60:
                Shoot("lobby-rewards");
                Next("sign-out");
                break;
            case "sign-out":
                Press(WindowButton(ui!, "home", "SIGN OUT"), "signed-out");
                break;
            case "signed-out" when scene == "Login" && LoginReady(LoginWindows.SignIn) && wait > 30:
                Shoot("signed-out");
                Say("finished");
                Application.Quit(0);
                break;
        }
    }

    static async Task<bool> Confirm(string link)
    {
        using var http = new HttpClient();
        try { return (int)(await http.GetAsync(link)).StatusCode == 200; }
        catch (HttpRequestException) { return false; }
    }
}
