using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using Engine;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Util;

/// <summary>
/// Searches the faucet's proof of work: a gas price whose hash, against the sender's address and nonce, clears
/// the gas limit. It runs on the main thread and gives the frame back after every hundred misses.
/// </summary>
public sealed class Miner : Behaviour
{
    public const int Difficulty = 1;
    public const int FailuresPerFrame = 100;
    const string MissingFields = "Not enough fields for mining gas (from, nonce)";

    static readonly BigInteger Max256 = (BigInteger.One << 256) - 1;

    /// <summary>Where candidates come from: 32 bytes of the cryptographic generator unless a test scripts them.</summary>
    [NonCloned] public Func<byte[]> drawCandidate = () => RandomNumberGenerator.GetBytes(32);

    /// <summary>The mined gas price of the transaction as decimal text, once the search is done.</summary>
    public Task<string> POW_Caller(Chains chain, TransactionInput transaction)
    {
        var result = new TaskCompletionSource<string>();
        if (string.IsNullOrEmpty(transaction.From) || transaction.Nonce is null)
            result.SetException(new ArgumentException(MissingFields));
        else StartCoroutine(MineGasForTransaction(price => MainThreadWork.Complete(() => result.SetResult(price)), chain, transaction));
        return result.Task;
    }

    public IEnumerator MineGasForTransaction(Action<string> callback, Chains chain, TransactionInput transaction)
    {
        if (string.IsNullOrEmpty(transaction.From) || transaction.Nonce is null)
            throw new ArgumentException(MissingFields);
        long gas = (long)transaction.Gas.Value;
        long nonce = (long)transaction.Nonce.Value;
        string? mined = null;
        StartCoroutine(MineFreeGas(found => mined = found, gas, transaction.From, nonce));
        while (mined is null) yield return null;
        callback(mined);
    }

    public IEnumerator MineFreeGas(Action<string> callback, long gasAmount, string address, long nonce)
    {
        var x = Challenge(address, nonce);
        var d = Max256 / Difficulty;
        var gas = new BigInteger(gasAmount);
        int failures = 0;
        while (true)
        {
            byte[] candidate = drawCandidate();
            if (Quotient(d, x, candidate) >= gas)
            {
                callback(new BigInteger(candidate, isUnsigned: true, isBigEndian: true).ToString(CultureInfo.InvariantCulture));
                yield break;
            }
            bool yieldNow = failures % FailuresPerFrame == 0;
            failures++;
            if (yieldNow) yield return null;
        }
    }

    /// <summary>Hex of keccak over the value packed as a 32-byte big-endian uint256.</summary>
    public static string GetSoliditySha3(BigInteger value) => Convert.ToHexStringLower(Keccak(Packed(value)));

    /// <summary>Whether the gas price is a proof for that sender, nonce and gas limit (the rule the faucet checks).</summary>
    public static bool Satisfies(BigInteger gasPrice, string address, long nonce, long gasAmount) =>
        Quotient(Max256 / Difficulty, Challenge(address, nonce), Packed(gasPrice)) >= gasAmount;

    /// <summary>keccak(nonce as uint256) XOR keccak(the address's 20 raw bytes).</summary>
    static BigInteger Challenge(string address, long nonce) =>
        Number(Keccak(Packed(nonce))) ^ Number(Keccak(Convert.FromHexString(address.StartsWith("0x", StringComparison.OrdinalIgnoreCase) ? address[2..] : address)));

    static BigInteger Quotient(BigInteger d, BigInteger x, byte[] candidate)
    {
        var divisor = x ^ Number(Keccak(candidate));
        // A hash equal to the challenge leaves nothing to divide by: the best proof there is.
        return divisor.IsZero ? d : d / divisor;
    }

    static byte[] Packed(BigInteger value)
    {
        var packed = new byte[32];
        value.TryWriteBytes(packed.AsSpan(32 - value.GetByteCount(isUnsigned: true)), out _, isUnsigned: true, isBigEndian: true);
        return packed;
    }

    static byte[] Keccak(byte[] data) => Sha3Keccack.Current.CalculateHash(data);

    static BigInteger Number(byte[] bigEndian) => new(bigEndian, isUnsigned: true, isBigEndian: true);
}
