using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text.Json.Nodes;
using Nethereum.Hex.HexTypes;
using Nethereum.Signer;
using Nethereum.Web3.Accounts;

namespace Server.Chain;

/// <summary>What a local chain needs: the node's program and our compiled contracts.</summary>
public sealed record LocalChainOptions
{
    /// <summary>The development node's executable (anvil).</summary>
    public required string NodePath { get; init; }
    /// <summary>Folder of the contracts' ABI and creation code (content/chain).</summary>
    public required string ContractsFolder { get; init; }
    public long ChainId { get; init; } = 31337;
    /// <summary>Port of the faucet gateway in front of the node; 0 takes any free port.</summary>
    public int GatewayPort { get; init; }
    public Action<string> Log { get; init; } = _ => { };
}

/// <summary>
/// A development chain on loopback for local play and tests: the node on a free port, our game contract (its
/// server account the backend's) and the faucet deployed and funded, and the faucet gateway in front. Its
/// accounts are fresh random keys funded by the node, so no well-known key is ever used. Stopped on dispose.
/// </summary>
public sealed class LocalChain : IAsyncDisposable
{
    static readonly BigInteger Funding = BigInteger.Parse("1000000000000000000000"); // 1,000 coins each
    static readonly BigInteger FaucetFunding = BigInteger.Parse("100000000000000000000");

    readonly Process node;

    public string NodeUrl { get; }
    public long ChainId { get; }
    public string GameAddress { get; private set; } = "";
    public string FaucetAddress { get; private set; } = "";
    /// <summary>The game contract's server account: whitelists wallets; goes to the backend's configuration.</summary>
    public string AdminKey { get; } = NewKey();
    /// <summary>The account that deployed the contracts and funds whatever a test needs.</summary>
    public string FunderKey { get; } = NewKey();
    /// <summary>The account the gateway pays faucet calls from.</summary>
    public string GatewayKey { get; } = NewKey();
    public ChainGateway Gateway { get; private set; } = null!;

    LocalChain(Process node, string url, long chainId)
    {
        this.node = node;
        NodeUrl = url;
        ChainId = chainId;
    }

    public static async Task<LocalChain> StartAsync(LocalChainOptions options)
    {
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            var start = new ProcessStartInfo(options.NodePath) { RedirectStandardOutput = true, RedirectStandardError = true };
            // Gas costs a wei a unit, as on the game's chain, where one faucet payment lasts for many calls.
            foreach (var a in new[] { "--host", "127.0.0.1", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                                      "--chain-id", options.ChainId.ToString(System.Globalization.CultureInfo.InvariantCulture),
                                      "--accounts", "1", "--gas-price", "1", "--block-base-fee-per-gas", "1", "--disable-min-priority-fee" })
                start.ArgumentList.Add(a);
            var process = Process.Start(start) ?? throw new InvalidOperationException("The chain node did not start.");
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var chain = new LocalChain(process, $"http://127.0.0.1:{port}", options.ChainId);
            if (await chain.WaitUntilAnswering())
            {
                try
                {
                    await chain.Deploy(options.ContractsFolder);
                    chain.Gateway = await ChainGateway.StartAsync(new ChainGatewayOptions
                    {
                        NodeUrl = chain.NodeUrl, FaucetAddress = chain.FaucetAddress, PayerKey = chain.GatewayKey, ChainId = chain.ChainId,
                        Port = options.GatewayPort, Log = options.Log,
                    });
                }
                catch
                {
                    chain.StopNode();
                    throw;
                }
                options.Log($"Local chain {chain.ChainId} at {chain.NodeUrl}: game contract {chain.GameAddress}, faucet {chain.FaucetAddress}.");
                return chain;
            }
            chain.StopNode();
            if (attempt == 2) throw new InvalidOperationException("The chain node did not answer.");
        }
    }

    async Task Deploy(string folder)
    {
        var web3 = new Nethereum.Web3.Web3(NodeUrl);
        foreach (var key in new[] { FunderKey, AdminKey, GatewayKey })
            await web3.Client.SendRequestAsync<object>(new Nethereum.JsonRpc.Client.RpcRequest(1, "anvil_setBalance",
                new EthECKey(key).GetPublicAddress(), new HexBigInteger(Funding).HexValue));

        var funder = new Nethereum.Web3.Web3(new Account(FunderKey, ChainId), NodeUrl);
        string from = funder.TransactionManager.Account.Address;
        var (gameAbi, gameCode) = Artifact(folder, "SeventhContract");
        var receipt = await funder.Eth.DeployContract.SendRequestAndWaitForReceiptAsync(gameAbi, gameCode, from, new HexBigInteger(3_000_000), null,
            new Account(AdminKey, ChainId).Address);
        GameAddress = receipt.Status?.Value == 1 ? receipt.ContractAddress : throw new InvalidOperationException("The game contract did not deploy.");
        var (faucetAbi, faucetCode) = Artifact(folder, "PayFuelManager");
        receipt = await funder.Eth.DeployContract.SendRequestAndWaitForReceiptAsync(faucetAbi, faucetCode, from, new HexBigInteger(3_000_000),
            new HexBigInteger(FaucetFunding), null);
        FaucetAddress = receipt.Status?.Value == 1 ? receipt.ContractAddress : throw new InvalidOperationException("The faucet did not deploy.");
    }

    static (string Abi, string Bytecode) Artifact(string folder, string name)
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, name + ".json"))) ?? throw new InvalidDataException(name + ".json is empty.");
        return (json["abi"]!.ToJsonString(), (string)json["bytecode"]!);
    }

    async Task<bool> WaitUntilAnswering()
    {
        var web3 = new Nethereum.Web3.Web3(NodeUrl);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until && !node.HasExited)
        {
            try
            {
                await web3.Eth.ChainId.SendRequestAsync();
                return true;
            }
            catch (Exception)
            {
                await Task.Delay(50);
            }
        }
        return false;
    }

    static string NewKey() => EthECKey.GenerateKey().GetPrivateKey();

    static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    void StopNode()
    {
        try
        {
            if (!node.HasExited)
            {
                node.Kill();
                node.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        node.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        if (Gateway is not null) await Gateway.DisposeAsync();
        StopNode();
    }
}
