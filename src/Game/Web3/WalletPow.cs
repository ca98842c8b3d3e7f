using System.Globalization;
using System.Numerics;
using Nethereum.Hex.HexTypes;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Web3.Accounts;

/// <summary>
/// One top-up from the gas faucet: a legacy pay(receiver) transaction whose gas price is the miner's proof of
/// work, so an empty wallet may send it; answers the receipt.
/// </summary>
public sealed class WalletPow
{
    public const long FaucetGas = 0x10000;
    public const int ReceiptPollMilliseconds = 300;
    /// <summary>A receipt that has not come by then ends the top-up with an error.</summary>
    public static readonly TimeSpan ReceiptTimeout = TimeSpan.FromMinutes(2);

    public readonly Account account;
    public readonly Nethereum.Web3.Web3 web3;
    public readonly Chains current_chain;
    readonly Miner miner;

    public WalletPow(Account account, Chains chain, Miner miner)
    {
        this.account = account;
        current_chain = chain;
        this.miner = miner;
        web3 = new Nethereum.Web3.Web3(account, chain.rpc);
    }

    /// <summary>A wallet of a fresh random key (nothing calls it in the game).</summary>
    public static WalletPow AnonymousWallet(Chains chain, Miner miner) =>
        new(new Account(Nethereum.Signer.EthECKey.GenerateKey(), chain.chain_id), chain, miner);

    public string GetAddress() => account.Address;

    public async Task<TransactionReceipt> Send(string receiver)
    {
        web3.TransactionReceiptPolling.SetPollingRetryIntervalInMilliseconds(ReceiptPollMilliseconds);
        web3.TransactionManager.UseLegacyAsDefault = true;
        var pay = web3.Eth.GetContract(PayFuelManager.ABI, current_chain.address).GetFunction("pay");
        var transaction = new TransactionInput { From = account.Address, To = current_chain.address };
        transaction.Nonce = await MainThreadWork.Await(web3.Eth.Transactions.GetTransactionCount.SendRequestAsync(account.Address, BlockParameter.CreatePending())).ConfigureAwait(false);
        transaction.Gas = new HexBigInteger(FaucetGas);
        transaction.Value = new HexBigInteger(0);
        string gasPrice = await miner.POW_Caller(current_chain, transaction).ConfigureAwait(false);
        transaction.GasPrice = new HexBigInteger(BigInteger.Parse(gasPrice, CultureInfo.InvariantCulture));
        using var timeout = new CancellationTokenSource(ReceiptTimeout);
        var receipt = await MainThreadWork.Await(pay.SendTransactionAndWaitForReceiptAsync(transaction, timeout.Token, receiver)).ConfigureAwait(false);
        if (receipt.Status?.Value != 1) throw new InvalidOperationException("The faucet refused the top-up (transaction " + receipt.TransactionHash + ").");
        return receipt;
    }
}
