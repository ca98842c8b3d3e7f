using System.Text.Json.Nodes;
using Engine;
using Nethereum.KeyStore;
using Nethereum.KeyStore.Model;
using Nethereum.Signer;

/// <summary>
/// The player's wallet key, kept encrypted with its password as a Web3 Secret Storage (version 3, scrypt) key
/// store in the account record's "pkey". Key derivation takes seconds, so it runs off the main thread; the
/// answer comes back in a frame.
/// </summary>
public static class Signer
{
    public static readonly ScryptParams KeyStoreParams = new() { Dklen = 32, N = 262144, R = 1, P = 8 };

    public static string walletDirectory => Application.persistentDataPath;
    public const string walletFileExtension = ".json";

    /// <summary>What <see cref="Create"/> made: the record's new key store and its wallet address.</summary>
    public sealed record NewWallet(string KeyStore, string Address);

    /// <summary>
    /// A new key encrypted with the password into the local record's "pkey"; the caller saves it with the other
    /// wallet fields in one request. Null when anything failed (logged). The user name is not used.
    /// </summary>
    public static async Task<NewWallet?> Create(string username, string password)
    {
        try
        {
            var made = await MainThreadWork.Run(() =>
            {
                var key = EthECKey.GenerateKey();
                string address = key.GetPublicAddress();
                string json = new KeyStoreScryptService().EncryptAndGenerateKeyStoreAsJson(password, key.GetPrivateKeyAsBytes(), address, KeyStoreParams);
                return new NewWallet(Reprint(json), address);
            }).ConfigureAwait(false);
            if (zq_DataBase.Instance is { } holder) holder.LocalUser.pkey = made.KeyStore;
            return made;
        }
        catch (Exception e)
        {
            Log.Error("Failed to create wallet: " + e.Message);
            return null;
        }
    }

    /// <summary>The local record's key as 64 lower-case hex digits; null when it has none or it does not open (logged).</summary>
    public static async Task<string?> Load(string username, string password)
    {
        string keyStore = zq_DataBase.Instance?.LocalUser.pkey ?? "";
        if (string.IsNullOrEmpty(keyStore)) return null;
        try
        {
            return await MainThreadWork.Run(() =>
                Convert.ToHexStringLower(new KeyStoreScryptService().DecryptKeyStoreFromJson(password, Reprint(keyStore)))).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Error("Failed to load wallet: " + e.Message);
            return null;
        }
    }

    public static string GetWalletFileName(string username) => username + walletFileExtension;

    public static bool WalletExists(string username) => File.Exists(Path.Combine(walletDirectory, GetWalletFileName(username)));

    // Through the JSON reader and writer once, as stored key stores always were.
    static string Reprint(string json) => (JsonNode.Parse(json) ?? throw new FormatException("The key store is empty JSON.")).ToJsonString();
}
