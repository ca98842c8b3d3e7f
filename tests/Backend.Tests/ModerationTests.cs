/*
 * Tests drive the admin, ban, ticket and session-check operations through HTTP or the host and
 * compare the replies with the stored data. A table of operations is run for a player, a moderator
 * and an admin, and the other tests follow single features such as bans, the user list and the
 * statistics from start to finish. Accounts sign up normally, then the helpers at the bottom write
 * a role or a ban straight into the store, so that a test does not depend on the operation it
 * checks. Where a request must be refused, a snapshot taken before it must equal one taken after
 * it. The two subclasses run it all on SQLite and on PostgreSQL.
 */
using System.Globalization;
using System.Text.Json;
using Backend.Hosting;
using Microsoft.EntityFrameworkCore;

namespace Backend.Tests;

/// <summary>Admin and staff operations: allowed by the stored role of the session's account, never by the form.</summary>
public abstract class ModerationTests : StoreTests
{
    /// <summary>
    /// These are the values of an account's Status column, and the role-change form sends the same
    /// numbers as text: "1" makes a moderator and "3" asks for the banned role.
    /// </summary>
    private const int Player = 0, Moderator = 1, Admin = 2, Banned = 3;

    /// <summary>Each operation, and the status it gets from a player's, a moderator's and an admin's session.</summary>
    public static TheoryData<string, int, int, int> Operations => new()
    {
        { "ban a player", 403, 200, 200 },
        { "ban a moderator", 403, 403, 200 },
        { "ban an admin", 403, 403, 403 },
        { "ban oneself", 403, 403, 403 },
        { "restore a banned player", 403, 200, 200 },
        { "make a player a moderator", 403, 403, 200 },
        { "make a moderator a player", 403, 403, 200 },
        { "give the banned role", 403, 403, 403 },
        { "change one's own role", 403, 403, 403 },
        { "look a player up", 403, 200, 200 },
        { "reset a player's statistics", 403, 200, 200 },
        { "read the database statistics", 403, 200, 200 },
        { "page through the users", 403, 200, 200 },
        { "add coins to a player", 403, 200, 200 },
        { "list every ticket", 403, 200, 200 },
        { "answer a ticket", 403, 200, 200 },
    };

