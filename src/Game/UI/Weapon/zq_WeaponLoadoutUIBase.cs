using Engine;

namespace TARQ.Runtime.UI;

/// <summary>The loadout bar's contract: the carried weapons' icons and the highlight of the equipped slot.</summary>
public abstract class zq_WeaponLoadoutUIBase : Behaviour
{
    public enum VisibilityMode { AutoHide = 0, AlwaysShow = 1 }

    [Flags]
    public enum LoadoutFlags { None = 0, Animated = 1 }

    static zq_WeaponLoadoutUIBase? instance;

    /// <summary>The scene's bar; else the first one under the HUD root, hidden ones included.</summary>
    public static zq_WeaponLoadoutUIBase? Instance
    {
        get
        {
            if (HudInstance.Find(ref instance) is { } found) return found;
            if (zq_UIReferences.Instance is { } hud) instance = hud.GetComponentInChildren<zq_WeaponLoadoutUIBase>(true);
            return instance;
        }
    }

    /// <summary>Weapon ids by slot; a negative id is an empty slot.</summary>
    public abstract void SetLoadout(IReadOnlyList<int> gunIds);
    public abstract void SetEquippedSlot(int slot);
    public abstract void ReplaceSlot(int slot, int gunId);
    public abstract void SetVisibility(VisibilityMode mode);
    public abstract void ClearSlots(LoadoutFlags flags);
    public abstract VisibilityMode GetVisibilityMode();
    public abstract void SetActive(bool active);
}
