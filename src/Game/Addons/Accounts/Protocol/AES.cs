using System.Security.Cryptography;
using System.Text;

/// <summary>
/// The cipher of the backend's encrypted replies: AES-256-CBC, PKCS#7, keyed by the SHA-256 of a key text (the
/// run's session id) with an initialisation vector fixed on both sides.
/// </summary>
public static class AES
{
    /// <summary>Shared with the backend; part of the reply format, not a secret.</summary>
    public const string ReplyIV = "Zu4pWq8rTy3nJk6m";

    /// <summary>The plain text of a Base64 cipher text; throws <see cref="FormatException"/> or <see cref="CryptographicException"/> when it is not one.</summary>
    public static string Decrypt(string cipherText, string keyText)
    {
        using var aes = Create(keyText);
        var plain = aes.DecryptCbc(Convert.FromBase64String(cipherText.Trim()), Encoding.ASCII.GetBytes(ReplyIV), PaddingMode.PKCS7);
        // UTF-8 reads ASCII the same and keeps names and nicks written in other letters intact.
        return Encoding.UTF8.GetString(plain);
    }

    public static string Encrypt(string plainText, string keyText)
    {
        using var aes = Create(keyText);
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), Encoding.ASCII.GetBytes(ReplyIV), PaddingMode.PKCS7));
    }

    static Aes Create(string keyText)
    {
        var aes = Aes.Create();
        aes.Key = SHA256.HashData(Encoding.ASCII.GetBytes(keyText));
        return aes;
    }
}