    /// <summary>
    /// Each row runs against one backend for all three roles in turn. The operation text picks the
    /// request in the switch below, so a new row in Operations needs an arm there with the same
    /// text, or the test throws.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Operations))]
    public async Task An_operation_is_allowed_only_for_the_role_that_may_do_it(string operation, int asPlayer, int asModerator, int asAdmin)
    {
        await using var rig = await StartAsync();
        // The rounds share one database, so the role number ends each name to keep them unique:
        // Act0, Act1 and Act2.
        foreach (var (role, expected) in new[] { (Player, asPlayer), (Moderator, asModerator), (Admin, asAdmin) })
        {
            // The actor is a separate account from the moderator and admin targets, so "ban an
            // admin" by an admin is not the same case as "ban oneself".
            var actor = await SignedUpWithRoleAsync(rig, "Act" + role, role);
            var player = await SignedUpWithRoleAsync(rig, "Pla" + role, Player);
            var moderator = await SignedUpWithRoleAsync(rig, "Mod" + role, Moderator);
            var admin = await SignedUpWithRoleAsync(rig, "Adm" + role, Admin);
            var banned = await SignedUpWithRoleAsync(rig, "Ban" + role, Player);
            await BanInStoreAsync(rig, banned);
            // The ticket gives "answer a ticket" something to answer. It belongs to the player,
            // while the actor is the one who replies.
            Assert.True((await player.SupportAsync(1, ("title", "Lost coins"), ("content", "My coins are gone"))).IsSuccess);
            int ticket = await rig.QueryAsync(db => db.SupportTickets.Where(t => t.AccountId == player.Id).Select(t => t.Id).FirstAsync());
            // The snapshot comes after the set-up is complete, so a difference can come only from
            // the operation itself.
            string before = await StoreSnapshot.TakeAsync(rig);

            // For "change one's own role", an admin asks for 0 and the others ask for 2, so the
            // request would be a real change for each actor and cannot pass as a no-op.
            var reply = operation switch
            {
                "ban a player" => await actor.AdminAsync(1, player.Name, ("data", "cheating")),
                "ban a moderator" => await actor.AdminAsync(1, moderator.Name, ("data", "cheating")),
                "ban an admin" => await actor.AdminAsync(1, admin.Name, ("data", "cheating")),
                "ban oneself" => await actor.AdminAsync(1, actor.Name, ("data", "cheating")),
                "restore a banned player" => await actor.AdminAsync(2, banned.Name),
                "make a player a moderator" => await actor.AdminAsync(3, player.Name, ("data", "1")),
                "make a moderator a player" => await actor.AdminAsync(3, moderator.Name, ("data", "0")),
                "give the banned role" => await actor.AdminAsync(3, player.Name, ("data", "3")),
                "change one's own role" => await actor.AdminAsync(3, actor.Name, ("data", role == Admin ? "0" : "2")),
                "look a player up" => await actor.AdminAsync(4, player.Name),
                "reset a player's statistics" => await actor.AdminAsync(5, Id(player), ("key", "kills|deaths|score|playtime")),
                "read the database statistics" => await actor.AdminAsync(6, "admin"),
                "page through the users" => await actor.AdminAsync(9, actor.Name, ("count", "10"), ("page", "1")),
                "add coins to a player" => await actor.PostAsync("zq_DataBase", [("name", player.Name), ("hash", TestClient.Hash(player.Name)),
                    ("id", Id(player)), ("typ", "6"), ("values", "50"), ("param", "0"), ("key", "1")]),
                "list every ticket" => await actor.SupportAsync(3),
                "answer a ticket" => await actor.SupportAsync(4, ("id", ticket.ToString(CultureInfo.InvariantCulture)), ("reply", "Sent back")),
                _ => throw new ArgumentOutOfRangeException(nameof(operation)),
            };

            // The message carries the reply and the backend's log, because a bare status mismatch
            // would not show which operation or role failed.
            Assert.True(expected == reply.Code, $"{operation} as role {role}: {reply}\n{rig.Log}");
            // A 403 alone would not reveal a write made before the refusal; equal snapshots do.
            // Allowed operations are checked by status here, and their effects are covered by
            // other tests.
            if (expected != 200) Assert.Equal(before, await StoreSnapshot.TakeAsync(rig));
        }
    }

