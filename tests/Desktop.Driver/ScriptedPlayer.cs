using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using TARQ.Runtime;
using TARQ.Runtime.AI;

namespace Desktop.Driver;

/// <summary>
/// What the drivers share: a scripted mouse and keyboard put in place of the real ones, named steps with a frame
/// count since the last one, clicks on the game's own buttons, shots, progress lines on standard output
/// ("driver: ...") and a time limit after which the process quits with 3 and the step it was stuck at.
/// </summary>
public abstract class ScriptedPlayer : Behaviour
{
    public const string Prefix = "driver: ";

    protected DriverSettings settings = null!;
    protected readonly ScriptedInputDevice input = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    protected string step = "login";
    protected int wait;
    // A click: the mouse moves onto its target one frame, presses the next, releases the one after.
    GameObject? clicking;
    int clickPhase;
    float pitchSign = 1f, lastPitchError = float.NaN, lastViewPitch = float.NaN, pitchResponse;
    int farOffFrames, responseFrames;

    public static T Attach<T>(DriverSettings settings) where T : ScriptedPlayer, new()
    {
        var driver = new GameObject("Driver").AddComponent<T>();
        driver.settings = settings;
        Say($"attached as {settings.Role}");
        return driver;
    }

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected static void Say(string line)
    {
        Console.Out.WriteLine(Prefix + line);
        Console.Out.Flush();
    }

