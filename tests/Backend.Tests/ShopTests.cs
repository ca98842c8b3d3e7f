/*
 * Drives the shop script through real purchases and checks the three things a purchase touches:
 * the account's purchase record, the coin balance and the ledger. StartShopAsync starts a rig on a
 * small catalogue of its own, BuyAsync posts one purchase, and StateAsync reads the result
 * straight from the database. The abstract class holds the tests, and its two subclasses run them
 * on SQLite and on PostgreSQL by choosing the database. PurchaseRecordTests covers the text format
 * of the record without a server.
 */
using System.Globalization;
using Backend.Rules;
using Microsoft.EntityFrameworkCore;

namespace Backend.Tests;

/// <summary>The Shop script: the catalogue's price, moved once with one appended entry, or nothing at all.</summary>
public abstract class ShopTests : StoreTests
{
    // Weapon 0 is free by default, 1 sells for 100, 2 for 5000 but never for coin 1, 3 unlocks by level only.
    private const string GameData = """
        {"AllWeapons": [
          {"Name": "Free", "Unlockability": {"UnlockMethod": "UnlockedByDefault", "Price": 0}},
          {"Name": "Cheap", "Unlockability": {"UnlockMethod": "PurchasedOnly", "Price": 100}},
          {"Name": "Dear", "Unlockability": {"UnlockMethod": "PurchasedOrLevelUp", "Price": 5000, "NoAllowedCoins": [1]}},
          {"Name": "Earned", "Unlockability": {"UnlockMethod": "LevelUpOnly", "Price": 50}}
        ]}
        """;

