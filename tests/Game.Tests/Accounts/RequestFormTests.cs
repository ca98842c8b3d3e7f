/*
 * Checks what the client puts into a request before it is sent: the script address, the hash that
 * proves an identity, the session id and the protection of single fields. The static helpers of
 * `zq_DataBaseUtils` work from the current settings and account holder, so a test builds its rig
 * before calling them. `FieldProtectionTests` hands the holder only the public half of an RSA key,
 * then opens the sent field with the private half, or with `DecryptLongField` when the value took
 * the AES route.
 */
using System.Security.Cryptography;
using System.Text;
using Engine;
using Xunit;

namespace Game.Tests.Accounts;

public class RequestFormTests
{
    [Fact]
    public void A_host_path_gains_its_slash_once_and_the_script_name_follows_it_directly()
    {
        using var rig = new AccountRig(s => s.PhpHostPath = "http://127.0.0.1:5080/game");
        Assert.Equal("http://127.0.0.1:5080/game/zq_Login.php", rig.Settings.GetUrl(zq_LoginWoxDataBase.URLType.Login));
        // The missing slash is written back into the setting itself, so the second lookup finds it
        // there and adds no other.
        Assert.Equal("http://127.0.0.1:5080/game/", rig.Settings.PhpHostPath);
        Assert.Equal("http://127.0.0.1:5080/game/zq_Security.php", zq_LoginWoxDataBase.GetURL(zq_LoginWoxDataBase.URLType.Security));
        // 99 is not a defined script, and the lookup falls back to the name "None" instead of
        // throwing.
        Assert.Equal("http://127.0.0.1:5080/game/None.php", rig.Settings.GetUrl((zq_LoginWoxDataBase.URLType)99));
    }

    [Fact]
    public void An_ill_formed_url_is_only_noted_and_still_returned()
    {
        using var rig = new AccountRig(s => s.PhpHostPath = "");
        // The empty host gains only the slash. The result is logged at Info level and returned, so
        // callers get no signal apart from the log.
        Assert.Equal("/zq_Init.php", rig.Settings.GetUrl(zq_LoginWoxDataBase.URLType.Init));
        Assert.Contains(rig.Log.Lines, l => l.Level == LogLevel.Info && l.Message.StartsWith("URL is not well formed"));
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void The_request_hash_is_the_lower_case_md5_of_the_value_and_the_shared_secret()
    {
        using var rig = new AccountRig();
        // md5("abc"), with the rig's secret "c" after "ab".
        Assert.Equal("9098b617171e5464c43a69093fed6963", zq_DataBaseUtils.CreateSecretHash("ab"));
        // `Md5Sum` gives upper-case hex, whereas `CreateSecretHash` gives lower case, so their
        // results cannot be compared directly.
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", zq_DataBaseUtils.Md5Sum("abc"));
    }

    /// <summary>
    /// `Name` sends the name and its hash, `ID` sends only the hash of the number, and `None` sends
    /// neither. When signed out, `Name` still sends both fields, built from an empty name.
    /// </summary>
    public static TheoryData<FormHashParm, bool, string?, string?> Identities => new()
    {
        // identity, signed in, "name", value hashed
        { FormHashParm.Name, true, "bob", "bob" },
        { FormHashParm.ID, true, null, "7" },
        { FormHashParm.None, true, null, null },
        { FormHashParm.Name, false, "", "" },
    };

    [Theory, MemberData(nameof(Identities))]
    public void A_form_proves_the_identity_it_is_asked_for_and_carries_the_run_s_session(FormHashParm identity, bool signedIn, string? name, string? hashed)
    {
        using var rig = new AccountRig();
        if (signedIn) rig.SignIn(7, "bob");
        var form = zq_DataBaseUtils.CreateWWWForm(identity, addSID: true);
        Assert.Equal(name, form["name"]);
        // The form gives null for a field it lacks, so a null expectation means that no hash was
        // added.
        Assert.Equal(hashed is null ? null : zq_DataBaseUtils.CreateSecretHash(hashed), form["hash"]);
        // The id travels only as a hash, even when the form proves the ID.
        Assert.False(form.Contains("id"));
        Assert.Equal(AppSession.IdText, form["sid"]);
    }

    [Fact]
    public void Without_an_account_holder_a_form_proves_the_id_0_and_has_no_session()
    {
        using var rig = new AccountRig(withHolder: false);
        // The session id is asked for here as well, but without a holder the field is left out,
        // and the hash is made from id 0.
        var form = zq_DataBaseUtils.CreateWWWForm(FormHashParm.ID, addSID: true);
        Assert.Equal(zq_DataBaseUtils.CreateSecretHash("0"), form["hash"]);
        Assert.False(form.Contains("sid"));
    }

    [Fact]
    public void The_session_id_is_63_random_bits_renewed_for_each_run()
    {
        var seen = new HashSet<long>();
        for (int i = 0; i < 50; i++)
        {
            AppSession.Renew();
            // A positive long has its sign bit clear, which leaves at most 63 bits for the value.
            Assert.True(AppSession.Id > 0);
            Assert.Equal(AppSession.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), AppSession.IdText);
            seen.Add(AppSession.Id);
        }
        // A repeated id would leave fewer than 50 entries. Fifty draws make 1,225 pairs, so a
        // chance repeat among 63 random bits is negligible.
        Assert.Equal(50, seen.Count);
    }

