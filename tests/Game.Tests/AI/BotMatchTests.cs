/*
 * Plays a whole offline match and judges it by its totals, as a check that the bots keep moving,
 * fire and score kills without logging errors. The loop runs one second of game time per step, 300
 * in all, and samples each living bot after each step. The statistics, warnings and errors are
 * written to the test output for reading when a run fails.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.AI;
using Xunit;
using Xunit.Abstractions;
using Game.Tests.Match;

namespace Game.Tests.AI;

/// <summary>The shipped arena played offline with seven bots, headless, for five minutes of game time.</summary>
public sealed class BotMatchTests(ITestOutputHelper output)
{
    [Fact]
    public void Seven_bots_on_the_arena_move_shoot_and_kill_each_other_for_five_minutes()
    {
        using var match = new OfflineMatch("arena", seed: 7, maxPlayers: 8);
        var host = match.Host;
        var log = match.Log;
        match.RunUntilSpawned();
        var bots = OfflineMatch.Bots;
        host.RunFrames(60);
        output.WriteLine($"mode {bots.GetGameMode()} slots {bots.GetCompiledSlotsData()} team {zq_VelorNetwork.LocalPlayer?.GetPlayerTeam()} bots {bots.AllBots.Count} objects {EngineObject.FindObjectsOfType<zq_AIShooterAgent>().Length}");
        Assert.Equal(7, bots.AllBots.Count);

        // For each living bot, the place it last settled at and the time it was first seen there.
        var last = new Dictionary<string, (Vector3 At, float Since)>();
        float worstStill = 0f;
        string worstBot = "";
        int shots = 0;
        zq_EventHandler.onRemotePlayerDeath.Add(_ => { });
        for (int second = 0; second < 300; second++)
        {
            host.RunSeconds(1);
            float now = Time.time;
            foreach (var bot in bots.AllBots)
            {
                if (!bot || bot.isDeath) continue;
                var at = bot.transform.position;
                // A move of more than 1.5 m since that place restarts the clock; smaller steps
                // count as standing still. A bot first seen at 40 s and still there at 52 s scores
                // 12 s, which is logged for being over 10 but passes the limit of 15.
                if (!last.TryGetValue(bot.AIName, out var seen) || Vector3.Distance(seen.At, at) > 1.5f) last[bot.AIName] = (at, now);
                else if (now - seen.Since > worstStill)
                {
                    if (now - seen.Since > 10f) output.WriteLine($"still {bot.AIName} {now - seen.Since:0} s at {at}: {bot.AgentState} target {bot.HasTarget} path {bot.Agent!.hasPath} stopped {bot.Agent.isStopped} enabled {bot.Agent.enabled} started {((zq_AIShooterAgent)bot).isGameStarted} dest {bot.Agent.destination}");
                    worstStill = now - seen.Since;
                    worstBot = bot.AIName;
                }
                // Counts the samples in which a bot was firing, not the bullets.
                if (bot.GetComponent<zq_AIShooterAttack>() is { IsFiring: true }) shots++;
            }
            // Dead bots are forgotten, so the wait for a respawn is not counted as standing still
            // when the name comes back. The keys are copied because entries are removed inside the
            // loop.
            foreach (var name in last.Keys.ToArray())
                if (!bots.AllBots.Exists(b => b && !b.isDeath && b.AIName == name)) last.Remove(name);
        }

        int kills = bots.BotsStatistics.Sum(r => r.Kills);
        int deaths = bots.BotsStatistics.Sum(r => r.Deaths);
        output.WriteLine($"kills {kills}, deaths {deaths}, firing samples {shots}, longest still {worstStill:0.0} s ({worstBot})");
        foreach (var r in bots.BotsStatistics) output.WriteLine($"{r.Name}: {r.Kills} kills, {r.Deaths} deaths");
        output.WriteLine($"slot set-ups {log.Lines.Count(l => l.Message.StartsWith("Set default player"))}, first spawns {log.Lines.Count(l => l.Message.Contains("StartFirstSpawn"))}");
        foreach (var line in log.Warnings.Distinct().Take(20)) output.WriteLine("warning: " + line);
        Assert.True(kills > 0);
        Assert.True(shots > 0);
        // A bot holding cover stands its 10 s there, then turns and picks its next move: allow that much more.
        Assert.InRange(worstStill, 0f, 15f);
        foreach (var line in log.Errors.Distinct()) output.WriteLine("error: " + line);
        Assert.Empty(log.Errors);
        // A bot waiting to respawn is counted in `SpawningBots`, so it is the sum that must still
        // be 7.
        Assert.Equal(7, bots.AllBots.Count + bots.SpawningBots.Count);
    }
}
