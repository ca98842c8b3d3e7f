/*
 * Switches the admin tool's windows and gives its other pages one place for log text, the loading
 * view and confirmations. Pages use the static methods, which find the live manager through
 * Instance and do without it when there is none. Opening goes through WindowTabs, which works on
 * the window list and CurrentWindow.
 */
using Engine;
using Engine.UI;
using TARQ.Runtime.UI;

/// <summary>The admin panel's windows (profile, users, statistics, tickets, diagnostic), its log line, loading view and confirmations.</summary>
public sealed class zq_AdminWindowManager : Behaviour
{
    public sealed class Window : ITabWindow
    {
        public string Name = "";
        public GameObject? Object;
        public Button? OpenButton;
        public bool Active = true;
        public UIEvent onOpen = new();

        string ITabWindow.Name => Name;

        /// <summary>
        /// An open window's button is disabled, so it cannot be chosen again; onOpen is invoked for
        /// both values of active.
        /// </summary>
        public void SetActive(bool active)
        {
            Object?.SetActive(active);
            if (OpenButton != null) OpenButton.interactable = !active;
            onOpen.Invoke();
        }
    }

    static zq_AdminWindowManager? instance;

    public string firstWindow = "profile";
    public List<Window> windows = new();
    public Text? logText;
    public GameObject? LoadingUI;
    public zq_ConfirmationWindow? confirmationWindow;
    public zq_ConfirmationWindowWithInput? confirmationWindowWithInput;
    /// <summary>
    /// Minus one is no valid index, so no window counts as current before Start opens the first.
    /// </summary>
    public int CurrentWindow = -1;

    public static zq_AdminWindowManager? Instance => instance is { IsAlive: true } ? instance : instance = FindObjectOfType<zq_AdminWindowManager>();

    /// <summary>
    /// A window marked inactive loses its button but stays in the list, so the indexes of the
    /// others hold.
    /// </summary>
    protected override void Awake()
    {
        instance = this;
        foreach (var window in windows)
            if (!window.Active) window.OpenButton?.gameObject.SetActive(false);
    }

    protected override void Start() => OpenWindow(firstWindow);

    public void OpenWindow(string name) => OpenWindow(WindowTabs.IndexOf(windows, name, "Pause window"));

    public void OpenWindow(int index) => WindowTabs.Open(windows, ref CurrentWindow, index);

    public static void SetLoading(bool loading) => Instance?.LoadingUI?.SetActive(loading);

    public static void Log(string text)
    {
        // Without a manager the text still reaches the engine log. The name is qualified because
        // this method hides the engine's Log class here.
        if (Instance is { } manager) manager.SetLog(text);
        else Engine.Log.Info(text);
    }

    public void SetLog(string text)
    {
        Engine.Log.Info(text);
        if (logText != null) logText.text = text;
    }

    /// <summary>
    /// When there is no manager or no window to ask with, onConfirm is not run.
    /// </summary>
    public static void ShowConfirmationWindow(string text, Action onConfirm)
    {
        if (Instance?.confirmationWindow is { } window) window.AskConfirmation(text, onConfirm, null);
    }

    public static void ShowConfirmationInputWindow(string text, Action<string> onConfirm)
    {
        if (Instance?.confirmationWindowWithInput is { } window) window.AskConfirmation(text, onConfirm);
    }
}
