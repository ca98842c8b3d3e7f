using Engine;
using TARQ.Runtime;
using TARQ.Runtime.AI;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Match;

/// <summary>A headless arena match with bots, played twice on the same seed and stepped clock, ends the same way.</summary>
public sealed class MatchDeterminismTests(ITestOutputHelper output) : IDisposable
{
    public void Dispose() => Reset();

    static void Reset()
    {
        zq_AIShooterAttack.DefaultGrenade = null;
        zq_AICovertPointManager.AllCovers.Clear();
        zq_EventHandler.ClearAll();
        KitLinks.Clear();
        zq_GameData.Unload();
        DataAssets.ClearCache();
    }

    /// <summary>Plays the arena with seven bots for the given game time; returns each bot's kills and deaths, by name.</summary>
    static string Play(int seed, double seconds)
    {
        Reset();
        GameRandom.InitState(seed);
        var data = DataAssets.Load<zq_GameData>(zq_GameData.AssetName);
        var arena = data.AllScenes.Single(m => m.RealSceneName == "arena");
        var registry = new SceneRegistry();
        registry.Add(arena.RealSceneName, _ =>
        {
            MatchScenes.Build(arena);
            EngineObject.FindObjectOfType<zq_OfflineRoom>(true)!.maxPlayers = 8;
        });
        using var log = Log.Capture();
        using var host = EngineHost.ForTests(registry, seed);
        host.Start("arena");
        Assert.True(host.RunUntil(() => zq_GameManager.Instance is { LocalPlayer: { } p } && p, 600), "the local player never spawned");
        zq_VelorNetwork.LocalPlayer!.SetPlayerTeam(Team.All);
        host.RunUntil(() => zq_VelorNetwork.LocalPlayer!.GetPlayerTeam() == Team.All, 60);
        var bots = zq_AIMananger.Instance!;
        if (bots.AllBots.Count == 0) bots.StartFirstSpawn(); // no match banner here to start them
        host.RunSeconds(seconds);
        return string.Join(", ", bots.BotsStatistics.OrderBy(r => r.Name, StringComparer.Ordinal).Select(r => $"{r.Name} {r.Kills}/{r.Deaths}"))
            + $"; total kills {bots.BotsStatistics.Sum(r => r.Kills)}";
    }

    [Fact]
    public void The_same_seed_gives_the_same_kills_and_deaths()
    {
        var first = Play(11, 30);
        var second = Play(11, 30);
        output.WriteLine(first);
        output.WriteLine(second);
        Assert.DoesNotContain("total kills 0", first); // a match without kills would agree for nothing
        Assert.Equal(first, second);
    }
}