    protected override void Update()
    {
        KeepPace();
        if (InputSystem.Current is { } system && system.Device != input) system.Device = input;
        if (clock.Elapsed.TotalSeconds > settings.Seconds)
        {
            Fail($"stuck at {step} after {settings.Seconds:0} s");
            return;
        }
        if (clicking is not null)
        {
            Click();
            return;
        }
        wait++;
        Act(SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// A game without a window steps 1/60 s of game time a frame as fast as it can; the relay's clock and the
    /// other game run in real time, so a headless driver holds each frame to its 1/60 s of real time.
    /// </summary>
    void KeepPace()
    {
        if (!Application.isBatchMode) return;
        paced++;
        double ahead = paced / 60.0 - clock.Elapsed.TotalSeconds;
        if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    long paced;

    /// <summary>The next step of the road, in the scene now shown.</summary>
    protected abstract void Act(string scene);

    protected void Fail(string why)
    {
        Say("failed: " + why);
        Application.Quit(3);
    }

    protected void Next(string next)
    {
        step = next;
        wait = 0;
        Say(next);
    }

    protected void Press(Button? button, string next)
    {
        if (button is null || !button)
        {
            Fail($"no button at {step}");
            return;
        }
        Click(button.gameObject, next);
    }

    /// <summary>A click on any element of the interface (a card, a row) that answers the pointer itself.</summary>
    protected void Click(GameObject? target, string next)
    {
        if (target is null || !target || target.GetComponent<RectTransform>() is null)
        {
            Fail($"nothing to click at {step}");
            return;
        }
        clicking = target;
        clickPhase = 0;
        clickedAt = step;
        Next(next);
    }

    string clickedAt = "";

    void Click()
    {
        var target = clicking!;
        // A list can rebuild its rows under the mouse (a room list as players join): the step is tried again.
        if (!target)
        {
            clicking = null;
            input.Release(KeyCode.Mouse0);
            Next(clickedAt);
            return;
        }
        switch (clickPhase++)
        {
            case 0:
                var centre = target.GetComponent<RectTransform>()!.GetScreenRect().center;
                input.MouseTo(centre);
                SayWhatCovers(target, centre);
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

    /// <summary>A click that cannot reach its button names what lies on top of it (a failed step says why).</summary>
    static void SayWhatCovers(GameObject target, Vector2 at)
    {
        var hits = new List<RaycastResult>();
        UISystem.Current.RaycastAll(at, hits);
        if (hits.Count == 0) { Say($"nothing under the mouse at {target.name}"); return; }
        var top = hits[0].gameObject;
        if (top != target && !top.transform.IsChildOf(target.transform)) Say($"{target.name} is covered by {top.name}");
    }

    protected void Shoot(string moment)
    {
        if (RenderSystem.Current?.Backend is RaylibRenderer renderer) renderer.RequestScreenshot(settings.Shot(moment));
        Say("shot " + moment);
    }

    // ---- the login scene ----

    protected static zq_PavixUI? LoginUI => FindObjectOfType<zq_PavixUI>();

    protected static bool LoginReady(int window) =>
        zq_LoginWox.Instance is { StartFinished: true, isRequesting: false } && LoginUI is { } ui && ui.CurrentWindow == window
        && ui.windows[window].Window is { activeInHierarchy: true } && ui.PanelAnim is { alpha: >= 1f } && ui.loadingUI is not { activeSelf: true };

    protected static InputField Field(int window, string name) => LoginUI!.windows[window].Window!.transform.Find(name)!.GetComponent<InputField>()!;

    protected static Button? LoginButton(int window, string name) => LoginUI?.windows[window].Window?.transform.Find(name)?.GetComponent<Button>();

    /// <summary>The sign-in window filled with this player's name and password.</summary>
    protected void FillSignIn()
    {
        Field(LoginWindows.SignIn, "UserName").text = settings.User;
        Field(LoginWindows.SignIn, "Password").text = settings.Password;
    }

    // ---- the menu scene ----

    /// <summary>The lobby's home window shows, connected and loaded.</summary>
    protected static bool AtHome(zq_Lobby? lobby, zq_LobbyUI? ui) =>
        lobby is { connectionState: LobbyConnectionState.Connected } && ui is { currentWindow: "home", IsLoading: false };

    protected static Button? WindowButton(zq_LobbyUI ui, string window, string name) => ui.Find(window)?.UIRoot?.transform.Find(name)?.GetComponent<Button>();

    /// <summary>The PLAY button of the matchmaking panel's first mode card (free for all), once the cards show.</summary>
    protected static Button? FirstModePlay() =>
        FindObjectOfType<zq_MatchmakingWoxUI>() is { CardsPanel: { } cards } && cards.gameObject.activeInHierarchy && cards.childCount > 0
            ? cards.GetChild(0).Find("Play")?.GetComponent<Button>() : null;

    // ---- the match ----

    /// <summary>Every match of the road is short: its round lasts this long (the lobby puts it into the room it makes).</summary>
    protected static void ShortenRounds(int seconds)
    {
        if (zq_GameData.Instance is not { } data) return;
        foreach (var mode in data.gameModes) mode.timeLimits = [seconds];
    }

    /// <summary>
    /// Holds fire while the view turns toward the nearest living enemy (a bot, or another player), a share of the
    /// error each frame; walks toward it while it is far.
    /// </summary>
    protected void Fight(GameObject player)
    {
        var camera = player.GetComponentInChildren<Camera>();
        var target = NearestEnemy(player);
        if (camera is null || target is null)
        {
            input.Release(KeyCode.Mouse0);
            input.Release(KeyCode.W);
            return;
        }
        var eye = camera.transform.position;
        var to = Vector3.Normalize(target.Value + new Vector3(0f, 1.2f, 0f) - eye);
        var forward = camera.transform.forward;
        float yawError = Mathf.DeltaAngle(MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg, MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg);
        float pitchError = (MathF.Asin(Math.Clamp(-to.Y, -1f, 1f)) - MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f))) * Mathf.Rad2Deg;
        // The mouse's vertical sign is the controller's business: it is learnt from the view's answer. Over 20
        // frames the view must have turned toward the target; one that turned away flips the sign, and so does one
        // that stayed far off for a while (pinned at the pitch limit, where it no longer turns).
        float viewPitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * Mathf.Rad2Deg;
        if (!float.IsNaN(lastViewPitch) && MathF.Abs(lastPitchError) > 2f)
        {
            pitchResponse += MathF.Sign(lastPitchError) * (viewPitch - lastViewPitch);
            responseFrames++;
        }
        if (responseFrames >= 20)
        {
            if (pitchResponse < -1f) pitchSign = -pitchSign;
            pitchResponse = 0f;
            responseFrames = 0;
        }
        farOffFrames = MathF.Abs(pitchError) > 20f ? farOffFrames + 1 : 0;
        if (farOffFrames > 90)
        {
            pitchSign = -pitchSign;
            farOffFrames = 0;
        }
        lastViewPitch = viewPitch;
        lastPitchError = pitchError;
        input.MoveMouse(new Vector2(Math.Clamp(yawError * 0.3f, -20f, 20f), Math.Clamp(pitchSign * pitchError * 0.3f, -10f, 10f)));
        if (Vector3.Angle(forward, to) < 10f) input.Press(KeyCode.Mouse0);
        else input.Release(KeyCode.Mouse0);
        if (Vector3.Distance(target.Value, player.transform.position) > 12f) input.Press(KeyCode.W);
        else input.Release(KeyCode.W);
    }

    static Vector3? NearestEnemy(GameObject player)
    {
        var here = player.transform.position;
        var candidates = new List<Vector3>();
        if (zq_AIMananger.Instance is { } bots)
            candidates.AddRange(bots.AllBots.Where(b => b && !b.isDeath).Select(b => b.transform.position));
        if (zq_GameManager.Instance is { } manager)
            candidates.AddRange(manager.OthersActorsInScene.Where(a => a.isRealPlayer && a.isAlive && a.Actor is { } t && t && t.gameObject.activeInHierarchy)
                .Select(a => a.Actor!.position));
        return candidates.Count == 0 ? null : candidates.OrderBy(p => Vector3.Distance(p, here)).First();
    }

    /// <summary>The end-of-match summary's results, as the test reads them back from the account.</summary>
    protected static void ReportResults(TARQ.Runtime.UI.zq_GameFinish finish)
    {
        var player = zq_VelorNetwork.LocalPlayer;
        Say(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"results kills={player?.GetKills() ?? 0} deaths={player?.GetDeaths() ?? 0} score={player?.GetPlayerScore() ?? 0} coins={finish.matchCoins}"));
    }

    /// <summary>The match's summary screen, once it shows.</summary>
    protected static TARQ.Runtime.UI.zq_GameFinish? ShownSummary() =>
        FindObjectOfType<TARQ.Runtime.UI.zq_GameFinish>() is { Content: { activeInHierarchy: true } } finish ? finish : null;

    protected void StopFighting()
    {
        input.Release(KeyCode.Mouse0);
        input.Release(KeyCode.Mouse1);
        input.Release(KeyCode.W);
    }

    protected static bool RoundIsOver => FindObjectOfType<zq_MatchTimeManager>() is { m_timeIsUp: true };

    protected static Button? SummaryButton(TARQ.Runtime.UI.zq_GameFinish finish, string name) =>
        finish.Content?.transform.Find(name)?.GetComponent<Button>();
}