    /// <summary>
    /// The argument becomes the opening balance of coin 0, the one the tests pay with; coin 1
    /// starts at 10 and coin 2 at 0. The catalogue is written before the start because the options
    /// only name its path.
    /// </summary>
    private async Task<BackendRig> StartShopAsync(long coins = 1000)
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("shop-data-").FullName, "GameData.json");
        await File.WriteAllTextAsync(file, GameData);
        return await StartAsync(o =>
        {
            o.GameDataFile = file;
            o.InitialCoins = [coins, 10, 0];
        });
    }

    /// <summary>
    /// The line carries the player's whole record with the new entry at its end, not just the new
    /// item. The default price of 1 matches no catalogue price, so a server that believed it would
    /// charge the wrong amount. Passing an id replaces the player's own, for the test with another
    /// account.
    /// </summary>
    private static Task<Reply> BuyAsync(TestClient player, string line, int coin = 0, string price = "1", string? id = null) =>
        player.PostAsync("zq_Shop", [
            ("name", player.Name), ("hash", TestClient.Hash(player.Name)), ("id", id ?? player.Id.ToString(CultureInfo.InvariantCulture)),
            ("type", "0"), ("coins", price), ("coinid", coin.ToString(CultureInfo.InvariantCulture)), ("line", line)]);

    /// <summary>
    /// Reads the balance of coin 0 only, but counts the account's ledger entries for all coins.
    /// </summary>
    private static Task<(string Purchases, long Coins, int Ledger)> StateAsync(BackendRig rig, int accountId) =>
        rig.QueryAsync(async db => (
            await db.Accounts.Where(a => a.Id == accountId).Select(a => a.Purchases).FirstAsync(),
            await db.CoinBalances.Where(b => b.AccountId == accountId && b.CoinId == 0).Select(b => b.Balance).FirstAsync(),
            await db.CoinLedger.CountAsync(l => l.AccountId == accountId)));

    /// <summary>
    /// SkippableFact is needed because the PostgreSQL cluster skips from inside the test by
    /// throwing, which a plain Fact would report as a failure.
    /// </summary>
    [SkippableFact]
    public async Task A_purchase_moves_the_catalogue_price_once_whatever_the_game_sends_and_confirms()
    {
        await using var rig = await StartShopAsync(6000);
        var player = await rig.NewClient().SignedUpAsync("Buyer");
        // Taken after sign-up and compared by difference, so ledger entries that already exist for
        // the opening coins do not matter.
        var (_, _, ledgerBefore) = await StateAsync(rig, player.Id);

        Assert.Equal("done|5900", (await BuyAsync(player, "0,1-", price: "1")).Body);
        // The stored record already equals this line, so it adds no item and must not charge a
        // second time.
        Assert.Equal(409, (await BuyAsync(player, "0,1-", price: "1")).Code);

        var (purchases, coins, ledger) = await StateAsync(rig, player.Id);
        Assert.Equal("0,1-", purchases);
        Assert.Equal(5900, coins);
        Assert.Equal(ledgerBefore + 1, ledger);

        // A later purchase keeps the earlier entry ahead of the new one.
        Assert.Equal("done|900", (await BuyAsync(player, "0,1-0,2-")).Body);
        // The second purchase cost 5000, taking 5900 down to 900, and the record keeps the order
        // of buying.
        Assert.Equal("0,1-0,2-", (await StateAsync(rig, player.Id)).Purchases);
    }

    [SkippableFact]
    public async Task Parallel_confirmations_buy_once()
    {
        await using var rig = await StartShopAsync();
        var player = await rig.NewClient().SignedUpAsync("Racer");

        // The four identical requests are all started before any is awaited, so they can overlap
        // on the server.
        var replies = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => BuyAsync(player, "0,1-")));

        Assert.Single(replies, r => r.Body.StartsWith("done", StringComparison.Ordinal));
        var (purchases, coins, _) = await StateAsync(rig, player.Id);
        // One charge leaves 1000 - 100 = 900; a second one would show as 800.
        Assert.Equal(("0,1-", 900L), (purchases, coins));
    }

    /// <summary>
    /// Each text must match an arm of the switch in the test below. A request at odds with the
    /// account's present state gives 409, a line that can never be sold gives 400, and a foreign
    /// account id gives 403.
    /// </summary>
    public static TheoryData<string, int> RefusedPurchases => new()
    {
        { "beyond the balance", 409 },
        { "an item that is not sold", 400 },
        { "an item sold by level only", 400 },
        { "an id past the catalogue", 400 },
        { "a coin the item refuses", 400 },
        { "two items in one line", 400 },
        { "another account's id", 403 },
        { "no new item", 409 },
    };

    [SkippableTheory]
    [MemberData(nameof(RefusedPurchases))]
    public async Task A_refused_purchase_changes_nothing(string purchase, int status)
    {
        await using var rig = await StartShopAsync();
        var player = await rig.NewClient().SignedUpAsync("Refused");
        var other = await rig.NewClient().SignedUpAsync("Other");
        // Taken after both sign-ups, which write to the store themselves, so any later difference
        // comes from the purchase.
        string before = await StoreSnapshot.TakeAsync(rig);

        // With 1000 coins the item at 5000 is out of reach. Catalogue ids run from 0 to 3, so 4 is
        // the first one past the end. The refused coin holds only 10, so its 400 instead of 409
        // shows that the coin rule is decided before the balance. A text without an arm throws, so
        // a new row cannot pass untested.
        var reply = purchase switch
        {
            "beyond the balance" => await BuyAsync(player, "0,2-", price: "1"),
            "an item that is not sold" => await BuyAsync(player, "0,0-"),
            "an item sold by level only" => await BuyAsync(player, "0,3-"),
            "an id past the catalogue" => await BuyAsync(player, "0,4-"),
            "a coin the item refuses" => await BuyAsync(player, "0,2-", coin: 1),
            "two items in one line" => await BuyAsync(player, "0,1-0,2-"),
            "another account's id" => await BuyAsync(player, "0,1-", id: other.Id.ToString(CultureInfo.InvariantCulture)),
            "no new item" => await BuyAsync(player, ""),
            _ => throw new ArgumentOutOfRangeException(nameof(purchase)),
        };

        Assert.Equal(status, reply.Code);
        Assert.Equal(before, await StoreSnapshot.TakeAsync(rig));
    }

    /// <summary>
    /// Pins the edge of the balance check for the item at 100: a balance of 100 buys and leaves 0,
    /// while 99 is refused and stays 99.
    /// </summary>
    [SkippableTheory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public async Task A_price_equal_to_the_balance_buys(long balance, bool buys)
    {
        await using var rig = await StartShopAsync(balance);
        var player = await rig.NewClient().SignedUpAsync("Exact");

        var reply = await BuyAsync(player, "0,1-");

        Assert.Equal(buys, reply.Body == "done|0");
        Assert.Equal(buys ? ("0,1-", 0L) : ("", balance), ((await StateAsync(rig, player.Id)).Purchases, (await StateAsync(rig, player.Id)).Coins));
    }
}

public sealed class ShopTestsOnSqlite : ShopTests
{
    /// <summary>
    /// Null makes the rig use a SQLite file instead of a PostgreSQL connection string.
    /// </summary>
    protected override Task<string?> NewDatabaseAsync() => Task.FromResult<string?>(null);
}

/// <summary>
/// Classes in this collection share one running cluster, and xUnit does not run them in parallel
/// with each other. Each test still gets a database of its own.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class ShopTestsOnPostgres(PostgresCluster cluster) : ShopTests
{
    protected override async Task<string?> NewDatabaseAsync() => await cluster.NewDatabaseAsync();
}

public sealed class PurchaseRecordTests
{
    /// <summary>
    /// Entries end with a dash. An empty one between two dashes is dropped, and in the last row
    /// "x,1" has no numeric first part and "7" has no second part, so only "0,2-" is written back.
    /// </summary>
    [Theory]
    [InlineData("0,3-2,1-", "0,3-2,1-")]
    [InlineData("0,3--2,1-", "0,3-2,1-")]
    [InlineData("", "")]
    [InlineData("x,1-0,2-7-", "0,2-")]
    public void The_record_reads_its_entries_and_skips_empty_or_malformed_ones(string text, string written) =>
        Assert.Equal(written, PurchaseRecord.Write(PurchaseRecord.Parse(text)));
}
