/*
 * Builds the tabs and rows from which a card's weapon is chosen. Prepare takes the card and its
 * allowed weapons, derives the categories, makes a button for each and opens the first.
 * ShowCategory then rebuilds the rows from the stored list and card, so Prepare has to run before
 * it. Each row receives the card and the details window it works with.
 */
using Engine;
using Engine.UI;
using TARQ.Runtime;

namespace TARQ.Addon.ClassCustomization;

/// <summary>
/// The window "weapon-selector" for one card: a tab per weapon type among the card's allowed weapons, in the order
/// the types first appear, and the rows of the chosen tab (hidden weapons never listed).
/// </summary>
public sealed class zq_WeaponSelector : Behaviour
{
    public sealed class Category
    {
        public string Name = "";
        public GunType WeaponType;
    }

    public zq_CategoryButton? CategoryPrefab;
    public Transform? CategoriesPanel;
    public zq_ClassInfoUI? RowPrefab;
    public Transform? RowsPanel;
    public Text? titleText;
    public zq_WeaponsDetailsWindow? weaponDetails;
    public List<WeaponItemData> CurrentWeaponList = new();
    public List<zq_ClassInfoUI> CurrentWeaponCategoryList = new();
    public zq_SlotCardUI? CurrentSlotUI;
    public List<Category> categories = new();
    public Dictionary<int, zq_CategoryButton> catButtonsCache = new();

    public void Prepare(zq_SlotCardUI card, List<WeaponItemData> allowed)
    {
        CurrentSlotUI = card;
        // The caller's list is kept, not copied: a change made to it later appears the next time a
        // tab is shown, while the tabs stay as built here.
        CurrentWeaponList = allowed;
        categories.Clear();
        foreach (var item in allowed)
            if (item.Info is { } info && !categories.Exists(c => c.WeaponType == info.Type))
                categories.Add(new Category { Name = info.Type.ToString(), WeaponType = info.Type });

        foreach (var button in catButtonsCache.Values) if (button) Destroy(button.gameObject);
        catButtonsCache.Clear();
        for (int i = 0; i < categories.Count && CategoryPrefab is not null; i++)
        {
            var button = Instantiate(CategoryPrefab.gameObject, CategoriesPanel, false).GetComponent<zq_CategoryButton>()!;
            button.gameObject.SetActive(true);
            // The same number is the button's catId, its key in the cache and the position in
            // categories, so ShowCategory can use one index for all three.
            button.catId = i;
            button.weaponSelector = this;
            button.nameText?.SetPlainText((zq_StringUtility.NicifyVariableName(categories[i].Name) ?? "").ToUpperInvariant());
            catButtonsCache[i] = button;
        }
        titleText?.SetPlainText(card.key.ToUpperInvariant() + " WEAPON SELECT");
        ShowCategory(0);
    }

    public void ShowCategory(int index)
    {
        foreach (var row in CurrentWeaponCategoryList) if (row) Destroy(row.gameObject);
        CurrentWeaponCategoryList.Clear();
        // The open tab's button is the one that can't be pressed: with three tabs and index 1,
        // buttons 0 and 2 stay active.
        foreach (var (id, button) in catButtonsCache)
            if (button && button.button) button.button!.interactable = id != index;
        // Checked only after the old rows are gone, so a card with no categories, for which
        // Prepare still asks for tab 0, ends with an empty list and not the previous card's rows.
        if (index < 0 || index >= categories.Count || CurrentSlotUI is null || RowPrefab is null) return;
        var type = categories[index].WeaponType;
        int shown = 0;
        foreach (var item in CurrentWeaponList)
        {
            if (item.Info is not { } info || info.Type != type || info.Unlockability.UnlockMethod == ItemUnlockMethod.Hidden) continue;
            var row = Instantiate(RowPrefab.gameObject, RowsPanel, false).GetComponent<zq_ClassInfoUI>()!;
            row.gameObject.SetActive(true);
            // The number counts rows within this tab, not places in the full list: for rifle,
            // pistol, rifle the rifle tab passes 0 and 1.
            row.Set(item, CurrentSlotUI, shown++, weaponDetails);
            CurrentWeaponCategoryList.Add(row);
        }
    }
}
