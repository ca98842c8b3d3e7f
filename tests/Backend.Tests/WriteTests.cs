using System.Globalization;
using Microsoft.EntityFrameworkCore;

namespace Backend.Tests;

/// <summary>The DataBase script's writes: only the session's own account, only whitelisted columns, money and totals kept sound.</summary>
public abstract class WriteTests : StoreTests
{
    public static TheoryData<string, int> ForgedWrites => new()
    {
        { "no session", 401 },
        { "a stale session", 401 },
        { "another account's id", 403 },
        { "another account's name", 403 },
        { "a wrong request hash", 403 },
        { "status as a column", 400 },
        { "coins as a column", 400 },
        { "password as a column", 400 },
        { "a column name with SQL in it", 400 },
        { "a saved value for an unlisted column", 400 },
        { "unequal key and value counts", 400 },
        { "a negative coin amount", 400 },
        { "an oversized coin amount", 400 },
        { "a coin id out of range", 400 },
        { "an overdraft", 409 },
        { "a real-money purchase without a receipt check", 403 },
        { "a line break that would forge a reply line", 400 },
    };

    [SkippableTheory]
    [MemberData(nameof(ForgedWrites))]
    public async Task A_forged_write_is_refused_and_changes_nothing(string forgery, int status)
    {
        await using var rig = await StartAsync();
        var victim = await rig.NewClient().SignedUpAsync("Victim");
        var attacker = await rig.NewClient().SignedUpAsync("Attacker");
        if (forgery == "a stale session") rig.Clock.Advance(TimeSpan.FromMinutes(rig.Options.SessionIdleMinutes + 1));
        string before = await StoreSnapshot.TakeAsync(rig);

        var reply = forgery switch
        {
            "no session" => await WithSid(attacker, TestClient.RandomSid()).CoinsAsync(1, "500"),
            "a stale session" => await attacker.CoinsAsync(1, "500"),
            "another account's id" => await attacker.PostAsync("zq_DataBase", [
                ("name", attacker.Name), ("hash", TestClient.Hash(attacker.Name)), ("id", victim.Id.ToString(CultureInfo.InvariantCulture)),
                ("typ", "6"), ("values", "500"), ("param", "0"), ("key", "2")]),
            "another account's name" => await attacker.PostAsync("zq_DataBase", [
                ("name", victim.Name), ("hash", TestClient.Hash(victim.Name)), ("id", attacker.Id.ToString(CultureInfo.InvariantCulture)),
                ("typ", "8"), ("key", "friends"), ("data", "x")]),
            "a wrong request hash" => await attacker.PostAsync("zq_DataBase", [
                ("name", attacker.Name), ("hash", TestClient.Hash("someone else")), ("id", attacker.Id.ToString(CultureInfo.InvariantCulture)),
                ("typ", "6"), ("values", "5"), ("param", "0"), ("key", "1")]),
            "status as a column" => await attacker.DataBaseAsync(1, ("key", "kills|status"), ("values", "1|9"), ("match", "m1")),
            "coins as a column" => await attacker.DataBaseAsync(1, ("key", "coins"), ("values", "99999&99999")),
            "password as a column" => await attacker.DataBaseAsync(8, ("key", "password"), ("data", "known")),
            "a column name with SQL in it" => await attacker.DataBaseAsync(1, ("key", "kills = 999, status"), ("values", "1"), ("match", "m1")),
            "a saved value for an unlisted column" => await attacker.DataBaseAsync(8, ("key", "status"), ("data", "3")),
            "unequal key and value counts" => await attacker.DataBaseAsync(1, ("key", "kills|deaths"), ("values", "1"), ("match", "m1")),
            "a negative coin amount" => await attacker.CoinsAsync(1, "-500"),
            "an oversized coin amount" => await attacker.CoinsAsync(1, (rig.Options.MaxCoinChange + 1).ToString(CultureInfo.InvariantCulture)),
            "a coin id out of range" => await attacker.CoinsAsync(1, "5", coin: rig.Options.InitialCoins.Length),
            "an overdraft" => await attacker.CoinsAsync(2, (rig.Options.InitialCoins[0] + 1).ToString(CultureInfo.InvariantCulture)),
            "a real-money purchase without a receipt check" => await attacker.PostAsync("zq_DataBase",
                [("name", attacker.Name), ("hash", TestClient.Hash(attacker.Name)), ("typ", "7"), ("id", attacker.Id.ToString(CultureInfo.InvariantCulture))],
                plain: [("data", """{"productID":"pack","coins":100000,"coinID":1,"receipt":"fake"}""")]),
            "a line break that would forge a reply line" => await attacker.DataBaseAsync(8, ("key", "friends"), ("data", "Bob\nstatus|9")),
            _ => throw new ArgumentOutOfRangeException(nameof(forgery)),
        };

        Assert.Equal(status, reply.Code);
        Assert.Equal(before, await StoreSnapshot.TakeAsync(rig));
    }