    [Fact]
    public void Generated_keys_have_the_length_asked_and_never_an_i_j_or_k()
    {
        Assert.Equal("", zq_DataBaseUtils.GenerateKey(0));
        // The key is long so that a letter belonging to the alphabet would almost certainly turn
        // up; a short key could lack an "i" by luck.
        var key = zq_DataBaseUtils.GenerateKey(5000);
        Assert.Equal(5000, key.Length);
        Assert.DoesNotContain('i', key);
        Assert.DoesNotContain('j', key);
        Assert.DoesNotContain('k', key);
        Assert.All(key, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
    }

    /// <summary>
    /// The input is in minutes: 1500 is 1440 plus 60, one day and one hour, while 1439 is a minute
    /// short of a day and shows no day part.
    /// </summary>
    [Theory]
    [InlineData(1500f, "1d 01h:00m")]
    [InlineData(59f, "00h:59m")]
    [InlineData(1439f, "23h:59m")]
    public void Play_time_reads_in_days_from_a_whole_day_on(float minutes, string text) =>
        Assert.Equal(text, zq_DataBaseUtils.TimeFormat(minutes));
}

public class FieldProtectionTests
{
    static RSA NewKey() => RSA.Create(2048);

    /// <summary>
    /// Sets up both conditions for protection: the setting is on and the holder has the public key,
    /// since `ToXmlString(false)` leaves the private part out. The caller disposes both the key and
    /// the rig.
    /// </summary>
    static AccountRig Protected(RSA key)
    {
        var rig = new AccountRig(s => s.PeerToPeerEncryption = true);
        rig.Holder.RSAPublicKey = key.ToXmlString(false);
        return rig;
    }

    [Fact]
    public void Fields_stay_plain_until_protection_is_on_and_the_server_key_is_known()
    {
        using (var off = new AccountRig())
        {
            // The key is known here but the setting is off; the block below has the setting on and
            // no key. Either gap alone leaves the field plain.
            off.Holder.RSAPublicKey = NewKey().ToXmlString(false);
            var form = new WebForm();
            zq_DataBaseUtils.AddSecureField(form, "name", "bob");
            Assert.Equal("bob", form["name"]);
        }
        using (var noKey = new AccountRig(s => s.PeerToPeerEncryption = true))
        {
            var form = new WebForm();
            zq_DataBaseUtils.AddSecureField(form, "typ", 4);
            Assert.Equal("4", form["typ"]);
        }
    }

