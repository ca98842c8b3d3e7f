using System.Globalization;
using System.Text.Json;
using Microsoft.EntityFrameworkCore;

namespace Backend.Tests;

/// <summary>Support tickets (each player's own, one open at a time), the public ranking and the set-up diagnostic.</summary>
public abstract class SupportAndRankingTests : StoreTests
{
    [SkippableFact]
    public async Task A_player_holds_one_open_ticket_and_only_sees_and_closes_their_own()
    {
        await using var rig = await StartAsync();
        var alice = await rig.NewClient().SignedUpAsync("Alice");
        var bob = await rig.NewClient().SignedUpAsync("Bobby");
        var staff = await rig.NewClient().SignedUpAsync("Helper");
        await rig.QueryAsync(db => db.Accounts.Where(a => a.Id == staff.Id).ExecuteUpdateAsync(s => s.SetProperty(a => a.Status, 1)));

        Assert.True((await alice.SupportAsync(1, ("title", "Stuck|x"), ("content", "I can't && join|rooms"))).IsSuccess);
        Assert.Equal(409, (await alice.SupportAsync(1, ("title", "Again"), ("content", "Second ticket"))).Code);
        int id = await rig.QueryAsync(db => db.SupportTickets.Select(t => t.Id).SingleAsync());
        string idText = id.ToString(CultureInfo.InvariantCulture);
        Assert.Equal($"reply|I can't  joinrooms||{idText}", (await alice.SupportAsync(2)).Body);

        // Bob sees nothing of it, cannot close it, and cannot speak for Alice by naming her nick.
        Assert.Equal((200, ""), ((await bob.SupportAsync(2)).Code, (await bob.SupportAsync(2)).Body));
        Assert.Equal(404, (await bob.SupportAsync(5, ("id", idText))).Code);
        Assert.Equal(403, (await bob.PostAsync("zq_Support", [("name", alice.Nick), ("hash", TestClient.Hash(alice.Nick)), ("type", "2")])).Code);
        Assert.Equal(401, (await bob.PostAsync("zq_Support", [("name", bob.Nick), ("hash", TestClient.Hash(bob.Nick)), ("type", "2")], addSid: false)).Code);

        Assert.Equal($"Stuckx|I can't  joinrooms||{idText}|{alice.Nick}", (await staff.SupportAsync(3)).Body);
        Assert.True((await staff.SupportAsync(4, ("id", idText), ("reply", "Try again&&|now"))).IsSuccess);
        Assert.Equal("", (await staff.SupportAsync(3)).Body);
        Assert.Equal($"reply|I can't  joinrooms|Try againnow|{idText}", (await alice.SupportAsync(2)).Body);

        Assert.True((await alice.SupportAsync(5, ("id", idText))).IsSuccess);
        Assert.Equal("", (await alice.SupportAsync(2)).Body);
        Assert.True((await alice.SupportAsync(1, ("title", "New one"), ("content", "Another question"))).IsSuccess);
    }

    [SkippableFact]
    public async Task The_ranking_lists_nicks_by_score_without_login_names_or_banned_players()
    {
        await using var rig = await StartAsync();
        Assert.Equal(204, (await rig.PostAsync("zq_Ranking", [new("top", "100")])).Code);
        var scores = new[] { ("Low", 10), ("High", 900), ("Mid", 300), ("Cheat", 5000) };
        foreach (var (name, score) in scores)
        {
            var player = await rig.NewClient().SignedUpAsync(name + "Guy");
            Assert.True((await player.SaveMatchAsync("m", 1, 1, score)).IsSuccess);
        }
        await rig.QueryAsync(db => db.Accounts.Where(a => a.Name == "CheatGuy").ExecuteUpdateAsync(s => s.SetProperty(a => a.Status, 3)));

        var reply = await rig.PostAsync("zq_Ranking", [new("top", "2")]);
        Assert.Equal(200, reply.Code);
        using var json = JsonDocument.Parse(reply.Body);
        var rows = json.RootElement.GetProperty("players").EnumerateArray()
            .Select(p => (p.GetProperty("name").GetString(), p.GetProperty("nick").GetString(), p.GetProperty("score").GetInt32())).ToList();
        Assert.Equal([("", "HighGuyN", 900), ("", "MidGuyN", 300)], rows);
        Assert.Equal(400, (await rig.PostAsync("zq_Ranking", [new("top", "-1")])).Code);
    }

    [SkippableFact]
    public async Task The_diagnostic_reports_this_backend_to_a_loopback_caller()
    {
        await using var rig = await StartAsync();
        var reply = await rig.PostAsync("zq_DatabaseCreator", [new("type", "6")]);
        Assert.Equal(202, reply.Code);
        using var json = JsonDocument.Parse(reply.Body);
        var data = json.RootElement.GetProperty("data");
        Assert.True(data.GetProperty("db_reacheable").GetBoolean());
        Assert.True(data.GetProperty("db_table").GetBoolean());
        Assert.True(data.GetProperty("key_loaded").GetBoolean());
        Assert.Equal(rig.Options.GameVersion, data.GetProperty("game_version").GetString());
        Assert.Equal(rig.DatabaseFile.Length > 0 ? "SQLite" : "PostgreSQL", data.GetProperty("store").GetString());
        Assert.Contains("support_tickets", data.GetProperty("tables").EnumerateArray().Select(t => t.GetString()));
        Assert.Equal(400, (await rig.PostAsync("zq_DatabaseCreator", [new("type", "1")])).Code);
    }
}

public sealed class SupportAndRankingTestsOnSqlite : SupportAndRankingTests
{
    protected override Task<string?> NewDatabaseAsync() => Task.FromResult<string?>(null);
}

[Collection(PostgresCollection.Name)]
public sealed class SupportAndRankingTestsOnPostgres(PostgresCluster cluster) : SupportAndRankingTests
{
    protected override async Task<string?> NewDatabaseAsync() => await cluster.NewDatabaseAsync();
}
