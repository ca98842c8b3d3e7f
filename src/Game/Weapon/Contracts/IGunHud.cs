namespace TARQ.Runtime;

/// <summary>The crosshair as the guns drive it.</summary>
public interface IGunCrosshair
{
    /// <summary>Kept hidden while set (ladders, waiting for the match).</summary>
    bool Block { get; set; }
    void SetupCrosshairForWeapon(zq_Gun gun);
    void OnAim(bool aiming);
    void OnFire();
}

/// <summary>The ammunition widget as the guns drive it.</summary>
public interface IGunAmmoWidget
{
    void SetAmmoOf(zq_Gun gun);
    void SetFireType(FireType type);
}

/// <summary>Where the HUD plugs its weapon widgets in when it starts; until then the guns skip them.</summary>
public static class WeaponHudLinks
{
    public static IGunCrosshair? Crosshair { get; set; }
    public static IGunAmmoWidget? AmmoWidget { get; set; }

    public static void Clear()
    {
        Crosshair = null;
        AmmoWidget = null;
    }
}
