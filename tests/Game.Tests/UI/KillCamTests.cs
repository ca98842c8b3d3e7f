/*
 * Tests the kill cam's panel and the two ways to revive, with coins or by an advert. Each
 * KillCam.Show stands for one death: it raises the price and allows one more revive. The
 * constructor links a fake account before the HUD is built, so the tests can set balances and read
 * back the requests made.
 */
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.UI;

public sealed class KillCamTests : IDisposable
{
    readonly HudFixture fx = new();
    readonly HudBuild hud;
    readonly FakeHudAccount account = new();

    public KillCamTests()
    {
        HudLinks.Account = account;
        hud = fx.AddHud(null).Hud;
        fx.Step(2);
    }

    public void Dispose() => fx.Dispose();

    static KillCamInfo Info(string name = "Raven(die)") => new() { TargetName = name, GunID = 1 };

    [Fact]
    public void Each_death_doubles_the_revive_price()
    {
        var prices = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            hud.KillCam.Show(Info());
            prices.Add(hud.KillCam.requiredEssence);
        }
        // The price is two to the power of the number of deaths.
        Assert.Equal([2, 4, 8], prices);
    }

    [Fact]
    public void A_short_balance_does_nothing_and_a_revive_is_paid_once_per_death()
    {
        // Three deaths make the price 8, so a balance of 7 is one coin short.
        for (int i = 0; i < 3; i++) hud.KillCam.Show(Info());
        account.Balances[zq_KillCamUI.PremiumCoin] = 7;
        hud.KillCam.Revive();
        Assert.Empty(account.Requests);
        Assert.False(hud.KillCam.isWatchedClicked);

        account.Balances[zq_KillCamUI.PremiumCoin] = 20;
        hud.KillCam.Revive();
        // The second call must not pay again: 20 - 8 leaves 12.
        hud.KillCam.Revive();
        Assert.Equal(["coins -8 of 1"], account.Requests);
        Assert.Equal(12, account.Balances[zq_KillCamUI.PremiumCoin]);
    }

    /// <summary>
    /// 1 &lt;&lt; 30 is the largest power of two an int can hold; the next, 2 to the 31st, is one
    /// above int.MaxValue and is capped.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(30, 1 << 30)]
    [InlineData(31, int.MaxValue)]
    [InlineData(40, int.MaxValue)]
    public void The_price_caps_at_the_largest_int(int exponent, int price) => Assert.Equal(price, RevivePrice.For(exponent));

    [Fact]
    public void The_price_stays_capped_after_many_deaths()
    {
        // A plain int shift uses only the low five bits of its count, so 1 << 40 would be 256; the
        // cap has to hold here as well.
        for (int i = 0; i < 40; i++) hud.KillCam.Show(Info());
        Assert.Equal(int.MaxValue, hud.KillCam.requiredEssence);
    }

    [Fact]
    public void The_panel_names_the_killer_without_the_death_mark_and_plain()
    {
        hud.KillCam.Show(Info("<b>Echo</b>(die)"));
        Assert.Equal("<b>Echo</b>", hud.KillCam.KillerNameText!.text);
        // With rich text off the name can be set as typed, while the spectating text below passes
        // it through HudText.Plain.
        Assert.False(hud.KillCam.KillerNameText.supportRichText);
        Assert.EndsWith("\n" + HudText.Plain("<b>Echo</b>"), hud.KillCam.KillCamSpectatingText!.text);
        Assert.Equal(HudText.Upper(fx.Data.GetWeapon(1).Name), hud.KillCam.GunNameText!.text);
    }

    [Fact]
    public void The_advert_revive_can_be_chosen_once_per_death()
    {
        var ads = AdStandInPanel.Ensure();
        fx.Step(1);
        var service = (AdsStandIn)PlatformServices.Ads;
        hud.KillCam.Show(Info());
        hud.KillCam.WatchADToRevive();
        hud.KillCam.WatchADToRevive();
        Assert.Equal(1, service.RewardedShows);
        Assert.Equal(ADTYPE.REVIVE, ads.adType);
        // Closing the advert does not give the choice back; the next Show does.
        service.Close();
        hud.KillCam.Show(Info());
        hud.KillCam.WatchADToRevive();
        Assert.Equal(2, service.RewardedShows);
    }
}
