/*
 * Checks that a finished round stops the bots of a single-player FFA room. The test spawns them,
 * kills one, ends the round and then hands each bot still standing all it would need to attack.
 * After running past the respawn time it reads three things: the launches SpyProjectile recorded,
 * the manager's SpawningBots, and the destination of each agent.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.AI;
using Xunit;

namespace Game.Tests.AI;

public sealed class BotRoundEndTests
{
    /// <summary>The round ends with one bot dead and every other one facing an enemy 5 m away.</summary>
    [Theory]
    [InlineData(RoundFinishCause.TimeUp)]
    [InlineData(RoundFinishCause.GameModeLogic)]   // somebody reached the goal: the match is over
    public void After_the_round_bots_neither_decide_nor_fire_nor_respawn(RoundFinishCause cause)
    {
        using var rig = new BotRig("FFA", 4, "Master");
        BotRig.AddSpyPool();
        var master = rig[0];
        rig.SetTeam(master, Team.All);
        var bots = BotRig.Bots(master);
        bots.FirstSpawn();
        rig.Match.Run(0.5);
        var dead = BotRig.BotObjects(master)[0].AIName;
        rig.Kill(master, dead);

        master.Clock.FinishRound(cause);
        // Read after the kill, so the dead bot is left out: BotObjects skips dead ones by default.
        var standing = BotRig.BotObjects(master);
        var destinations = new Dictionary<string, Vector3>();
        foreach (var bot in standing)
        {
            var enemy = new GameObject("Enemy of " + bot.AIName);
            enemy.transform.position = bot.transform.position + bot.transform.forward * 5f + new Vector3(0f, 1.4f, 0f);
            bot.Target = enemy.transform;
            bot.isGameStarted = true;
            bot.CachedTargetDistance = 5f;
            bot.ObstacleBetweenTarget = false;
            destinations[bot.AIName] = bot.Agent!.destination;
        }
        // The list is static and may hold shots from before the round ended.
        SpyProjectile.Launched.Clear();

        rig.Match.Run(7);   // past the respawn time

        Assert.Empty(SpyProjectile.Launched);
        // The rig sets PlayerRespawnTime to 5 s, so 7 s would have been enough to bring the dead
        // bot back.
        Assert.DoesNotContain(BotRig.BotObjects(master), b => b.AIName == dead);
        Assert.Contains(bots.SpawningBots, b => b.AIName == dead);
        foreach (var bot in standing) Assert.Equal(destinations[bot.AIName], bot.Agent!.destination);
    }
}
