using Engine;

public enum ChainName { calypso = 0, chaos = 1, europa = 2, nebula = 3, titan = 4 }

public enum NetworkType { testnet = 0, mainnet = 1 }

/// <summary>
/// The chain settings asset "Chains": where the chain's JSON-RPC answers, which id signs its transactions and
/// where the faucet and the game contract live. Every value is deployment data; the defaults are local play's
/// (the gateway of src/Server in front of a local node).
/// </summary>
public sealed class Chains
{
    public const string AssetName = "Chains";

    public ChainName name = ChainName.calypso;
    public NetworkType type = NetworkType.testnet;
    public string rpc = "http://127.0.0.1:8546";
    /// <summary>The faucet contract.</summary>
    public string address = "";
    public string functionSignature = "pay(address)";
    public string chainInfo_URL = "";
    public int chain_id = 31337;
    /// <summary>The game contract.</summary>
    public string gameContract = "";

    public static Chains Load() => DataAssets.Load<Chains>(AssetName);

    /// <summary>Both contracts and the RPC address are known: the wallet has somewhere to live.</summary>
    public bool IsDeployed => rpc.Length > 0 && address.Length > 0 && gameContract.Length > 0;
}
