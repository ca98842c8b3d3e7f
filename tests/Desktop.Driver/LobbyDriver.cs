using Engine;
using Engine.UI;
using TARQ.Runtime;

namespace Desktop.Driver;

/// <summary>
/// Plays one game process from the login scene into a match with a scripted mouse: signs in, continues to the
/// menu and opens the room list; then as host goes back and makes a public room by searching for a free-for-all
/// match (PLAY ONLINE, PUBLIC, the first mode's PLAY) and
/// starts it once the other player is ready, or as joiner joins the host's room from the list and marks itself ready. A shot is kept of each stage.
/// With a round length set, the host's room has that round, both fight each other to the match's end, note the
/// summary's results and go back to the lobby; else both quit a little after the match began.
/// Without a user name the game plays as a guest; with more players set, the host waits for all of them.
/// </summary>
public sealed class LobbyDriver : ScriptedPlayer
{
    protected override void Act(string scene)
    {
        var lobby = zq_Lobby.Instance;
        var ui = zq_LobbyUI.Instance;
        var room = zq_WaitingRoomUI.Instance;
        switch (step)
        {
            case "login" when scene == "Login" && settings.IsGuest && LoginReady(LoginWindows.SignIn) && wait > 30:
                zq_LoginWox.Instance!.PlayAsGuest();
                Next("home");
                break;
            case "login" when scene == "Login" && LoginReady(LoginWindows.SignIn) && wait > 30:
                FillSignIn();
                Shoot("login");
                Next("sign-in");
                break;
            case "sign-in":
                Press(LoginButton(LoginWindows.SignIn, "SignInButton"), "summary");
                break;
            case "summary" when LoginReady(LoginWindows.Summary) && wait > 20:
                Press(LoginButton(LoginWindows.Summary, "Continue"), "home");
                break;
            case "home" when settings.RoundSeconds > 0 && wait == 1:
                ShortenRounds(settings.RoundSeconds);
                break;
            // A guest takes the name the lobby proposes.
            case "home" when lobby is { connectionState: LobbyConnectionState.WaitingForUserName } && ui?.currentWindow == "player name" && wait > 30:
                Say("named " + lobby.CachePlayerName);
                lobby.SetPlayerName(lobby.CachePlayerName);
                Next("home");
                break;
            case "home" when AtHome(lobby, ui):
                Next("home-shot");
                break;
            case "home-shot" when wait > 60:
                Shoot("home");
                Press(WindowButton(ui!, "home", "ROOM LIST"), settings.IsHost ? "empty-list" : "list");
                break;
            // the host's way to a new public room, past the room list (empty before its room is made)
            case "empty-list" when ui?.currentWindow == "room list" && wait > 30:
                Shoot("room-list");
                Next("back-home");
                break;
            case "back-home":
                Press(WindowButton(ui!, "room list", "Back"), "play");
                break;
            case "play" when ui?.currentWindow == "home" && wait > 30:
                // Many games on one loaded machine answer slowly: the room takes the highest ping limit so none is turned away.
                if (settings.Players > 2 && lobby is not null) lobby.CurrentMaxPing = lobby.MaxPing.Length - 1;
                Press(WindowButton(ui, "home", "PLAY ONLINE"), "public");
                break;
            case "public" when ui?.currentWindow == "publicprivate" && wait > 30:
                Press(WindowButton(ui, "publicprivate", "PUBLIC"), "modes");
                break;
            // No open room of the mode yet: the search makes one.
            case "modes" when FirstModePlay() is { } play && wait > 40:
                Shoot("modes");
                Press(play, "waiting");
                break;
            // the joiner's way: the other player's room in the list
            case "list" when ui?.currentWindow == "room list" && ui.RoomList is { rows.Count: > 0 } && wait > 30:
                Shoot("room-list");
                Next("join");
                break;
            case "join":
                Press(ui!.RoomList!.rows[0].JoinButton, "waiting");
                break;
            // A click on a row the list was rebuilding can miss: the joiner tries the list again.
            case "waiting" when !settings.IsHost && settings.Players > 2 && wait > 600 && zq_VelorNetwork.Instance?.Client is { InRoom: false }:
                Next("list");
                break;
            case "waiting" when room is { IsShown: true } && zq_VelorNetwork.Instance?.Client?.CurrentRoom is { } full && full.PlayerCount == settings.Players:
                Next("waiting-room");
                break;
            case "waiting-room" when wait > 60 && !settings.IsHost:
                Shoot("waiting-room");
                Next("ready");
                break;
            case "ready":
                Press(room!.ReadyButton, "match");
                break;
            case "waiting-room" when settings.IsHost && OthersAreReady() && room!.StartButton is { } start && start.interactable && wait > 60:
                Shoot("waiting-room");
                Next("start");
                break;
            case "start":
                Press(room!.StartButton, "match");
                break;
            case "match" when scene != "Login" && scene != GameScenes.MenuSceneName && zq_GameManager.Instance is { LocalPlayer: { } player } && player:
                Say("in the match of " + scene);
                Next("match-shot");
                break;
            case "match-shot" when wait > 120:
                // The match opens on its view with the mouse captured, not on the menu.
                bool menuOpen = Engine.EngineObject.FindObjectOfType<TARQ.Runtime.UI.zq_PauseMenu>() is { isMenuOpen: true };
                Say($"match view: menu {(menuOpen ? "open" : "closed")}, mouse {(Cursor.lockState == CursorLockMode.Locked ? "captured" : "free")}");
                Shoot("match");
                Next("done");
                break;
            // Some time in the match together before leaving, so neither leaves while the other still loads.
            case "done" when wait > 120 && !settings.PlaysToTheEnd:
                Say("finished");
                Application.Quit(0);
                break;
            case "done":
                if (zq_GameManager.Instance is { LocalPlayer: { } fighter } && fighter) Fight(fighter);
                if (RoundIsOver) { StopFighting(); Next("summary-screen"); }
                break;
            case "summary-screen" when ShownSummary() is { } finish && wait > 30:
                ReportResults(finish);
                Shoot("end-screen");
                Next("to-lobby");
                break;
            case "to-lobby":
                Press(SummaryButton(ShownSummary()!, "Lobby"), "back-in-lobby");
                break;
            case "back-in-lobby" when scene == GameScenes.MenuSceneName && AtHome(lobby, ui) && wait > 60:
                Shoot("lobby-after");
                Say("finished");
                Application.Quit(0);
                break;
        }
    }

    bool OthersAreReady() =>
        zq_VelorNetwork.Instance?.Client?.CurrentRoom is { } current && zq_WaitingRoom.Instance is { } waiting
        && current.Players.Values.Count(p => !p.IsLocal && waiting.IsPlayerReady(p)) == settings.Players - 1;
}
