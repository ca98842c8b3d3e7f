/*
 * Tests the currency bar and the single-coin widget, which both show the local user's balances and
 * refresh when a coin update is dispatched. It also covers the coin flight: CoinAnim creates
 * copies under a parent, raises a shield, moves the copies to a target and clears them on landing.
 * FlyingBar builds the parts a flight needs, and the tests step frames of chosen length to reach
 * exact moments in it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Accounts;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Shop;

/// <summary>The currency bar: the account's balances, following each coin change; one bar for the run.</summary>
public sealed class CurrencyPanelTests
{
    [Fact]
    public void The_bar_writes_two_balances_leaves_a_missing_third_alone_and_follows_coin_changes()
    {
        using var rig = new AccountRig();
        rig.PlayAsGuest();
        // There are two balances for three texts, so the third has no value to show and must keep
        // the text it is given below.
        rig.Holder.LocalUser.Coins = [1200, 15];
        var bar = new GameObject("bar").AddComponent<CurrencyPanel>();
        bar.holder = new GameObject("holder");
        bar.CoinsTopPanel = new GameObject("coins").AddComponent<Text>();
        bar.TicketTopPanel = new GameObject("tickets").AddComponent<Text>();
        bar.text_QOV = new GameObject("qov").AddComponent<Text>();
        bar.text_QOV.text = "as before";

        bar.ShowMe();
        Assert.Equal(("1200", "15", "as before"), (bar.CoinsTopPanel.text, bar.TicketTopPanel.text, bar.text_QOV.text));
        Assert.True(bar.holder.activeSelf);

        rig.Holder.SaveNewCoins(5, 0);
        // The coin passed is blank, so the bar must read the new figure from the account: 1200 + 5
        // = 1205.
        zq_EventHandler.DispatchCoinUpdate(new TARQCoin());
        Assert.Equal("1205", bar.CoinsTopPanel.text);

        // A second bar must not take over the shared instance.
        var second = new GameObject("second bar").AddComponent<CurrencyPanel>();
        Assert.Same(bar, CurrencyPanel.Instance);
        bar.HideMe();
        Assert.False(bar.holder.activeSelf);
    }

    static CurrencyPanel FlyingBar()
    {
        var bar = new GameObject("bar").AddComponent<CurrencyPanel>();
        bar.holder = new GameObject("holder");
        bar.uiShield = new GameObject("shield");
        // Starts down, so that finding it active later proves the flight raised it.
        bar.uiShield.SetActive(false);
        bar.parent = new GameObject("flying").transform;
        bar.CoinsTopPanel = new GameObject("coins").AddComponent<Text>();
        bar.iconSprite = new GameObject("icon").AddComponent<Image>();
        var target = new GameObject("coin target").transform;
        target.position = new Vector3(500f, 900f, 0f);
        bar.Target.Add(target);
        return bar;
    }

    [Fact]
    public void Five_coins_fan_out_land_on_the_balance_and_are_cleared_even_with_the_game_paused()
    {
        using var rig = new AccountRig();
        rig.PlayAsGuest();
        rig.Holder.LocalUser.Coins = [10, 0];
        var bar = FlyingBar();
        var from = new GameObject("button").transform;
        from.position = new Vector3(100f, 200f, 0f);
        rig.Host.Frame();
        // With the time scale at 0, scaled time stands still, so the flight can finish only if it
        // counts unscaled time.
        Time.timeScale = 0f;
        try
        {
            bar.CoinAnim(0, from);
            // Changed after the flight has started, from 10 to 60. The bar reading 60 at the end
            // shows that it takes the balance on landing and not at the start.
            rig.Holder.LocalUser.Coins[0] = 60;
            Assert.True(bar.uiShield!.activeSelf);
            Assert.Equal(CoinFlight.CopyCount, bar.parent!.childCount);
            Assert.All(bar.coinDupe, c => Assert.Equal(Vector3.Zero, c.localScale));

            // At the end of the fan-out the copies stand at their first offsets, full size.
            rig.Host.Frame(CoinFlight.FanTime);
            Assert.Equal(CoinFlight.FanPoint(from.position, 1), bar.coinDupe[1].position);
            Assert.Equal(Vector3.One, bar.coinDupe[1].localScale);

            // Stops after 40 frames of 0.1, or 4 seconds, so a flight that never ends fails the
            // next check and does not hang the run.
            for (int i = 0; i < 40 && bar.IsFlying; i++) rig.Host.Frame(0.1);
            Assert.False(bar.IsFlying);
            // Copies are counted one frame after landing, which gives the removed objects time to
            // leave their parent.
            rig.Host.Frame();
            Assert.Equal(0, bar.parent.childCount);
            Assert.False(bar.uiShield.activeSelf);
            Assert.Equal("60", bar.CoinsTopPanel!.text);
        }
        finally
        {
            // The time scale is static, and leaving it at 0 would freeze scaled time for the tests
            // that follow.
            Time.timeScale = 1f;
        }
    }

    [Fact]
    public void A_second_flight_keeps_the_first_going_and_the_first_to_land_clears_them_all()
    {
        using var rig = new AccountRig();
        rig.PlayAsGuest();
        var bar = FlyingBar();
        rig.Host.Frame();

        bar.CoinAnim(0, null);
        // Ten frames of 0.1 put the first flight one second in when the second begins. That second
        // is the 1.0 taken off the length in the range below.
        for (int i = 0; i < 10; i++) rig.Host.Frame(0.1);
        bar.CoinAnim(0, null);
        Assert.Equal(2 * CoinFlight.CopyCount, bar.parent!.childCount);

        // Counts frames of 0.05 until the bar stops flying, with a cap of 100. Had the second call
        // restarted the flight, the count would come to the full length and miss the range, whose
        // tolerance is two frames each way.
        int frames = 0;
        while (bar.IsFlying && frames++ < 100) rig.Host.Frame(0.05);
        // The first set lands when its own time is up, well before the second one's.
        Assert.InRange(frames * 0.05, CoinFlight.Length - 1.0 - 0.1, CoinFlight.Length - 1.0 + 0.1);
        rig.Host.Frame();
        Assert.Equal(0, bar.parent.childCount);
    }

    [Fact]
    public void A_bought_recharge_pack_flies_premium_coins_from_its_button()
    {
        using var rig = new AccountRig();
        rig.PlayAsGuest();
        rig.Holder.LocalUser.Coins = [100, 0, 0];
        DataAssets.Override(GameData.AssetName, new GameData { RechargePacks_Diamonds = [new GameData.RechargePack { packName = "Pouch", PackPrice = 100, RewardValue = 7 }] });
        var bar = FlyingBar();
        var recharge = new GameObject("recharge").AddComponent<RechargeManager>();
        var button = new GameObject("buy").transform;
        rig.Host.Frame();

        // The bar is not passed in: the recharge has to find it and start the flight itself. The
        // pack costs the whole balance of 100 and adds 7 premium coins.
        Assert.True(recharge.Buy_Pack_Diamond(0, button));

        Assert.True(bar.IsFlying);
        Assert.Equal(RechargeManager.PremiumId, bar.spriteIndex);
        Assert.Equal([0, 7, 0], rig.Holder.LocalUser.Coins);
    }

    /// <summary>
    /// Coin 1 is a valid position in the three balances. Coin 7 lies beyond them, and the widget
    /// must then leave its text alone and not fail on the index.
    /// </summary>
    [Theory]
    [InlineData(1, "25")]
    [InlineData(7, "as before")]
    public void A_coin_widget_shows_its_coin_s_balance_and_one_naming_no_coin_changes_nothing(int coin, string shown)
    {
        using var rig = new AccountRig();
        rig.SignIn(coins: [5, 20, 0]);
        var widget = new GameObject("widget").AddComponent<zq_TARQCoinUI>();
        widget.coin = coin;
        widget.coinText = new GameObject("text").AddComponent<Text>();
        widget.coinText.text = "as before";

        rig.Holder.LocalUser.Coins[1] = 25;
        zq_EventHandler.DispatchCoinUpdate(new TARQCoin());

        Assert.Equal(shown, widget.coinText.text);
    }
}
