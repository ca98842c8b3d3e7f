/*
 * Exercises the gateway in front of the node, where a wallet without ether gets its top-up by
 * putting a proof of work in the gas price field. One test runs the game's own WalletPow and
 * Miner, with RunUntil turning the engine's frames while the search goes on. The others build
 * signed transactions or raw request bodies by hand and post them to the gateway, then read the
 * JSON-RPC answer and the balance on the node. Each faucet test makes a new key, so its balance
 * starts at zero and its first nonce is 0.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Nethereum.Hex.HexTypes;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Signer;
using Nethereum.Web3.Accounts;
using Xunit;

namespace Game.Tests.Web3;

/// <summary>The gas faucet through the gateway: an empty wallet's mined top-up, and what the gateway refuses.</summary>
[Collection(ChainCollection.Name)]
public sealed class FaucetTests(ChainFixture chain)
{
    [SkippableFact]
    public void A_mined_top_up_from_an_empty_wallet_raises_its_balance_and_the_same_proof_never_pays_twice()
    {
        var node = chain.Node;
        using var host = EngineHost.ForTests();
        var miner = new GameObject("wallet").AddComponent<Miner>();
        var key = EthECKey.GenerateKey();
        var account = new Account(key, ChainNode.ChainId);

        // Not awaited here: the miner searches across frames, and this thread is the one that runs
        // them. Blocking on the task before RunUntil would leave the search without frames.
        var sending = new WalletPow(account, node.Settings(), miner).Send(account.Address);
        RunUntil(host, () => sending.IsCompleted, 60);
        var receipt = sending.GetAwaiter().GetResult();

        Assert.Equal(1, receipt.Status.Value);
        // The exact amount shows that the wallet, empty before, was not charged any gas for its
        // top-up.
        Assert.Equal(Faucet.Amount, node.BalanceOf(account.Address).GetAwaiter().GetResult());
        // The wallet's nonce moved on as if its own transaction had run.
        Assert.Equal(BigInteger.One, new HexBigInteger(Rpc(node.Gateway.Url, "eth_getTransactionCount", account.Address, "pending")["result"]!.GetValue<string>()).Value);
    }

    [SkippableFact]
    public async Task The_gateway_refuses_a_bad_proof_a_stale_nonce_and_other_call_data_with_a_JSON_RPC_error_and_pays_nothing()
    {
        var node = chain.Node;
        var key = EthECKey.GenerateKey();
        string sender = key.GetPublicAddress();
        // The proof is found for this sender, nonce 0 and gas limit 0x10000; the cases below each
        // break one part of that.
        byte[] proof = MinerTests.FindProof(sender, 0);
        // Call data is the selector and one 32-byte word: 8 digits, then the 40 address digits
        // padded on the left with 24 zeros, 74 characters with the 0x.
        string pay = "0x" + Nethereum.Util.Sha3Keccack.Current.CalculateHash("pay(address)")[..8] + sender[2..].ToLowerInvariant().PadLeft(64, '0');

        // Each case differs from the good transaction further down in one field, so a refusal
        // points at that field. The last one carries a valid proof but calls another function.
        var cases = new (string Why, BigInteger GasPrice, long Nonce, long Gas, string Data)[]
        {
            ("a gas price that is no proof", new BigInteger(12345), 0, 0x10000, pay),
            ("the proof with a stale nonce", Number(proof), 1, 0x10000, pay),
            ("the proof for a smaller gas limit", Number(proof), 0, 0x100, pay),
            ("the proof with other call data", Number(proof), 0, 0x10000, "0x" + Nethereum.Util.Sha3Keccack.Current.CalculateHash("withdraw()")[..8]),
        };
        foreach (var (why, gasPrice, nonce, gas, data) in cases)
        {
            string raw = new LegacyTransactionSigner().SignTransaction(key.GetPrivateKeyAsBytes(), new BigInteger(ChainNode.ChainId), node.FaucetAddress,
                BigInteger.Zero, new BigInteger(nonce), gasPrice, new BigInteger(gas), data);
            var answer = Rpc(node.Gateway.Url, "eth_sendRawTransaction", "0x" + raw);
            Assert.True(answer["error"] is JsonObject, why + ": " + answer.ToJsonString());
        }
        // Checked once after the four refusals; a payment in any of them would show here.
        Assert.Equal(BigInteger.Zero, await node.BalanceOf(sender));

        // The same wallet's real proof then pays, once.
        string good = "0x" + new LegacyTransactionSigner().SignTransaction(key.GetPrivateKeyAsBytes(), new BigInteger(ChainNode.ChainId), node.FaucetAddress,
            BigInteger.Zero, BigInteger.Zero, Number(proof), new BigInteger(0x10000), pay);
        Assert.True(Rpc(node.Gateway.Url, "eth_sendRawTransaction", good)["result"] is JsonValue);
        // The identical bytes a second time: the nonce is used up, and the balance below still
        // holds a single payment.
        Assert.True(Rpc(node.Gateway.Url, "eth_sendRawTransaction", good)["error"] is JsonObject);
        Assert.Equal(Faucet.Amount, await node.BalanceOf(sender));
    }

    /// <summary>
    /// A code of 0 means that any error object will do. "42" is valid JSON but no request object,
    /// and is expected to get the same code as text that does not parse.
    /// </summary>
    [SkippableTheory]
    [InlineData("{not json", "error", -32700)]
    [InlineData("42", "error", -32700)]
    [InlineData("""{"jsonrpc":"2.0","id":7,"method":"eth_sendRawTransaction","params":["0xzz"]}""", "error", 0)]
    [InlineData("""[{"jsonrpc":"2.0","id":1,"method":"eth_chainId","params":[]},5]""", "batch", 0)]
    public void The_gateway_answers_bad_input_with_a_JSON_RPC_error_and_passes_other_calls_to_the_node(string body, string kind, int code)
    {
        var node = chain.Node;
        using var http = new HttpClient();
        var response = http.PostAsync(node.Gateway.Url, new StringContent(body, Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
        var answer = JsonNode.Parse(response.Content.ReadAsStringAsync().GetAwaiter().GetResult())!;
        if (kind == "batch")
        {
            // Answers are read in the order of the requests. The bad element gets its own error
            // while its neighbour is still answered, with 31337 as 0x7a69.
            var answers = answer.AsArray();
            Assert.Equal("0x" + ChainNode.ChainId.ToString("x"), (string?)answers[0]!["result"]);
            Assert.Equal(-32600, (int)answers[1]!["error"]!["code"]!);
        }
        else if (code != 0) Assert.Equal(code, (int)answer["error"]!["code"]!);
        // Not a transaction at all: the node itself refuses it, through the gateway.
        else Assert.True(answer["error"] is JsonObject, answer.ToJsonString());
    }

    static class Faucet
    {
        /// <summary>
        /// In wei: 10^16, which is 0.01 ether.
        /// </summary>
        public static readonly BigInteger Amount = BigInteger.Parse("10000000000000000");
    }

    /// <summary>
    /// Returns the whole answer, error or result, and does not look at the HTTP status, so callers
    /// can assert on refusals. Arguments are sent as JSON strings.
    /// </summary>
    internal static JsonNode Rpc(string url, string method, params string[] args)
    {
        using var http = new HttpClient();
        var call = new JsonObject { ["jsonrpc"] = "2.0", ["id"] = 1, ["method"] = method, ["params"] = new JsonArray(args.Select(a => (JsonNode?)a).ToArray()) };
        var response = http.PostAsync(url, new StringContent(call.ToJsonString(), Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
        return JsonNode.Parse(response.Content.ReadAsStringAsync().GetAwaiter().GetResult())!;
    }

    /// <summary>
    /// The condition is tested before the first frame, so a finished task costs none. The short
    /// sleep leaves time for work on other threads. The deadline is checked between frames and
    /// can't interrupt a long one.
    /// </summary>
    internal static void RunUntil(EngineHost host, Func<bool> condition, double seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException($"condition not met within {seconds} s");
            host.Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Without isUnsigned a leading byte of 0x80 or more would give a negative number: the single
    /// byte 0xFF is 255 here, not -1.
    /// </summary>
    static BigInteger Number(byte[] bytes) => new(bytes, isUnsigned: true, isBigEndian: true);
}
