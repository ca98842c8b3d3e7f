/*
 * Shows one weapon on a loadout card and reacts to the pointer. Show fills in the item and puts
 * the card back in its idle look; entering and leaving then switch the highlight and fade the
 * alpha between IdleAlpha and 1. A click hands the card itself to zq_ClassCustomize, so slotId,
 * key and CurrentWeapon can be read from it there.
 */
using Engine;
using Engine.UI;
using TARQ.Runtime;
using TARQ.Runtime.UI;

namespace TARQ.Addon.ClassCustomization;

/// <summary>One loadout card: the weapon it holds, a highlight on hover, and a click that opens the weapon selector for it.</summary>
public sealed class zq_SlotCardUI : Behaviour, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const float IdleAlpha = 0.7f;

    /// <summary>The slot's name in the selector's title.</summary>
    public string key = "";
    public int slotId;
    public Text? slotNameText, itemNameText, itemTypeText;
    public Image? iconImage;
    public GameObject? highlightUI;
    public WeaponItemData? CurrentWeapon;

    [NonCloned] CanvasGroup? group;
    [NonCloned] readonly UIFade fade = new();
    [NonCloned] readonly IconFit icon = new();

    /// <summary>
    /// Found on first use and added when the object has none, so a card needs no CanvasGroup set up
    /// beforehand.
    /// </summary>
    CanvasGroup Group => group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    public void Show(WeaponItemData item)
    {
        CurrentWeapon = item;
        // Stopped before the alpha is set, or a hover fade still running could move it off the
        // idle value again.
        fade.Stop(this);
        Group.alpha = IdleAlpha;
        highlightUI?.SetActive(false);
        itemNameText?.SetPlainText(item.Name.ToUpperInvariant());
        itemTypeText?.SetPlainText(item.Info is { } info ? zq_StringUtility.NicifyVariableName(info.Type.ToString()) ?? "" : "");
        if (iconImage && item.Info is { } gun) icon.Show(iconImage!, HudSprites.Get(gun.GunIcon));
    }

    public void OnPointerClick(PointerEventData eventData) => zq_ClassCustomize.Instance?.OnSlotClicked(this);

    public void OnPointerEnter(PointerEventData eventData)
    {
        highlightUI?.SetActive(true);
        fade.To(this, Group, 1f, 4f);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        highlightUI?.SetActive(false);
        fade.To(this, Group, IdleAlpha, 2f);
    }
}
