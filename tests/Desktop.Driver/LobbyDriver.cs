using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using TARQ.Runtime;

namespace Desktop.Driver;

/// <summary>
/// Plays one game process from the login scene into a match with a scripted mouse: signs in, continues to the
/// menu and opens the room list; then as host goes back and creates a public room (PLAY, PUBLIC, CREATE, CREATE) and
/// starts it once the other player is ready, or as joiner joins the host's room from the list and marks itself ready. A shot is kept of each stage;
/// progress goes to standard output as "driver: ..." lines, and the process quits with 0 at the end, or 3 and the
/// step it was stuck at.
/// </summary>
public sealed class LobbyDriver : Behaviour
{
    public const string Prefix = "driver: ";

    DriverSettings settings = null!;
    readonly ScriptedInputDevice input = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    string step = "login";
    int wait;
    // A click: the mouse moves onto the button one frame, presses the next, releases the one after.
    Button? clicking;
    int clickPhase;

    public static void Attach(DriverSettings settings)
    {
        var driver = new GameObject("Lobby Driver").AddComponent<LobbyDriver>();
        driver.settings = settings;
        Say($"attached as {settings.Role}");
    }

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    static void Say(string line)
    {
        Console.Out.WriteLine(Prefix + line);
        Console.Out.Flush();
    }

    protected override void Update()
    {
        if (InputSystem.Current is { } system && system.Device != input) system.Device = input;
        if (clock.Elapsed.TotalSeconds > settings.Seconds)
        {
            Say($"failed: stuck at {step} after {settings.Seconds:0} s");
            Application.Quit(3);
            return;
        }
        if (clicking is not null)
        {
            Click();
            return;
        }
        wait++;
        var scene = SceneManager.GetActiveScene().name;
        var lobby = zq_Lobby.Instance;
        var ui = zq_LobbyUI.Instance;
        var room = zq_WaitingRoomUI.Instance;
        switch (step)
        {
            case "login" when scene == "Login" && LoginReady(LoginWindows.SignIn) && wait > 30:
                Field(LoginWindows.SignIn, "UserName").text = settings.User;
                Field(LoginWindows.SignIn, "Password").text = settings.Password;
                Shoot("login");
                Next("sign-in");
                break;
            case "sign-in":
                Press(LoginButton(LoginWindows.SignIn, "SignInButton"), "summary");
                break;
            case "summary" when LoginReady(LoginWindows.Summary) && wait > 20:
                Press(LoginButton(LoginWindows.Summary, "Continue"), "home");
                break;
            case "home" when lobby is { connectionState: LobbyConnectionState.Connected } && ui is { currentWindow: "home", IsLoading: false }:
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
                Press(WindowButton(ui, "home", "PLAY ONLINE"), "public");
                break;
            case "public" when ui?.currentWindow == "publicprivate" && wait > 30:
                Press(WindowButton(ui, "publicprivate", "PUBLIC"), "cards");
                break;
            // a public search finds no room and makes one, listed for the other player
            case "cards" when zq_MatchmakingWoxUI.Instance is { instancedCards.Count: > 0 } && wait > 40:
                Shoot("host");
                Next("search");
                break;
            case "search":
                Press(zq_MatchmakingWoxUI.Instance!.instancedCards[0].GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.name == "Play"), "waiting");
                break;
            // the joiner's way: the other player's room in the list
            case "list" when ui?.currentWindow == "room list" && ui.RoomList is { rows.Count: > 0 } && wait > 30:
                Shoot("room-list");
                Next("join");
                break;
            case "join":
                Press(ui!.RoomList!.rows[0].JoinButton, "waiting");
                break;
            case "waiting" when room is { IsShown: true } && zq_VelorNetwork.Instance?.Client?.CurrentRoom is { PlayerCount: 2 }:
                Next("waiting-room");
                break;
            case "waiting-room" when wait > 60 && !settings.IsHost:
                Shoot("waiting-room");
                Next("ready");
                break;
            case "ready":
                Press(room!.ReadyButton, "match");
                break;
            case "waiting-room" when settings.IsHost && OtherIsReady() && room!.StartButton is { } start && start.interactable && wait > 60:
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
            case "done" when wait > 120:
                Say("finished");
                Application.Quit(0);
                break;
        }
    }

    void Next(string next)
    {
        step = next;
        wait = 0;
        Say(next);
    }

    void Press(Button? button, string next)
    {
        if (button is null || !button)
        {
            Say($"failed: no button at {step}");
            Application.Quit(3);
            return;
        }
        clicking = button;
        clickPhase = 0;
        Next(next);
    }

    void Click()
    {
        var button = clicking!;
        switch (clickPhase++)
        {
            case 0:
                input.MouseTo(button.GetComponent<RectTransform>()!.GetScreenRect().center);
                break;
            case 1:
                input.Press(KeyCode.Mouse0);
                break;
            default:
                input.Release(KeyCode.Mouse0);
                clicking = null;
                break;
        }
    }

    bool OtherIsReady() =>
        zq_VelorNetwork.Instance?.Client?.CurrentRoom is { } current && zq_WaitingRoom.Instance is { } waiting
        && current.Players.Values.Any(p => !p.IsLocal && waiting.IsPlayerReady(p));

    static zq_PavixUI? LoginUI => FindObjectOfType<zq_PavixUI>();

    static bool LoginReady(int window) =>
        zq_LoginWox.Instance is { StartFinished: true, isRequesting: false } && LoginUI is { } ui && ui.CurrentWindow == window
        && ui.windows[window].Window is { activeInHierarchy: true } && ui.PanelAnim is { alpha: >= 1f } && ui.loadingUI is not { activeSelf: true };

    static InputField Field(int window, string name) => LoginUI!.windows[window].Window!.transform.Find(name)!.GetComponent<InputField>()!;

    static Button? LoginButton(int window, string name) => LoginUI?.windows[window].Window?.transform.Find(name)?.GetComponent<Button>();

    static Button? WindowButton(zq_LobbyUI ui, string window, string name) => ui.Find(window)?.UIRoot?.transform.Find(name)?.GetComponent<Button>();

    void Shoot(string moment)
    {
        if (RenderSystem.Current?.Backend is RaylibRenderer renderer) renderer.RequestScreenshot(settings.Shot(moment));
        Say("shot " + moment);
    }
}
