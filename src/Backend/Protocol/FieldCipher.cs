using System.Security.Cryptography;
using System.Text;

namespace Backend.Protocol;

/// <summary>
/// Opens protected form fields: "seae#" + Base64(IV + AES-256-CBC) for long values, RSA PKCS#1 v1.5 for short ones.
/// A client without the public key sends fields as they are, so a value that is neither stays as given.
/// </summary>
public sealed class FieldCipher
{
    public const string LongFieldPrefix = "seae#";
    private const int RsaBlockBytes = 256;

    private readonly byte[] _aesKey;
    private readonly RSA _rsa;

    public FieldCipher(string sharedSecret, RSA rsa)
    {
        _aesKey = LongFieldKey(sharedSecret);
        _rsa = rsa;
    }

    /// <summary>SHA-256 of the secret as Base64, its first 32 characters taken as bytes: the client's derivation.</summary>
    public static byte[] LongFieldKey(string sharedSecret)
    {
        string text = Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(sharedSecret)));
        return Encoding.UTF8.GetBytes(text[..32]);
    }

    /// <summary>The field's clear text; false when it claims protection that does not open.</summary>
    public bool TryOpen(string value, out string clear)
    {
        if (value.StartsWith(LongFieldPrefix, StringComparison.Ordinal)) return TryOpenLong(value[LongFieldPrefix.Length..], out clear);
        clear = TryOpenShort(value) ?? value;
        return true;
    }

    private bool TryOpenLong(string base64, out string clear)
    {
        clear = "";
        var data = new byte[base64.Length];
        if (!Convert.TryFromBase64String(base64, data, out int length) || length < 32 || length % 16 != 0) return false;
        using var aes = Aes.Create();
        aes.Key = _aesKey;
        try
        {
            var plain = aes.DecryptCbc(data.AsSpan(16, length - 16), data.AsSpan(0, 16), PaddingMode.PKCS7);
            clear = Encoding.UTF8.GetString(plain);
            return true;
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    private string? TryOpenShort(string base64)
    {
        // One RSA-2048 block is 344 Base64 characters; anything else is a plain value.
        if (base64.Length != 344) return null;
        var data = new byte[RsaBlockBytes];
        if (!Convert.TryFromBase64String(base64, data, out int length) || length != RsaBlockBytes) return null;
        try
        {
            return Encoding.UTF8.GetString(_rsa.Decrypt(data, RSAEncryptionPadding.Pkcs1));
        }
        catch (CryptographicException)
        {
            return null;
        }
    }
}
