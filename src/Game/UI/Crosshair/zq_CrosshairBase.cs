using TARQ.Internal;

namespace TARQ.Runtime.UI;

/// <summary>The crosshair's contract; the scene's one crosshair is found on first use.</summary>
public abstract class zq_CrosshairBase : zq_Behaviour
{
    static zq_CrosshairBase? instance;

    public static zq_CrosshairBase? Instance => HudInstance.Find(ref instance);

    /// <summary>Kept hidden while set (ladders, waiting for the match).</summary>
    public bool Block { get; set; }

    public abstract void Show(bool active);
    public abstract void OnAim(bool aiming);
    public abstract void OnHit();
    public abstract void OnFire();
    public abstract void SetupCrosshairForWeapon(GunType gunType);

    /// <summary>A weapon's look and its extra size (its crosshair scale).</summary>
    public abstract void SetupCrosshairForWeapon(GunType gunType, float crossHairScale);

    public abstract void AllowFade(bool allow);
}
