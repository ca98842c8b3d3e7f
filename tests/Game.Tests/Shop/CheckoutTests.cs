/*
 * Covers buying one weapon through the checkout window, for a signed-in account and for a guest.
 * An account's purchase goes to the backend and its coins follow the reply, so those tests step
 * frames until the window is no longer busy. A guest's purchase is settled at once on the local
 * user, using the price in the item. One test runs against a live backend, and the others use a
 * scripted one to choose the reply and inspect what was sent.
 */
using Engine;
using Game.Tests.Accounts;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Shop;

/// <summary>The checkout's purchase: the backend's price, once; a guest's only in its own copy.</summary>
public sealed class CheckoutTests
{
    // The shipped game data sells weapon 10 for 1200; the client below claims it costs 1.
    static ShopProductData Smg() => new() { Name = "SMG02", ID = 10, UnlockabilityInfo = new TARQItemUnlockability { UnlockMethod = ItemUnlockMethod.PurchasedOrLevelUp, Price = 1 } };

    static zq_CheckoutWindow Checkout(ShopProductData item)
    {
        var window = new GameObject("checkout").AddComponent<zq_CheckoutWindow>();
        window.Checkout(item, null);
        return window;
    }

    /// <summary>
    /// The balance goes from 5000 to 3800, which is the backend's 1200. The client's claimed price
    /// of 1 would have left 4999, and a second charge would have left 2600.
    /// </summary>
    [Fact]
    public void A_purchase_moves_the_backend_s_price_once_however_often_it_is_confirmed()
    {
        using var backend = new LiveBackend(o => o.InitialCoins = [5000, 10, 0]);
        using var rig = backend.NewClient();
        AppSession.Renew();
        Assert.Equal(PavixResult.Status.Success, ClientFlows.Register(rig, "shopper", "Shopper", "pass-word").State);
        ClientFlows.SignIn(rig, "shopper", "pass-word");
        int purchases = 0;
        zq_ShopData.onItemPurchased += Count;
        try
        {
            var window = Checkout(Smg());
            window.ConfimrPurchase(0);
            // Confirmed again before a frame has run, so the first purchase is still under way and
            // this call must be ignored.
            window.ConfimrPurchase(0);
            rig.RunUntil(() => !window.isBusy);

            Assert.Equal(3800, rig.Holder.LocalUser.Coins[0]);
            // Each record is the item type, a comma, the item id and a closing dash: type 0 is a
            // weapon, here with id 10.
            Assert.Equal("0,10-", rig.Holder.LocalUser.ShopData!.PurchasesSource);
            Assert.Equal(1, purchases);

            // Signing in again reads the same record and balance back from the backend.
            ClientFlows.SignIn(rig, "shopper", "pass-word");
            Assert.Equal(3800, rig.Holder.LocalUser.Coins[0]);
            Assert.True(rig.Holder.LocalUser.ShopData!.isItemPurchase(TARQItemType.Weapon, 10));
        }
        finally
        {
            // The event is static, so a handler left on it would go on counting purchases made by
            // later tests.
            zq_ShopData.onItemPurchased -= Count;
        }

        void Count() => purchases++;
    }

    /// <summary>
    /// The window must stop being busy after a refusal too, or the player could not try again.
    /// Coins and purchases stay as they were, and the request is not repeated.
    /// </summary>
    [Fact]
    public void A_reply_without_done_changes_nothing_and_the_window_can_be_used_again()
    {
        using var rig = new AccountRig();
        rig.SignIn(coins: [5000, 10, 0]);
        rig.Backend.AnswerAll(409, "");
        var window = Checkout(Smg());

        window.ConfimrPurchase(0);
        rig.RunUntil(() => !window.isBusy);

        Assert.Equal(5000, rig.Holder.LocalUser.Coins[0]);
        Assert.Empty(rig.Holder.LocalUser.ShopData!.ShopPurchases);
        Assert.Single(rig.Backend.Sent);
    }

    [Fact]
    public void A_guest_purchase_changes_the_local_copy_and_sends_nothing()
    {
        using var rig = new AccountRig();
        rig.PlayAsGuest();
        rig.Holder.LocalUser.Coins = [100, 0, 0];
        var item = Smg();
        // A guest pays the price held in the item. It equals the balance of 100, which is enough
        // and leaves 0.
        item.UnlockabilityInfo.Price = 100;

        Checkout(item).ConfimrPurchase(0);

        Assert.Equal(0, rig.Holder.LocalUser.Coins[0]);
        Assert.Equal("0,10-", rig.Holder.LocalUser.ShopData!.PurchasesSource);
        Assert.Empty(rig.Backend.Sent);
    }

    [Fact]
    public void Without_the_funds_the_checkout_shows_its_second_page_and_buys_nothing()
    {
        using var rig = new AccountRig();
        rig.PlayAsGuest();
        // One coin short of the price of 100, the nearest balance that must be refused.
        rig.Holder.LocalUser.Coins = [99, 0, 0];
        var item = Smg();
        item.UnlockabilityInfo.Price = 100;
        var window = Checkout(item);
        // Both pages start active, so the checks below prove that the window turned the buy page
        // off and left the other on.
        window.windows = [new GameObject("buy"), new GameObject("no funds")];

        window.ConfimrPurchase(0);

        Assert.Equal(99, rig.Holder.LocalUser.Coins[0]);
        Assert.True(window.windows[zq_CheckoutWindow.NoFundsPage].activeSelf);
        Assert.False(window.windows[zq_CheckoutWindow.BuyPage].activeSelf);
    }

    [Fact]
    public void The_line_sent_holds_the_earlier_purchases_then_the_new_one_and_the_balance_follows_the_reply()
    {
        using var rig = new AccountRig();
        var user = rig.SignIn(coins: [5000, 10, 0]);
        // Two earlier purchases, so the test can show that the line sent carries the whole history
        // and not just the new item.
        user.ShopData!.ShopPurchases = zq_ShopData.DecompilePurchases("0,3-2,1-");
        rig.Backend.AnswerAll(200, "done|3800");
        var window = Checkout(Smg());

        window.ConfimrPurchase(0);
        rig.RunUntil(() => !window.isBusy);

        var sent = Assert.Single(rig.Backend.Sent);
        Assert.Equal("0,3-2,1-0,10-", sent.Field("line"));
        // The balance is the number after "done|" in the reply. Taking the item's own price of 1
        // off 5000 would give 4999.
        Assert.Equal(3800, user.Coins[0]);
        Assert.Equal("0,3-2,1-0,10-", user.ShopData.PurchasesSource);
    }
}