    /// <summary>
    /// The account's whole path is followed in order: clean, banned, refused, restored. Later steps
    /// rely on earlier ones, so the order of the calls matters.
    /// </summary>
    [SkippableFact]
    public async Task A_ban_shows_its_reason_and_author_blocks_every_write_and_the_relay_until_restored()
    {
        await using var rig = await StartAsync();
        var moderator = await SignedUpWithRoleAsync(rig, "Warden", Moderator);
        var cheater = await rig.NewClient().SignedUpAsync("Cheater");
        // An empty 200 means no ban was found. This check also tells the server about device-7,
        // the id that the start-up check further down is asked for.
        Assert.Equal((200, ""), Clean(await CheckAccountAsync(rig, cheater, "device-7")));

        // The form's author and address are ignored: the author is the session's account.
        var ban = await moderator.AdminAsync(1, cheater.Name, ("data", "aim|bot&&wall"), ("userId", Id(cheater)), ("author", "Someone"), ("ip", "8.8.8.8"));
        Assert.True(ban.IsSuccess, ban.ToString());

        // Signing in stays possible, but the status line in the reply now reads 3, the banned
        // role.
        var signIn = await cheater.LoginAsync("Cheater", "secret1");
        Assert.True(signIn.IsSuccess, "a banned account still signs in, to see the banned screen");
        Assert.Equal("3", signIn.Lines()["status"]);
        var check = await CheckAccountAsync(rig, cheater, "device-7");
        // A found ban is answered with 202 and a JSON body, in contrast to the empty 200 above.
        Assert.Equal(202, check.Code);
        using (var json = JsonDocument.Parse(check.Body))
        {
            // The separators are dropped from the posted reason: aim|bot&&wall comes back as
            // aimbotwall.
            Assert.Equal("aimbotwall", json.RootElement.GetProperty("reason").GetString());
            Assert.Equal(moderator.Nick, json.RootElement.GetProperty("by").GetString());
            // The address is blank because the account signed up from loopback, and a ban does not
            // record that address.
            Assert.Equal("", json.RootElement.GetProperty("ip").GetString());
        }
        // The device seen at its check is banned too; with "none" for a device the start-up check finds nothing here.
        Assert.Equal(202, (await rig.PostAsync("zq_BanList", [new("typ", "2"), new("ip", "1.2.3.4"), new("deviceId", "device-7")])).Code);
        Assert.Equal((200, ""), Clean(await rig.PostAsync("zq_BanList", [new("typ", "2"), new("ip", "1.2.3.4"), new("deviceId", "none")])));

        string before = await StoreSnapshot.TakeAsync(rig);
        // The requests are sent one after another, covering match totals, coins, play time,
        // friends, nick, password and tickets. The two zq_Account posts differ in their id: type 4
        // sends and hashes the account's name, type 1 its number.
        Reply[] writes =
        [
            await cheater.SaveMatchAsync("m1", 5, 1, 100),
            await cheater.DataBaseAsync(2),
            await cheater.DataBaseAsync(3, ("values", "10")),
            await cheater.CoinsAsync(1, "10"),
            await cheater.DataBaseAsync(8, ("key", "friends"), ("data", "Pal")),
            await cheater.PostAsync("zq_Account", [("type", "4"), ("id", cheater.Name), ("data", "Innocent"), ("hash", TestClient.Hash(cheater.Name))]),
            await cheater.PostAsync("zq_Account", [("type", "1"), ("id", Id(cheater)), ("password", "secret1"), ("data", "secret2"), ("hash", TestClient.Hash(Id(cheater)))]),
            await cheater.SupportAsync(1, ("title", "Unban me"), ("content", "It was not me")),
        ];
        // Checking the status of each reply and then the snapshot once is enough, since a write by
        // any of the eight would change the snapshot.
        Assert.All(writes, w => Assert.Equal(403, w.Code));
        Assert.Equal(before, await StoreSnapshot.TakeAsync(rig));
        // The relay's question goes to the host directly, without HTTP, and the answer carries the
        // cleaned reason and the moderator's nick along with the verdict.
        var relay = await rig.Host.CheckSessionAsync(cheater.Sid, cheater.Nick);
        Assert.Equal((Accounts.SessionVerdict.Banned, "aimbotwall", moderator.Nick), (relay.Verdict, relay.Reason, relay.Author));

        // No sign-in happens between the restore and the checks after it, so the cheater's
        // existing session must work again at once, both for coins and for the relay.
        Assert.True((await moderator.AdminAsync(2, cheater.Name)).IsSuccess);
        Assert.Equal((200, ""), Clean(await CheckAccountAsync(rig, cheater, "device-7")));
        Assert.True((await cheater.CoinsAsync(1, "10")).IsSuccess);
        Assert.Equal(Accounts.SessionVerdict.Ok, (await rig.Host.CheckSessionAsync(cheater.Sid, cheater.Nick)).Verdict);
    }

