using System.Collections;
using Engine;
using Engine.UI;
using TARQ.Runtime.UI;

/// <summary>
/// The login interface: the window list, switched with a short fade and a header; the loading overlay, the
/// message windows, the guest button and the log line. Window positions the flows open are fixed (see
/// <see cref="LoginWindows"/>); the list itself is built by the scene.
/// </summary>
public sealed class zq_PavixUI : zq_PavixUIBase
{
    public List<MenuWindow> windows = new();
    public GameObject? authUI;
    /// <summary>Fades the window panel out and in around a switch ("change").</summary>
    public CanvasGroup? PanelAnim;
    public float changeLength = 0.3f;
    public GameObject? loadingUI;
    public GameObject? outdateWindow;
    public GameObject? noInternetWindow;
    public GameObject? GuestButton;
    public CanvasGroup? FadeAlpha;
    public Text? logText;
    public zq_HeaderUI? headerUI;
    public GameObject? customLoginUI;
    public GameObject? seperatorUI;
    public int CurrentWindow = -1;

    Coroutine? switching;

    protected override void Awake()
    {
        SetLoading(false);
        if (GuestButton != null) GuestButton.SetActive(false);
        SetActiveAuthUI(false);
        foreach (var window in windows) window.Window?.SetActive(false);
    }

    public override void Init(Action callback) => StartCoroutine(FadeIn(callback));

    IEnumerator FadeIn(Action callback)
    {
        if (FadeAlpha != null)
        {
            FadeAlpha.alpha = 1f;
            FadeAlpha.gameObject.SetActive(true);
            while (FadeAlpha.alpha > 0f)
            {
                FadeAlpha.alpha -= Time.deltaTime;
                yield return null;
            }
            FadeAlpha.gameObject.SetActive(false);
        }
        callback();
    }

    public override void OpenWindow(string name)
    {
        int index = WindowTabs.IndexOf(windows, name, "Login window");
        if (index >= 0) OpenWindow(index);
    }

    public override void OpenWindow(int index)
    {
        if (!WindowTabs.Opens(windows, CurrentWindow, index)) return;
        if (switching != null) StopCoroutine(switching);
        switching = StartCoroutine(Switch(index));
    }

    IEnumerator Switch(int index)
    {
        float half = changeLength * 0.5f;
        for (float t = 0f; t < half && PanelAnim != null; t += Time.unscaledDeltaTime)
        {
            PanelAnim.alpha = 1f - t / half;
            yield return null;
        }
        CurrentWindow = index;
        foreach (var window in windows) window.Window?.SetActive(false);
        if (headerUI != null) headerUI.SetupFor(windows[index]);
        windows[index].SetActive(true);
        for (float t = 0f; t < half && PanelAnim != null; t += Time.unscaledDeltaTime)
        {
            PanelAnim.alpha = t / half;
            yield return null;
        }
        if (PanelAnim != null) PanelAnim.alpha = 1f;
        switching = null;
    }

    public override GameObject? GetWindowObject(string name)
    {
        var window = windows.Find(w => w.Name == name);
        if (window is null) Engine.Log.Warning("Login window " + name + " doesn't exist.");
        return window?.Window;
    }

    public override void SetActiveAuthUI(bool active)
    {
        authUI?.SetActive(active);
        customLoginUI?.SetActive(true);
        seperatorUI?.SetActive(true);
    }

    public override void SetLoading(bool active) => loadingUI?.SetActive(active);

    public override void SetActiveMessageWindow(MessageType type, bool active)
    {
        var window = type == MessageType.NoInternet ? noInternetWindow : outdateWindow;
        window?.SetActive(active);
    }

    public override void SetLogText(string text)
    {
        if (logText != null) logText.text = text ?? "";
    }

    // Guest play is not offered on the sign-in screen; the button stays hidden whatever is asked.
    public override void SetPlayAsGuestButtonActive(bool active) => GuestButton?.SetActive(false);
}
