/*
 * Drives the class customization scene as a player would: click a card, pick a tab, choose a row,
 * change class or kit, save. The constructor prepares the catalogue and an overriding weapon list,
 * then starts the scene, which reads both. Edits pass from the selector to the class manager, the
 * cards and the soldier preview, and reach the settings store only on a save. The controller, UI
 * and manager are reached through static instances, so the fixture clears shared state before and
 * after each test.
 */
using Engine;
using Engine.UI;
using TARQ.Addon.ClassCustomization;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.ClassCustomization;

/// <summary>
/// The class customization scene headless. The assault list of the fixture holds one of each case the selector
/// must handle: an enabled rifle, a disabled one, a hidden one, a locked one, a shotgun, and a pistol the primary
/// card forbids.
/// </summary>
public sealed class CustomizationSceneTests : IDisposable
{
    readonly EngineHost host;
    readonly LogCapture log = Engine.Log.Capture();

    public CustomizationSceneTests()
    {
        DataAssets.ClearCache();
        zq_GameData.Unload();
        zq_EventHandler.ClearAll();
        KitLinks.Clear();
        var registry = new SceneRegistry();
        registry.Add("Class", ClassCustomizationScene.Build);
        host = EngineHost.ForTests(registry);
        // These edits go into the shared catalogue itself, so Dispose unloads it to keep them from
        // later tests. They come before the scene starts, so it is built with them.
        var catalogue = zq_GameData.Instance!;
        catalogue.GetWeapon(Id("Rifle02")).Unlockability = new TARQItemUnlockability { UnlockMethod = ItemUnlockMethod.Hidden };
        catalogue.GetWeapon(Id("BurstRifle")).Unlockability = new TARQItemUnlockability { UnlockMethod = ItemUnlockMethod.PurchasedOnly, Price = 100 };
        // Pistol02 gets a plain unlockability because a test below has to be able to choose it.
        catalogue.GetWeapon(Id("Pistol02")).Unlockability = new TARQItemUnlockability();
        // The list is replaced on a working copy, leaving the loaded asset as it was. The override
        // then makes the scene find this copy under the asset's usual name.
        var data = DataAssets.WorkingCopy(zq_ClassCustomizeData.Load());
        data.assaultWeapons = new ClassWeapons
        {
            AllWeapons =
            [
                new() { Name = "AK47" }, new() { Name = "M4A1", isEnabled = false }, new() { Name = "Rifle02" }, new() { Name = "BurstRifle" },
                new() { Name = "Shotgun" }, new() { Name = "Pistol" }, new() { Name = "Pistol02" }, new() { Name = "Knife" },
                new() { Name = "Grenade" }, new() { Name = "Molotov" },
            ],
        };
        DataAssets.Override(zq_ClassCustomizeData.AssetName, data);
        host.Start("Class");
        host.RunFrames(3);
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        zq_EventHandler.ClearAll();
        DataAssets.ClearCache();
        zq_GameData.Unload();
    }

    static int Id(string name) => zq_GameData.Instance!.GetWeaponID(name);

    static zq_ClassCustomize Controller => zq_ClassCustomize.Instance!;
    static zq_ClassCustomizationUI UI => zq_ClassCustomizationUI.Instance!;
    static zq_WeaponSelector Selector => UI.weaponSelector!;
    static zq_PlayerClassLoadout Assault => zq_ClassManager.Instance.Assault!;

    /// <summary>
    /// Names in the open tab only, in display order; other tabs need ShowCategory first.
    /// </summary>
    static List<string> Rows() => Selector.CurrentWeaponCategoryList.Select(r => r.weaponData!.Name).ToList();

    void Open(int card)
    {
        // Cards are numbered 0 primary, 1 secondary, 2 melee and 3 thrown. The frames after the
        // click let the selector fill before a test reads it.
        Controller.OnSlotClicked(UI.slotsUI[card]);
        host.RunFrames(2);
    }

    [Fact]
    public void It_opens_on_the_loadout_window_showing_the_saved_class_without_a_save_button()
    {
        Assert.Equal(zq_ClassCustomize.LoadoutWindow, UI.CurrentWindowName);
        Assert.False(UI.SaveButton!.gameObject.activeSelf);
        // With empty settings the scene falls back to Assault and its default loadout.
        Assert.Equal(["AK47", "Pistol", "Knife", "Grenade"], UI.slotsUI.Select(c => c.CurrentWeapon!.Name));
        Assert.Equal("ASSAULT CLASS", UI.ClassText!.text);
        Assert.Equal(Id("AK47"), zq_SoldierPreview.Instance!.ActiveWeapon!.GunID);
    }

