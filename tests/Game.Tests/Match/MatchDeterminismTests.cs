using Engine;
using TARQ.Runtime;
using TARQ.Runtime.AI;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Match;

/// <summary>A headless arena match with bots, played twice on the same seed and stepped clock, ends the same way.</summary>
public sealed class MatchDeterminismTests(ITestOutputHelper output)
{
    /// <summary>Plays the arena with seven bots for the given game time; returns each bot's kills and deaths, by name.</summary>
    static string Play(int seed, double seconds)
    {
        using var match = new OfflineMatch("arena", seed, maxPlayers: 8);
        match.RunUntilSpawned();
        var bots = OfflineMatch.Bots;
        match.Host.RunSeconds(seconds);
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
