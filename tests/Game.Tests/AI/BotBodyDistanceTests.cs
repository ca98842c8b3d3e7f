using System.Numerics;
using Engine;
using Game.Tests.Match;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.AI;

/// <summary>
/// The arena with seven bots round a player who stands still, so the bots come for it. A bot may spawn or be
/// pushed near a body; what it must never do is walk nearer to one that is already close.
/// </summary>
public sealed class BotBodyDistanceTests(ITestOutputHelper output)
{
    // Centre to centre, measured flat: well inside an arm's reach. The agent keeps 0.7 m from the nearest part of a
    // body, which for a body turned side-on is about 0.83 m from its centre, so a bot may still come that near.
    const float Close = 0.8f;

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
    static bool SameFloor(Vector3 a, Vector3 b) => MathF.Abs(a.Y - b.Y) < 1.5f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Bots_never_walk_into_the_player_or_into_each_other(int seed)
    {
        using var match = new OfflineMatch("arena", seed: seed, maxPlayers: 8);
        match.RunUntilSpawned();
        var bots = OfflineMatch.Bots;
        var before = new Dictionary<string, Vector3>();
        var walkedInto = new List<string>();
        int closeToPlayer = 0;
        for (int frame = 0; frame < 60 * 120; frame++)
        {
            var was = bots.AllBots.Where(b => b && !b.isDeath).ToDictionary(b => b.AIName, b => b.transform.position);
            match.Host.Frame();
            var player = OfflineMatch.LocalPlayer;
            var alive = bots.AllBots.Where(b => b && !b.isDeath && was.ContainsKey(b.AIName)).ToList();
            foreach (var bot in alive)
            {
                Vector3 from = was[bot.AIName], to = bot.transform.position;
                float moved = Flat(from, to);
                if (moved is 0f or > 1f) continue; // standing, or put somewhere (a respawn)
                // A fallen player is a ragdoll the bots may walk over; only a living one keeps them off.
                bool playerAlive = player != null && player.GetComponent<TARQ.Runtime.zq_PlayerReferences>() is { } me && !me.IsDeath();
                if (playerAlive && SameFloor(to, player!.transform.position))
                {
                    float d = Flat(to, player.transform.position);
                    if (d < 1.5f) closeToPlayer++;
                    if (d < Close && d < Flat(from, player.transform.position)) walkedInto.Add($"{Time.time:0.00} s: {bot.AIName} walked to {d:0.00} m from the player");
                }
                foreach (var other in alive)
                {
                    if (other == bot || !SameFloor(to, other.transform.position)) continue;
                    float d = Flat(to, other.transform.position);
                    if (d < Close && d < Flat(from, was[other.AIName])) walkedInto.Add($"{Time.time:0.00} s: {bot.AIName} walked to {d:0.00} m from {other.AIName}");
                }
            }
        }
        output.WriteLine($"bot frames within 1.5 m of the player: {closeToPlayer}");
        foreach (var line in walkedInto.Take(20)) output.WriteLine(line);
        Assert.Empty(walkedInto);
        Assert.Empty(match.Log.Errors);
    }
}
