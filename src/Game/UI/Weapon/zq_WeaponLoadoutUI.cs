/*
 * Shows the carried weapons as a row of slots and animates the change between them. SetLoadout
 * fills the slots at once, and later changes go through StartSlotChange, which replaces any
 * running SlotChange coroutine. That coroutine fades the bar in, recolours the icons, slides
 * BackRect and, unless the mode is AlwaysShow, fades out and deactivates the object. Slot indexes
 * address SlotsGroups and IconsImg alike, so both lists must keep the same order.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>
/// The bar of carried weapons: a highlight slides to the equipped slot, whose icon turns black; in AutoHide mode
/// the bar fades out 2.5 s after the last change. One slide at a time: a new change stops the running one.
/// </summary>
public sealed class zq_WeaponLoadoutUI : zq_WeaponLoadoutUIBase
{
    public VisibilityMode showMode = VisibilityMode.AutoHide;
    public RectTransform? BackRect;
    public List<RectTransform> SlotsGroups = new();
    public CanvasGroup? Alpha;
    public AnimationCurve transitionCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public int current;
    public List<Image> IconsImg = new();

    Coroutine? sequence;

    protected override void Awake()
    {
        CollectIcons();
        if (Alpha) Alpha!.alpha = 0f;
        if (IconsImg.Count > 0) IconsImg[0].CrossFadeColor(Color.black, 0.1f, true, true);
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Fills IconsImg only while it is empty, so callers can repeat it, and SetLoadout works even
    /// before Awake has run. The icon is the first Image below the slot, since the slot's own Image
    /// is passed over.
    /// </summary>
    void CollectIcons()
    {
        if (IconsImg.Count > 0) return;
        foreach (var slot in SlotsGroups)
        {
            var icon = slot.GetComponentsInChildren<Image>(true).FirstOrDefault(i => i.gameObject != slot.gameObject);
            if (icon != null) IconsImg.Add(icon);
        }
    }

    public override void SetLoadout(IReadOnlyList<int> gunIds)
    {
        CollectIcons();
        for (int i = 0; i < IconsImg.Count && i < SlotsGroups.Count; i++)
        {
            // Clears the black left on a slot highlighted earlier.
            IconsImg[i].CrossFadeColor(Color.white, 0f, true, true);
            // A slot is hidden when the list is too short for it or its id yields no icon, as a
            // negative id does.
            if (i >= gunIds.Count || WeaponIcon(gunIds[i]) is not { } icon)
            {
                SlotsGroups[i].gameObject.SetActive(false);
                continue;
            }
            IconsImg[i].sprite = HudSprites.Get(icon);
            SlotsGroups[i].gameObject.SetActive(true);
        }
        // The highlight jumps to slot 0 to match the reset of current, from which the next slide
        // starts.
        if (BackRect && SlotsGroups.Count > 0) BackRect!.anchoredPosition = SlotsGroups[0].anchoredPosition;
        current = 0;
        if (IconsImg.Count > 0) IconsImg[0].CrossFadeColor(Color.black, 0f, true, true);
    }

    public override void SetEquippedSlot(int slot)
    {
        if (zq_GameData.Instance is not { ShowWeaponLoadout: true }) return;
        StartSlotChange(slot);
    }

    public override void ReplaceSlot(int slot, int gunId)
    {
        CollectIcons();
        if (slot < 0 || slot >= IconsImg.Count || slot >= SlotsGroups.Count) return;
        var icon = IconsImg[slot];
        // ClearSlots leaves a null sprite and zero alpha, so the icon must be made opaque again
        // before it can be seen.
        if (icon.sprite is null) icon.color = icon.color.WithAlpha(1f);
        if (WeaponIcon(gunId) is { } name) icon.sprite = HudSprites.Get(name);
        SlotsGroups[slot].gameObject.SetActive(true);
    }

    public override void SetVisibility(VisibilityMode mode)
    {
        showMode = mode;
        // Replays the change onto the current slot simply to bring a faded-out bar back.
        if (mode == VisibilityMode.AlwaysShow && Alpha && Alpha!.alpha <= 0f) StartSlotChange(current);
    }

    public override void ClearSlots(LoadoutFlags flags)
    {
        foreach (var icon in IconsImg)
        {
            icon.sprite = null;
            icon.color = icon.color.WithAlpha(0f);
        }
        if (flags.HasFlag(LoadoutFlags.Animated)) StartSlotChange(current);
    }

    public override VisibilityMode GetVisibilityMode() => showMode;

    public override void SetActive(bool active) => gameObject.SetActive(active);

    void StartSlotChange(int nextSlot)
    {
        if (sequence != null) StopCoroutine(sequence);
        sequence = null;
        gameObject.SetActive(true);
        // Coroutines cannot start on an inactive object, and an inactive parent keeps this one
        // inactive despite the call above.
        if (gameObject.activeInHierarchy) sequence = StartCoroutine(SlotChange(nextSlot));
    }

    IEnumerator SlotChange(int nextSlot)
    {
        int old = current;
        // Updated before the first yield, so a change that interrupts this one starts from the
        // slot requested here.
        current = nextSlot;
        gameObject.SetActive(true);

        if (Alpha)
            while (Alpha!.alpha < 1f)
            {
                // Four units of alpha per second: a full fade takes about a quarter of a second.
                Alpha.alpha += 4f * Time.deltaTime;
                yield return null;
            }

        if (old >= 0 && old < IconsImg.Count) IconsImg[old].CrossFadeColor(Color.white, 0.3f, true, true);
        // Must follow the white fade: when both slots are the same, black has to be the last
        // colour requested.
        if (nextSlot >= 0 && nextSlot < IconsImg.Count) IconsImg[nextSlot].CrossFadeColor(Color.black, 0.3f, true, true);

        if (BackRect && old >= 0 && old < SlotsGroups.Count && nextSlot >= 0 && nextSlot < SlotsGroups.Count)
        {
            Vector2 from = SlotsGroups[old].anchoredPosition, to = SlotsGroups[nextSlot].anchoredPosition;
            float t = 0f;
            while (t < 1f)
            {
                // The slide lasts about 0.18 s (1 / 5.5).
                t += 5.5f * Time.deltaTime;
                BackRect!.anchoredPosition = from + Mathf.Clamp01(transitionCurve.Evaluate(t)) * (to - from);
                yield return null;
            }
        }

        if (showMode == VisibilityMode.AlwaysShow) yield break;
        yield return new WaitForSeconds(2.5f);
        if (Alpha)
            while (Alpha!.alpha > 0f)
            {
                Alpha.alpha -= 4f * Time.deltaTime;
                yield return null;
            }
        // Cleared before deactivation, so the next change finds no finished coroutine to stop.
        sequence = null;
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Gives null without game data or for an id outside the weapon list. SetLoadout then hides the
    /// slot, while ReplaceSlot keeps the sprite it had.
    /// </summary>
    static string? WeaponIcon(int gunId)
    {
        var weapons = zq_GameData.Instance?.AllWeapons;
        return weapons is not null && gunId >= 0 && gunId < weapons.Count ? weapons[gunId].GunIcon : null;
    }
}