    [Fact]
    public void A_value_under_244_characters_goes_under_the_server_s_rsa_key()
    {
        using var key = NewKey();
        using var rig = Protected(key);
        // 243 is the longest length below the limit. A 2048-bit key makes 256-byte blocks and
        // PKCS#1 padding takes at least 11, so up to 245 bytes fit.
        var value = new string('x', 243);
        var form = new WebForm();
        zq_DataBaseUtils.AddSecureField(form, "values", value);
        // An empty value is encrypted too: the field holds ciphertext that decrypts to an empty
        // string.
        zq_DataBaseUtils.AddSecureField(form, "empty", "");
        Assert.Equal(value, Encoding.UTF8.GetString(key.Decrypt(Convert.FromBase64String(form["values"]!), RSAEncryptionPadding.Pkcs1)));
        Assert.Equal("", Encoding.UTF8.GetString(key.Decrypt(Convert.FromBase64String(form["empty"]!), RSAEncryptionPadding.Pkcs1)));
    }

    /// <summary>
    /// 244 is the first length on the AES side of the limit; 1000 covers a value of many cipher
    /// blocks.
    /// </summary>
    [Theory]
    [InlineData(244)]
    [InlineData(1000)]
    public void A_value_of_244_characters_or_more_goes_under_the_key_derived_from_the_shared_secret(int length)
    {
        using var key = NewKey();
        using var rig = Protected(key);
        var value = new string('y', length);
        var form = new WebForm();
        zq_DataBaseUtils.AddSecureField(form, "data", value);
        Assert.Equal(value, DecryptLongField(form["data"]!, AccountRig.Secret));
    }

    [Fact]
    public void A_short_value_too_big_for_one_rsa_block_goes_the_long_way()
    {
        using var key = NewKey();
        using var rig = Protected(key);
        // 200 characters is under the limit of 244, but 400 bytes do not fit the 245 that one RSA
        // block can carry, so length in characters alone does not decide the route.
        var value = new string('é', 200); // 400 bytes of UTF-8
        var form = new WebForm();
        zq_DataBaseUtils.AddSecureField(form, "data", value);
        Assert.Equal(value, DecryptLongField(form["data"]!, AccountRig.Secret));
    }

    [Fact]
    public void Two_long_fields_of_one_value_differ_by_their_fresh_iv()
    {
        using var key = NewKey();
        using var rig = Protected(key);
        var a = zq_DataBaseUtils.EncryptForServer(new string('z', 300));
        var b = zq_DataBaseUtils.EncryptForServer(new string('z', 300));
        Assert.NotEqual(a, b);
    }

    /// <summary>
    /// The first text is rejected as a key outright. The second opens like one, but its XML never
    /// closes, so it fails in parsing.
    /// </summary>
    [Theory]
    [InlineData("short", "RSA key is null or not valid.")]
    [InlineData("<RSAKeyValue><Modulus>not closed .................................................................................", "XML error: ")]
    public void An_unusable_server_key_sends_the_field_empty_and_says_why(string keyText, string message)
    {
        using var rig = new AccountRig(s => s.PeerToPeerEncryption = true);
        rig.Holder.RSAPublicKey = keyText;
        var form = new WebForm();
        zq_DataBaseUtils.AddSecureField(form, "name", "bob");
        // The field is still present but empty; the plain value is not sent as a fallback.
        Assert.Equal("", form["name"]);
        Assert.Contains(rig.Log.Errors, e => e.StartsWith(message));
    }

    /// <summary>What the backend does with a "seae#" field.</summary>
    internal static string DecryptLongField(string field, string secret)
    {
        Assert.StartsWith("seae#", field);
        // After the marker comes the Base64 of a 16-byte IV followed by the ciphertext.
        var bytes = Convert.FromBase64String(field["seae#".Length..]);
        // The smallest field is the IV plus one padded block, 32 bytes, and CBC output comes in
        // whole 16-byte blocks.
        Assert.True(bytes.Length >= 32 && bytes.Length % 16 == 0);
        // SHA-256 gives 32 bytes, which make 44 Base64 characters. The first 32 of those, taken as
        // text bytes, are the AES-256 key, not the hash bytes themselves.
        var keyText = Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(secret)))[..32];
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(keyText);
        return Encoding.UTF8.GetString(aes.DecryptCbc(bytes[16..], bytes[..16], PaddingMode.PKCS7));
    }
}
