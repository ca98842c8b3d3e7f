/*
 * Holds the customization scene's widgets and tracks which window is open; zq_ClassCustomize finds
 * it through Instance and drives it. Awake hides the save button and opens firstWindow, and the
 * controller shows that button again once a weapon or the kit is changed. CurrentWindow is shared
 * with WindowTabs.Open, which takes it by reference.
 */
using Engine;
using Engine.UI;
using TARQ.Runtime;
using TARQ.Runtime.UI;

namespace TARQ.Addon.ClassCustomization;

/// <summary>The customization scene's windows ("loadout", "weapon-selector"), cards, class buttons, save button and loading panel.</summary>
public sealed class zq_ClassCustomizationUI : Behaviour
{
    /// <summary>One window: open, every other closes; its button works only while it is closed.</summary>
    public sealed class MenuWindow : ITabWindow
    {
        public string Name = "";
        public GameObject? Window;
        public Button? OpenButton;
        public bool Active = true;
        public UIEvent onOpen = new();

        string ITabWindow.Name => Name;

        /// <summary>
        /// onOpen runs on closing as well; Active is already set by then, so a listener can read it
        /// to tell the two apart.
        /// </summary>
        public void SetActive(bool active)
        {
            Active = active;
            Window?.SetActive(active);
            if (OpenButton) OpenButton!.interactable = !active;
            onOpen.Invoke();
        }
    }

    public string firstWindow = zq_ClassCustomize.LoadoutWindow;
    public List<MenuWindow> windows = new();
    public List<zq_SlotCardUI> slotsUI = new();
    public List<Button?> ClassButtons = new();
    /// <summary>One button per kit number; the chosen one is drawn in the accent colour.</summary>
    public List<Image?> KitButtons = new();
    public Color KitChosen = new(0.95f, 0.62f, 0.15f, 1f), KitIdle = new(0.14f, 0.16f, 0.2f, 0.85f);
    public Text? ClassText;
    public Button? SaveButton;
    public GameObject? loadingUI;
    public zq_WeaponSelector? weaponSelector;
    public int CurrentWindow = -1;

    static zq_ClassCustomizationUI? instance;

    /// <summary>
    /// The static field outlives the scene, so a reference that is no longer live is looked up
    /// again, inactive objects included.
    /// </summary>
    public static zq_ClassCustomizationUI? Instance => IsLive(instance) ? instance : instance = FindObjectOfType<zq_ClassCustomizationUI>(true);

    protected override void Awake()
    {
        instance = this;
        SaveButton?.gameObject.SetActive(false);
        OpenWindow(firstWindow);
    }

    public void ShowKit(int kit)
    {
        for (int i = 0; i < KitButtons.Count; i++)
            if (KitButtons[i]) KitButtons[i]!.color = i == kit ? KitChosen : KitIdle;
    }

    /// <summary>
    /// Empty while no window is open: CurrentWindow starts at -1, which is no index of the list.
    /// </summary>
    public string CurrentWindowName => CurrentWindow >= 0 && CurrentWindow < windows.Count ? windows[CurrentWindow].Name : "";

    public void OpenWindow(string name) => OpenWindow(WindowTabs.IndexOf(windows, name, "Pause window"));

    public void OpenWindow(int index) => WindowTabs.Open(windows, ref CurrentWindow, index);
}
