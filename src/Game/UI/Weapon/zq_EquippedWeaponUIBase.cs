using Engine;

namespace TARQ.Runtime.UI;

/// <summary>The equipped-weapon panel's contract: rounds, spare magazines and fire mode.</summary>
public abstract class zq_EquippedWeaponUIBase : Behaviour
{
    static zq_EquippedWeaponUIBase? instance;

    /// <summary>The scene's panel; else the first one under the HUD root, hidden ones included.</summary>
    public static zq_EquippedWeaponUIBase? Instance
    {
        get
        {
            if (HudInstance.Find(ref instance) is { } found) return found;
            if (zq_UIReferences.Instance is { } hud) instance = hud.GetComponentInChildren<zq_EquippedWeaponUIBase>(true);
            return instance;
        }
    }

    public abstract void SetAmmoOf(HudWeaponState weapon);

    public abstract void SetFireType(FireType fireType);
}