    [SkippableFact]
    public async Task An_address_ban_covers_the_address_but_never_loopback()
    {
        await using var rig = await StartAsync();
        var admin = await SignedUpWithRoleAsync(rig, "Chief", Admin);
        var remote = await rig.NewClient().SignedUpAsync("Remote");
        var local = await rig.NewClient().SignedUpAsync("Local");
        // The address is written into the store because a test client cannot connect from anywhere
        // but loopback.
        await rig.QueryAsync(db => db.Accounts.Where(a => a.Id == remote.Id).ExecuteUpdateAsync(s => s.SetProperty(a => a.Ip, "203.0.113.7")));

        Assert.True((await admin.AdminAsync(1, remote.Name, ("data", "spam"))).IsSuccess);
        Assert.True((await admin.AdminAsync(1, local.Name, ("data", "spam"))).IsSuccess);

        // Ordering by Id gives the order in which the bans were made: Remote's address first, then
        // Local's blank one.
        var addresses = await rig.QueryAsync(db => db.Bans.OrderBy(b => b.Id).Select(b => b.Ip).ToListAsync());
        Assert.Equal(["203.0.113.7", ""], addresses);
        // Every test client comes from loopback: the local ban must not catch a fresh account here.
        var bystander = await rig.NewClient().SignedUpAsync("Bystander");
        Assert.Equal((200, ""), Clean(await CheckAccountAsync(rig, bystander, "none")));
        // The form claims the very address that is banned, yet the answer is clean: what counts is
        // where the request comes from, not the ip field.
        Assert.Equal((200, ""), Clean(await rig.PostAsync("zq_BanList", [new("typ", "2"), new("ip", "203.0.113.7"), new("deviceId", "none")])));
    }

    /// <summary>
    /// Each text selects a case in the test below. "signed in" and "an idle session" make the same
    /// call there and differ only in the clock.
    /// </summary>
    public static TheoryData<string, Accounts.SessionVerdict> SessionChecks => new()
    {
        { "signed in", Accounts.SessionVerdict.Ok },
        { "another nick", Accounts.SessionVerdict.OtherAccount },
        { "an unknown session", Accounts.SessionVerdict.NoSession },
        { "a malformed session", Accounts.SessionVerdict.NoSession },
        { "an idle session", Accounts.SessionVerdict.NoSession },
    };

    [SkippableTheory]
    [MemberData(nameof(SessionChecks))]
    public async Task The_relay_session_check_answers_for_the_session_and_nick(string kind, Accounts.SessionVerdict verdict)
    {
        await using var rig = await StartAsync();
        var player = await rig.NewClient().SignedUpAsync("Runner");
        // One minute past the idle limit is enough to end the session; the stepped clock makes
        // this instant.
        if (kind == "an idle session") rig.Clock.Advance(TimeSpan.FromMinutes(rig.Options.SessionIdleMinutes + 1));
        // The default arm sends the nick in lower case, so the Ok verdict also proves that letter
        // case is ignored when nicks are compared.
        var answer = kind switch
        {
            "another nick" => await rig.Host.CheckSessionAsync(player.Sid, "SomeoneElse"),
            "an unknown session" => await rig.Host.CheckSessionAsync(TestClient.RandomSid(), player.Nick),
            "a malformed session" => await rig.Host.CheckSessionAsync("12ab", player.Nick),
            _ => await rig.Host.CheckSessionAsync(player.Sid, player.Nick.ToLowerInvariant()),
        };
        Assert.Equal(verdict, answer.Verdict);
    }

    /// <summary>
    /// The tool is given the rig's options, so it works on the same database while the backend is
    /// running.
    /// </summary>
    [SkippableFact]
    public async Task Make_admin_gives_the_role_and_lifts_a_ban_and_names_an_unknown_account()
    {
        await using var rig = await StartAsync();
        var first = await rig.NewClient().SignedUpAsync("Founder");
        await BanInStoreAsync(rig, first);

        // The result is an error text, or null on success. The second call names "founder" for the
        // account Founder, so the name is matched without regard to case.
        Assert.Equal("No account is named \"Nobody\".", await StoreTools.MakeAdminAsync(rig.Options, "Nobody"));
        Assert.Null(await StoreTools.MakeAdminAsync(rig.Options, "founder"));

        Assert.Equal(0, await rig.QueryAsync(db => db.Bans.CountAsync()));
        // The session dates from before the ban and the promotion. Its success shows that the role
        // is read from the store at the request, not remembered from sign-in.
        Assert.True((await first.AdminAsync(6, "admin")).IsSuccess);
    }