    [Fact]
    public void The_primary_selector_lists_no_disabled_forbidden_or_hidden_weapon_and_a_locked_row_cannot_be_chosen()
    {
        Open(0);
        Assert.Equal(zq_ClassCustomize.SelectorWindow, UI.CurrentWindowName);
        Assert.Equal("PRIMARY WEAPON SELECT", Selector.titleText!.text);
        // The tabs follow the allowed list: the hidden rifle's type is there, the forbidden pistol's is not.
        Assert.Equal([GunType.Machinegun, GunType.Burst, GunType.Shotgun], Selector.categories.Select(c => c.WeaponType));
        Assert.Equal(["MACHINEGUN", "BURST", "SHOTGUN"], Selector.catButtonsCache.Values.Select(b => b.nameText!.text));
        // The first tab is open without a click. Neither the disabled M4A1 nor the hidden Rifle02
        // gets a row in it.
        Assert.Equal(["AK47"], Rows());
        Assert.True(Selector.CurrentWeaponCategoryList[0].equippedUI!.activeSelf);

        Selector.ShowCategory(1);
        // The open tab's button is switched off and the one left behind is switched on again.
        Assert.False(Selector.catButtonsCache[1].button!.interactable);
        Assert.True(Selector.catButtonsCache[0].button!.interactable);
        var locked = Selector.CurrentWeaponCategoryList.Single();
        Assert.True(locked.LevelLock!.activeSelf);
        // A locked weapon is listed, but choosing it changes nothing: the loadout, the save button
        // and the window all stay as they were.
        locked.Choose();
        Assert.Equal(Id("AK47"), Assault.Primary);
        Assert.False(UI.SaveButton!.gameObject.activeSelf);
        Assert.Equal(zq_ClassCustomize.SelectorWindow, UI.CurrentWindowName);
    }

    [Theory]
    [InlineData(0, "Shotgun")]
    [InlineData(1, "Pistol02")]
    [InlineData(3, "Molotov")]
    public void Choosing_a_row_puts_it_on_the_card_in_the_loadout_and_in_the_soldiers_hand(int card, string weapon)
    {
        Open(card);
        // The tab is looked up by weapon type because each card builds its own set of tabs, so an
        // index from one card means nothing on another.
        int tab = Selector.categories.FindIndex(c => c.WeaponType == zq_GameData.Instance!.GetWeapon(Id(weapon)).Type);
        Selector.ShowCategory(tab);
        Selector.CurrentWeaponCategoryList.Single(r => r.weaponData!.Name == weapon).Choose();

        // Put in card order, so the card number picks the field: the melee card writes Perks and
        // the thrown card writes Letal.
        int[] fields = [Assault.Primary, Assault.Secondary, Assault.Perks, Assault.Letal];
        Assert.Equal(Id(weapon), fields[card]);
        Assert.Equal(weapon, UI.slotsUI[card].CurrentWeapon!.Name);
        Assert.Equal(Id(weapon), zq_SoldierPreview.Instance!.ActiveWeapon!.GunID);
        Assert.True(UI.SaveButton!.gameObject.activeSelf);
        Assert.Equal(zq_ClassCustomize.LoadoutWindow, UI.CurrentWindowName);
        // Not saved: the edit lives in the class manager only.
        Assert.False(SettingsStore.HasKey("tarq.loadout.Assault"));
    }

    [Fact]
    public void The_melee_and_thrown_cards_offer_only_their_own_types()
    {
        Open(2);
        Assert.Equal(["Knife"], Rows());
        // Opened straight from the melee selector, so the old rows must be replaced: a leftover
        // Knife would fail the check.
        Open(3);
        Assert.Equal(["Grenade", "Molotov"], Rows());
    }

    [Fact]
    public void Changing_the_class_shows_its_loadout_and_stores_the_class_and_the_same_class_again_does_nothing()
    {
        // Assault is already shown, so the call must end before the store is written; the missing
        // key proves it.
        Controller.ChangeClass(PlayerClass.Assault);
        Assert.False(SettingsStore.HasKey("ClassID"));

        Controller.ChangeClass(PlayerClass.Recon);
        Assert.Equal("RECON CLASS", UI.ClassText!.text);
        Assert.Equal(["Sniper", "Pistol02", "Knife", "Grenade"], UI.slotsUI.Select(c => c.CurrentWeapon!.Name));
        Assert.Equal((int)PlayerClass.Recon, SettingsStore.GetInt("ClassID"));
        Assert.Equal(PlayerClass.Recon, zq_Extensions.GetSavePlayerClass(PlayerClass.Assault));
        var recon = UI.ClassButtons[(int)PlayerClass.Recon]!.rectTransform.sizeDelta;
        var assault = UI.ClassButtons[(int)PlayerClass.Assault]!.rectTransform.sizeDelta;
        // The selected button is taller by a fixed amount. The exact difference also shows that
        // Assault's button went back to its normal height.
        Assert.Equal(zq_ClassCustomize.SelectedButtonGrowth, recon.Y - assault.Y);
    }

