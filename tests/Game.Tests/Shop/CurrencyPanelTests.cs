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
        zq_EventHandler.DispatchCoinUpdate(new TARQCoin());
        Assert.Equal("1205", bar.CoinsTopPanel.text);

        var second = new GameObject("second bar").AddComponent<CurrencyPanel>();
        Assert.Same(bar, CurrencyPanel.Instance);
        bar.HideMe();
        Assert.False(bar.holder.activeSelf);
    }
}
