/*
 * Checks that a recharge takes the coins first and adds the premium currency after that. For a
 * guest both steps happen at once on the local balance. For an account they are two requests, the
 * second sent when the first has succeeded, so those tests step frames and examine what the
 * scripted backend received.
 */
using Engine;
using Game.Tests.Accounts;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Shop;

/// <summary>The recharge: coins for premium currency, the premium only after the coins were taken.</summary>
public sealed class RechargeTests
{
    static RechargeManager Window()
    {
        var data = new GameData { RechargePacks_Diamonds = [new GameData.RechargePack { packName = "Pouch", PackPrice = 100, RewardValue = 7 }] };
        DataAssets.Override(GameData.AssetName, data);
        var manager = new GameObject("recharge").AddComponent<RechargeManager>();
        manager.popup_NoCoins = new GameObject("no coins");
        manager.popup_NoCoins.SetActive(false);
        return manager;
    }

    /// <summary>
    /// The pack costs 100, so 100 is the lowest balance that buys and 99 the highest that is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void A_guest_pack_equal_to_the_balance_is_bought_locally_and_sends_nothing(int balance, bool buys)
    {
        using var rig = new AccountRig();
        rig.PlayAsGuest();
        rig.Holder.LocalUser.Coins = [balance, 0, 0];
        var window = Window();

        Assert.Equal(buys, window.Buy_Pack_Diamond(0));

        Assert.Equal(buys ? [0, 7, 0] : [balance, 0, 0], rig.Holder.LocalUser.Coins);
        Assert.Equal(!buys, window.popup_NoCoins!.activeSelf);
        Assert.Empty(rig.Backend.Sent);
    }

    [Fact]
    public void A_refused_deduction_adds_no_premium()
    {
        using var rig = new AccountRig();
        rig.SignIn(coins: [500, 0, 0]);
        rig.Backend.AnswerAll(409, "");

        Window().Buy_Pack_Diamond(0);
        rig.RunUntil(() => rig.Backend.Sent.Count > 0);
        // Five further frames after the refusal give a wrongly sent second request time to appear
        // before the count is checked.
        for (int i = 0; i < 5; i++) rig.Host.Frame();

        Assert.Single(rig.Backend.Sent);
        Assert.Equal(0, rig.Holder.LocalUser.Coins[1]);
    }

    [Fact]
    public void A_taken_deduction_sends_the_premium_after_it()
    {
        using var rig = new AccountRig();
        rig.SignIn(coins: [500, 0, 0]);
        // Answers by coin: for coin 0 the new balance is 500 - 100 = 400, and for the premium coin
        // it is 7.
        rig.Backend.Answer = request => ScriptedBackend.Reply(200, request.Field("param") == "0" ? "success400" : "success7");

        Window().Buy_Pack_Diamond(0);
        rig.RunUntil(() => rig.Backend.Sent.Count == 2 && rig.Holder.LocalUser.Coins[1] == 7);

        // The deduction carries key 2 and the addition key 1, so this order proves that the coins
        // went first.
        Assert.Equal(["2", "1"], rig.Backend.Sent.Select(s => s.Field("key")));
        Assert.Equal(400, rig.Holder.LocalUser.Coins[0]);
    }
}
