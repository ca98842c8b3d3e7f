using System.Security.Cryptography;
using System.Text;
using Engine;

public static partial class zq_DataBaseUtils
{
    /// <summary>Values this long or longer go with AES; shorter ones fit one RSA block.</summary>
    public const int LongFieldLength = 244;

    /// <summary>What marks a value protected with the shared AES key.</summary>
    public const string LongFieldPrefix = "seae#";

    static (string Secret, byte[] Key)? fieldKey;

    /// <summary>
    /// Adds the field, protected when peer-to-peer encryption is on and the backend's public key is known:
    /// RSA for short values, "seae#" and AES for long ones.
    /// </summary>
    public static void AddSecureField(WebForm form, string key, string text)
    {
        var settings = zq_LoginWoxDataBase.Instance;
        var publicKey = zq_DataBase.Instance?.RSAPublicKey;
        if (settings is not { PeerToPeerEncryption: true } || string.IsNullOrEmpty(publicKey))
        {
            form.AddField(key, text);
            return;
        }
        form.AddField(key, Protect(text ?? "", publicKey));
    }

    public static void AddSecureField(WebForm form, string key, int value) =>
        AddSecureField(form, key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    static string Protect(string text, string publicKey)
    {
        // A short text in letters beyond ASCII can outgrow one RSA block; the long form carries it whole.
        if (text.Length < LongFieldLength && zq_RSA.Fits(text)) return zq_RSA.Encrypter(text, publicKey);
        return LongFieldPrefix + EncryptForServer(text);
    }

    /// <summary>Base64 of a fresh 16-byte IV followed by the AES-256-CBC cipher text of the text's UTF-8 bytes.</summary>
    public static string EncryptForServer(string text)
    {
        using var aes = Aes.Create();
        aes.Key = FieldKey();
        var iv = RandomNumberGenerator.GetBytes(16);
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(text ?? ""), iv, PaddingMode.PKCS7);
        return Convert.ToBase64String([.. iv, .. cipher]);
    }

    /// <summary>The long-field key, derived from the shared secret once a run (again if the secret changes).</summary>
    static byte[] FieldKey()
    {
        var secret = SecretKey;
        if (fieldKey is { } cached && cached.Secret == secret) return cached.Key;
        var key = DeriveFieldKey(secret);
        fieldKey = (secret, key);
        return key;
    }

    /// <summary>The first 32 characters of the Base64 of the secret's SHA-256, as bytes.</summary>
    public static byte[] DeriveFieldKey(string secret) =>
        Encoding.UTF8.GetBytes(Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(secret)))[..32]);

    /// <summary>Forgets the cached field key (a new run, or a test with another secret).</summary>
    public static void ClearFieldKey() => fieldKey = null;
}