    [SkippableFact]
    public async Task Look_up_and_user_list_answer_the_panel_without_addresses_or_wallet_secrets()
    {
        await using var rig = await StartAsync();
        var moderator = await SignedUpWithRoleAsync(rig, "Lister", Moderator);
        // These 24 accounts and the moderator make the 25 that the paging below counts on.
        for (int i = 0; i < 24; i++) Assert.True((await rig.NewClient().RegisterAsync($"User{i:00}", "secret1")).IsSuccess);
        // The same marker values are planted in all accounts, so that a leak from any listed row
        // would be caught by the searches in the replies.
        await rig.QueryAsync(db => db.Accounts.ExecuteUpdateAsync(s => s.SetProperty(a => a.WalletPwd, "wallet-secret").SetProperty(a => a.PKey, "key-store")
            .SetProperty(a => a.Ip, "198.51.100.9").SetProperty(a => a.Email, "someone@example.org")));

        var look = await moderator.AdminAsync(4, "User03");
        var parts = look.Body.Split('|');
        // The panel splits the answer by position, so the number of fields is checked as well as
        // their contents. Field 5 must be present but empty.
        Assert.Equal(12, parts.Length);
        Assert.Equal(("success", "User03", "", "User03N", "1000&10&0"), (parts[0], parts[1], parts[5], parts[8], parts[10]));
        Assert.Equal(404, (await moderator.AdminAsync(4, "Nobody")).Code);

        // 25 accounts at 10 a page: 10, 10, 5, then nothing.
        var pages = new List<int>();
        // Page 4 is past the end and should answer 204, which ends the loop. If it answered with
        // an empty list instead, a fourth entry would make the final comparison fail.
        for (int page = 1; page <= 4; page++)
        {
            var reply = await moderator.AdminAsync(9, moderator.Name, ("count", "10"), ("page", page.ToString(CultureInfo.InvariantCulture)));
            if (reply.Code == 204) break;
            Assert.Equal(200, reply.Code);
            Assert.DoesNotContain("wallet-secret", reply.Body);
            Assert.DoesNotContain("key-store", reply.Body);
            Assert.DoesNotContain("198.51.100.9", reply.Body);
            Assert.DoesNotContain("someone@example.org", reply.Body);
            using var json = JsonDocument.Parse(reply.Body);
            // The total is the count of all accounts, so it stays 25 even on the last page of 5.
            Assert.Equal(25, json.RootElement.GetProperty("total").GetInt32());
            pages.Add(json.RootElement.GetProperty("users").GetArrayLength());
        }
        Assert.Equal([10, 10, 5], pages);
        // Pages count from 1, and page 0 is a bad request rather than an empty page.
        Assert.Equal(400, (await moderator.AdminAsync(9, moderator.Name, ("count", "10"), ("page", "0"))).Code);
    }

    [SkippableFact]
    public async Task Reset_zeroes_exactly_the_statistics_and_refuses_any_other_column()
    {
        await using var rig = await StartAsync();
        var moderator = await SignedUpWithRoleAsync(rig, "Resetter", Moderator);
        var player = await rig.NewClient().SignedUpAsync("Grinder");
        // Counters of 3 also end up in NumOfWins, which the reset below leaves out; the 30 sent
        // next becomes play time. That leaves each column in the final comparison with a nonzero
        // value before the reset.
        Assert.True((await player.SaveMatchAsync("m1", 10, 4, 900, counters: 3)).IsSuccess);
        Assert.True((await player.DataBaseAsync(3, ("values", "30"))).IsSuccess);

        // One column outside the permitted ones refuses the request even when another, here kills,
        // is allowed. The next line does the same with extra text attached to a permitted name.
        Assert.Equal(400, (await moderator.AdminAsync(5, Id(player), ("key", "kills|status"))).Code);
        Assert.Equal(400, (await moderator.AdminAsync(5, Id(player), ("key", "kills=0;--"))).Code);
        Assert.Equal("successdone", (await moderator.AdminAsync(5, Id(player), ("key", "kills|deaths|score|playtime"))).Body);

        // Anonymous objects compare by their values, so one assertion covers all five columns.
        // NumOfWins stays 3 because the key did not name it.
        var after = await rig.QueryAsync(db => db.Accounts.Where(a => a.Id == player.Id).Select(a => new { a.Kills, a.Deaths, a.Score, a.PlayTime, a.NumOfWins }).FirstAsync());
        Assert.Equal(new { Kills = 0, Deaths = 0, Score = 0, PlayTime = 0, NumOfWins = 3 }, after);
    }

