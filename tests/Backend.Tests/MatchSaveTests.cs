/*
 * Tests run match saves through HTTP against a running backend and check the status codes, the
 * stored data and the totals read back at sign-in. StoreSnapshot texts taken before and after a
 * refused save must be equal, which shows that the refusal wrote nothing. The abstract class holds
 * the tests, and each subclass at the end runs them on its own database engine through
 * NewDatabaseAsync.
 */
namespace Backend.Tests;

/// <summary>The match save sends the account's new totals; the server keeps them from going down, jumping, or counting twice.</summary>
public abstract class MatchSaveTests : StoreTests
{
    [SkippableFact]
    public async Task A_match_counts_once_and_a_refused_save_leaves_its_match_open()
    {
        // Small caps keep the limits easy to hit: one match may add at most 50 kills and 10 to a
        // counter.
        await using var rig = await StartAsync(o => o.MatchCaps = new MatchCaps { Kills = 50, Deaths = 50, Score = 5000, Counter = 10 });
        var player = await rig.NewClient().SignedUpAsync("Saver");

        Assert.True((await player.SaveMatchAsync("room-a#1", kills: 3, deaths: 2, score: 150, counters: 1)).IsSuccess);
        // The leave and the match end both save: the second save of the same match changes nothing.
        string afterFirst = await StoreSnapshot.TakeAsync(rig);
        Assert.Equal(409, (await player.SaveMatchAsync("room-a#1", kills: 6, deaths: 4, score: 300, counters: 2)).Code);
        Assert.Equal(afterFirst, await StoreSnapshot.TakeAsync(rig));

        // The saved totals are 3 kills and counter 1. Each of these three breaks one rule: 2 kills
        // goes down, 54 kills adds 51, and counter 12 adds 11.
        Assert.Equal(409, (await player.SaveMatchAsync("room-a#2", kills: 2, deaths: 2, score: 150, counters: 1)).Code);
        Assert.Equal(409, (await player.SaveMatchAsync("room-a#2", kills: 3 + 51, deaths: 2, score: 150, counters: 1)).Code);
        Assert.Equal(409, (await player.SaveMatchAsync("room-a#2", kills: 3, deaths: 2, score: 150, counters: 12)).Code);
        Assert.Equal(afterFirst, await StoreSnapshot.TakeAsync(rig));

        // Exactly at the caps, 50 more kills and 10 more on the counter, is accepted. Reusing
        // room-a#2 proves that the refusals did not use the match up.
        Assert.True((await player.SaveMatchAsync("room-a#2", kills: 3 + 50, deaths: 3, score: 151, counters: 11)).IsSuccess);
        var lines = (await player.LoginAsync("Saver", "secret1")).Lines();
        // The leading space in " NumOfAppOpened" is part of the key as the sign-in reply sends it.
        Assert.Equal(("53", "3", "151", "11", "11"), (lines["kills"], lines["deaths"], lines["score"], lines[" NumOfAppOpened"], lines["NumOfWalletLogin"]));
    }

    [SkippableFact]
    public async Task Totals_without_the_matchs_id_are_refused()
    {
        await using var rig = await StartAsync();
        var player = await rig.NewClient().SignedUpAsync("NoId");

        var reply = await player.DataBaseAsync(1, ("key", "kills|deaths|score"), ("values", "1|1|1"));

        Assert.Equal(400, reply.Code);
        Assert.Equal("0", (await player.LoginAsync("NoId", "secret1")).Lines()["kills"]);
    }
}

public sealed class MatchSaveTestsOnSqlite : MatchSaveTests
{
    /// <summary>
    /// With null, BackendRig makes a SQLite file in its own temporary folder.
    /// </summary>
    protected override Task<string?> NewDatabaseAsync() => Task.FromResult<string?>(null);
}

[Collection(PostgresCollection.Name)]
public sealed class MatchSaveTestsOnPostgres(PostgresCluster cluster) : MatchSaveTests
{
    protected override async Task<string?> NewDatabaseAsync() => await cluster.NewDatabaseAsync();
}
