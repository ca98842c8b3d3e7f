/*
 * Checks the backend's HTTP protocol and its start-up rules where the kind of store makes no
 * difference. Most tests start a BackendRig with a few options changed, send requests through a
 * TestClient or the rig itself, and assert on the status code or the reply text. The two
 * off-loopback tests call BackendHost.StartAsync directly, because they are about binding to an
 * outside address and about the settings that requires. Tests that make a temporary folder delete
 * it in a finally block, after any host or rig using it has been disposed.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;
using Backend.Hosting;

namespace Backend.Tests;

/// <summary>The parts of the protocol that do not depend on the store: field protection edges, pages, limits, start-up refusals.</summary>
public class ProtocolTests
{
    /// <summary>
    /// The lengths sit around the switch between the two field formats: 243 characters still travel
    /// as one RSA block, 244 is the first length sent in the "seae#" form, and 2000 is far beyond
    /// it.
    /// </summary>
    [Theory]
    [InlineData(243)]
    [InlineData(244)]
    [InlineData(2000)]
    public async Task A_protected_name_opens_whatever_its_length_on_either_side_of_the_RSA_limit(int nickLength)
    {
        // Raised so that the 2000-character nick is within the server's own name limit and only
        // the field protection is under test.
        await using var rig = await BackendRig.StartAsync(configure: o => o.MaxNameLength = 4000);
        var client = rig.NewClient();
        await client.FetchPublicKeyAsync();
        string nick = new('n', nickLength);
        // Works in both directions: at 243 the left side is true and the prefix must be absent, at
        // 244 it is false and the prefix must be there.
        Assert.Equal(nickLength < 244, !client.Protect(nick).StartsWith("seae#"));

        Assert.True((await client.RegisterAsync("Yuri", "secret1", nick: nick)).IsSuccess);
        // The nick comes back from the server's stored record, so equality shows that the field
        // was opened whole and not cut at a block edge.
        Assert.Equal(nick, (await client.LoginAsync("Yuri", "secret1")).Lines()["nick"]);
    }

    [Fact]
    public async Task A_long_field_that_does_not_open_is_refused_with_400()
    {
        await using var rig = await BackendRig.StartAsync();
        // The part after the prefix is well-formed Base64 (48 bytes give 64 characters), so the
        // text decodes and what fails is the opening of its content.
        var reply = await rig.PostAsync("zq_Login", [new("sid", TestClient.RandomSid()), new("name", "seae#" + Convert.ToBase64String(new byte[48])), new("password", "x")]);

        Assert.Equal(400, reply.Code);
    }

    [Fact]
    public async Task A_registration_whose_request_hash_does_not_match_is_refused_and_makes_no_account()
    {
        await using var rig = await BackendRig.StartAsync();
        var client = rig.NewClient();

        // The hash covers "Zoe" plus a word that appears in none of the fields sent, so it cannot
        // match the request.
        var reply = await client.PostAsync("zq_Register", [("name", "Zoe"), ("nick", "Zed"), ("password", "secret1"), ("email", "none"), ("hash", TestClient.Hash("Zoe" + "other"))]);

        Assert.Equal(403, reply.Code);
        // The name and password are the ones just sent, so a 401 here can only mean that no
        // account was stored.
        Assert.Equal(401, (await client.LoginAsync("Zoe", "secret1")).Code);
    }

    [Fact]
    public async Task Init_names_the_callers_address_and_the_game_version()
    {
        await using var rig = await BackendRig.StartAsync(configure: o => o.GameVersion = "2.5");

        Assert.Equal("127.0.0.1|2.5", await rig.Http.GetStringAsync(rig.Url("zq_Init")));
    }

    [Fact]
    public async Task The_world_time_gives_the_stepped_clocks_utc_time_and_the_probe_answers_200()
    {
        await using var rig = await BackendRig.StartAsync();
        // Moves the rig's clock an hour away from the machine's, so a reply built from the system
        // time would fail the comparison below.
        rig.Clock.Advance(TimeSpan.FromHours(1));

        using var json = JsonDocument.Parse(await rig.Http.GetStringAsync("/api/timezone/America/Los_Angeles"));
        string utc = json.RootElement.GetProperty("utc_datetime").GetString()!;

        // DateTimeOffset equality compares the instant down to the tick and ignores the offset, so
        // the text must carry the clock's full precision. The invariant culture keeps the parse
        // independent of the machine's locale.
        Assert.Equal(rig.Clock.GetUtcNow(), DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(HttpStatusCode.NotFound, (await rig.Http.GetAsync("/api/timezone/Nowhere/Atlantis")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await rig.Http.GetAsync("/probe")).StatusCode);
    }

    [Fact]
    public async Task Sign_in_past_the_rate_limit_answers_429()
    {
        await using var rig = await BackendRig.StartAsync(configure: o => o.AuthRequestsPerMinute = 3);
        var client = rig.NewClient();

        var codes = new List<int>();
        // An unknown name gives 401, so the first three codes show requests that reached the
        // sign-in check. The fourth exceeds the three allowed per minute, which also shows that
        // failed attempts count towards the limit.
        for (int i = 0; i < 4; i++) codes.Add((await client.LoginAsync("Nobody", "x")).Code);

        Assert.Equal([401, 401, 401, 429], codes);
    }

    /// <summary>
    /// Each start supplies just what the previous refusal asked for, so the three messages also pin
    /// the order of the checks: shared secret, then HTTPS, then wallet key.
    /// </summary>
    [Fact]
    public async Task Off_loopback_the_backend_refuses_the_development_secret_and_plain_http()
    {
        string folder = Directory.CreateTempSubdirectory("backend-test-").FullName;
        try
        {
            var start = new BackendStart(new BackendOptions { DataFolder = folder }) { Bind = IPAddress.Any, Log = _ => { } };
            var secret = await Assert.ThrowsAsync<InvalidOperationException>(() => BackendHost.StartAsync(start));
            Assert.Contains("SharedSecret", secret.Message);

            // The with expression copies the start record, so Bind stays on the outside address
            // and only the options change.
            start = start with { Options = new BackendOptions { DataFolder = folder, SharedSecret = "a-real-secret" } };
            var https = await Assert.ThrowsAsync<InvalidOperationException>(() => BackendHost.StartAsync(start));
            Assert.Contains("HTTPS", https.Message);

            // This test never writes a backend.pfx, so the wallet key must be refused before the
            // certificate is loaded.
            start = start with { Options = new BackendOptions { DataFolder = folder, SharedSecret = "a-real-secret", CertificateFile = "backend.pfx" } };
            var wallet = await Assert.ThrowsAsync<InvalidOperationException>(() => BackendHost.StartAsync(start));
            Assert.Contains("WalletPasswordKey", wallet.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Off_loopback_with_a_secret_and_a_certificate_the_scripts_answer_over_https()
    {
        string folder = Directory.CreateTempSubdirectory("backend-test-").FullName;
        try
        {
            string pfx = Path.Combine(folder, "backend.pfx");
            using (var key = RSA.Create(2048))
            {
                var request = new CertificateRequest("CN=backend.test", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
                // Valid from a day ago to a day ahead, so small clock or time zone differences
                // cannot put the certificate outside its period.
                using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
                File.WriteAllBytes(pfx, certificate.Export(X509ContentType.Pfx, "pfx-pass"));
            }
            var options = new BackendOptions { DataFolder = folder, SharedSecret = "a-real-secret", CertificateFile = pfx, CertificatePassword = "pfx-pass", WalletPasswordKey = "a-real-wallet-key" };
            await using var host = await BackendHost.StartAsync(new BackendStart(options) { Bind = IPAddress.Any, Log = _ => { } });
            // A self-signed certificate chains to no known root, so the default validation would
            // end the request before any script answered.
            using var handler = new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, _, _, _) => true };
            using var http = new HttpClient(handler);

            Assert.StartsWith("https://", host.ScriptFolderUrl);
            // The host listens on every address, but the request arrives over loopback, hence
            // 127.0.0.1. No GameVersion is set, so 1.0 is the default.
            Assert.Equal("127.0.0.1|1.0", await http.GetStringAsync(host.ScriptFolderUrl + "zq_Init.php"));
        }
        finally
        {
            // The host is declared inside the try block and is already disposed here. Pooled
            // SQLite connections can still hold the database file open, which would make the
            // delete fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task The_generated_RSA_key_is_kept_for_the_next_start()
    {
        string folder = Directory.CreateTempSubdirectory("backend-test-").FullName;
        try
        {
            string first, second;
            // Both rigs share key.pem but have separate databases, so only the key file can carry
            // the key over. The first rig is disposed before the second one starts.
            await using (var rig = await BackendRig.StartAsync(Path.Combine(folder, "a.db"), o => o.RsaKeyFile = Path.Combine(folder, "key.pem")))
                first = (await rig.PostAsync("zq_Security", [new("keygen", "1"), new("session_id", TestClient.RandomSid())])).Body;
            await using (var rig = await BackendRig.StartAsync(Path.Combine(folder, "b.db"), o => o.RsaKeyFile = Path.Combine(folder, "key.pem")))
                second = (await rig.PostAsync("zq_Security", [new("keygen", "1"), new("session_id", TestClient.RandomSid())])).Body;

            // The two requests use different random session ids, so equal bodies mean the reply
            // depends on the key alone.
            Assert.Equal(first, second);
            // The comparison is exact: any group or other permission bit on the private key fails
            // it. Windows is left out because GetUnixFileMode is not supported there.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, "key.pem")));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
