/*
 * Exercises what surrounds a plain sign-in: bans, remember tokens, the external sign-in's code
 * hand-out and support tickets. Each test starts a rig on the subclass's database, posts to the
 * scripts as a game client would, and compares codes and bodies. Bans are added straight to the
 * database through QueryAsync, since the tests only look at their effect. The order of requests
 * within a test matters, because tokens and codes are used up by the first request that succeeds
 * with them.
 */
using Backend.Store;

namespace Backend.Tests;

/// <summary>The ban list, remembered sign-ins, the OAuth script's code hand-out and the support tickets, over HTTP.</summary>
public abstract class SignInFlowTests : StoreTests
{
    [SkippableFact]
    public async Task A_ban_covers_its_address_device_or_name_and_typ_3_answers_202_without_a_body()
    {
        await using var rig = await StartAsync();
        await rig.QueryAsync(async db =>
        {
            // NameKey holds the name in upper case, which is how the differently cased "Cheater"
            // and "cheater" below both find this row. The second ban has only a device id, so each
            // row can match in one way.
            db.Bans.Add(new Ban { NameKey = "CHEATER", Name = "cheater", Reason = "wallhack", By = "Kay" });
            db.Bans.Add(new Ban { DeviceId = "device-7", Reason = "alt accounts", By = "Kay" });
            return await db.SaveChangesAsync();
        });
        var client = rig.NewClient();
        // Sent without a session id, so the ban check has to work for a caller who has not signed
        // in.
        async Task<Reply> Check(params (string, string)[] fields) => await client.PostAsync("zq_BanList", [], fields, addSid: false);

        // Neither the loopback address nor the device "none" is on the list, which gives the
        // unbanned answer to compare with.
        Assert.Equal(200, (await Check(("typ", "2"), ("ip", "127.0.0.1"), ("deviceId", "none"))).Code);
        var device = await Check(("typ", "2"), ("ip", "127.0.0.1"), ("deviceId", "device-7"));
        Assert.Equal(202, device.Code);
        Assert.Contains("\"reason\":\"alt accounts\"", device.Body);
        Assert.Equal(202, (await Check(("typ", "4"), ("name", "Cheater"), ("ip", "1.1.1.1"), ("deviceId", "none"))).Code);
        // Typ 3 yields just the word "banned", without the reason that typ 2 gave for the device.
        var whileSignedIn = await Check(("typ", "3"), ("name", "cheater"), ("ip", "1.1.1.1"));
        Assert.Equal((202, "banned"), (whileSignedIn.Code, whileSignedIn.Body));
        // The address is the connection's own: naming a banned one from elsewhere changes nothing either way.
        await rig.QueryAsync(async db => { db.Bans.Add(new Ban { Ip = "9.9.9.9", Reason = "x", By = "Kay" }); return await db.SaveChangesAsync(); });
        Assert.Equal(200, (await Check(("typ", "2"), ("ip", "9.9.9.9"), ("deviceId", "none"))).Code);
    }

    [SkippableFact]
    public async Task A_remembered_token_signs_in_once_and_a_banned_account_gets_none()
    {
        await using var rig = await StartAsync();
        var client = rig.NewClient();
        Assert.True((await client.RegisterAsync("Rita", "secret1")).IsSuccess);
        // The remember field asks for a token, which comes back as one more line of the sign-in
        // reply.
        var first = await client.PostAsync("zq_Login", [("name", "Rita"), ("password", "secret1"), ("appAuth", "pavix")], [("remember", "1")]);
        string token = first.Lines()["token"];

        var again = rig.NewClient();
        // The token travels in the password field, and appAuth tells the server to read it as a
        // token. Using it spends it and returns a new one, so the client must store the
        // replacement each time.
        var second = await again.PostAsync("zq_Login", [("name", "Rita"), ("password", token), ("appAuth", "remember")], [("remember", "1")]);
        Assert.True(second.IsSuccess);
        Assert.NotEqual(token, second.Lines()["token"]);
        Assert.Equal(401, (await rig.NewClient().PostAsync("zq_Login", [("name", "Rita"), ("password", token), ("appAuth", "remember")])).Code);
        // A token names its own account only.
        Assert.True((await client.RegisterAsync("Otto", "secret1")).IsSuccess);
        // Uses the second token, which is still unspent, so the refusal is due to the name and not
        // to earlier use.
        Assert.Equal(401, (await rig.NewClient().PostAsync("zq_Login", [("name", "Otto"), ("password", second.Lines()["token"]), ("appAuth", "remember")])).Code);

        await rig.QueryAsync(async db => { db.Bans.Add(new Ban { NameKey = "RITA", Name = "Rita", Reason = "x", By = "Kay" }); return await db.SaveChangesAsync(); });
        // The ban does not stop this password sign-in; it only withholds the token, so a banned
        // account cannot be remembered.
        var banned = await rig.NewClient().PostAsync("zq_Login", [("name", "Rita"), ("password", "secret1"), ("appAuth", "pavix")], [("remember", "1")]);
        Assert.True(banned.IsSuccess);
        Assert.False(banned.Lines().ContainsKey("token"));
    }

