/*
 * Builds the whole screen in code. Build sets up the update manager and the 3D stage, then a
 * canvas whose widgets are stored in the fields of one zq_ClassCustomizationUI, while the buttons
 * call the zq_ClassCustomize controller. The loadout and the weapon selector are two windows on
 * the same rectangle, registered by name in ui.windows so that OpenWindow can refer to them. The
 * selector's tab and row are built once as inactive templates, and the soldier's preview weapons
 * also start inactive.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Addon.ClassCustomization;
using TARQ.Runtime;
using TARQ.Internal;
using TARQ.Runtime.UI;

/// <summary>
/// The class customization scene: the soldier on a floor to the right, holding the weapon last chosen; on the left
/// the class buttons, the four loadout cards, the kit choice and save, or the weapon selector with its comparison.
/// </summary>
public static class ClassCustomizationScene
{
    /// <summary>
    /// The position is the slot number: Card stores the index as slotId and the text as key, so
    /// reordering the names changes which slot each card stands for.
    /// </summary>
    static readonly string[] CardKeys = ["Primary", "Secondary", "Melee", "Thrown"];
    /// <summary>
    /// Kits are numbered from 0 in ChangeKit but from 1 on the buttons, so index 2 reads KIT 3.
    /// </summary>
    public const int KitCount = 3;

    public static void Build(Scene _)
    {
        new GameObject("Update Manager").AddComponent<zq_UpdateManager>();
        var data = zq_ClassCustomizeData.Load();
        BuildStage();

        var kit = new HudKit(Screen.height, Screen.width);
        var canvas = UIObject.Create<Canvas>("Class Canvas", null);
        // Opaque: a see-through shade would show the stage's horizon as a seam across the cards.
        var shade = kit.Box("Shade", canvas.transform, new Color(0.04f, 0.05f, 0.07f, 1f));
        // At takes the anchor, the width and height, then optional x and y offsets; a negative y
        // moves down from a top anchor. The shade covers the left 1060 units and leaves the
        // soldier in view on the right.
        kit.At(shade.gameObject, new Vector2(0f, 0.5f), 1060, 1080);
        var ui = canvas.gameObject.AddComponent<zq_ClassCustomizationUI>();
        var controller = new GameObject("Class Customize").AddComponent<zq_ClassCustomize>();
        controller.Configure(data);

        kit.At(kit.Label("Title", canvas.transform, "CLASS CUSTOMIZATION", 40, TextAnchor.MiddleLeft, HudKit.Accent).gameObject, new Vector2(0f, 1f), 900, 70, 60, -30);
        ui.ClassText = kit.Label("Class", canvas.transform, "", 26, TextAnchor.MiddleLeft, HudKit.Muted);
        kit.At(ui.ClassText.gameObject, new Vector2(0f, 1f), 600, 44, 60, -100);
        foreach (var c in Enum.GetValues<PlayerClass>())
        {
            // Each handler keeps its own class, so its SendNewClass can serve as the click action
            // without capturing the loop variable.
            var handler = new GameObject("Class Handler " + c).AddComponent<zq_ClassButtonHandler>();
            handler.m_ScriptTarget = controller;
            handler.m_PlayerClass = c;
            var button = kit.Button("Class " + c, canvas.transform, c.ToString().ToUpperInvariant(), HudKit.Row, handler.SendNewClass, 22);
            button.GetComponentInChildren<Text>()!.color = Color.white;
            // The column comes from the enum's number, not from a loop count: value 2 starts at 60
            // + 236 * 2 = 532, leaving 16 between buttons 220 wide. A value of 4 would end at
            // 1224, beyond the shade's 1060.
            kit.At(button.gameObject, new Vector2(0f, 1f), 220, 60, 60 + 236 * (int)c, -160);
            ui.ClassButtons.Add(button);
        }

        var loadout = HudKit.Node("Window loadout", canvas.transform);
        kit.At(loadout, new Vector2(0f, 0f), 1060, 840);
        // Two cards per row: the remainder picks the column and the quotient the row. Card 3 lands
        // at x = 60 + 480 = 540 and y = -20 - 250 = -270.
        for (int card = 0; card < CardKeys.Length; card++)
            ui.slotsUI.Add(Card(kit, loadout.transform, card, 60 + 480 * (card % 2), -20 - 250 * (card / 2)));
        kit.At(kit.Label("Kit", loadout.transform, "KIT", 22, TextAnchor.MiddleLeft, HudKit.Muted).gameObject, new Vector2(0f, 1f), 100, 56, 60, -540);
        for (int k = 0; k < KitCount; k++)
        {
            // A for loop shares one k between all the lambdas it creates; without this copy every
            // button would send the final value, 3.
            int chosen = k;
            var button = kit.Button("Kit " + k, loadout.transform, "KIT " + (k + 1), HudKit.Row, () => controller.ChangeKit(chosen), 20);
            button.GetComponentInChildren<Text>()!.color = Color.white;
            kit.At(button.gameObject, new Vector2(0f, 1f), 160, 56, 160 + 176 * k, -540);
            // Added in kit order, so the position in KitButtons equals the index sent to
            // ChangeKit.
            ui.KitButtons.Add(button.targetGraphic as Image);
        }
        ui.SaveButton = kit.Button("Save", loadout.transform, "SAVE", HudKit.Accent, controller.SaveClass, 26);
        kit.At(ui.SaveButton.gameObject, new Vector2(0f, 0f), 300, 64, 60, 60);
        var back = kit.Button("Back", loadout.transform, "BACK", HudKit.Muted, controller.ReturnToScene, 24);
        kit.At(back.gameObject, new Vector2(0f, 0f), 240, 64, 400, 60);
        // The name must be the same constant that callers give to OpenWindow; BuildSelector
        // registers the other window in the same way.
        ui.windows.Add(new zq_ClassCustomizationUI.MenuWindow { Name = zq_ClassCustomize.LoadoutWindow, Window = loadout });

        var selector = BuildSelector(kit, canvas.transform, ui);
        ui.weaponSelector = selector;

        // Created after both windows, so it is drawn over them, and as a raycast target it catches
        // clicks meant for the buttons below. It starts hidden, with ui.loadingUI as the handle
        // for showing it.
        var saving = kit.Box("Saving", canvas.transform, new Color(0f, 0f, 0f, 0.7f));
        saving.raycastTarget = true;
        saving.rectTransform.Stretch();
        kit.At(kit.Label("Text", saving.transform, "SAVING...", 36, TextAnchor.MiddleCenter, HudKit.Accent).gameObject, new Vector2(0.5f, 0.5f), 600, 80);
        ui.loadingUI = saving.gameObject;
        saving.gameObject.SetActive(false);

        // The canvas buttons get their clicks through these two components; without them the
        // screen would be drawn but not respond.
        var events = new GameObject("Event System");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
    }

    /// <summary>The small class drop-down for a menu window, under its title.</summary>
    public static zq_LoadoutDropdown AddLoadoutDropdown(HudKit kit, GameObject window)
    {
        // Hangs from the middle of the window's top edge, 125 down. The returned component sits on
        // the dropdown's own object, not on the window.
        var dropdown = kit.Dropdown("Class Dropdown", window.transform, new Vector2(0.5f, 1f), 300, 50, 0, -125, 40);
        return dropdown.gameObject.AddComponent<zq_LoadoutDropdown>();
    }

    /// <summary>
    /// Builds one loadout card, placed from the parent's top left corner, and returns its component
    /// with the widget fields filled. The slot must be a valid index into CardKeys. Item name and
    /// type start empty, since only the slot's own name is known here.
    /// </summary>
    static zq_SlotCardUI Card(HudKit kit, Transform parent, int slot, float x, float y)
    {
        var box = kit.Box("Card " + CardKeys[slot], parent, HudKit.Row);
        box.raycastTarget = true;
        kit.At(box.gameObject, new Vector2(0f, 1f), 460, 230, x, y);
        var card = box.gameObject.AddComponent<zq_SlotCardUI>();
        card.key = CardKeys[slot];
        card.slotId = slot;
        // Made before the labels and the icon so that its tint lies behind them.
        var highlight = kit.Box("Highlight", box.transform, new Color(0.95f, 0.62f, 0.15f, 0.25f));
        highlight.rectTransform.Stretch();
        card.highlightUI = highlight.gameObject;
        highlight.gameObject.SetActive(false);
        card.slotNameText = kit.Label("Slot", box.transform, CardKeys[slot].ToUpperInvariant(), 18, TextAnchor.MiddleLeft, HudKit.Muted);
        kit.At(card.slotNameText.gameObject, new Vector2(0f, 1f), 420, 36, 20, -10);
        card.iconImage = kit.Box("Icon", box.transform, Color.white);
        kit.At(card.iconImage.gameObject, new Vector2(0.5f, 0.5f), 240, 84, 0, 8);
        card.itemNameText = kit.Label("Name", box.transform, "", 26, TextAnchor.MiddleLeft);
        kit.At(card.itemNameText.gameObject, new Vector2(0f, 0f), 300, 40, 20, 40);
        card.itemTypeText = kit.Label("Type", box.transform, "", 18, TextAnchor.MiddleLeft, HudKit.Accent);
        kit.At(card.itemTypeText.gameObject, new Vector2(0f, 0f), 300, 30, 20, 10);
        return card;
    }

    /// <summary>
    /// Builds the selector window and registers it in ui.windows itself, so the caller only has to
    /// keep the returned component. It fills the same rectangle as the loadout, and neither window
    /// is hidden here, so the two must not be shown together.
    /// </summary>
    static zq_WeaponSelector BuildSelector(HudKit kit, Transform parent, zq_ClassCustomizationUI ui)
    {
        var window = HudKit.Node("Window weapon-selector", parent);
        kit.At(window, new Vector2(0f, 0f), 1060, 840);
        var selector = window.AddComponent<zq_WeaponSelector>();
        selector.titleText = kit.Label("Title", window.transform, "", 28, TextAnchor.MiddleLeft, HudKit.Accent);
        kit.At(selector.titleText.gameObject, new Vector2(0f, 1f), 900, 50, 60, -10);

        var tabs = HudKit.Node("Categories", window.transform);
        kit.At(tabs, new Vector2(0f, 1f), 940, 54, 60, -70);
        kit.RowLayout(tabs, 12);
        selector.CategoriesPanel = tabs.transform;
        // The category component lives on the button's own object and so cannot exist before the
        // button does. The button is therefore made with an empty action, and OnClick is added as
        // a listener once the component is there.
        var tab = kit.Button("Category", window.transform, "", HudKit.Accent, () => { }, 18);
        kit.PreferredSize(tab.gameObject, 180, 54);
        var category = tab.gameObject.AddComponent<zq_CategoryButton>();
        category.nameText = tab.GetComponentInChildren<Text>();
        category.button = tab;
        tab.onClick.AddListener(category.OnClick);
        // The template stays inactive and outside the Categories panel, so it does not take up a
        // place among the real tabs.
        tab.gameObject.SetActive(false);
        selector.CategoryPrefab = category;

        var rows = HudKit.Node("Weapons", window.transform);
        // Rows are 70 high, so eight of them need the full 560 even before any gap is counted.
        kit.At(rows, new Vector2(0f, 1f), 440, 560, 60, -150);
        kit.Column(rows, 10);
        selector.RowsPanel = rows.transform;
        selector.RowPrefab = Row(kit, window.transform);
        selector.weaponDetails = Details(kit, window.transform);

        // The lambda looks up the window only when clicked, so it does not matter that the list of
        // windows is still incomplete here.
        var back = kit.Button("Back", window.transform, "BACK", HudKit.Muted, () => ui.OpenWindow(zq_ClassCustomize.LoadoutWindow), 24);
        kit.At(back.gameObject, new Vector2(0f, 0f), 240, 64, 60, 60);
        ui.windows.Add(new zq_ClassCustomizationUI.MenuWindow { Name = zq_ClassCustomize.SelectorWindow, Window = window });
        return selector;
    }

    /// <summary>
    /// Builds the inactive template for one weapon in the list. The component holds handles to the
    /// equipped mark and the lock, which both start active inside the hidden row, so whoever shows
    /// a row has to set both.
    /// </summary>
    static zq_ClassInfoUI Row(HudKit kit, Transform parent)
    {
        var box = kit.Box("Weapon Row", parent, HudKit.Row);
        box.raycastTarget = true;
        // Only the height is fixed and there is no At call, because the column layout of the
        // Weapons panel decides where a row goes.
        kit.Height(box.gameObject, 70);
        var row = box.gameObject.AddComponent<zq_ClassInfoUI>();
        row.Alpha = box.gameObject.AddComponent<CanvasGroup>();
        row.Icon = kit.Box("Icon", box.transform, Color.white);
        kit.At(row.Icon.gameObject, new Vector2(0f, 0.5f), 120, 42, 14);
        row.NameText = kit.Label("Name", box.transform, "", 24, TextAnchor.MiddleLeft);
        kit.At(row.NameText.gameObject, new Vector2(0f, 0.5f), 200, 50, 150);
        var equipped = kit.Label("Equipped", box.transform, "EQUIPPED", 16, TextAnchor.MiddleRight, HudKit.Accent);
        kit.At(equipped.gameObject, new Vector2(1f, 0.5f), 120, 40, -14);
        row.equippedUI = equipped.gameObject;
        // Created last, so the dark cover lies over the icon, the name and the equipped mark; its
        // LOCKED label uses the same right-hand spot as EQUIPPED.
        var locked = kit.Box("Locked", box.transform, new Color(0f, 0f, 0f, 0.6f));
        locked.rectTransform.Stretch();
        kit.At(kit.Label("Text", locked.transform, "LOCKED", 20, TextAnchor.MiddleRight, HudKit.Muted).gameObject, new Vector2(1f, 0.5f), 140, 40, -14);
        row.LevelLock = locked.gameObject;
        box.gameObject.SetActive(false);
        return row;
    }

    static zq_WeaponsDetailsWindow Details(HudKit kit, Transform parent)
    {
        var panel = kit.Box("Details", parent, HudKit.Row);
        kit.At(panel.gameObject, new Vector2(0f, 1f), 460, 420, 540, -150);
        var details = panel.gameObject.AddComponent<zq_WeaponsDetailsWindow>();
        details.compareWithText = kit.Label("Compared", panel.transform, "", 18, TextAnchor.MiddleLeft, HudKit.Muted);
        kit.At(details.compareWithText.gameObject, new Vector2(0f, 1f), 420, 40, 20, -14);
        // This order is also the order of statSliders, from 0 for accuracy to 4 for mobility, so
        // code that fills the sliders by position must follow it.
        string[] names = ["ACCURACY", "DAMAGE", "RANGE", "FIRE RATE", "MOBILITY"];
        for (int i = 0; i < names.Length; i++)
        {
            // The fifth line starts at -80 - 64 * 4 = -336 and ends 366 down in a panel 420 high;
            // a sixth would end at 430 and stick out.
            float y = -80 - 64 * i;
            kit.At(kit.Label(names[i], panel.transform, names[i], 16, TextAnchor.MiddleLeft, HudKit.Muted).gameObject, new Vector2(0f, 1f), 150, 30, 20, y);
            // The slider object draws nothing itself. Its bars are children of the panel, stacked
            // on one rectangle in the order Back, Bottom, Top, so the top bar hides the bottom one
            // wherever both are filled.
            var slider = new GameObject("Stat " + names[i]).AddComponent<zq_CompareSlider>();
            slider.transform.SetParent(panel.transform, false);
            kit.At(kit.Box("Back", panel.transform, new Color(0.08f, 0.09f, 0.12f, 1f)).gameObject, new Vector2(0f, 1f), 260, 18, 180, y - 6);
            slider.bottomImg = Bar(kit, panel.transform, "Bottom", y);
            slider.topImg = Bar(kit, panel.transform, "Top", y);
            details.statSliders.Add(slider);
        }
        return details;
    }

    /// <summary>
    /// Makes one bar that fills sideways and starts empty. The extra 6 centres a bar 18 high on its
    /// label, which is 30 high: (30 - 18) / 2 = 6.
    /// </summary>
    static Image Bar(HudKit kit, Transform parent, string name, float y)
    {
        var bar = kit.Box(name, parent, Color.white);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0f;
        kit.At(bar.gameObject, new Vector2(0f, 1f), 260, 18, 180, y - 6);
        return bar;
    }

    // The 3D half: floor, light, camera and the soldier holding one preview weapon per choosable weapon.
    static void BuildStage()
    {
        // These settings are static and outlive a scene, so they are reset first; a reset after
        // the next line would lose the ambient light.
        RenderSettings.Reset();
        RenderSettings.ambientLight = new Color(0.45f, 0.47f, 0.52f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quaternion.Euler(40f, -30f, 0f);
        var floor = Primitive.Create(PrimitiveType.Box, "Floor", new Material(new Color(0.2f, 0.22f, 0.24f)));
        // The box is 1 high and centred at -0.5, which puts its top at height 0, where the
        // soldier's feet are placed.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.transform.localScale = new Vector3(30f, 1f, 30f);
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.SetPositionAndRotation(new Vector3(0f, 1.25f, 0f), Quaternion.Euler(6f, 0f, 0f));
        camera.fieldOfView = 50f;
        camera.backgroundColor = new Color(0.1f, 0.11f, 0.14f);

        var body = Mannequin.Build(null, MannequinLook.Default, "Soldier");
        body.armsRaisedStates = [0];
        // The camera looks along Z, so 1.05 to the side at a depth of 3.6 puts the soldier about
        // 16 degrees right of centre, clear of the panels. A yaw of 150 instead of 180 turns him
        // towards the camera at a slight angle.
        body.transform.SetPositionAndRotation(new Vector3(1.05f, 0f, 3.6f), Quaternion.Euler(0f, 150f, 0f));
        var animator = body.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = PlayerAnimatorController.Shared;
        var preview = body.gameObject.AddComponent<zq_SoldierPreview>();
        preview.soldierReference = body.transform;
        preview.playerAnimator = animator;
        var hands = body.gameObject.AddComponent<zq_SoldierPreviewAnimation>();
        hands.animator = animator;
        hands.preview = preview;

        var hand = body.GetBoneTransform(HumanBodyBones.RightHand)!;
        var catalogue = zq_GameData.Instance?.AllWeapons ?? [];
        // A carried id is used directly as a position in AllWeapons, so reordering that list would
        // change the type, and with it the shape, that an id gets.
        foreach (int id in zq_PlayerArmory.CarriedWeaponIds())
            preview.weapons.Add(PreviewWeapon(hand, preview, id, catalogue[id].Type));
        // The soldier starts with empty hands; the weapons stay in preview.weapons, from which one
        // can be switched on.
        foreach (var w in preview.weapons) w.gameObject.SetActive(false);
    }

    static zq_SoldierPreviewWeapons PreviewWeapon(Transform hand, zq_SoldierPreview preview, int id, GunType type)
    {
        var go = new GameObject("Preview Weapon " + id);
        go.transform.SetParent(hand, false);
        // Along the hand, which points forward with the arms raised.
        go.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        // Box lengths lie on Z, and types without their own case get the 0.68 long box.
        var shape = go.AddComponent<MeshRenderer>();
        (shape.primitive, shape.meshScale) = type switch
        {
            GunType.Pistol => (PrimitiveType.Box, new Vector3(0.04f, 0.11f, 0.22f)),
            GunType.Knife => (PrimitiveType.Box, new Vector3(0.02f, 0.04f, 0.26f)),
            GunType.Grenade => (PrimitiveType.Sphere, new Vector3(0.09f, 0.09f, 0.09f)),
            GunType.Sniper => (PrimitiveType.Box, new Vector3(0.06f, 0.1f, 1.0f)),
            GunType.Launcher => (PrimitiveType.Cylinder, new Vector3(0.13f, 0.4f, 0.13f)),
            GunType.Shotgun => (PrimitiveType.Box, new Vector3(0.07f, 0.1f, 0.8f)),
            _ => (PrimitiveType.Box, new Vector3(0.06f, 0.12f, 0.68f)),
        };
        // The cylinder's length is on Y rather than Z, so it already runs along the hand and must
        // not get the quarter turn.
        if (type == GunType.Launcher) go.transform.localRotation = Quaternion.identity;
        // Moves a box forward by 0.3 of its length, so the hand holds it near the rear: a sniper
        // 1.0 long reaches from 0.2 behind the hand to 0.8 in front. Grenade and launcher stay
        // centred on the hand.
        shape.meshOffset = type is GunType.Grenade or GunType.Launcher ? Vector3.Zero : new Vector3(0f, 0f, shape.meshScale.Z * 0.3f);
        shape.sharedMaterial = new Material(new Color(0.14f, 0.14f, 0.16f));
        var weapon = go.AddComponent<zq_SoldierPreviewWeapons>();
        weapon.GunID = id;
        weapon.gunType = type;
        weapon.preview = preview;
        // One-handed types get no left-hand target, so code that reads leftHandIK must expect it
        // to be unset. For a long box the target lies at 0.55 of the length, which is 0.44 ahead
        // for the shotgun's 0.8.
        if (type is not (GunType.Pistol or GunType.Knife or GunType.Grenade))
        {
            var grip = new GameObject("Left Hand");
            grip.transform.SetParent(go.transform, false);
            grip.transform.localPosition = new Vector3(0f, 0f, shape.meshScale.Z * 0.55f);
            weapon.leftHandIK = grip.transform;
        }
        return weapon;
    }
}
