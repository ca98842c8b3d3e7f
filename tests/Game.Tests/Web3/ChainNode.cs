using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Nethereum.Hex.HexTypes;
using Nethereum.Web3.Accounts;
using Server.Chain;

namespace Game.Tests.Web3;

/// <summary>
/// A local EVM node on a free loopback port with our two contracts deployed: the game contract (its admin the
/// backend's key) and the faucet, funded by its deployer. Stopped on dispose.
/// </summary>
sealed class ChainNode : IDisposable
{
    public const int ChainId = 31337;
    // The node's own development accounts (a fixed test mnemonic): funded at start, known to every test.
    public const string DeployerKey = "0xac0974bec39a17e36ba4a6b4d238ff944bacb478cbed5efcae784d7bf4f2ff80";
    public const string AdminKey = "0x59c6995e998f97a5a0044966f0945389dc9e86dae88c7a8412f4603b6b78690d";
    public const string GatewayKey = "0x5de4111afa1a4b94908f83103eb1f1706367c2e68ca870fc3fb9a804cdab365a";
    public static readonly BigInteger FaucetFunding = BigInteger.Parse("100000000000000000000");

    readonly Process node;
    public readonly string RpcUrl;
    public string GameAddress { get; private set; } = "";
    public string FaucetAddress { get; private set; } = "";

    public ChainNode()
    {
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            var start = new ProcessStartInfo(ChainTools.AnvilPath) { RedirectStandardOutput = true, RedirectStandardError = true };
            // Gas costs a wei a unit, as on the game's chain, where a faucet payment lasts for many calls.
            foreach (var a in new[] { "--host", "127.0.0.1", "--port", port.ToString(), "--chain-id", ChainId.ToString(),
                                      "--accounts", "4", "--gas-price", "1", "--block-base-fee-per-gas", "1" })
                start.ArgumentList.Add(a);
            node = Process.Start(start)!;
            node.OutputDataReceived += (_, _) => { };
            node.ErrorDataReceived += (_, _) => { };
            node.BeginOutputReadLine();
            node.BeginErrorReadLine();
            RpcUrl = $"http://127.0.0.1:{port}";
            if (WaitUntilAnswering()) break;
            Stop();
            if (attempt == 2) throw new InvalidOperationException("the local node did not start");
        }
        Deploy().GetAwaiter().GetResult();
        Gateway = ChainGateway.StartAsync(new ChainGatewayOptions
        {
            NodeUrl = RpcUrl, FaucetAddress = FaucetAddress, PayerKey = GatewayKey, ChainId = ChainId,
        }).GetAwaiter().GetResult();
    }

    /// <summary>The faucet's gateway in front of the node: the address the game's chain settings name.</summary>
    public readonly ChainGateway Gateway;

    /// <summary>Chain settings as a deployment would ship them for this node.</summary>
    public Chains Settings() => new() { rpc = Gateway.Url, address = FaucetAddress, gameContract = GameAddress, chain_id = ChainId };

    public Nethereum.Web3.Web3 Web3For(string key) => new(new Account(key, ChainId), RpcUrl);

    public async Task<BigInteger> BalanceOf(string address) => (await new Nethereum.Web3.Web3(RpcUrl).Eth.GetBalance.SendRequestAsync(address)).Value;

    async Task Deploy()
    {
        var contracts = ChainTools.Contracts;
        var deployer = Web3For(DeployerKey);
        var admin = new Account(AdminKey, ChainId).Address;
        var game = contracts["SeventhContract"];
        var receipt = await deployer.Eth.DeployContract.SendRequestAndWaitForReceiptAsync(game.Abi, game.Bytecode, deployer.TransactionManager.Account.Address,
            new HexBigInteger(3_000_000), null, admin);
        GameAddress = receipt.ContractAddress;
        var faucet = contracts["PayFuelManager"];
        receipt = await deployer.Eth.DeployContract.SendRequestAndWaitForReceiptAsync(faucet.Abi, faucet.Bytecode, deployer.TransactionManager.Account.Address,
            new HexBigInteger(3_000_000), new HexBigInteger(FaucetFunding), null);
        FaucetAddress = receipt.ContractAddress;
    }

    bool WaitUntilAnswering()
    {
        var web3 = new Nethereum.Web3.Web3(RpcUrl);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until && !node.HasExited)
        {
            try { web3.Eth.ChainId.SendRequestAsync().GetAwaiter().GetResult(); return true; }
            catch (Exception) { Thread.Sleep(50); }
        }
        return false;
    }

    static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    void Stop()
    {
        try { if (!node.HasExited) { node.Kill(); node.WaitForExit(5000); } } catch (InvalidOperationException) { }
        node.Dispose();
    }

    public void Dispose()
    {
        Gateway.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Stop();
    }
}