    [SkippableFact]
    public async Task Coins_change_by_the_amount_answer_the_new_total_and_write_the_ledger()
    {
        await using var rig = await StartAsync();
        var player = await rig.NewClient().SignedUpAsync("Miner");

        Assert.Equal("success1250", (await player.CoinsAsync(1, "250")).Body);
        Assert.Equal("success0", (await player.CoinsAsync(2, "1250")).Body);
        Assert.Equal(409, (await player.CoinsAsync(2, "1")).Code);
        Assert.Equal("success15", (await player.CoinsAsync(1, "5", coin: 1)).Body);

        var ledger = await rig.QueryAsync(db => db.CoinLedger.Where(l => l.AccountId == player.Id).OrderBy(l => l.Id).Select(l => new { l.CoinId, l.Delta, l.BalanceAfter }).ToListAsync());
        Assert.Equal([new { CoinId = 0, Delta = 1000L, BalanceAfter = 1000L }, new { CoinId = 1, Delta = 10L, BalanceAfter = 10L },
            new { CoinId = 0, Delta = 250L, BalanceAfter = 1250L }, new { CoinId = 0, Delta = -1250L, BalanceAfter = 0L },
            new { CoinId = 1, Delta = 5L, BalanceAfter = 15L }], ledger);
        Assert.Equal("0&15&0", (await player.LoginAsync("Miner", "secret1")).Lines()["coins"]);
    }