    [SkippableFact]
    public async Task The_redirect_page_s_code_is_handed_out_once_and_only_for_its_state()
    {
        await using var rig = await StartAsync(o => o.ExternalSignIn = new ExternalSignInOptions { ClientId = "c", TokenUrl = "http://127.0.0.1:9/token", UserInfoUrl = "http://127.0.0.1:9/me" });
        // Plays the browser's part: the redirect page receives the code and keeps it under its
        // state until the game asks for it.
        var page = await rig.Http.GetAsync(rig.Options.HostPath + "/g-oauth.php?code=abc&state=state-one");
        Assert.True(page.IsSuccessStatusCode);
        var client = rig.NewClient();
        // Asked first on purpose: a wrong state must find nothing and must also leave the code in
        // place for the next request.
        Assert.Equal("not found", (await client.PostAsync("zq_OAuth", [], [("type", "2"), ("state", "state-two")], addSid: false)).Body);
        Assert.Equal("success|state-one|abc", (await client.PostAsync("zq_OAuth", [], [("type", "2"), ("state", "state-one")], addSid: false)).Body);
        // Repeats the request that has just succeeded, which shows that handing out the code
        // removed it.
        Assert.Equal("not found", (await client.PostAsync("zq_OAuth", [], [("type", "2"), ("state", "state-one")], addSid: false)).Body);
    }

    [SkippableFact]
    public async Task A_player_keeps_one_open_ticket_and_cannot_read_the_staff_s_list()
    {
        await using var rig = await StartAsync();
        var client = rig.NewClient();
        Assert.True((await client.RegisterAsync("Tina", "secret1", nick: "Tiny")).IsSuccess);
        Assert.True((await client.LoginAsync("Tina", "secret1")).IsSuccess);
        // Signs each request with the nick "Tiny" and its hash, not with the login name "Tina".
        Task<Reply> Support(params (string, string)[] fields) => client.PostAsync("zq_Support", [], [("name", "Tiny"), ("hash", TestClient.Hash("Tiny")), .. fields]);

        Assert.True((await Support(("type", "1"), ("title", "Lost coins"), ("content", "They vanished after a match"))).IsSuccess);
        Assert.Equal(409, (await Support(("type", "1"), ("title", "Again"), ("content", "Second ticket text"))).Code);
        // The first ticket's text comes back, so the refused second ticket did not replace it. The
        // part after the text is empty because nobody has replied yet.
        Assert.StartsWith("reply|They vanished after a match||", (await Support(("type", "2"))).Body);
        // Type 3 asks for the staff's list, which an ordinary player's valid session does not
        // open.
        Assert.Equal(403, (await Support(("type", "3"))).Code);
        // Another player's nick on this session is refused.
        Assert.Equal(403, (await client.PostAsync("zq_Support", [], [("name", "Other"), ("hash", TestClient.Hash("Other")), ("type", "2")])).Code);
    }
}

public sealed class SignInFlowTestsOnSqlite : SignInFlowTests
{
    protected override Task<string?> NewDatabaseAsync() => Task.FromResult<string?>(null);
}

/// <summary>
/// Joins the shared cluster's collection; without it xUnit could not supply the constructor
/// argument.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class SignInFlowTestsOnPostgres(PostgresCluster cluster) : SignInFlowTests
{
    protected override async Task<string?> NewDatabaseAsync() => await cluster.NewDatabaseAsync();
}
