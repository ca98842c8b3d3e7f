using Engine;
using Engine.UI;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>
/// The menu's barracks: one window of tabs (the profile and the ranking), one tab shown at a time, each opened by
/// its own button, whose caption becomes the window's title.
/// </summary>
public sealed class zq_BarracksWindow : Behaviour
{
    /// <summary>One tab: its window, the button that opens it, and what opening it does.</summary>
    public sealed class MenuWindow : ITabWindow
    {
        public string Name = "";
        public GameObject? Window;
        public Button? OpenButton;
        /// <summary>An inactive tab has no button and is never offered.</summary>
        public bool Active = true;
        public Action? onOpen;

        string ITabWindow.Name => Name;

        public void SetActive(bool active)
        {
            Window?.SetActive(active);
            if (OpenButton is { } button) button.interactable = !active;
        }
    }

    public string firstWindow = "profile";
    [NonCloned] public List<MenuWindow> windows = new();
    public GameObject? Content;
    public Text? TitleText;
    public int currentWindow = -1;

    static zq_BarracksWindow? instance;

    public static zq_BarracksWindow? Instance => IsLive(instance) ? instance : instance = FindObjectOfType<zq_BarracksWindow>(includeInactive: true);

    public string CurrentName => currentWindow >= 0 && currentWindow < windows.Count ? windows[currentWindow].Name : "";

    // Start, not Awake: the scene fills the tabs in after adding the component.
    protected override void Start()
    {
        foreach (var window in windows)
            if (!window.Active) window.OpenButton?.gameObject.SetActive(false);
        if (currentWindow < 0) OpenWindow(firstWindow);
    }

    public void OpenWindow(string name) => OpenWindow(WindowTabs.IndexOf(windows, name, "Pause window"));

    public void OpenWindow(int index)
    {
        if (!WindowTabs.Opens(windows, currentWindow, index)) return;
        Content?.SetActive(true);
        for (int i = 0; i < windows.Count; i++) windows[i].SetActive(false);
        var target = windows[index];
        currentWindow = index;
        target.SetActive(true);
        if (TitleText is { } title && target.OpenButton is { } open && open.GetComponentInChildren<Text>(true) is { } caption)
            title.text = caption.text.ToUpperInvariant();
        target.onOpen?.Invoke();
    }
}
