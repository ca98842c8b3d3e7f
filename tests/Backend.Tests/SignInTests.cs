/*
 * Covers registration and password sign-in over HTTP: the record returned, wrong passwords,
 * lockout, protected fields and the binding of a session id to one account. The SignInTests run on
 * both databases through their subclasses, each test on a fresh rig, with the rig's clock stepped
 * wherever time has to pass. SqliteFileTests stands apart because it searches the raw bytes of the
 * database files, which only makes sense for SQLite.
 */
using System.Text;
using Backend.Store;
using Microsoft.EntityFrameworkCore;

namespace Backend.Tests;

public abstract class SignInTests : StoreTests
{
    /// <summary>
    /// Lines that every sign-in reply must contain. Only their presence is checked with this list;
    /// the values that matter are compared one by one in the test.
    /// </summary>
    private static readonly string[] RequiredKeys = ["name", "nick", "kills", "deaths", "score", "playtime", "status", "id", "friends", "coins", "ip", "meta"];

    [SkippableFact]
    public async Task Register_then_login_over_http_gives_every_record_line_from_the_servers_own_values()
    {
        await using var rig = await StartAsync();
        var client = rig.NewClient();

        var registered = await client.RegisterAsync("Alice", "hunter22", nick: "Ace");
        Assert.Equal("success", registered.Body);
        var login = await client.LoginAsync("Alice", "hunter22");

        Assert.Equal(200, login.Code);
        var lines = login.Lines();
        foreach (var key in RequiredKeys) Assert.True(lines.ContainsKey(key), $"missing {key}");
        Assert.Equal("Alice", lines["name"]);
        Assert.Equal("Ace", lines["nick"]);
        Assert.Equal("0", lines["status"]);
        // The leading space belongs to the key, and the lookup is exact, so trimming keys on
        // either side would break this.
        Assert.True(lines.ContainsKey(" NumOfAppOpened"));
        // The client's opening coins and address are ignored: the server's settings and the connection decide.
        Assert.Equal("1000&10&0", lines["coins"]);
        Assert.Equal("127.0.0.1", lines["ip"]);
    }

    /// <summary>
    /// Both cases give the same code, so the status does not tell a caller whether a name exists.
    /// </summary>
    [SkippableFact]
    public async Task A_wrong_password_and_an_unknown_name_both_answer_401()
    {
        await using var rig = await StartAsync();
        await rig.NewClient().SignedUpAsync("Carol", "right-one");

        Assert.Equal(401, (await rig.NewClient().LoginAsync("Carol", "wrong-one")).Code);
        Assert.Equal(401, (await rig.NewClient().LoginAsync("Nobody", "right-one")).Code);
    }

    [SkippableFact]
    public async Task After_the_failure_limit_the_right_password_answers_401_until_the_wait_has_passed()
    {
        await using var rig = await StartAsync( o => { o.MaxLoginFailures = 3; o.LockoutSeconds = 300; });
        await rig.NewClient().SignedUpAsync("Dave", "right-one");
        var client = rig.NewClient();

        // Three failures reach the limit of 3, so the next attempt is refused although its
        // password is right.
        for (int i = 0; i < 3; i++) Assert.Equal(401, (await client.LoginAsync("Dave", "wrong")).Code);
        Assert.Equal(401, (await client.LoginAsync("Dave", "right-one")).Code);
        rig.Clock.Advance(TimeSpan.FromSeconds(299));
        // At 299 of 300 seconds the account is still locked. This attempt does not extend the wait
        // either, since the one at 301 seconds succeeds.
        Assert.Equal(401, (await client.LoginAsync("Dave", "right-one")).Code);

        rig.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.True((await client.LoginAsync("Dave", "right-one")).IsSuccess);
        // A success starts the count again.
        Assert.Equal(0, await rig.QueryAsync(db => db.LoginFailures.CountAsync()));
    }

    [SkippableFact]
    public async Task Fields_protected_with_the_public_key_open_and_the_sign_in_reply_comes_back_encrypted()
    {
        await using var rig = await StartAsync();
        var client = rig.NewClient();
        // From here on the client protects its fields; without the key the reply would not come
        // back encrypted either.
        await client.FetchPublicKeyAsync();
        Assert.StartsWith("<RSAKeyValue>", client.PublicKeyXml);

        // A password of 300 characters travels as a long ("seae#") field, the name as an RSA block.
        string longPassword = new('p', 300);
        // 300 characters are more than one RSA block carries, so the password takes the long form.
        Assert.StartsWith("seae#", client.Protect(longPassword));
        Assert.Equal("success", (await client.RegisterAsync("Erin", longPassword)).Body);

        // Posted directly so that the reply stays as it arrived and its "encrypt" prefix can be
        // seen.
        var raw = await client.PostAsync("zq_Login", [("name", "Erin"), ("password", longPassword), ("appAuth", "pavix")]);
        Assert.StartsWith("encrypt", raw.Body);
        // The with expression copies the reply with the decrypted body, because Lines can only
        // split readable text.
        Assert.Equal("Erin", (raw with { Body = client.Readable(raw) }).Lines()["name"]);
    }

    [SkippableFact]
    public async Task A_session_id_signed_in_to_one_account_is_refused_for_another()
    {
        await using var rig = await StartAsync();
        var first = await rig.NewClient().SignedUpAsync("Frank");
        var second = rig.NewClient();
        await second.RegisterAsync("Grace", "secret1");
        // Swapped after Grace has registered with her own id, so only the sign-in meets the id
        // bound to Frank's account. Her password is right, which leaves the session as the reason
        // for the 403.
        second.Sid = first.Sid;

        Assert.Equal(403, (await second.LoginAsync("Grace", "secret1")).Code);
        // Once idle past the expiry the id may be bound again.
        rig.Clock.Advance(TimeSpan.FromMinutes(rig.Options.SessionIdleMinutes + 1));
        Assert.True((await second.LoginAsync("Grace", "secret1")).IsSuccess);
    }
}

public sealed class SignInTestsOnSqlite : SignInTests
{
    protected override Task<string?> NewDatabaseAsync() => Task.FromResult<string?>(null);
}

[Collection(PostgresCollection.Name)]
public sealed class SignInTestsOnPostgres(PostgresCluster cluster) : SignInTests
{
    protected override async Task<string?> NewDatabaseAsync() => await cluster.NewDatabaseAsync();
}

public class SqliteFileTests
{
    [Fact]
    public async Task The_database_file_holds_no_password_in_plain_text()
    {
        // An unusual text, so a match in the file can hardly be chance.
        const string password = "Plaintext-Canary-7391";
        await using var rig = await BackendRig.StartAsync();
        await rig.NewClient().SignedUpAsync("Bob", password);
        // The host is stopped and the pools are cleared before reading, so that no connection
        // still holds the files or has writes outstanding.
        await rig.Host.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

        // The trailing star also takes in SQLite's side files, such as the write-ahead log, where
        // recent rows can sit before they reach the main file.
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(rig.DatabaseFile)!, "backend.db*"))
        {
            byte[] bytes = File.ReadAllBytes(file);
            // SQLite can store text as UTF-8 or UTF-16, so the bytes are searched in both
            // encodings.
            Assert.DoesNotContain(password, Encoding.UTF8.GetString(bytes));
            Assert.DoesNotContain(password, Encoding.Unicode.GetString(bytes));
        }
    }
}
