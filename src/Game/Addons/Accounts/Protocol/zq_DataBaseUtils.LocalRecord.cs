using System.Security.Cryptography;
using System.Text;
using Engine;

public static partial class zq_DataBaseUtils
{
    static readonly byte[] LocalRecordSalt = Encoding.ASCII.GetBytes("Kx9#trove.Lim");

    /// <summary>
    /// The cipher of records kept on this device (remember-me, lock-out): AES-256-CBC over the text's UTF-16
    /// bytes with a key and IV from the shared secret. Deterministic, so a ciphered key can be found again.
    /// </summary>
    public static string Encrypt(string text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        using var aes = LocalRecordCipher(out var iv);
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.Unicode.GetBytes(text), iv, PaddingMode.PKCS7));
    }

    /// <summary>The plain text; the empty text (and a warning) when the cipher text is not one of ours.</summary>
    public static string Decrypt(string text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        try
        {
            using var aes = LocalRecordCipher(out var iv);
            // A Base64 text that went through a URL or a form may have lost its "+" to blanks.
            var cipher = Convert.FromBase64String(text.Replace(' ', '+'));
            return Encoding.Unicode.GetString(aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7));
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            Log.Warning("A locally stored record could not be read: " + e.Message);
            return "";
        }
    }

    static Aes LocalRecordCipher(out byte[] iv)
    {
        var material = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(SecretKey), LocalRecordSalt, 1000, HashAlgorithmName.SHA1, 48);
        var aes = Aes.Create();
        aes.Key = material[..32];
        iv = material[32..];
        return aes;
    }
}
