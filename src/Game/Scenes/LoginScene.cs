/*
 * Creates the login scene's objects in code and wires their references to each other. Build makes
 * the controller and the UI root inactive, fills both, and activates them at the end, UI first.
 * Within the UI root, creation order is drawing order: header and windows first, then the log
 * line, loading overlay, message windows, support panel and ban screen, with the black fade on
 * top. The helpers each build one of these pieces and either return it or store it on the ui or
 * ban component. PanelSize and PanelY place the window frame, and the header and the lines below
 * are positioned from them.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The login scene: the controller with its security, ban and external sign-in components, and the login
/// interface — a header, the window panel (windows by position, see <see cref="LoginWindows"/>), the log line,
/// the loading overlay, the outdated-version and no-internet windows and the banned screen. The windows' forms
/// are in LoginSceneWindows.cs.
/// </summary>
public static partial class LoginScene
{
    /// <summary>
    /// With PanelY the frame runs from 230 above the canvas centre (-20 + 250) to 270 below it (-20
    /// - 250).
    /// </summary>
    static readonly Vector2 PanelSize = new(520f, 500f);
    const float PanelY = -20f;

    public static void Build(Scene scene)
    {
        PlaceholderScene.AddCamera();
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();

        var controllerObject = new GameObject("LoginWox");
        // Kept inactive while components are added, so they don't start running before the UI they
        // work with exists. The ban component joins this object later, in BuildBanScreen.
        controllerObject.SetActive(false);
        var login = controllerObject.AddComponent<zq_LoginWox>();
        controllerObject.AddComponent<zq_LoginWoxSecurity>();
        controllerObject.AddComponent<zq_GoogleAccountOauth>();

        var canvas = UIObject.Create<Canvas>("LoginCanvas");
        var backdrop = UIObject.Create<Image>("Backdrop", canvas.transform);
        backdrop.color = LoginKit.Backdrop;
        backdrop.rectTransform.Stretch();

        var uiObject = UIObject.Create("LoginUI", canvas.transform);
        // Inactive for the same reason: ui gets its references one by one in the steps below.
        uiObject.SetActive(false);
        uiObject.rectTransform.Stretch();
        var ui = uiObject.AddComponent<zq_PavixUI>();

        ui.headerUI = BuildHeader(uiObject.transform);

        // The frame only places and fades the windows; each window draws its own backing to its own height.
        var panel = UIObject.Create<Image>("Windows", uiObject.transform);
        panel.color = Color.clear;
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), PanelSize, new Vector2(0f, PanelY));
        // The CanvasGroup sits on the windows' parent, so one alpha fades whichever window is
        // shown. The header and log line are outside it.
        ui.PanelAnim = panel.gameObject.AddComponent<CanvasGroup>();
        ui.authUI = panel.gameObject;

        ui.logText = LoginKit.Label("LogText", uiObject.transform, "", 18, TextAnchor.MiddleCenter);
        ui.logText.color = LoginKit.Accent;
        // A starting place at y = -20 - 250 - 40 = -310; LoginLinesUnderWindow moves the line once
        // a window is shown.
        ui.logText.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 56f), new Vector2(0f, PanelY - PanelSize.Y / 2f - 40f));

        var windows = new LoginSceneWindows(login, ui, panel.transform);
        // Fills ui.windows, the list LoginLinesUnderWindow indexes by the current window.
        windows.BuildAll();

        // Must run before the lines are collected below, because it sets ui.loadingUI.
        BuildLoadingOverlay(uiObject.transform, ui);
        var lines = uiObject.AddComponent<LoginLinesUnderWindow>();
        lines.ui = ui;
        // Top edge at 230. The sign-in window's backing is 436 high, so its bottom is 230 - 436 =
        // -206, which puts the log line at -246 and the busy line at -220.
        lines.frameTop = PanelY + PanelSize.Y / 2f;
        // The gaps, 40 here and 14 for the busy line, repeat the offsets used where the two labels
        // are first placed; change them together.
        lines.lines.Add((ui.logText.rectTransform, 40f));
        if (ui.loadingUI is { } busy) lines.lines.Add((busy.rectTransform, 14f));
        ui.outdateWindow = MessageWindow(uiObject.transform, "OutdateWindow", "UPDATE REQUIRED",
            "This version of the game is out of date.\nPlease install the latest version to play.");
        ui.noInternetWindow = MessageWindow(uiObject.transform, "NoInternetWindow", "NO CONNECTION",
            "The game could not reach the internet.\nCheck your connection and start the game again.");
        LoginSupportPanel.Build(uiObject.transform, login);
        BuildBanScreen(controllerObject, uiObject.transform);

        // Created last under the UI root, so it covers everything built before it.
        var fade = UIObject.Create<Image>("Fade", uiObject.transform);
        fade.color = Color.black;
        fade.rectTransform.Stretch();
        ui.FadeAlpha = fade.gameObject.AddComponent<CanvasGroup>();
        // A full-screen image would otherwise swallow clicks even when faded to transparent.
        ui.FadeAlpha.blocksRaycasts = false;

        // The UI goes live before the controller, so the controller starts with the interface
        // already active.
        uiObject.SetActive(true);
        controllerObject.SetActive(true);
    }

    static zq_HeaderUI BuildHeader(Transform parent)
    {
        var content = UIObject.Create("Header", parent);
        // Centred at y = -20 + 250 + 64 = 294, which puts the 120-unit header just above the
        // frame's top at 230.
        content.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(PanelSize.X, 120f), new Vector2(0f, PanelY + PanelSize.Y / 2f + 64f));
        var header = content.AddComponent<zq_HeaderUI>();
        header.content = content;
        var game = LoginKit.Label("GameTitle", content.transform, Application.productName.ToUpperInvariant(), 40, TextAnchor.MiddleCenter);
        game.fontStyle = FontStyle.Bold;
        game.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(PanelSize.X, 50f), new Vector2(0f, -26f));
        header.gameTitle = game.gameObject;
        // Left empty here, unlike the game title above it, which is fixed from the product name.
        header.title = LoginKit.Label("Title", content.transform, "", 22, TextAnchor.MiddleCenter);
        header.title.color = LoginKit.Accent;
        header.title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(PanelSize.X, 34f), new Vector2(0f, 20f));

        var back = UIObject.Create<Image>("Back", content.transform);
        back.color = Color.white;
        back.rectTransform.Place(new Vector2(0f, 0f), new Vector2(90f, 34f), new Vector2(45f, 20f));
        header.backButton = back.gameObject.AddComponent<Button>();
        header.backButton.colors = new ColorBlock
        {
            normalColor = new Color(0.22f, 0.24f, 0.29f, 1f), highlightedColor = new Color(0.3f, 0.32f, 0.38f, 1f),
            pressedColor = new Color(0.18f, 0.2f, 0.24f, 1f), selectedColor = new Color(0.45f, 0.3f, 0.1f, 1f),
            disabledColor = new Color(0.1f, 0.1f, 0.1f, 0.5f), colorMultiplier = 1f, fadeDuration = 0.08f,
        };
        LoginKit.Label("Label", back.transform, "< BACK", 16, TextAnchor.MiddleCenter).rectTransform.Stretch();
        return header;
    }

    static void BuildLoadingOverlay(Transform parent, zq_PavixUI ui)
    {
        var holder = UIObject.Create("Loading", parent);
        holder.rectTransform.Stretch();
        var loading = holder.AddComponent<zq_PavixLoadingWindow>();
        var content = UIObject.Create<Image>("Content", holder.transform);
        content.color = new Color(0.03f, 0.04f, 0.05f, 0.88f);
        content.rectTransform.Stretch();
        loading.content = content.gameObject;
        loading.middleText = LoginKit.Label("MiddleText", content.transform, "", 24, TextAnchor.MiddleCenter);
        loading.middleText.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 120f));
        // Only the content is switched off; the holder with the loading component stays active and
        // can turn it on again.
        content.gameObject.SetActive(false);

        // The request spinner's stand-in: a short line under the panel while a form is being sent.
        var busy = LoginKit.Label("Busy", parent, "PLEASE WAIT...", 16, TextAnchor.MiddleCenter);
        busy.color = LoginKit.Muted;
        busy.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 24f), new Vector2(0f, PanelY - PanelSize.Y / 2f - 14f));
        ui.loadingUI = busy.gameObject;
    }

    /// <summary>
    /// Makes a full-screen cover with a titled box and returns it hidden; the caller stores it
    /// where it will be shown from.
    /// </summary>
    static GameObject MessageWindow(Transform parent, string name, string title, string message)
    {
        var cover = UIObject.Create<Image>(name, parent);
        cover.color = new Color(0.03f, 0.04f, 0.05f, 0.92f);
        cover.rectTransform.Stretch();
        var box = UIObject.Create<Image>("Box", cover.transform);
        box.color = LoginKit.Panel;
        box.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(600f, 220f));
        var heading = LoginKit.Label("Title", box.transform, title, 28, TextAnchor.MiddleCenter);
        heading.color = LoginKit.Accent;
        heading.fontStyle = FontStyle.Bold;
        heading.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(560f, 44f), new Vector2(0f, -40f));
        LoginKit.Label("Message", box.transform, message, 20, TextAnchor.MiddleCenter).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(560f, 90f), new Vector2(0f, -20f));
        // Hidden before the blocker is added, so the blocker doesn't take hold of navigation while
        // the scene is being built.
        cover.gameObject.SetActive(false);
        // The cover hides the forms; keyboard and gamepad must not reach them behind it either.
        cover.gameObject.AddComponent<zq_UINavigationBlocker>();
        return cover.gameObject;
    }

    static void BuildBanScreen(GameObject controller, Transform parent)
    {
        // The component goes on the controller because the ban screen itself starts hidden, and a
        // component there would not run until it was shown.
        var ban = controller.AddComponent<zq_BanSystem>();
        var screen = MessageWindow(parent, "BannedUI", "YOU ARE BANNED", "");
        // Depends on the child name MessageWindow gives its box; renaming it there leaves box null
        // and breaks the labels below. The message was passed empty because the reason and author
        // labels take its space.
        var box = screen.transform.Find("Box")!;
        ban.BannedText = LoginKit.Label("Reason", box, "", 20, TextAnchor.MiddleCenter);
        ban.BannedText.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(560f, 30f), new Vector2(0f, -5f));
        ban.authorText = LoginKit.Label("Author", box, "", 18, TextAnchor.MiddleCenter);
        ban.authorText.color = LoginKit.Muted;
        ban.authorText.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(560f, 30f), new Vector2(0f, -45f));
        ban.BannedUI = screen;
    }
}
