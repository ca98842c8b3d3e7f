/*
 * Plays one player's wallet story from registration to a later visit, against a backend that is
 * wired to a local chain node. The manager works in the background while rig.RunUntil keeps frames
 * going, and Counts then reads the game contract straight from the node, so the checks don't
 * depend on the manager's own view. The steps share one account and one contract: the expected
 * (games, kills) pairs are running totals, (1, 1), (2, 1), (2, 2), (2, 3) and then a third game,
 * so a step can't be moved or dropped alone.
 */
using System.Numerics;
using Game.Tests.Accounts;
using Nethereum.KeyStore;
using Xunit;

namespace Game.Tests.Web3;

/// <summary>The wallet manager of a signed-in player, on the real backend over HTTP and a local chain.</summary>
[Collection(ChainCollection.Name)]
public sealed class WalletManagerTests(ChainFixture chain)
{
    [SkippableFact]
    public void A_first_visit_saves_the_wallet_rewards_it_starts_a_game_and_each_kill_low_balance_and_fault_takes_its_path()
    {
        var node = chain.Node;
        using var backend = new LiveBackend(o =>
        {
            o.Chain = new Backend.ChainOptions { Rpc = node.Gateway.Url, GameContract = node.GameAddress, AdminKey = node.AdminKey, ChainId = ChainNode.ChainId };
        });
        using var rig = backend.NewClient();
        var registered = ClientFlows.Register(rig, "walleter", "walleterN", "secret-pass");
        Assert.True(registered.State == PavixResult.Status.Success, $"{registered.Code} {registered.Text}");
        var user = ClientFlows.SignIn(rig, "walleter", "secret-pass");

        var manager = new Engine.GameObject("wallet").AddComponent<OstrelManager>();
        manager.chains_list = node.Settings();
        manager.ShowMe();
        // Being logged in is not enough: the wait also needs the sending flag down and the first
        // game counted on the chain, or the kills below would meet an operation still running.
        rig.RunUntil(() => manager.isWalletLoggedIn && !manager.isCryptoSending && Counts(node, manager.WalletAddress).Games == 1, 120);

        // Two rewards of at least 50 would reach 100, so the upper bound also rules out a double
        // payment.
        Assert.InRange(user.Coins[2], 50, 99);
        Assert.True(manager.currentGasBalance > OstrelManager.LowBalanceThreshold);
        // What the backend kept opens the wallet at the next sign-in.
        var again = ClientFlows.SignIn(rig, "walleter", "secret-pass");
        // Addresses are compared in lower case because the letter case of a hex address doesn't
        // change which account it names.
        Assert.Equal((user.pkey, user.walletpwd, manager.WalletAddress.ToLowerInvariant()), (again.pkey, again.walletpwd, again.walletid.ToLowerInvariant()));
        Assert.Matches("^[0-9a-f]{64}$", again.walletpwd);

        manager.InvokeRecordKill();
        manager.InvokeRecordKill(); // while the first runs: dropped
        rig.RunUntil(() => !manager.isCryptoSending, 60);
        Assert.Equal((1, 1), Counts(node, manager.WalletAddress));

        // A low balance tops up instead of recording, and whitelists and starts a game again.
        manager.currentGasBalance = 0f;
        var before = node.BalanceOf(manager.WalletAddress).GetAwaiter().GetResult();
        manager.InvokeRecordKill();
        rig.RunUntil(() => !manager.isCryptoSending, 120);
        // Games went from 1 to 2 while kills stayed at 1, so the kill that set off the top-up is
        // not recorded afterwards.
        Assert.Equal((2, 1), Counts(node, manager.WalletAddress));
        Assert.True(node.BalanceOf(manager.WalletAddress).GetAwaiter().GetResult() > before);

        // Exactly the threshold is enough: the kill is recorded, no top-up.
        FaucetTests.Rpc(node.RpcUrl, "anvil_setBalance", manager.WalletAddress, "0x" + new BigInteger(411_000_000_000).ToString("x"));
        // The node was just given 411,000,000,000 wei as a hex quantity. The cached balance
        // changes only once this read is done, so the rig runs frames until then.
        var reading = manager.CheckFuelBalance();
        rig.RunUntil(() => reading.IsCompleted);
        Assert.Equal(OstrelManager.LowBalanceThreshold, manager.currentGasBalance);
        manager.InvokeRecordKill();
        rig.RunUntil(() => !manager.isCryptoSending, 60);
        Assert.Equal((2, 2), Counts(node, manager.WalletAddress));

        // A chain that does not answer: the error is logged and the next kill is not blocked.
        string rpc = manager.chains_list.rpc;
        // Nothing is expected to listen on this port, and the zero balance below picks the top-up
        // path, so the operation has to fail on its first use of the chain.
        manager.chains_list.rpc = "http://127.0.0.1:1";
        manager.currentGasBalance = 0f;
        manager.InvokeRecordKill();
        rig.RunUntil(() => !manager.isCryptoSending, 60);
        Assert.Contains(rig.Log.Errors, e => e.StartsWith("Wallet operation failed: ", StringComparison.Ordinal));
        manager.chains_list.rpc = rpc;
        // Back above the threshold by hand, so that the next kill takes the recording path and
        // raises kills from 2 to 3.
        manager.currentGasBalance = 1f;
        manager.InvokeRecordKill();
        rig.RunUntil(() => !manager.isCryptoSending, 60);
        Assert.Equal((2, 3), Counts(node, manager.WalletAddress));

        // A later visit: the saved wallet is opened, not made again, and pays no second reward.
        string address = manager.WalletAddress;
        int reward = user.Coins[2];
        Engine.EngineObject.Destroy(manager.gameObject);
        // A frame runs so that the destroyed manager is gone before another one is made.
        rig.Host.Frame();
        var later = ClientFlows.SignIn(rig, "walleter", "secret-pass");
        var next = new Engine.GameObject("wallet again").AddComponent<OstrelManager>();
        next.chains_list = node.Settings();
        next.ShowMe();
        // Counts is asked about the old address: a newly made wallet would have its own counters,
        // and this wait would run out.
        rig.RunUntil(() => next.isWalletLoggedIn && !next.isCryptoSending && Counts(node, address).Games == 3, 120);
        Assert.Equal(address, next.WalletAddress);
        Assert.Equal(reward, later.Coins[2]);

        // Decrypts the private key from the saved key store, to search the log for it. The admin
        // key is searched without its 0x prefix, so it is found in either form.
        string key = Convert.ToHexStringLower(new KeyStoreService().DecryptKeyStoreFromJson(user.walletpwd, user.pkey));
        Assert.DoesNotContain(rig.Log.Lines, l => l.Message.Contains(user.walletpwd, StringComparison.OrdinalIgnoreCase)
            || l.Message.Contains(key, StringComparison.OrdinalIgnoreCase) || l.Message.Contains(node.AdminKey[2..], StringComparison.OrdinalIgnoreCase));
    }

    static (int Games, int Kills) Counts(ChainNode node, string address)
    {
        // The first wait asks before the wallet has an address, which the contract call could not
        // encode.
        if (address.Length == 0) return (0, 0);
        var web3 = new Nethereum.Web3.Web3(node.RpcUrl);
        var counts = web3.Eth.GetContract(SC_Seventh_Contract.ABI, node.GameAddress).GetFunction("players")
            .CallDecodingToDefaultAsync(address).GetAwaiter().GetResult();
        return ((int)(BigInteger)counts[0].Result, (int)(BigInteger)counts[1].Result);
    }
}
