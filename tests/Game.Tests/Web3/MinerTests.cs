/*
 * Tests the search for a faucet proof with the random draw replaced, so the number of misses and
 * the frame of each draw are known. Miner.Satisfies decides what counts as a proof, both for
 * preparing the misses and for checking the result. POW_Caller runs as a task that advances with
 * host.Frame. FindProof is also used by FaucetTests, which needs real proofs without running the
 * miner.
 */
using System.Numerics;
using System.Security.Cryptography;
using Engine;
using Nethereum.Hex.HexTypes;
using Nethereum.RPC.Eth.DTOs;
using Xunit;

namespace Game.Tests.Web3;

/// <summary>The faucet's proof of work as the miner searches it, frame by frame.</summary>
public sealed class MinerTests
{
    const string Sender = "0x70997970C51812dc3A010C7d01b50e0d17dc79C8";
    const long Nonce = 3;

    [Fact]
    public async Task The_search_yields_after_the_first_miss_and_after_each_hundred_more_and_delivers_a_candidate_that_holds()
    {
        using var host = EngineHost.ForTests();
        var miner = new GameObject("wallet").AddComponent<Miner>();
        var misses = new Queue<byte[]>();
        // Random bytes can be a valid proof by chance, and one of those in the queue would end the
        // search early, so only candidates that fail are kept.
        while (misses.Count < 250)
        {
            var candidate = RandomNumberGenerator.GetBytes(32);
            if (!Miner.Satisfies(Number(candidate), Sender, Nonce, 0x10000)) misses.Enqueue(candidate);
        }
        byte[] winner = FindProof(Sender, Nonce);
        var frameOfDraw = new List<int>();
        // Takes the place of the miner's own draw and notes the frame of each call. After the 250
        // misses it hands out the winner.
        miner.drawCandidate = () =>
        {
            frameOfDraw.Add(Time.frameCount);
            return misses.Count > 0 ? misses.Dequeue() : winner;
        };

        var mined = miner.POW_Caller(new Chains(), new TransactionInput { From = Sender, Nonce = new HexBigInteger(Nonce), Gas = new HexBigInteger(0x10000) });
        // The cap keeps a search that never ends from hanging the test; the assertion below then
        // reports it.
        for (int i = 0; i < 10 && !mined.IsCompleted; i++) host.Frame();

        Assert.True(mined.IsCompleted);
        string price = await mined;
        Assert.Equal(Number(winner).ToString(), price);
        Assert.True(Miner.Satisfies(BigInteger.Parse(price), Sender, Nonce, 0x10000));
        // Draws that share a frame: the first miss alone, then a hundred misses a frame.
        var perFrame = frameOfDraw.GroupBy(f => f).Select(g => g.Count()).ToList();
        // 1 + 100 + 100 uses up 201 misses; the last frame draws the remaining 49 and the winner,
        // which makes 50.
        Assert.Equal([1, 100, 100, 50], perFrame);
    }

    [Theory]
    [InlineData(null, 1L)]
    [InlineData(Sender, null)]
    public void A_transaction_without_sender_or_nonce_is_refused_before_any_search(string? from, long? nonce)
    {
        using var host = EngineHost.ForTests();
        var miner = new GameObject("wallet").AddComponent<Miner>();
        // If the search began anyway, this exception would surface instead of the
        // ArgumentException expected below.
        miner.drawCandidate = () => throw new InvalidOperationException("no candidate may be drawn");
        var mined = miner.POW_Caller(new Chains(), new TransactionInput { From = from, Nonce = nonce is { } n ? new HexBigInteger(n) : null, Gas = new HexBigInteger(0x10000) });
        host.Frame();
        // The refusal arrives through the task: POW_Caller itself has to return normally, as the
        // call stands outside the assertion.
        var error = Assert.Throws<ArgumentException>(() => mined.GetAwaiter().GetResult());
        Assert.Equal("Not enough fields for mining gas (from, nonce)", error.Message);
    }

    [Fact]
    public void The_nonce_is_hashed_as_a_full_uint256_word()
    {
        // keccak of 32 zero bytes: the well-known empty-slot hash.
        Assert.Equal("290decd9548b62a8d60345a988386fc84ba6bc95484008f6362f93160ef3e563", Miner.GetSoliditySha3(BigInteger.Zero));
        // The string is the single byte 0x01, while a uint256 of one is 31 zero bytes and then
        // 0x01. Equal hashes would mean the number was hashed in its short form.
        Assert.NotEqual(Miner.GetSoliditySha3(BigInteger.One), Nethereum.Util.Sha3Keccack.Current.CalculateHash("\u0001"));
    }

    /// <summary>A candidate the faucet accepts for this sender and nonce, by brute force.</summary>
    internal static byte[] FindProof(string sender, long nonce)
    {
        // There is no limit on the tries. The gas limit is part of the check, so the result only
        // fits a transaction with 0x10000 gas.
        while (true)
        {
            var candidate = RandomNumberGenerator.GetBytes(32);
            if (Miner.Satisfies(Number(candidate), sender, nonce, 0x10000)) return candidate;
        }
    }

    static BigInteger Number(byte[] bytes) => new(bytes, isUnsigned: true, isBigEndian: true);
}
