using System.Security.Cryptography;
using System.Text;

namespace Backend.Accounts;

/// <summary>
/// Seals the wallet key-store password at rest (AES-256-GCM under a key from configuration); it is opened only
/// for the sign-in reply of its own account.
/// </summary>
public sealed class WalletSecrets(string key)
{
    const string Prefix = "ws1:";
    readonly byte[] aesKey = SHA256.HashData(Encoding.UTF8.GetBytes(key));

    public string Seal(string clear)
    {
        if (clear.Length == 0) return "";
        var plain = Encoding.UTF8.GetBytes(clear);
        var sealedBytes = new byte[12 + 16 + plain.Length];
        RandomNumberGenerator.Fill(sealedBytes.AsSpan(0, 12));
        using var aes = new AesGcm(aesKey, 16);
        aes.Encrypt(sealedBytes.AsSpan(0, 12), plain, sealedBytes.AsSpan(28), sealedBytes.AsSpan(12, 16));
        return Prefix + Convert.ToBase64String(sealedBytes);
    }

    /// <summary>The clear text; a value stored before sealing came in is returned as it is; one that does not open is empty.</summary>
    public string Open(string stored)
    {
        if (!stored.StartsWith(Prefix, StringComparison.Ordinal)) return stored;
        try
        {
            var data = Convert.FromBase64String(stored[Prefix.Length..]);
            if (data.Length < 28) return "";
            var plain = new byte[data.Length - 28];
            using var aes = new AesGcm(aesKey, 16);
            aes.Decrypt(data.AsSpan(0, 12), data.AsSpan(28), data.AsSpan(12, 16), plain);
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return "";
        }
    }
}
