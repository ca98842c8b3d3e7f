/*
 * Exercises registration and the account script over HTTP against a freshly started backend, once
 * per kind of database. The abstract class holds the tests, and the two sealed classes at the end
 * supply only the database, so a test added to the base runs on both. Each test starts its own
 * rig, sends requests through test clients, and where the reply is not proof enough looks into the
 * store with QueryAsync. Mailed keys and links are read from the outbox table. In requests to
 * zq_Account the type field picks the action, from 1 for a password change to 6 for deletion.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.EntityFrameworkCore;

namespace Backend.Tests;

/// <summary>Registration rules and the Account script: password change and reset, nick change, verification, deletion.</summary>
public abstract partial class AccountFlowTests : StoreTests
{
    /// <summary>
    /// Body "3" means the name is taken and "11" the nick; "hank" and "hanky" show that both are
    /// compared without regard to case. Rows with 400 break a rule of form, for example a nick
    /// equal to the name or a password of four characters.
    /// </summary>
    public static TheoryData<string, string, string, string> Registrations => new()
    {
        // name, nick, password, expected body or status; "Hank" with the nick "Hanky" exists already
        { "Zed", "Zeddy", "secret1", "success" },
        { "hank", "Other", "secret1", "3" },
        { "Ivan", "hanky", "secret1", "11" },
        { "Null", "Nully", "secret1", "400" },
        { "Jane", "NULL", "secret1", "400" },
        { "Jo", "Joey", "secret1", "400" },
        { "Kate", "Kate", "secret1", "400" },
        { "Liam", "Li|am", "secret1", "400" },
        { "Mia;--", "Mimi", "secret1", "400" },
        { "Noah", "shithead", "secret1", "400" },
        { "Olga", "Olly", "1234", "400" },
        { "ThisNameIsFarTooLong", "Long", "secret1", "400" },
    };

    [SkippableTheory]
    [MemberData(nameof(Registrations))]
    public async Task Registration_keeps_the_name_nick_and_password_rules(string name, string nick, string password, string expected)
    {
        await using var rig = await StartAsync();
        // The account that the two duplicate rows collide with.
        Assert.True((await rig.NewClient().RegisterAsync("Hank", "secret1", nick: "Hanky")).IsSuccess);

        var reply = await rig.NewClient().RegisterAsync(name, password, nick: nick);

        // Numbered refusals arrive with status 200 and are told apart by the body; for other
        // statuses the code itself is compared as text.
        Assert.Equal(expected, reply.Code == 200 ? reply.Body : reply.Code.ToString(CultureInfo.InvariantCulture));
    }

    [SkippableFact]
    public async Task Registrations_of_one_name_at_once_make_one_account_and_refuse_the_rest()
    {
        await using var rig = await StartAsync();
        // The requests are started together and their nicks differ, so only the name can clash. A
        // backend that merely looked for the name before inserting could let two through.
        var replies = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => rig.NewClient().RegisterAsync("Rush", "secret1", nick: "Rusher" + i)));

        Assert.Single(replies, r => r.IsSuccess);
        Assert.All(replies.Where(r => !r.IsSuccess), r => Assert.Equal("3", r.Body));
        // Counts in the store as well, since the replies alone would not reveal a second row.
        Assert.Equal(1, await rig.QueryAsync(db => db.Accounts.CountAsync(a => a.Name == "Rush")));
        Assert.True((await rig.NewClient().LoginAsync("Rush", "secret1")).IsSuccess);
    }

    [SkippableFact]
    public async Task A_changed_password_signs_other_runs_out_and_the_old_one_stops_working()
    {
        await using var rig = await StartAsync();
        var here = await rig.NewClient().SignedUpAsync("Paula", "first-pass");
        var elsewhere = rig.NewClient();
        // A second session of the same account, which the password change is expected to end.
        await elsewhere.LoginAsync("Paula", "first-pass");
        string id = here.Id.ToString(CultureInfo.InvariantCulture);

        // A wrong current password answers "2" and must change nothing: the next request still
        // succeeds with "first-pass".
        Assert.Equal("2", (await here.PostAsync("zq_Account", [("id", id), ("type", "1"), ("password", "wrong"), ("data", "second-pass"), ("hash", TestClient.Hash(id))])).Body);
        Assert.Equal("success", (await here.PostAsync("zq_Account", [("id", id), ("type", "1"), ("password", "first-pass"), ("data", "second-pass"), ("hash", TestClient.Hash(id))])).Body);

        // The session that made the change stays valid, while the other one gets 401.
        Assert.True((await here.CoinsAsync(1, "1")).IsSuccess);
        Assert.Equal(401, (await elsewhere.CoinsAsync(1, "1")).Code);
        Assert.Equal(401, (await rig.NewClient().LoginAsync("Paula", "first-pass")).Code);
        Assert.True((await rig.NewClient().LoginAsync("Paula", "second-pass")).IsSuccess);
    }

    [SkippableFact]
    public async Task A_password_reset_takes_only_the_last_mailed_key_and_only_once()
    {
        await using var rig = await StartAsync();
        var client = rig.NewClient();
        Assert.True((await client.RegisterAsync("Quinn", "old-pass", email: "quinn@example.com")).IsSuccess);

        // The address has to belong to the account, otherwise the answer is "9".
        Assert.Equal("9", (await client.PostAsync("zq_Account", ResetRequest("Quinn", "other@example.com"))).Body);
        Assert.True((await client.PostAsync("zq_Account", ResetRequest("Quinn", "quinn@example.com"))).IsSuccess);
        string first = await LastMailedKeyAsync(rig);
        // The address matches in any case, and this second request replaces the first key.
        Assert.True((await client.PostAsync("zq_Account", ResetRequest("Quinn", "QUINN@example.com"))).IsSuccess);
        string second = await LastMailedKeyAsync(rig);
        // The key the client sent is never the one that works.
        Assert.NotEqual("LS-CLIENT1", second);

        // The order matters: the two refused keys come first, to show that failed tries do not use
        // up the good key. The last attempt then shows that a successful reset does.
        Assert.Equal(403, (await client.PostAsync("zq_Account", Reset("Quinn", "new-pass", "LS-CLIENT1"))).Code);
        Assert.Equal(403, (await client.PostAsync("zq_Account", Reset("Quinn", "new-pass", first))).Code);
        Assert.True((await client.PostAsync("zq_Account", Reset("Quinn", "new-pass", second))).IsSuccess);
        Assert.Equal(403, (await client.PostAsync("zq_Account", Reset("Quinn", "third-pass", second))).Code);
        Assert.True((await client.LoginAsync("Quinn", "new-pass")).IsSuccess);
    }

    [SkippableFact]
    public async Task A_reset_key_expires()
    {
        await using var rig = await StartAsync();
        var client = rig.NewClient();
        await client.RegisterAsync("Rita", "old-pass", email: "rita@example.com");
        await client.PostAsync("zq_Account", ResetRequest("Rita", "rita@example.com"));
        string key = await LastMailedKeyAsync(rig);

        // Moves the rig's clock one minute past the configured lifetime, so no real waiting is
        // needed.
        rig.Clock.Advance(TimeSpan.FromMinutes(rig.Options.ResetKeyMinutes + 1));

        Assert.Equal(403, (await client.PostAsync("zq_Account", Reset("Rita", "new-pass", key))).Code);
    }

    [SkippableFact]
    public async Task The_nick_changes_only_for_the_own_account_and_only_to_a_free_nick()
    {
        await using var rig = await StartAsync();
        await rig.NewClient().RegisterAsync("Sam", "secret1", nick: "Sammy");
        var player = await rig.NewClient().SignedUpAsync("Tina");

        // "SAMMY" differs from the taken nick in case only, and is still refused with "11".
        Assert.Equal("11", (await player.PostAsync("zq_Account", Nick("Tina", "SAMMY"))).Body);
        // The hash is computed for "Sam" and so fits the name sent; what is wrong is that the
        // session belongs to Tina.
        Assert.Equal(403, (await player.PostAsync("zq_Account", Nick("Sam", "Stolen"))).Code);
        Assert.True((await player.PostAsync("zq_Account", Nick("Tina", "Tee"))).IsSuccess);
        Assert.Equal("Tee", (await player.LoginAsync("Tina", "secret1")).Lines()["nick"]);
    }

    [SkippableFact]
    public async Task Deleting_takes_the_own_id_and_name_and_answers_202()
    {
        await using var rig = await StartAsync();
        var other = await rig.NewClient().SignedUpAsync("Uma");
        var player = await rig.NewClient().SignedUpAsync("Vera");
        string id = player.Id.ToString(CultureInfo.InvariantCulture);
        string otherId = other.Id.ToString(CultureInfo.InvariantCulture);

        // Id and name must both be the caller's own. First both are Uma's, then only the name is,
        // and each gets 405; the matching pair gets 202.
        Assert.Equal(405, (await player.PostAsync("zq_Account", [("id", otherId), ("data", "Uma"), ("type", "6"), ("hash", TestClient.Hash(otherId))])).Code);
        Assert.Equal(405, (await player.PostAsync("zq_Account", [("id", id), ("data", "Uma"), ("type", "6"), ("hash", TestClient.Hash(id))])).Code);
        Assert.Equal(202, (await player.PostAsync("zq_Account", [("id", id), ("data", "Vera"), ("type", "6"), ("hash", TestClient.Hash(id))])).Code);

        Assert.Equal(401, (await rig.NewClient().LoginAsync("Vera", "secret1")).Code);
        Assert.True((await rig.NewClient().LoginAsync("Uma", "secret1")).IsSuccess);
        // Deletion has to take the coin balances along with the account.
        Assert.Equal(0, await rig.QueryAsync(db => db.CoinBalances.CountAsync(b => b.AccountId == player.Id)));
    }

    [SkippableFact]
    public async Task With_verification_required_sign_in_answers_7_until_the_mailed_link_is_opened()
    {
        await using var rig = await StartAsync(o => o.RequireEmailVerification = true);
        var client = rig.NewClient();
        // With verification on, a registration without a usable address is refused with "4".
        Assert.Equal("4", (await client.RegisterAsync("Walt", "secret1", email: "none")).Body);
        Assert.True((await client.RegisterAsync("Walt", "secret1", email: "walt@example.com")).IsSuccess);
        // An address serves one account, whatever its case; a second use answers "5".
        Assert.Equal("5", (await rig.NewClient().RegisterAsync("Xena", "secret1", email: "Walt@Example.com")).Body);

        Assert.Equal("7", (await client.LoginAsync("Walt", "secret1")).Body);
        // Nobody is signed in yet, so the id is "0" and the address identifies the account. An
        // unknown address gets 204, a waiting one 202.
        Assert.Equal(204, (await client.PostAsync("zq_Account", [("id", "0"), ("email", "nobody@example.com"), ("type", "5")])).Code);
        Assert.Equal(202, (await client.PostAsync("zq_Account", [("id", "0"), ("email", "walt@example.com"), ("type", "5")])).Code);

        string link = LinkPattern().Match(await LastMailBodyAsync(rig)).Value;
        // The first visit verifies the account and uses up the link, so the second finds nothing.
        Assert.Equal(200, (int)(await rig.Http.GetAsync(link)).StatusCode);
        Assert.Equal(404, (int)(await rig.Http.GetAsync(link)).StatusCode);
        Assert.True((await client.LoginAsync("Walt", "secret1")).IsSuccess);
    }

    /// <summary>
    /// The data field carries a key proposed by the client, which the reset test shows is not the
    /// one that works.
    /// </summary>
    private static (string, string)[] ResetRequest(string name, string email) =>
        [("id", name), ("email", email), ("data", "LS-CLIENT1"), ("type", "2"), ("hash", TestClient.Hash(name))];

    /// <summary>
    /// Here data holds the mailed key and password the new password; the account is given by name,
    /// as no session exists.
    /// </summary>
    private static (string, string)[] Reset(string name, string password, string key) =>
        [("id", name), ("password", password), ("data", key), ("type", "3"), ("hash", TestClient.Hash(name))];

    private static (string, string)[] Nick(string name, string nick) =>
        [("id", name), ("data", nick), ("type", "4"), ("hash", TestClient.Hash(name))];

    /// <summary>
    /// The highest id is the newest mail of any account, so call this right after the request that
    /// sends it. FirstAsync throws if the outbox is empty.
    /// </summary>
    private static Task<string> LastMailBodyAsync(BackendRig rig) =>
        rig.QueryAsync(db => db.Outbox.OrderByDescending(m => m.Id).Select(m => m.Body).FirstAsync());

    /// <summary>
    /// Gives an empty string if the newest mail holds no key.
    /// </summary>
    private static async Task<string> LastMailedKeyAsync(BackendRig rig) => KeyPattern().Match(await LastMailBodyAsync(rig)).Value;

    /// <summary>
    /// Needs eight capitals or digits after the dash.
    /// </summary>
    [GeneratedRegex("LS-[A-Z0-9]{8}")]
    private static partial Regex KeyPattern();

    /// <summary>
    /// The key runs up to the next white space, so the mail must not put punctuation straight after
    /// the link.
    /// </summary>
    [GeneratedRegex(@"/\S+zq_Verify\.php\?key=\S+")]
    private static partial Regex LinkPattern();
}

/// <summary>
/// Runs the inherited tests with null in place of a database, which leaves the rig without a
/// PostgreSQL one.
/// </summary>
public sealed class AccountFlowTestsOnSqlite : AccountFlowTests
{
    protected override Task<string?> NewDatabaseAsync() => Task.FromResult<string?>(null);
}

/// <summary>
/// The collection shares one cluster among its test classes, and xUnit does not run these in
/// parallel with each other. Every call asks the cluster for a new database.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class AccountFlowTestsOnPostgres(PostgresCluster cluster) : AccountFlowTests
{
    protected override async Task<string?> NewDatabaseAsync() => await cluster.NewDatabaseAsync();
}
