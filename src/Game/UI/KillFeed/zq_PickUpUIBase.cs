using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>A weapon lying under the crosshair, as the pickup prompt reads it.</summary>
public interface IHudGunPickUp
{
    int GunID { get; }
    bool IsAvailable { get; }
    void PickUp();
}

/// <summary>The pickup prompt's contract.</summary>
public abstract class zq_PickUpUIBase : Behaviour
{
    public readonly record struct DisplayInformation(string Text, Sprite? Icon, string InputName);

    static zq_PickUpUIBase? instance;

    public static zq_PickUpUIBase? Instance => HudInstance.Find(ref instance);

    public abstract void OnOverWeapon(IHudGunPickUp? pickup);
    public abstract void Show(DisplayInformation info);
    public abstract void Hide();
}
