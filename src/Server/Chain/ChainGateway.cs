/*
 * Serves JSON-RPC over HTTP, relaying calls to a node and settling one kind itself: a raw
 * transaction addressed to the faucet. StartAsync builds the web app, routes POSTs to Handle and
 * records the bound address. Handle splits a body into calls, and Answer sends each to
 * PayFromFaucet or Forward. PayFromFaucet validates the decoded transaction, then has the payer
 * account call the contract, one payment at a time under a shared semaphore. A failed check
 * travels as a FaucetRefusal, which Answer turns into a JSON-RPC error.
 */
using System.Net;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Nethereum.Hex.HexTypes;
using Nethereum.Model;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Signer;

namespace Server.Chain;

/// <summary>
/// A JSON-RPC endpoint in front of a development node for the gas faucet. A dev node refuses a transaction whose
/// gas times its (proof-of-work) price passes 256 bits, so a faucet-bound raw transaction is checked here instead
/// (signature and sender, chain, nonce, the proof, the pay(address) call) and the node executes the payment from a
/// funded account; the sender's nonce then moves on, as if its own transaction had run. Everything else passes
/// through unchanged.
/// </summary>
public sealed class ChainGateway : IAsyncDisposable
{
    /// <summary>
    /// The first 4 bytes of the signature's Keccak hash as 8 hex digits, lower case and without 0x,
    /// the form Receiver compares against.
    /// </summary>
    static readonly string PaySelector = Nethereum.Util.Sha3Keccack.Current.CalculateHash("pay(address)")[..8];

    readonly WebApplication app;
    readonly ChainGatewayOptions options;
    /// <summary>
    /// Carries the forwarded calls; faucet payments go through the payer's own client, so this
    /// timeout does not govern them.
    /// </summary>
    readonly HttpClient node = new() { Timeout = TimeSpan.FromSeconds(30) };
    readonly Nethereum.Web3.Web3 payer;
    readonly byte[] faucet;
    // One faucet payment at a time: the payer's nonce and each sender's nonce are read and moved in turn.
    readonly SemaphoreSlim faucetTurn = new(1, 1);

    public string Url { get; private set; } = "";

    ChainGateway(WebApplication app, ChainGatewayOptions options)
    {
        this.app = app;
        this.options = options;
        payer = new Nethereum.Web3.Web3(new Nethereum.Web3.Accounts.Account(options.PayerKey, options.ChainId), options.NodeUrl);
        // Payments go out with a plain gas price instead of the EIP-1559 fee fields.
        payer.TransactionManager.UseLegacyAsDefault = true;
        // Convert.FromHexString rejects a 0x prefix, so it is cut off first.
        faucet = Convert.FromHexString(Strip0x(options.FaucetAddress));
    }

