using Engine;
using Engine.UI;

namespace TARQ.Addon.ClassCustomization;

/// <summary>A tab of the weapon selector: one weapon type.</summary>
public sealed class zq_CategoryButton : Behaviour
{
    public Text? nameText;
    public int catId;
    public zq_WeaponSelector? weaponSelector;
    public Button? button;

    public void OnClick() => weaponSelector?.ShowCategory(catId);
}
