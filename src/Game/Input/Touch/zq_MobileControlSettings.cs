using Engine;
using TARQ.Runtime;

namespace TARQ.InputManager;

/// <summary>How the touch controls fight (asset "MobileControlSettings"): aim while firing, snipers that aim on press, auto-fire.</summary>
public sealed class zq_MobileControlSettings
{
    public const string AssetName = "MobileControlSettings";

    public bool autoAimWhenFire;
    public bool autoAimForSniper = true;
    public bool disableRecoil = true;
    public List<GunType> autoAimWeaponTypes = new();
    public float autoFireDelay = 0.5f;
    public float detectRange = 50f;
    public float SniperRangeMultiplier = 3f;

    static zq_MobileControlSettings? instance;

    public static zq_MobileControlSettings Instance => instance ??= DataAssets.Load<zq_MobileControlSettings>(AssetName);

    /// <summary>Drops the cached asset (tests that change the rules).</summary>
    public static void Reset() => instance = null;

    public static bool CanAutoAimWeaponType(GunType gunType) => Instance.autoAimWeaponTypes.Contains(gunType);
}
