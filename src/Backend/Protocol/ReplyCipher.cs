using System.Security.Cryptography;
using System.Text;

namespace Backend.Protocol;

/// <summary>
/// Encrypted replies: "encrypt" + Base64(AES-256-CBC of the ASCII text), keyed by SHA-256 of the session id's
/// ASCII text, with the fixed initialisation vector both sides share.
/// </summary>
public sealed class ReplyCipher(string iv)
{
    public const string Prefix = "encrypt";

    private readonly byte[] _iv = IvBytes(iv);

    public string Encrypt(string text, string sessionId) => Prefix + Convert.ToBase64String(Run(sessionId).EncryptCbc(Encoding.ASCII.GetBytes(text), _iv, PaddingMode.PKCS7));

    /// <summary>The inverse, for tests and tools.</summary>
    public string Decrypt(string body, string sessionId) =>
        Encoding.ASCII.GetString(Run(sessionId).DecryptCbc(Convert.FromBase64String(body.Replace(Prefix, "")), _iv, PaddingMode.PKCS7));

    private static Aes Run(string sessionId)
    {
        var aes = Aes.Create();
        aes.Key = SHA256.HashData(Encoding.ASCII.GetBytes(sessionId));
        return aes;
    }

    private static byte[] IvBytes(string iv)
    {
        var bytes = Encoding.ASCII.GetBytes(iv);
        if (bytes.Length != 16) throw new ArgumentException("The reply initialisation vector must be 16 ASCII characters.", nameof(iv));
        return bytes;
    }
}
