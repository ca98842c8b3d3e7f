using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>
/// Covers the shop for a guest when the shop's settings keep purchases to accounts; its button leads to the
/// sign-in scene, where an account is made.
/// </summary>
public sealed class zq_ShopLockScreen : Behaviour
{
    public GameObject? content;
    public Button? createAccountButton;

    static zq_ShopLockScreen? instance;

    public static zq_ShopLockScreen? Instance =>
        instance is not null && instance ? instance : instance = FindObjectOfType<zq_ShopLockScreen>(includeInactive: true);

    /// <summary>Whether the local player may not buy: a guest, and the shop sells to accounts only.</summary>
    public static bool IsLocked => zq_DataBase.IsGuest && !zq_ShopData.Instance.allowPurchasesWithoutAccount;

    protected override void OnEnable() => Refresh();

    public void Refresh() => content?.SetActive(IsLocked);

    public void CreateAccount() => BundleManager.Singleton?.SwitchToStandardScene(GameData.Load().standardSceneString.LOGIN);
}
