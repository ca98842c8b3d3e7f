using System.Numerics;
using Nethereum.Util;

namespace Server.Chain;

/// <summary>
/// The faucet's acceptance rule for a gas price sent by an empty wallet: with X = keccak(nonce as uint256) XOR
/// keccak(sender's 20 bytes) and h = keccak(gas price as uint256), (2^256 - 1) / (X XOR h) must reach the gas limit.
/// </summary>
public static class FaucetProof
{
    static readonly BigInteger Ceiling = (BigInteger.One << 256) - 1;

    public static bool Holds(BigInteger gasPrice, byte[] sender, BigInteger nonce, BigInteger gasLimit)
    {
        if (gasPrice.Sign < 0 || gasPrice > Ceiling || nonce.Sign < 0 || nonce > Ceiling) return false;
        var challenge = HashOf(Word(nonce)) ^ HashOf(sender);
        var divisor = challenge ^ HashOf(Word(gasPrice));
        return divisor.IsZero || Ceiling / divisor >= gasLimit;
    }

    static BigInteger HashOf(byte[] data) => new(Sha3Keccack.Current.CalculateHash(data), isUnsigned: true, isBigEndian: true);

    static byte[] Word(BigInteger value)
    {
        var word = new byte[32];
        value.TryWriteBytes(word.AsSpan(32 - value.GetByteCount(isUnsigned: true)), out _, isUnsigned: true, isBigEndian: true);
        return word;
    }
}
