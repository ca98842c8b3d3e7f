/*
 * Fills one selector row from a weapon and a card, then passes a click to
 * zq_ClassCustomize.ChooseWeapon and a hover to the details window. Set must run first: it stores
 * the card, the weapon and the lock state that the pointer handlers read, and it starts the row's
 * fade-in.
 */
using Engine;
using Engine.UI;
using TARQ.Runtime;
using TARQ.Runtime.UI;

namespace TARQ.Addon.ClassCustomization;

/// <summary>One weapon row of the selector: locked rows show the lock and do nothing; the card's weapon is marked equipped.</summary>
public sealed class zq_ClassInfoUI : Behaviour, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public float idleAlpha = 0.5f;
    public Image? Icon;
    public Text? NameText;
    public GameObject? equippedUI, LevelLock;
    public CanvasGroup? Alpha;
    public zq_SlotCardUI? slot;
    public WeaponItemData? weaponData;
    public bool interactable = true;
    public zq_WeaponsDetailsWindow? details;

    [NonCloned] readonly UIFade fade = new();
    [NonCloned] readonly IconFit icon = new();

    public void Set(WeaponItemData item, zq_SlotCardUI card, int index, zq_WeaponsDetailsWindow? compare)
    {
        weaponData = item;
        slot = card;
        details = compare;
        if (Icon && item.Info is { } info) icon.Show(Icon!, HudSprites.Get(info.GunIcon));
        NameText?.SetPlainText(item.Name.ToUpperInvariant());
        // No catalogue record counts as locked too, so a row whose name is unknown cannot be
        // chosen.
        bool locked = item.Info is not { } gun || !gun.Unlockability.IsUnlocked(item.GunID);
        LevelLock?.SetActive(locked);
        interactable = !locked;
        equippedUI?.SetActive(card.CurrentWeapon is { } current && current.GunID == item.GunID);
        if (Alpha) Alpha!.alpha = 0f;
        // Rows appear one after another: the row at index 5 waits 0.2 s, then takes about half a
        // second at speed 2.
        fade.To(this, Alpha, idleAlpha, 2f, index * 0.04f);
        // The first row compares the card's weapon with itself, so the details window starts from
        // the equipped weapon before any hover.
        if (index == 0) compare?.Compare(card.CurrentWeapon, card.CurrentWeapon);
    }

    public void OnPointerClick(PointerEventData eventData) => Choose();

    public void Choose()
    {
        if (!interactable || slot is null || weaponData is null) return;
        zq_ClassCustomize.Instance?.ChooseWeapon(slot, weaponData);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        fade.To(this, Alpha, 1f, 4f);
        if (slot is not null) details?.Compare(slot.CurrentWeapon, weaponData);
    }

    public void OnPointerExit(PointerEventData eventData) => fade.To(this, Alpha, idleAlpha, 2f);
}