    [Fact]
    public void Saving_shows_the_loading_panel_until_a_second_after_the_save_and_stores_the_edits_and_the_kit()
    {
        Assert.Equal(UI.KitChosen, UI.KitButtons[0]!.color);
        Controller.ChangeKit(2);
        Assert.Equal([UI.KitIdle, UI.KitIdle, UI.KitChosen], UI.KitButtons.Select(b => b!.color));
        Assert.True(UI.SaveButton!.gameObject.activeSelf);
        Controller.SaveClass();
        Assert.True(UI.loadingUI!.activeSelf);
        Assert.False(UI.SaveButton.gameObject.activeSelf);
        // Signed out, the values are stored before any frame runs. The loading panel outlasts the
        // save: it is still up after 0.5 seconds and gone after 1.2.
        Assert.Equal(2, SettingsStore.GetInt("class.kit.id"));
        Assert.Equal("0&1&2&3", SettingsStore.GetString("tarq.loadout.Assault"));
        host.RunSeconds(0.5);
        Assert.True(UI.loadingUI.activeSelf);
        host.RunSeconds(0.7);
        Assert.False(UI.loadingUI.activeSelf);
    }

    [Theory]
    // current, new, less is better → bottom colour, bottom fill, top fill
    [InlineData(0.4f, 0.8f, false, "better", 0.8f, 0.4f)]
    [InlineData(0.8f, 0.4f, false, "worse", 0.8f, 0.4f)]
    [InlineData(0.5f, 0.5f, false, "worse", 0.5f, 0.5f)]
    [InlineData(0.2f, 0.6f, true, "worse", 0.8f, 0.4f)]   // slower fire: worse
    [InlineData(0.6f, 0.2f, true, "better", 0.8f, 0.4f)]
    public void A_comparison_bar_shows_the_better_new_weapon_in_green_and_the_worse_in_red(float current, float next, bool less, string verdict, float bottom, float top)
    {
        var slider = new GameObject("Slider").AddComponent<zq_CompareSlider>();
        slider.bottomImg = UIObject.Create<Image>("Bottom", null);
        slider.topImg = UIObject.Create<Image>("Top", null);
        // The bottom bar takes the larger fill and the top bar the smaller, so the coloured bar
        // sticks out by the difference. Where less is better, the expected fills are one minus the
        // value: 0.2 and 0.6 become 0.8 and 0.4, which makes the new weapon worse. Equal values
        // count as worse.
        slider.Set(current, next, less);
        Assert.Equal(verdict == "better" ? zq_CompareSlider.Better : zq_CompareSlider.Worse, slider.bottomImg.color);
        Assert.Equal(Color.white, slider.topImg.color);
        // Compared to three decimals, since one minus a float is not exact.
        Assert.Equal(bottom, slider.bottomImg.fillAmount, 3);
        Assert.Equal(top, slider.topImg.fillAmount, 3);
    }

    [Fact]
    public void Hovering_a_row_compares_it_with_the_cards_weapon()
    {
        Open(0);
        // Tab 2 is the shotgun tab in the order Machinegun, Burst, Shotgun, and it holds a single
        // row.
        Selector.ShowCategory(2);
        var row = Selector.CurrentWeaponCategoryList.Single();
        // The handler is called directly, so the test needs no real pointer.
        row.OnPointerEnter(new PointerEventData(null));
        var details = Selector.weaponDetails!;
        Assert.Equal("Stats compared to AK47", details.compareWithText!.text);
        // The shotgun's damage (16 a pellet) is below the AK47's (28): the current weapon's bar shows in red.
        Assert.Equal(zq_CompareSlider.Worse, details.statSliders[1]!.bottomImg!.color);
        host.RunSeconds(0.5);
        // Hovering fades the row's highlight in, and half a second is enough for it to be
        // complete.
        Assert.Equal(1f, row.Alpha!.alpha, 3);
    }
}
