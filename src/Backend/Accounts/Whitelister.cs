using Nethereum.Hex.HexTypes;
using Nethereum.Web3.Accounts;

namespace Backend.Accounts;

/// <summary>
/// Whitelists a player's wallet on the game contract, signed with the contract's server key, which never leaves
/// the backend. One transaction at a time, so two never share the key's nonce.
/// </summary>
public sealed class Whitelister(ChainOptions chain)
{
    const string WhitelistAbi = """[{"inputs":[{"internalType":"address","name":"player","type":"address"}],"name":"whitelistPlayer","outputs":[],"stateMutability":"nonpayable","type":"function"}]""";

    /// <summary>A whitelisting not mined by then is given up, so one lost transaction never holds up the others.</summary>
    static readonly TimeSpan ReceiptTimeout = TimeSpan.FromMinutes(1);

    readonly SemaphoreSlim turn = new(1, 1);

    public bool IsOn => chain.IsOn;

    /// <summary>The transaction's hash once mined; throws when the node refuses it or the contract reverts.</summary>
    public async Task<string> WhitelistAsync(string address, CancellationToken cancel)
    {
        var web3 = new Nethereum.Web3.Web3(new Account(chain.AdminKey, chain.ChainId), chain.Rpc);
        web3.TransactionManager.UseLegacyAsDefault = true;
        var function = web3.Eth.GetContract(WhitelistAbi, chain.GameContract).GetFunction("whitelistPlayer");
        using var patience = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        patience.CancelAfter(ReceiptTimeout);
        await turn.WaitAsync(patience.Token);
        try
        {
            var receipt = await function.SendTransactionAndWaitForReceiptAsync(web3.TransactionManager.Account.Address,
                new HexBigInteger(0x10000), null, null, patience.Token, address);
            if (receipt.Status?.Value != 1) throw new InvalidOperationException("The game contract refused the whitelisting.");
            return receipt.TransactionHash;
        }
        finally
        {
            turn.Release();
        }
    }
}
