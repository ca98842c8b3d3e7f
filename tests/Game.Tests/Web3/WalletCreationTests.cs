/*
 * Drives OstrelManager through creating a wallet while the backend refuses to store it, then
 * checks that the user's wallet fields are empty again and the coins unchanged.
 */
using Game.Tests.Accounts;
using Xunit;

namespace Game.Tests.Web3;

/// <summary>A new wallet's fields go to the backend in one request; a save that fails leaves no half wallet behind.</summary>
public sealed class WalletCreationTests
{
    /// <summary>
    /// The second case is a refusal despite HTTP 200: the body, not just the status, decides
    /// whether the save counts.
    /// </summary>
    [Theory]
    [InlineData(500, "")]
    [InlineData(200, "9")]
    public void A_wallet_the_backend_did_not_store_is_discarded_and_rewards_nothing(int status, string body)
    {
        using var rig = new AccountRig();
        var user = rig.SignIn(coins: [100, 5, 0]);
        rig.Backend.AnswerAll(status, body);
        var manager = new Engine.GameObject("wallet").AddComponent<OstrelManager>();
        manager.chains_list = new Chains { address = "0x" + new string('1', 40), gameContract = "0x" + new string('2', 40) };

        manager.ShowMe();
        rig.RunUntil(() => rig.Backend.Sent.Count > 0 && !manager.isWalletCreationMode, 60);
        // The extra frames give a second request or a late reward time to show up before the
        // assertions.
        for (int i = 0; i < 5; i++) rig.Host.Frame();

        var save = Assert.Single(rig.Backend.Sent);
        Assert.Equal("pkey|walletname|walletpwd|walletid", save.Field("key"));
        Assert.Equal(("", "", ""), (user.pkey, user.walletpwd, user.walletname));
        Assert.False(manager.isWalletLoggedIn);
        Assert.Equal([100, 5, 0], user.Coins);
    }
}
