using System.Security.Cryptography;
using System.Text;

namespace Backend.Protocol;

/// <summary>
/// The request hash: lower-case hex MD5 of the protected value followed by the shared secret.
/// Every client build carries the secret, so a matching hash proves only that the client speaks this protocol.
/// </summary>
public static class RequestHash
{
    public static string Of(string value, string secret) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(value + secret)));

    public static bool Matches(string hash, string value, string secret)
    {
        var expected = Encoding.ASCII.GetBytes(Of(value, secret));
        var given = Encoding.ASCII.GetBytes(hash.ToLowerInvariant());
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }
}
