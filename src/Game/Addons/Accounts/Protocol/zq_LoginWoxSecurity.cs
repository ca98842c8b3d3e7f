using Engine;

/// <summary>Fetches the backend's public key, after which form fields go protected. Lives on the login scene.</summary>
public sealed class zq_LoginWoxSecurity : zq_LoginWoxBase
{
    static zq_LoginWoxSecurity? instance;

    public static zq_LoginWoxSecurity? Instance => IsLive(instance) ? instance : instance = FindObjectOfType<zq_LoginWoxSecurity>();

    public void RequestRSAPublicKey() => RequestRSAPublicKey(_ => { });

    /// <summary>
    /// Asks the Security script for its key and stores it on the account holder. The callback runs only when a
    /// key came; failed (with the reason) runs otherwise, so the caller never waits for nothing.
    /// </summary>
    public void RequestRSAPublicKey(Action<string> callback, Action<string>? failed = null)
    {
        // No key is known yet, so nothing here can be protected.
        var form = CreateForm(FormHashParm.None, false);
        form.AddField("keygen", "1");
        form.AddField("session_id", AppSession.IdText);
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.Security), form, result =>
        {
            if (result.isError)
            {
                result.PrintError();
                failed?.Invoke(result.ErrorText);
                return;
            }
            if (PavixSettings is { FullLogs: true }) result.Print();
            var key = result.Text.Trim();
            if (!LooksLikePublicKey(key))
            {
                Log.Error("The server's public key could not be read: " + key);
                failed?.Invoke("The server's public key could not be read.");
                return;
            }
            if (DataBase is { } holder) holder.RSAPublicKey = key;
            callback(key);
        });
    }

    /// <summary>A key that does not load would make every protected field empty; better to keep them plain.</summary>
    static bool LooksLikePublicKey(string xml)
    {
        try
        {
            using var rsa = System.Security.Cryptography.RSA.Create();
            rsa.FromXmlString(xml);
            return true;
        }
        catch (Exception e) when (e is System.Xml.XmlException or System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            return false;
        }
    }
}
