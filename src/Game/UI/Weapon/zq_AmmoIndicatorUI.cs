/*
 * Keeps the warning text in step with the current weapon. While enabled it listens for ammo
 * updates and weapon changes, and either event makes Refresh read the weapon from HudWeaponLink.
 * AmmoWarning decides the kind, which is kept in Shown.
 */
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>The ammunition warning under the crosshair: RELOAD, LOW AMMO or OUT OF AMMO for the current weapon.</summary>
public sealed class zq_AmmoIndicatorUI : Behaviour
{
    public bool forceUpperCase = true;
    public Text? indicatorText;
    public Color m_warninColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color m_alertColor = new(1f, 0f, 0f, 1f);

    [NonCloned] Action<int>? onAmmo;
    [NonCloned] EventChangeWeapon? onChange;

    public AmmoWarningKind Shown { get; private set; }

    protected override void OnEnable()
    {
        Hide();
        // Both delegates are made once and kept, because OnDisable must remove the same instances
        // that were added here. The event arguments are ignored in favour of the linked source.
        onAmmo ??= _ => Refresh(HudWeaponLink.Source?.CurrentWeapon);
        onChange ??= _ => Refresh(HudWeaponLink.Source?.CurrentWeapon);
        zq_EventHandler.onLocalPlayerAmmoUpdate += onAmmo;
        zq_EventHandler.onChangeWeapon += onChange;
    }

    protected override void OnDisable()
    {
        zq_EventHandler.onLocalPlayerAmmoUpdate -= onAmmo;
        zq_EventHandler.onChangeWeapon -= onChange;
    }

    /// <summary>Shows the warning the weapon calls for; nothing without a weapon.</summary>
    public void Refresh(HudWeaponState? weapon)
    {
        // Null leaves the state as it is, hidden or showing.
        if (weapon is not { } current) return;
        var kind = AmmoWarning.For(current);
        if (kind == AmmoWarningKind.None)
        {
            Hide();
            return;
        }
        // Set before the text check, so Shown is right even with no text assigned.
        Shown = kind;
        if (!indicatorText) return;
        string text = AmmoWarning.Text(kind);
        indicatorText!.text = forceUpperCase ? text.ToUpperInvariant() : text;
        indicatorText.color = kind switch
        {
            AmmoWarningKind.OutOfAmmo => m_alertColor,
            AmmoWarningKind.LowAmmo => m_warninColor,
            _ => Color.white,
        };
        indicatorText.gameObject.SetActive(true);
    }

    public void Hide()
    {
        Shown = AmmoWarningKind.None;
        if (indicatorText) indicatorText!.gameObject.SetActive(false);
    }
}
