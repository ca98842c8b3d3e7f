/*
 * Draws the equipped weapon's numbers into three optional texts, skipping a missing one. SetAmmoOf
 * fills the rounds and magazines in one shared colour, while SetFireType updates the mode
 * separately, so a change of weapon needs both calls.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>The bottom-right panel: rounds left (coloured by how full the magazine is), spare magazines, fire mode.</summary>
public sealed class zq_EquippedWeaponUI : zq_EquippedWeaponUIBase
{
    public Text? AmmoText;
    public Text? ClipText;
    public Text? FireTypeText;
    public Gradient AmmoTextColorGradient = DefaultGradient();

    public override void SetAmmoOf(HudWeaponState weapon)
    {
        if (weapon.Type == GunType.Knife)
        {
            Write(AmmoText, "--", Color.white);
            Write(ClipText, "--", Color.white);
            return;
        }
        // The cast avoids integer division, and a magazine size of zero counts as empty. For
        // example, 9 of 30 rounds gives 0.3.
        float fill = weapon.BulletsPerMagazine > 0 ? (float)weapon.BulletsLeft / weapon.BulletsPerMagazine : 0f;
        // Clamped because the rounds left may exceed the magazine size: 31 of 30 reads as full.
        var color = AmmoTextColorGradient.Evaluate(Mathf.Clamp01(fill));
        Write(AmmoText, HudText.Count(weapon.BulletsLeft), color);
        Write(ClipText, weapon.InfiniteAmmo ? zq_GameTexts.NoLimit : HudText.Count(weapon.Magazines), color);
    }

    public override void SetFireType(FireType fireType)
    {
        if (!FireTypeText) return;
        FireTypeText!.text = fireType switch
        {
            FireType.Auto => zq_GameTexts.FireTypeAuto,
            FireType.Single => zq_GameTexts.FireTypeSingle,
            FireType.Semi => zq_GameTexts.FireTypeSemi,
            _ => "--",
        };
    }

    static void Write(Text? text, string value, Color color)
    {
        if (!text) return;
        text!.text = value;
        text.color = color;
    }

    /// <summary>
    /// Red at empty, blending to yellow at 0.3 and white from 0.6, which is 18 of 30 rounds.
    /// </summary>
    static Gradient DefaultGradient()
    {
        var g = new Gradient();
        g.SetKeys(
            [new GradientColorKey(new Color(1f, 0.2f, 0.2f), 0f), new GradientColorKey(new Color(1f, 0.85f, 0.2f), 0.3f), new GradientColorKey(Color.white, 0.6f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)]);
        return g;
    }
}
