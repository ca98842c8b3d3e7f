using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Backend.Protocol;

namespace Backend.Tests;

/// <summary>
/// The game's side of the protocol, written from its description rather than from the server's code: forms with
/// the request hash, optional field protection (RSA for short values, "seae#" AES for long ones) and encrypted replies.
/// </summary>
public sealed class TestClient(BackendRig rig)
{
    public string Sid { get; set; } = RandomSid();
    public string? PublicKeyXml { get; private set; }
    public int Id { get; private set; }
    public string Name { get; private set; } = "";
    public string Nick { get; private set; } = "";

    public static string RandomSid() => (RandomNumberGenerator.GetInt32(1, int.MaxValue) * (long)int.MaxValue + RandomNumberGenerator.GetInt32(int.MaxValue)).ToString(CultureInfo.InvariantCulture);

    public static string Hash(string value) => Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(value + BackendRig.Secret)));

    public async Task FetchPublicKeyAsync()
    {
        var reply = await rig.PostAsync("zq_Security", [new("keygen", "1"), new("session_id", Sid)]);
        Assert.Equal(200, reply.Code);
        PublicKeyXml = reply.Body;
    }

    /// <summary>Protects a field as the game does once it holds the public key.</summary>
    public string Protect(string value)
    {
        if (PublicKeyXml is null) return value;
        if (value.Length < 244)
        {
            using var rsa = RSA.Create();
            rsa.FromXmlString(PublicKeyXml);
            return Convert.ToBase64String(rsa.Encrypt(Encoding.UTF8.GetBytes(value), RSAEncryptionPadding.Pkcs1));
        }
        string keyText = Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(BackendRig.Secret)))[..32];
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(keyText);
        byte[] iv = RandomNumberGenerator.GetBytes(16);
        byte[] cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(value), iv, PaddingMode.PKCS7);
        return "seae#" + Convert.ToBase64String([.. iv, .. cipher]);
    }

    /// <summary>Posts secure fields (protected when the key is held) and plain ones, with "sid".</summary>
    public Task<Reply> PostAsync(string script, IEnumerable<(string Key, string Value)> secure, IEnumerable<(string Key, string Value)>? plain = null, bool addSid = true)
    {
        var fields = secure.Select(f => new KeyValuePair<string, string>(f.Key, Protect(f.Value))).ToList();
        if (plain is not null) fields.AddRange(plain.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
        if (addSid) fields.Add(new("sid", Sid));
        return rig.PostAsync(script, fields);
    }

    /// <summary>The reply as the game reads it: decrypted when it starts with "encrypt".</summary>
    public string Readable(Reply reply)
    {
        if (!reply.Body.StartsWith("encrypt", StringComparison.Ordinal)) return reply.Body;
        using var aes = Aes.Create();
        aes.Key = SHA256.HashData(Encoding.ASCII.GetBytes(Sid));
        var plain = aes.DecryptCbc(Convert.FromBase64String(reply.Body.Replace("encrypt", "")), Encoding.ASCII.GetBytes(BackendOptions.DevelopmentReplyIv), PaddingMode.PKCS7);
        return Encoding.ASCII.GetString(plain);
    }

    public Task<Reply> RegisterAsync(string name, string password, string nick = "", string email = "none") =>
        PostAsync("zq_Register", [
            ("name", name), ("nick", nick.Length > 0 ? nick : name + "N"), ("password", password), ("coins", "99999&99999"),
            ("email", email), ("multiemail", "0"), ("emailVerification", "1"), ("uIP", "6.6.6.6"), ("hash", Hash(name + password)),
        ]);

    public async Task<Reply> LoginAsync(string name, string password)
    {
        var reply = await PostAsync("zq_Login", [("name", name), ("password", password), ("appAuth", "pavix")]);
        string text = Readable(reply);
        if (reply.Code == 200 && text.StartsWith("success", StringComparison.Ordinal))
        {
            var lines = (reply with { Body = text }).Lines();
            Id = int.Parse(lines["id"], CultureInfo.InvariantCulture);
            Name = lines["name"];
            Nick = lines["nick"];
        }
        return reply with { Body = text };
    }

    /// <summary>A DataBase request as the game's name form makes it: "name", its hash, "id", "typ", then the rest.</summary>
    public Task<Reply> DataBaseAsync(int typ, params (string Key, string Value)[] fields) =>
        PostAsync("zq_DataBase", [("name", Name), ("hash", Hash(Name)), ("id", Id.ToString(CultureInfo.InvariantCulture)), ("typ", typ.ToString(CultureInfo.InvariantCulture)), .. fields]);

    /// <summary>An Admin request as the panel makes it: the named value ("name") with its hash, "type", then the rest.</summary>
    public Task<Reply> AdminAsync(int type, string name, params (string Key, string Value)[] fields) =>
        PostAsync("zq_Admin", [("name", name), ("hash", Hash(name)), ("type", type.ToString(CultureInfo.InvariantCulture)), .. fields]);

    /// <summary>A Support request: the account's nick with its hash, "type", then the rest.</summary>
    public Task<Reply> SupportAsync(int type, params (string Key, string Value)[] fields) =>
        PostAsync("zq_Support", [("name", Nick), ("hash", Hash(Nick)), ("type", type.ToString(CultureInfo.InvariantCulture)), .. fields]);

    public Task<Reply> CoinsAsync(int op, string amount, int coin = 0) =>
        DataBaseAsync(6, ("values", amount), ("param", coin.ToString(CultureInfo.InvariantCulture)), ("key", op.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The match save: the twelve columns with the account's new totals, and the match's id.</summary>
    public Task<Reply> SaveMatchAsync(string match, int kills, int deaths, int score, int counters = 0) =>
        DataBaseAsync(1, ("key", string.Join("|", MatchColumns)),
            ("values", string.Join("|", new[] { kills, deaths, score }.Concat(Enumerable.Repeat(counters, 9)))), ("match", match));

    public static readonly string[] MatchColumns =
    [
        "kills", "deaths", "score", " NumOfAppOpened", "NumOfDiamondRecharges", "NumOfRewarAdsWatched", "NumOfReviveAdsPlayed",
        "NumOfMultiModePlayed", "NumOfSingleModePlayed", "NumOfWins", "NumOfItemPurchases", "NumOfWalletLogin",
    ];

    /// <summary>Registers and signs in a fresh account.</summary>
    public async Task<TestClient> SignedUpAsync(string name, string password = "secret1")
    {
        var registered = await RegisterAsync(name, password);
        Assert.True(registered.IsSuccess, $"register: {registered}\n{rig.Log}");
        var login = await LoginAsync(name, password);
        Assert.True(login.IsSuccess, $"login: {login}\n{rig.Log}");
        return this;
    }
}
