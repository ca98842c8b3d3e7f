using System.Security.Cryptography;
using System.Text;
using System.Xml;
using Engine;

/// <summary>Protects short form fields with the backend's RSA public key.</summary>
public static class zq_RSA
{
    /// <summary>Keys shorter than this cannot be a 2048-bit key in XML form.</summary>
    const int ShortestKeyText = 100;

    /// <summary>
    /// The Base64 of the text's UTF-8 bytes encrypted with PKCS#1 v1.5 padding under the public key given as
    /// XML; the empty text (and an error line) when the key is missing or unreadable.
    /// </summary>
    public static string Encrypter(string data, string? publicKeyXml)
    {
        if (string.IsNullOrEmpty(publicKeyXml) || publicKeyXml.Length < ShortestKeyText)
        {
            Log.Error("RSA key is null or not valid.");
            return "";
        }
        try
        {
            using var rsa = RSA.Create();
            rsa.FromXmlString(publicKeyXml);
            return Convert.ToBase64String(rsa.Encrypt(Encoding.UTF8.GetBytes(data ?? ""), RSAEncryptionPadding.Pkcs1));
        }
        catch (CryptographicException e) when (e.InnerException is XmlException xml)
        {
            Log.Error("XML error: " + xml.Message + " key: " + publicKeyXml);
            return "";
        }
        catch (CryptographicException e)
        {
            Log.Error("RSA key is null or not valid. (" + e.Message + ")");
            return "";
        }
    }

    /// <summary>Whether the text fits one block of the key: PKCS#1 v1.5 takes 11 bytes of the block.</summary>
    public static bool Fits(string data, int keyBytes = 256) => Encoding.UTF8.GetByteCount(data ?? "") <= keyBytes - 11;
}