    [SkippableFact]
    public async Task Parallel_deductions_never_overdraw()
    {
        await using var rig = await StartAsync();
        var player = await rig.NewClient().SignedUpAsync("Spender");

        // 1000 coins, 16 deductions of 100 at once: exactly ten go through.
        var replies = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => player.CoinsAsync(2, "100")));

        Assert.Equal(10, replies.Count(r => r.IsSuccess));
        Assert.All(replies.Where(r => !r.IsSuccess), r => Assert.Equal(409, r.Code));
        Assert.Equal("0&10&0", (await player.LoginAsync("Spender", "secret1")).Lines()["coins"]);
        Assert.Equal(-1000, await rig.QueryAsync(db => db.CoinLedger.Where(l => l.AccountId == player.Id && l.Delta < 0).SumAsync(l => l.Delta)));
    }

    [SkippableFact]
    public async Task A_value_with_quotes_and_semicolons_is_stored_literally()
    {
        await using var rig = await StartAsync();
        var player = await rig.NewClient().SignedUpAsync("Quoter");
        const string friends = "O'Brien\";DROP TABLE accounts;--/Ann";
        const string meta = """{"rawData":{"WeaponsLoadouts":"1&2&3&4,'; --","ClassKit":1,"Avatar":0,"CallingCard":0,"dateEntries":[]}}""";

        Assert.True((await player.DataBaseAsync(8, ("key", "friends"), ("data", friends))).IsSuccess);
        Assert.True((await player.DataBaseAsync(8, ("key", "meta"), ("data", meta))).IsSuccess);

        var lines = (await player.LoginAsync("Quoter", "secret1")).Lines();
        Assert.Equal(friends, lines["friends"]);
        Assert.Equal(meta, lines["meta"]);
        Assert.Equal(400, (await player.DataBaseAsync(8, ("key", "meta"), ("data", "not json"))).Code);
    }

    [SkippableFact]
    public async Task Wallet_fields_and_play_time_are_written_for_the_own_account()
    {
        await using var rig = await StartAsync();
        var player = await rig.NewClient().SignedUpAsync("Holder");
        string keyStore = "{\"crypto\":\"" + new string('a', 600) + "\"}";

        Assert.True((await player.DataBaseAsync(1, ("key", "walletname|walletid|walletpwd|pkey"), ("values", $"Holder|0x{new string('1', 40)}|{new string('f', 64)}|{keyStore}"))).IsSuccess);
        Assert.True((await player.DataBaseAsync(3, ("values", "12"))).IsSuccess);
        Assert.Equal(400, (await player.DataBaseAsync(3, ("values", "0"))).Code);

        var lines = (await player.LoginAsync("Holder", "secret1")).Lines();
        Assert.Equal(keyStore, lines["pkey"]);
        Assert.Equal("12", lines["playtime"]);
        // The key-store password is sealed at rest and opened only for its own account's sign-in.
        Assert.Equal(new string('f', 64), lines["walletpwd"]);
        string stored = await rig.QueryAsync(db => db.Accounts.Where(a => a.Name == "Holder").Select(a => a.WalletPwd).SingleAsync());
        Assert.StartsWith("ws1:", stored);
        Assert.DoesNotContain(new string('f', 64), stored);
        Assert.DoesNotContain(new string('f', 64), rig.Log);
    }

    public static TheoryData<string, int> WalletRequests => new()
    {
        { "no session", 401 },
        { "another address than the saved wallet", 403 },
        { "not an address", 400 },
        { "the saved wallet while the backend has no chain", 404 },
    };

    [SkippableTheory]
    [MemberData(nameof(WalletRequests))]
    public async Task Whitelisting_takes_only_the_own_saved_wallet_of_a_signed_in_account(string request, int status)
    {
        await using var rig = await StartAsync();
        var player = await rig.NewClient().SignedUpAsync("Holder");
        string wallet = "0x" + new string('a', 40);
        Assert.True((await player.DataBaseAsync(1, ("key", "walletid"), ("values", wallet))).IsSuccess);
        string address = request switch
        {
            "another address than the saved wallet" => "0x" + new string('b', 40),
            "not an address" => "0x1234",
            _ => wallet.ToUpperInvariant().Replace("0X", "0x"),
        };
        var client = request == "no session" ? rig.NewClient() : player;
        var reply = await client.PostAsync("zq_Wallet", [("name", "Holder"), ("hash", TestClient.Hash("Holder")), ("type", "1"), ("address", address)]);
        Assert.Equal(status, reply.Code);
    }

    [SkippableFact]
    public async Task The_nick_look_up_answers_success_for_a_taken_nick_and_409_for_a_free_one()
    {
        await using var rig = await StartAsync();
        await rig.NewClient().RegisterAsync("Owner", "secret1", nick: "Taken Nick");
        var player = await rig.NewClient().SignedUpAsync("Asker");

        Assert.True((await player.DataBaseAsync(4, ("key", "nick"), ("values", "taken nick"))).IsSuccess);
        Assert.Equal(409, (await player.DataBaseAsync(4, ("key", "nick"), ("values", "Free Nick"))).Code);
        Assert.Equal(400, (await player.DataBaseAsync(4, ("key", "email"), ("values", "a@b.c"))).Code);
    }

    private static TestClient WithSid(TestClient client, string sid)
    {
        client.Sid = sid;
        return client;
    }
}

public sealed class WriteTestsOnSqlite : WriteTests
{
    protected override Task<string?> NewDatabaseAsync() => Task.FromResult<string?>(null);
}

[Collection(PostgresCollection.Name)]
public sealed class WriteTestsOnPostgres(PostgresCluster cluster) : WriteTests
{
    protected override async Task<string?> NewDatabaseAsync() => await cluster.NewDatabaseAsync();
}
