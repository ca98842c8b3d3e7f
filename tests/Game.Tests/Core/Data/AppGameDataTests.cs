/*
 * Checks the global GameData asset: one test loads the shipped asset and looks at its scene names
 * and recharge packs, the other fills the session counters by hand and resets them. Dispose clears
 * the static DataAssets cache after each test, so no loaded asset carries over to the next.
 */
using Engine;
using Xunit;

namespace Game.Tests.Core.Data;

public sealed class AppGameDataTests : IDisposable
{
    public void Dispose() => DataAssets.ClearCache();

    [Fact]
    public void App_asset_loads_its_scenes_and_packs()
    {
        // The capture starts before the load, so a warning or error raised while loading fails the
        // first assertion.
        using var log = Log.Capture();
        var data = global::GameData.Load();

        Assert.Empty(log.Warnings.Concat(log.Errors));
        Assert.Equal(("Login", "AdminPanel", "Ranking"), (data.standardSceneString.LOGIN, data.standardSceneString.ADMINPANEL, data.standardSceneString.RANKING));
        Assert.NotEmpty(data.scenesAssetReference.menuScene);
        Assert.NotEmpty(data.RechargePacks_Diamonds);
        Assert.All(data.RechargePacks_Diamonds, p => Assert.True(p.RewardValue > 0 && p.PackPrice > 0));
    }

    [Fact]
    public void Session_start_clears_eight_counters_and_keeps_wallet_logins()
    {
        var data = new global::GameData
        {
            // Each counter gets a different nonzero value, so one that the reset misses shows up
            // by its number in the comparison below.
            NumOfAppOpened = 1, NumOfDiamondRecharges = 2, NumOfRewarAdsWatched = 3, NumOfReviveAdsPlayed = 4,
            NumOfMultiModePlayed = 5, NumOfSingleModePlayed = 6, NumOfWins = 7, NumOfItemPurchases = 8, NumOfWalletLogin = 9,
        };

        data.ResetSessionCounters();

        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 0, 9 }, new[] { data.NumOfAppOpened, data.NumOfDiamondRecharges, data.NumOfRewarAdsWatched,
            data.NumOfReviveAdsPlayed, data.NumOfMultiModePlayed, data.NumOfSingleModePlayed, data.NumOfWins, data.NumOfItemPurchases, data.NumOfWalletLogin });
    }
}
