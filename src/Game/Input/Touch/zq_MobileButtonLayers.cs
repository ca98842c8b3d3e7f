using Engine;
using TARQ.Internal;

namespace TARQ.InputManager;

/// <summary>Shows and hides groups of on-screen controls (a seat hides the weapon buttons, say); missing controls are skipped.</summary>
public sealed class zq_MobileButtonLayers : zq_Behaviour
{
    static zq_MobileButtonLayers? instance;

    public GameObject? movementJoystick, weaponSelector, kitsButton, chatButton, voiceButton;
    public List<GameObject> weaponButtons = new();
    public List<GameObject> movementButtons = new();
    /// <summary>Alternative sets of buttons (on foot, driving, riding); one shows at a time.</summary>
    public List<GameObject> buttonGroups = new();

    public static zq_MobileButtonLayers? Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive) instance = FindObjectOfType<zq_MobileButtonLayers>(true);
            return instance;
        }
    }

    public static void ShowLayers(MobileButtonsLayers layers) => Instance?.SetActiveLayers(true, layers);
    public static void HideLayers(MobileButtonsLayers layers) => Instance?.SetActiveLayers(false, layers);

    public void SetActiveLayers(bool active, MobileButtonsLayers layers)
    {
        if (layers.HasFlag(MobileButtonsLayers.MovementJoystick)) Set(movementJoystick, active);
        if (layers.HasFlag(MobileButtonsLayers.Chat)) Set(chatButton, active);
        if (layers.HasFlag(MobileButtonsLayers.Voice)) Set(voiceButton, active);
        if (layers.HasFlag(MobileButtonsLayers.Kits)) Set(kitsButton, active);
        if (layers.HasFlag(MobileButtonsLayers.WeaponSelector)) Set(weaponSelector, active);
        if (layers.HasFlag(MobileButtonsLayers.MovementButtons)) foreach (var b in movementButtons) Set(b, active);
        if (layers.HasFlag(MobileButtonsLayers.WeaponButtons)) foreach (var b in weaponButtons) Set(b, active);
    }

    /// <summary>Shows the group at <paramref name="groupID"/> alone; an index with no group is ignored.</summary>
    public void SetActiveButtonGroup(int groupID)
    {
        if (groupID < 0 || groupID >= buttonGroups.Count) return;
        foreach (var g in buttonGroups) Set(g, false);
        Set(buttonGroups[groupID], true);
    }

    static void Set(GameObject? go, bool active)
    {
        if (go && go!.IsAlive) go.SetActive(active);
    }
}
