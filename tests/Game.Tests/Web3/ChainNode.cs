using System.Numerics;
using Nethereum.Web3.Accounts;
using Server.Chain;

namespace Game.Tests.Web3;

/// <summary>
/// The local chain the game plays on, for tests: the node on a free loopback port with our contracts deployed
/// and the faucet gateway in front. Stopped on dispose.
/// </summary>
sealed class ChainNode : IDisposable
{
    readonly LocalChain chain;

    public ChainNode()
    {
        chain = LocalChain.StartAsync(new LocalChainOptions { NodePath = ChainTools.AnvilPath, ContractsFolder = ChainTools.Artifacts, ChainId = ChainId })
            .GetAwaiter().GetResult();
    }

    public const int ChainId = 31337;
    public string RpcUrl => chain.NodeUrl;
    public string GameAddress => chain.GameAddress;
    public string FaucetAddress => chain.FaucetAddress;
    public string AdminKey => chain.AdminKey;
    public string FunderKey => chain.FunderKey;
    public ChainGateway Gateway => chain.Gateway;

    public Nethereum.Web3.Web3 Web3For(string key) => new(new Account(key, ChainId), RpcUrl);

    public async Task<BigInteger> BalanceOf(string address) => (await new Nethereum.Web3.Web3(RpcUrl).Eth.GetBalance.SendRequestAsync(address)).Value;

    /// <summary>Chain settings as a deployment would ship them for this node.</summary>
    public Chains Settings() => new() { rpc = Gateway.Url, address = FaucetAddress, gameContract = GameAddress, chain_id = ChainId };

    public void Dispose() => chain.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
