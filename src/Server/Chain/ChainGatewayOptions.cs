using System.Net;

namespace Server.Chain;

/// <summary>Where the gateway listens, the node behind it, the faucet it serves and the account that pays for it.</summary>
public sealed record ChainGatewayOptions
{
    public IPAddress Bind { get; init; } = IPAddress.Loopback;
    /// <summary>0 takes any free port.</summary>
    public int Port { get; init; }
    public required string NodeUrl { get; init; }
    public required string FaucetAddress { get; init; }
    /// <summary>The funded account that executes accepted faucet calls; from configuration, never logged.</summary>
    public required string PayerKey { get; init; }
    public required long ChainId { get; init; }
    /// <summary>The least gas limit a faucet call's proof must cover.</summary>
    public long FaucetGas { get; init; } = 0x10000;
    public Action<string> Log { get; init; } = _ => { };
}