    public static async Task<ChainGateway> StartAsync(ChainGatewayOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(options.Bind, options.Port));
        var app = builder.Build();
        var gateway = new ChainGateway(app, options);
        app.MapPost("/", gateway.Handle);
        await app.StartAsync();
        // With port 0 the real port is known once the server has started, so the address is read
        // back here and not taken from the options.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // [::] means every interface and is no address to connect to, so the published URL names
        // loopback instead.
        gateway.Url = address.Replace("[::]", "127.0.0.1", StringComparison.Ordinal);
        options.Log($"Chain gateway listening on {gateway.Url} in front of {options.NodeUrl}.");
        return gateway;
    }

    async Task Handle(HttpContext http)
    {
        string body;
        // The body is kept as text so that a single call can reach the node exactly as it came.
        using (var reader = new StreamReader(http.Request.Body, Encoding.UTF8)) body = await reader.ReadToEndAsync();
        JsonNode? request;
        try { request = JsonNode.Parse(body); }
        catch (System.Text.Json.JsonException) { request = null; }

        string reply;
        if (request is JsonObject single) reply = (await Answer(single, body)).ToJsonString();
        else if (request is JsonArray batch)
        {
            // Batch items are answered one after another, each with its own request to the node,
            // so the answers keep the order of the calls. An item that is not an object gets an
            // error in its place.
            var answers = new JsonArray();
            foreach (var item in batch)
                answers.Add(item is JsonObject call ? await Answer(call, call.ToJsonString()) : Error(null, -32600, "Invalid request"));
            reply = answers.ToJsonString();
        }
        else reply = Error(null, -32700, "Parse error").ToJsonString();
        http.Response.ContentType = "application/json";
        await http.Response.WriteAsync(reply);
    }

    async Task<JsonNode> Answer(JsonObject call, string text)
    {
        // A JsonNode can have one parent and this id still belongs to the request, so the reply
        // needs a copy.
        var id = call["id"]?.DeepClone();
        if ((string?)call["method"] == "eth_sendRawTransaction" && call["params"] is JsonArray { Count: > 0 } args && args[0] is JsonValue raw
            && raw.TryGetValue(out string? hex) && TryDecode(hex, out var transaction) && IsFaucetBound(transaction))
        {
            try
            {
                return Result(id, await PayFromFaucet(transaction));
            }
            catch (FaucetRefusal refusal)
            {
                options.Log("Faucet call refused: " + refusal.Message);
                return Error(id, -32000, refusal.Message);
            }
        }
        return await Forward(text, id);
    }

    /// <summary>
    /// The node's JSON is returned whatever its HTTP status, so its own errors reach the caller. A
    /// timeout surfaces as TaskCanceledException and an unparsable reply as JsonException; both
    /// become an error carrying the call's id.
    /// </summary>
    async Task<JsonNode> Forward(string text, JsonNode? id)
    {
        try
        {
            using var response = await node.PostAsync(options.NodeUrl, new StringContent(text, Encoding.UTF8, "application/json"));
            return JsonNode.Parse(await response.Content.ReadAsStringAsync()) ?? Error(id, -32603, "The node answered nothing.");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
        {
            return Error(id, -32603, "The node cannot be reached.");
        }
    }

    async Task<string> PayFromFaucet(ISignedTransaction transaction)
    {
        // An EIP-1559 transaction to the faucet is recognised by IsFaucetBound but stops here,
        // because the proof lies in a legacy gas price.
        if (transaction is not LegacyTransactionChainId legacy) throw new FaucetRefusal("A faucet call must be a legacy transaction with a chain id.");
        if (legacy.GetChainIdAsBigInteger() != options.ChainId) throw new FaucetRefusal("The faucet call is signed for another chain.");
        string sender;
        try { sender = new TransactionVerificationAndRecoveryImp().GetSenderAddress(legacy); }
        catch (Exception) { throw new FaucetRefusal("The faucet call's signature does not recover a sender."); }
        var nonce = Number(legacy.Nonce);
        var gasLimit = Number(legacy.GasLimit);
        var gasPrice = Number(legacy.GasPrice);
        if (!Number(legacy.Value).IsZero) throw new FaucetRefusal("A faucet call carries no value.");
        if (gasLimit < options.FaucetGas) throw new FaucetRefusal($"A faucet call's gas limit must be at least {options.FaucetGas}.");
        string receiver = Receiver(legacy.Data) ?? throw new FaucetRefusal("A faucet call must be pay(address).");

        // Taken outside the try, so the finally releases a turn that was really obtained. The
        // checks above need no node and run without holding up other payments.
        await faucetTurn.WaitAsync();
        try
        {
            // The pending count includes transactions still waiting in the node's pool, so it is
            // the next nonce the sender may use.
            var expected = (await payer.Eth.Transactions.GetTransactionCount.SendRequestAsync(sender, BlockParameter.CreatePending())).Value;
            if (nonce != expected) throw new FaucetRefusal($"The faucet call's nonce is {nonce}, the sender's next is {expected}.");
            // The proof ties the price to this sender, nonce and gas limit. For a limit of 65,536
            // the XOR result must be below 2^240, its top 16 bits zero, which takes about 65,536
            // tries on average; a higher limit takes more.
            if (!FaucetProof.Holds(gasPrice, Convert.FromHexString(Strip0x(sender)), nonce, gasLimit))
                throw new FaucetRefusal("The faucet call's gas price is not a valid proof of work.");

            // The sender's own transaction counts as sent: its nonce moves on first, so the same proof can never pay twice.
            await payer.Client.SendRequestAsync<object>(new Nethereum.JsonRpc.Client.RpcRequest(1, "anvil_setNonce", sender, new HexBigInteger(nonce + 1).HexValue));
            var pay = payer.Eth.GetContract(PayFuelManagerPayAbi, options.FaucetAddress).GetFunction("pay");
            var input = new TransactionInput { From = payer.TransactionManager.Account.Address, To = options.FaucetAddress, Gas = new HexBigInteger(200_000) };
            // The hash is that of the payer's transaction, not of the one the caller signed, and
            // it is returned without waiting for a receipt.
            string hash = await pay.SendTransactionAsync(input, receiver);
            options.Log($"Faucet paid {receiver} for {sender} (nonce {nonce}).");
            return hash;
        }
        catch (Exception e) when (e is not FaucetRefusal)
        {
            // Node failures are turned into refusals so that Answer replies with an error for this
            // call; the filter lets the refusals thrown above keep their own message.
            throw new FaucetRefusal("The node refused the faucet payment: " + e.Message);
        }
        finally
        {
            faucetTurn.Release();
        }
    }

    const string PayFuelManagerPayAbi = """[{"inputs":[{"internalType":"address","name":"receiver","type":"address"}],"name":"pay","outputs":[],"stateMutability":"nonpayable","type":"function"}]""";

    /// <summary>
    /// Legacy transactions hold the receiver as bytes, EIP-1559 ones as hex text, hence two
    /// comparisons. A contract creation has no 20-byte receiver and goes to the node.
    /// </summary>
    bool IsFaucetBound(ISignedTransaction transaction) =>
        transaction is SignedLegacyTransaction legacy && legacy.ReceiveAddress is { Length: 20 } to && to.AsSpan().SequenceEqual(faucet)
        || transaction is Transaction1559 eip1559 && string.Equals(Strip0x(eip1559.ReceiverAddress ?? ""), Strip0x(options.FaucetAddress), StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// False for anything that does not decode; Answer then forwards the call and the node judges
    /// it.
    /// </summary>
    static bool TryDecode(string? hex, out ISignedTransaction transaction)
    {
        transaction = null!;
        if (string.IsNullOrEmpty(hex)) return false;
        try
        {
            transaction = TransactionFactory.CreateTransaction(hex);
            return transaction is not null;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>The receiver of pay(address) call data: the selector and one address word, nothing else.</summary>
    static string? Receiver(byte[]? data)
    {
        // 36 bytes are the 4-byte selector and one 32-byte word. The address sits at the word's
        // right end: bytes 4 to 15 must be zero, 16 to 35 are the address.
        if (data is not { Length: 36 } || Convert.ToHexStringLower(data, 0, 4) != PaySelector) return null;
        if (data.AsSpan(4, 12).ContainsAnyExcept((byte)0)) return null;
        return "0x" + Convert.ToHexStringLower(data, 16, 20);
    }

    /// <summary>
    /// Null or empty bytes give zero. Reading as unsigned matters when the top bit is set: the
    /// single byte 0x80 is 128, not -128.
    /// </summary>
    static BigInteger Number(byte[]? bigEndian) => bigEndian is null ? BigInteger.Zero : new(bigEndian, isUnsigned: true, isBigEndian: true);

    static string Strip0x(string hex) => hex.StartsWith("0x", StringComparison.OrdinalIgnoreCase) ? hex[2..] : hex;

    static JsonObject Result(JsonNode? id, string result) => new() { ["jsonrpc"] = "2.0", ["id"] = id, ["result"] = result };

    static JsonObject Error(JsonNode? id, int code, string message) =>
        new() { ["jsonrpc"] = "2.0", ["id"] = id, ["error"] = new JsonObject { ["code"] = code, ["message"] = message } };

    public async ValueTask DisposeAsync()
    {
        // The server stops before the HTTP client goes, since requests still being handled may be
        // using it.
        await app.StopAsync();
        await app.DisposeAsync();
        node.Dispose();
    }

    /// <summary>
    /// Its message is sent to the caller as well as logged, so it must hold nothing secret.
    /// </summary>
    sealed class FaucetRefusal(string message) : Exception(message);
}
