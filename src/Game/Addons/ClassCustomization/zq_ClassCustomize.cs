/*
 * Connects the cards, the selector and the class manager. Awake has the manager load its loadouts,
 * then Start shows the stored class and kit, so Init has to come first. A card click goes through
 * OnSlotClicked, which opens the selector with the allowed weapons; a chosen row calls
 * ChooseWeapon, which writes the id into the manager's loadout and goes back to the loadout
 * window. CardIds, RuleOf and ChooseWeapon must agree on what each card number means.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Runtime;

namespace TARQ.Addon.ClassCustomization;

/// <summary>
/// The class customization scene's controller: shows a class's loadout on the four cards (0 primary, 1 secondary,
/// 2 melee, 3 thrown), lets the player pick a weapon per card among those the class and the card allow, changes
/// the class and the kit, and saves through the class manager. Edits change the class manager's loadouts at once;
/// only saving stores them.
/// </summary>
public sealed class zq_ClassCustomize : Behaviour
{
    public const string LoadoutWindow = "loadout", SelectorWindow = "weapon-selector";
    /// <summary>A selected class button is this much taller.</summary>
    public const float SelectedButtonGrowth = 10f;

    public PlayerClass m_Class = PlayerClass.Assault;
    public string SceneToReturn = "";
    public bool returnToMenuAfterSave;
    public ClassWeapons assaultWeapons = new(), engineerWeapons = new(), supportWeapons = new(), reconWeapons = new();
    public ClassAllowedWeaponsType PrimaryAllowedWeapons = new(), SecondaryAllowedWeapons = new(), KnifeAllowedWeapons = new(), GrenadesAllowedWeapons = new();
    public zq_ClassManager? ClassManager;
    public zq_ClassCustomizationUI? UI;
    public Vector2 defaulClassSize;

    static zq_ClassCustomize? instance;

    public static zq_ClassCustomize? Instance => IsLive(instance) ? instance : instance = FindObjectOfType<zq_ClassCustomize>();

    /// <summary>Takes the lists and rules of the asset "ClassCustomization".</summary>
    public void Configure(zq_ClassCustomizeData data)
    {
        returnToMenuAfterSave = data.returnToMenuAfterSave;
        (assaultWeapons, engineerWeapons, supportWeapons, reconWeapons) = (data.assaultWeapons, data.engineerWeapons, data.supportWeapons, data.reconWeapons);
        (PrimaryAllowedWeapons, SecondaryAllowedWeapons, KnifeAllowedWeapons, GrenadesAllowedWeapons) =
            (data.PrimaryAllowedWeapons, data.SecondaryAllowedWeapons, data.KnifeAllowedWeapons, data.GrenadesAllowedWeapons);
    }

    protected override void Awake()
    {
        instance = this;
        UI = zq_ClassCustomizationUI.Instance;
        ClassManager = zq_ClassManager.Instance;
        // Init reads the stored loadouts again, which drops edits left unsaved from an earlier
        // visit to the scene.
        ClassManager.Init();
    }

    protected override void Start()
    {
        m_Class = ClassManager!.playerClass;
        ShowClassName();
        TakeCurrentClass(m_Class);
        ResizeClassButtons();
        UI?.ShowKit(ClassManager.ClassKit);
        MatchLinks.CloseLoadingPanel();
    }

    public ClassWeapons WeaponsOf(PlayerClass c) => c switch
    {
        PlayerClass.Engineer => engineerWeapons,
        PlayerClass.Support => supportWeapons,
        PlayerClass.Recon => reconWeapons,
        _ => assaultWeapons,
    };

    /// <summary>
    /// Card 2 reads Perks and card 3 Letal, so the default recon loadout gives 7, 12, 2, 3. These
    /// are not gun slots: SetUpClasses puts Letal in slot 2 and Perks in slot 3.
    /// </summary>
    static int[] CardIds(zq_PlayerClassLoadout l) => [l.Primary, l.Secondary, l.Perks, l.Letal];

    /// <summary>The cards show the class's loadout; a card whose weapon the class list lacks keeps what it showed.</summary>
    public void TakeCurrentClass(PlayerClass c)
    {
        var list = WeaponsOf(c).AllWeapons;
        if (ClassManager!.GetLoadout(c) is not { } loadout) return;
        zq_SoldierPreview.Instance?.ShowWeapon(loadout.Primary);
        var ids = CardIds(loadout);
        // Info is tested before GunID because reading it looks the id up by name; until then GunID
        // is -1 and would match nothing.
        for (int card = 0; card < ids.Length; card++)
            if (list.Find(w => w.Info != null && w.GunID == ids[card]) is { } item) Card(card)?.Show(item);
    }

    zq_SlotCardUI? Card(int card) => UI is { } ui && card >= 0 && card < ui.slotsUI.Count ? ui.slotsUI[card] : null;

    public void ChangeClass(PlayerClass next)
    {
        if (next == m_Class && next == ClassManager!.playerClass) return;
        m_Class = next;
        ClassManager!.playerClass = next;
        // The class choice is stored at once and survives leaving without a save; loadouts and the
        // kit wait for SaveClass.
        zq_Extensions.SavePlayerClass(next);
        ShowClassName();
        var list = WeaponsOf(next).AllWeapons;
        if (ClassManager.GetLoadout(next) is { } loadout && list.Count > 0)
        {
            var ids = CardIds(loadout);
            for (int card = 0; card < ids.Length; card++)
            {
                int at = list.FindIndex(w => w.Info != null && w.GunID == ids[card]);
                // A weapon missing from the new list gives -1, and the card then shows the list's
                // first weapon instead of the previous class's; the loadout is not changed.
                Card(card)?.Show(list[at < 0 ? 0 : at]);
            }
        }
        SettingsStore.SetInt(zq_ClassManager.ClassKey.ClassType, (int)next);
        ResizeClassButtons();
    }

    void ShowClassName() => UI?.ClassText?.SetPlainText((m_Class + " Class").ToUpperInvariant());

    public void ResizeClassButtons()
    {
        if (UI is not { ClassButtons.Count: > 0 } ui) return;
        // The normal size is read once, before any button has grown; reading it again later could
        // take a grown button as the base and add 10 each time.
        if (defaulClassSize == Vector2.Zero && ui.ClassButtons[0]) defaulClassSize = ui.ClassButtons[0]!.rectTransform.sizeDelta;
        for (int i = 0; i < ui.ClassButtons.Count; i++)
        {
            if (!ui.ClassButtons[i]) continue;
            var size = defaulClassSize;
            // Buttons must stand in the numeric order of PlayerClass. With a base height of 40 the
            // chosen one becomes 50 and the others return to 40.
            if (i == (int)m_Class) size.Y += SelectedButtonGrowth;
            ui.ClassButtons[i]!.rectTransform.sizeDelta = size;
        }
    }

    ClassAllowedWeaponsType? RuleOf(int card) => card switch
    {
        0 => PrimaryAllowedWeapons,
        1 => SecondaryAllowedWeapons,
        2 => KnifeAllowedWeapons,
        3 => GrenadesAllowedWeapons,
        _ => null,
    };

    /// <summary>The enabled weapons of the shown class that the card's rule accepts.</summary>
    public List<WeaponItemData> GetSupportedWeaponsForSlot(int card)
    {
        var result = new List<WeaponItemData>();
        if (RuleOf(card) is not { } rule) return result;
        // With only AllowPistols on, a list of a pistol, a sniper and a disabled pistol gives one
        // entry; a name the catalogue lacks has no Info and is left out.
        foreach (var item in WeaponsOf(m_Class).AllWeapons)
            if (item.isEnabled && item.Info is { } info && rule.Allows(info.Type)) result.Add(item);
        return result;
    }

    public void OnSlotClicked(zq_SlotCardUI card)
    {
        if (UI is null) return;
        // Opened before Prepare because UIFade.To does nothing on an inactive host: a row filled
        // in a closed window would stay at alpha 0.
        UI.OpenWindow(SelectorWindow);
        UI.weaponSelector?.Prepare(card, GetSupportedWeaponsForSlot(card.slotId));
    }

    /// <summary>A row of the selector was chosen: the card and the class's loadout take it.</summary>
    public void ChooseWeapon(zq_SlotCardUI card, WeaponItemData item)
    {
        card.Show(item);
        // A row can be chosen only when its Info was found, so GunID is a catalogue position here
        // and not -1.
        if (ClassManager!.GetLoadout(m_Class) is { } loadout)
            switch (card.slotId)
            {
                case 0: loadout.Primary = item.GunID; break;
                case 1: loadout.Secondary = item.GunID; break;
                case 2: loadout.Perks = item.GunID; break;
                case 3: loadout.Letal = item.GunID; break;
            }
        zq_SoldierPreview.Instance?.ShowWeapon(item.GunID);
        UI?.SaveButton?.gameObject.SetActive(true);
        UI?.OpenWindow(LoadoutWindow);
    }

    public void ChangeKit(int kit)
    {
        ClassManager!.ClassKit = kit;
        UI?.ShowKit(kit);
        UI?.SaveButton?.gameObject.SetActive(true);
    }

    public void SaveClass()
    {
        UI?.loadingUI?.SetActive(true);
        // The answer may come after the scene is gone, hence the IsLive test. When nobody is
        // signed in the callback runs inside this call, and the panel closes one second later.
        ClassManager!.SaveClass(() => { if (IsLive(this)) this.InvokeAfter(1f, () => UI?.loadingUI?.SetActive(false)); });
        UI?.SaveButton?.gameObject.SetActive(false);
        if (returnToMenuAfterSave) ReturnToScene();
    }

    public void ReturnToScene() => MatchLinks.LoadMenuScene();

    /// <summary>Opens this scene: through the app shell when it runs, else by name.</summary>
    public static void OpenScene()
    {
        if (BundleManager.Singleton is { } shell) shell.SwitchToAddressableScene(shell.gameData.scenesAssetReference.classScene);
        else SceneManager.LoadScene(GameScenes.ClassSceneName);
    }
}