    [SkippableFact]
    public async Task Database_statistics_count_players_recent_players_banned_ones_and_play_time()
    {
        await using var rig = await StartAsync();
        var admin = await SignedUpWithRoleAsync(rig, "Counter", Admin);
        var old = await rig.NewClient().SignedUpAsync("Oldtimer");
        Assert.True((await old.DataBaseAsync(3, ("values", "90"))).IsSuccess);
        // The jump puts Oldtimer's last activity one day outside the recent period. The admin then
        // signs in again to count as recent, and Newcomer signs up after the jump.
        rig.Clock.Advance(TimeSpan.FromDays(rig.Options.RecentPlayerDays + 1));
        Assert.True((await admin.LoginAsync(admin.Name, "secret1")).IsSuccess);
        var fresh = await rig.NewClient().SignedUpAsync("Newcomer");
        Assert.True((await admin.AdminAsync(1, fresh.Name, ("data", "spam"))).IsSuccess);

        // After "success" come 3 accounts, 2 recent ones (Counter and Newcomer), 1 banned
        // (Newcomer) and Oldtimer's 90 of play time.
        Assert.Equal("success|3|2|1|90", (await admin.AdminAsync(6, "admin")).Body);
    }

    /// <summary>
    /// The role is set after sign-up, without a new sign-in, so the returned client's session
    /// depends on the server reading the stored role. A new account already is a player, so that
    /// case needs no update.
    /// </summary>
    private static async Task<TestClient> SignedUpWithRoleAsync(BackendRig rig, string name, int role)
    {
        var client = await rig.NewClient().SignedUpAsync(name);
        if (role != Player) await rig.QueryAsync(db => db.Accounts.Where(a => a.Id == client.Id).ExecuteUpdateAsync(s => s.SetProperty(a => a.Status, role)));
        return client;
    }

    /// <summary>
    /// A ban has two parts, the row in Bans and the account's status, and both are written here.
    /// SaveChangesAsync is needed for the row, since ExecuteUpdateAsync sends its own statement and
    /// does not save tracked entities. NameKey holds the name in upper case.
    /// </summary>
    private static Task BanInStoreAsync(BackendRig rig, TestClient client) => rig.QueryAsync(async db =>
    {
        db.Bans.Add(new Store.Ban { NameKey = client.Name.ToUpperInvariant(), Name = client.Name, Reason = "old ban", By = "Nobody" });
        await db.SaveChangesAsync();
        return await db.Accounts.Where(a => a.Id == client.Id).ExecuteUpdateAsync(s => s.SetProperty(a => a.Status, Banned));
    });

    /// <summary>
    /// Type 4 looks an account up by name, unlike the type 2 posts in the tests, which send no
    /// name. The fixed ip is just a claim in the form.
    /// </summary>
    private static Task<Reply> CheckAccountAsync(BackendRig rig, TestClient client, string device) =>
        rig.PostAsync("zq_BanList", [new("typ", "4"), new("name", client.Name), new("ip", "9.9.9.9"), new("deviceId", device)]);

    /// <summary>
    /// Comparing the status and the body together makes sure that a 200 with ban details in it does
    /// not pass as clean.
    /// </summary>
    private static (int, string) Clean(Reply reply) => (reply.Code, reply.Body);

    private static string Id(TestClient client) => client.Id.ToString(CultureInfo.InvariantCulture);
}

public sealed class ModerationTestsOnSqlite : ModerationTests
{
    protected override Task<string?> NewDatabaseAsync() => Task.FromResult<string?>(null);
}

/// <summary>
/// Classes in one xUnit collection share its fixture and do not run in parallel with each other, so
/// the cluster serves one of them at a time.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class ModerationTestsOnPostgres(PostgresCluster cluster) : ModerationTests
{
    protected override async Task<string?> NewDatabaseAsync() => await cluster.NewDatabaseAsync();
}
