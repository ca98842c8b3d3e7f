/*
 * Checks how the shop tells a player that a purchase cannot go ahead: through the notification
 * banner, through a checkout the backend refuses, and through the cover laid over the shop for
 * guests. Each test wires its UI objects by hand, runs one frame on the shared AccountRig, drives
 * the components and then reads active flags, texts and balances. Shop data is reached through
 * statics and one test overrides it, so Dispose resets it before disposing the rig.
 */
using Engine;
using Engine.UI;
using Game.Tests.Accounts;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Shop;

/// <summary>The shop's banner for a purchase that did not go through, and the lock screen a guest meets.</summary>
public sealed class ShopNoticeTests : IDisposable
{
    readonly AccountRig rig = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so this cleanup also
    /// runs between the three rows below.
    /// </summary>
    public void Dispose()
    {
        zq_ShopData.Reset();
        rig.Dispose();
    }

    /// <summary>
    /// The banner object starts inactive, so finding it active later proves that a call opened it.
    /// The component sits on a separate object that stays active while its content is switched.
    /// </summary>
    static zq_ShopNotification Notification()
    {
        var notification = new GameObject("notification").AddComponent<zq_ShopNotification>();
        notification.content = new GameObject("banner");
        notification.content.SetActive(false);
        notification.notificationText = notification.content.AddComponent<Text>();
        notification.animator = notification.content.AddComponent<Animator>();
        notification.animator.runtimeAnimatorController = zq_ShopNotification.Controller();
        return notification;
    }

    [Fact]
    public void The_banner_hides_after_its_delay_and_the_hide_animation_and_a_new_text_cancels_a_pending_hide()
    {
        var notification = Notification();
        rig.Host.Frame();

        notification.Show("purchase failed");
        notification.Hide(1f);
        Assert.Equal("PURCHASE FAILED", notification.notificationText!.text);
        // At 1.1 s the one-second delay has passed but the banner is still up; at 1.4 s it is
        // gone. The hide animation therefore has to end within 0.4 s of the delay.
        rig.Host.RunSeconds(1.1);
        Assert.True(notification.content!.activeSelf, "the hide animation still runs");
        rig.Host.RunSeconds(0.3);
        Assert.False(notification.content.activeSelf);

        // The hide set up here is due at 1 s. Show comes at 0.5 s, and the run then goes on to 2.5
        // s, so a hide that was not cancelled would have closed the banner by then.
        notification.Flash("first", 1f);
        rig.Host.RunSeconds(0.5);
        notification.Show("second");
        rig.Host.RunSeconds(2);
        Assert.True(notification.content.activeSelf);
        Assert.Equal("SECOND", notification.notificationText.text);
    }

    [Fact]
    public void A_refused_purchase_shows_the_backend_s_reason_and_changes_nothing()
    {
        var user = rig.SignIn(coins: [5000, 10, 0]);
        // The refusal is set after signing in, so it meets the requests made by the checkout. The
        // balance of 5000 covers the price of 100, which leaves the backend's answer as the reason
        // for failing.
        rig.Backend.AnswerAll(409, "The item is owned already.");
        var notification = Notification();
        var window = new GameObject("checkout").AddComponent<zq_CheckoutWindow>();
        var item = new ShopProductData { Name = "SMG02", ID = 10, UnlockabilityInfo = new TARQItemUnlockability { UnlockMethod = ItemUnlockMethod.PurchasedOnly, Price = 100 } };
        rig.Host.Frame();

        window.Checkout(item, null);
        window.ConfimrPurchase(0);
        // The answer arrives over later frames; checking before isBusy clears would read the state
        // from before the refusal.
        rig.RunUntil(() => !window.isBusy);

        Assert.True(notification.content!.activeSelf);
        Assert.Equal("THE ITEM IS OWNED ALREADY.", notification.notificationText!.text);
        Assert.Equal(5000, user.Coins[0]);
        Assert.Empty(user.ShopData!.ShopPurchases);
    }

    [Theory]
    [InlineData(true, false, true)]   // a guest, the shop sells to accounts only
    [InlineData(true, true, false)]   // a guest, guests may buy
    [InlineData(false, false, false)] // signed in
    public void The_lock_screen_covers_the_shop_only_for_a_guest_when_guests_may_not_buy(bool guest, bool guestsMayBuy, bool locked)
    {
        // The override and the reset both come before the window exists, so its components meet
        // this row's setting when they start.
        DataAssets.Override(zq_ShopData.AssetName, new zq_ShopData { allowPurchasesWithoutAccount = guestsMayBuy });
        zq_ShopData.Reset();
        if (guest) rig.PlayAsGuest();
        else rig.SignIn(coins: [5000, 10, 0]);
        // Guest and account get the same coins, so a guest who may buy is not stopped by an empty
        // balance.
        rig.Holder.LocalUser.Coins = [5000, 10, 0];
        var window = new GameObject("shop window");
        window.SetActive(false);
        var shop = window.AddComponent<zq_ShopManager>();
        var lockScreen = new GameObject("lock").AddComponent<zq_ShopLockScreen>();
        lockScreen.transform.SetParent(window.transform);
        lockScreen.content = new GameObject("cover");
        lockScreen.content.transform.SetParent(lockScreen.transform);
        var checkout = new GameObject("checkout").AddComponent<zq_CheckoutWindow>();
        checkout.content = new GameObject("checkout content");
        checkout.content.SetActive(false);

        window.SetActive(true);
        rig.Host.Frame();
        shop.TryBuy(new ShopProductData { Name = "Rifle", ID = 1, UnlockabilityInfo = new TARQItemUnlockability { UnlockMethod = ItemUnlockMethod.PurchasedOnly, Price = 100 } });

        // One of the two is open in each row: a locked shop shows the cover and TryBuy opens
        // nothing, while an open shop goes on to the checkout.
        Assert.Equal(locked, lockScreen.content.activeSelf);
        Assert.Equal(!locked, checkout.content.activeSelf);
    }
}
