/*
 * Checks how damage, kills and burning act on bots in a simulated room where two clients each hold
 * their own copy of every bot. The constructor spawns both bots through the master's bot manager.
 * A test then hurts one, either through `DoDamage` on the master's copy or by a raw RPC from the
 * other client's copy. Nothing arrives until `rig.Match.Run` has let game time pass, so each test
 * sends, runs and only then compares health, statistics, targets or feed lines on the copies. Two
 * smaller classes build rigs of one client for friendly fire and for head-shot scoring.
 */
using System.Numerics;
using Engine;
using Multiplayer;
using TARQ.Runtime;
using TARQ.Runtime.AI;
using Xunit;

namespace Game.Tests.AI;

/// <summary>Two clients and two bots made by the master; damage sent as the weapons send it.</summary>
public sealed class BotHealthTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory case, so a rig, its
    /// bots and their health are never shared between tests; `Dispose` ends the rig after each one.
    /// </summary>
    readonly BotRig rig;
    readonly zq_AIShooterAgent first, second;

    public BotHealthTests() : this("FFA") { }

    /// <summary>
    /// In free-for-all everybody is on `Team.All`; in any other mode the clients are on Team1 and
    /// both bots on Team2, which makes the bots team mates. The teams are set before the bots are
    /// spawned.
    /// </summary>
    BotHealthTests(string mode)
    {
        rig = new BotRig(mode, 4, "Master", "Other");
        var team = mode == "FFA" ? Team.All : Team.Team1;
        rig.SetTeam(rig[0], team);
        rig.SetTeam(rig[1], team);
        var bots = BotRig.Bots(rig[0]);
        first = (zq_AIShooterAgent)bots.SpawnBot(null, mode == "FFA" ? Team.All : Team.Team2)!;
        second = (zq_AIShooterAgent)bots.SpawnBot(null, mode == "FFA" ? Team.All : Team.Team2)!;
        // The tests also read bot records on the other client, so the data is sent there and given
        // 0.3 s to arrive before a test starts.
        bots.SyncBotsDataToAllOthers();
        rig.Match.Run(0.3);
    }

    public void Dispose() => rig.Dispose();

    static zq_AIShooterHealth Health(zq_AIShooter bot) => bot.GetComponent<zq_AIShooterHealth>()!;

    /// <summary>
    /// Builds a hit as a bot's weapon would report it. The attacker is named twice, by view id and
    /// by the player record that the master's manager keeps under the bot's name. `Direction`
    /// carries the shooter's position, not a unit vector.
    /// </summary>
    DamageData FromBot(zq_AIShooterAgent shooter, int damage) => new()
    {
        Damage = damage,
        ActorViewID = shooter.VelorView!.ViewID,
        TARQActor = rig[0].Manager.GetTARQPlayer(shooter.AIName),
        Cause = DamageCause.Bot,
        GunID = 0,
        Direction = shooter.transform.position,
    };

    [Fact]
    public void A_bot_at_30_health_hit_for_30_dies_on_every_client_and_its_killer_is_credited()
    {
        // The health is lowered on both copies, so that the same hit of 30 takes each from 30 to
        // exactly 0, the boundary at which a bot must die.
        Health(second).Health = 30;
        Health(BotRig.Bot(rig[1], second.AIName)).Health = 30;
        Health(second).DoDamage(FromBot(first, 30));
        rig.Match.Run(0.2);

        Assert.True(second.isDeath);
        // A dead bot's object has " (die)" added to its name, so the other client's copy is looked
        // up under that name, with dead bots included in the search.
        Assert.True(BotRig.BotObjects(rig[1], true).Single(b => b.gameObject.name == second.AIName + " (die)").isDeath);
        foreach (var client in rig.Rigs)
        {
            var stats = BotRig.Bots(client);
            Assert.Equal(1, stats.GetBotStatistics(first.AIName)!.Kills);
            Assert.Equal(50, stats.GetBotStatistics(first.AIName)!.Score);
            Assert.Equal(1, stats.GetBotStatistics(second.AIName)!.Deaths);
        }
        // `Single` also fails on a second line, so the kill must be announced exactly once.
        var line = BotRig.Feed(rig[1]).Received.Single();
        Assert.Equal(first.AIName, line["killer"]);
        Assert.Equal(second.AIName, line["killed"]);
    }

    [Fact]
    public void A_burning_bot_loses_the_burn_damage_at_once_then_every_period_until_it_is_cancelled()
    {
        var health = Health(second);
        // The hits fall at 0, 0.5 and 1.0 s, so after 1.2 s the bot has lost 3 x 10 and stands at
        // 70. Had the cancel no effect, the next 1.2 s would bring more hits and take it below 70.
        health.DoRepetingDamage(new zq_PlayerHealthManagerBase.RepetingDamageInfo { Damage = 10, Rate = 0.5f });
        rig.Match.Run(1.2);
        Assert.Equal(70, health.Health);
        health.CancelRepetingDamage();
        rig.Match.Run(1.2);
        Assert.Equal(70, health.Health);
    }

    [Fact]
    public void A_kill_by_a_bot_that_is_gone_credits_nobody_and_shows_Unknown()
    {
        using var log = Log.Capture();
        var damage = FromBot(first, 200);
        // Only the view id is replaced; `TARQActor` still points to the first bot's record. That
        // its kills stay at 0 shows that the credit follows the view id.
        damage.ActorViewID = 987654;
        Health(second).DoDamage(damage);
        rig.Match.Run(0.2);

        Assert.True(second.isDeath);
        Assert.Equal(0, BotRig.Bots(rig[0]).GetBotStatistics(first.AIName)!.Kills);
        var line = BotRig.Feed(rig[0]).Received.Single();
        Assert.Equal("Unknown", line["killer"]);
        Assert.Equal((int)Team.None, line["team"]);
        Assert.True(log.Contains("Bot who kill this bot can't be found"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-20)]
    public void Damage_of_zero_or_less_is_ignored_even_when_sent_directly(int damage)
    {
        Health(second).DoDamage(FromBot(first, damage));
        var copy = BotRig.Bot(rig[1], second.AIName);
        // Calling the RPC directly skips `DoDamage` on the sender, so the receiving side has to
        // refuse the amount by itself.
        copy.VelorView!.RPC("RpcDoDamage", RpcTarget.All, damage, "AK47", Vector3.Zero, -1, false, false);
        rig.Match.Run(0.2);
        Assert.Equal(100, Health(second).Health);
        Assert.Equal(100, Health(copy).Health);
    }

    [Fact]
    public void Only_the_master_speaks_for_a_bot_attacker()
    {
        var copy = BotRig.Bot(rig[1], second.AIName);
        // This call names the first bot's view as the attacker but leaves from the other client,
        // so the 40 must not be taken off. The same amount sent through the master below does
        // bring both copies to 60, which shows that the sender made the difference.
        copy.VelorView!.RPC("RpcDoDamage", RpcTarget.All, 40, "AK47", Vector3.Zero, first.VelorView!.ViewID, true, false);
        rig.Match.Run(0.2);
        Assert.Equal(100, Health(second).Health);

        Health(second).DoDamage(FromBot(first, 40));
        rig.Match.Run(0.2);
        Assert.Equal(60, Health(second).Health);
        Assert.Equal(60, Health(copy).Health);
    }

    [Fact]
    public void The_master_only_bot_messages_from_another_client_are_ignored()
    {
        var copy = BotRig.Bot(rig[1], second.AIName);
        var table = new Dictionary<string, object?> { ["type"] = (byte)AIRemoteCallType.SyncTarget, ["viewID"] = -1 };
        using var log = Log.Capture();
        copy.VelorView!.RPC("RpcSyncHealth", RpcTarget.All, 1);
        copy.VelorView.RPC("RPCShooterBot", RpcTarget.All, table);
        copy.VelorView.RPC("SyncAIWeapon", RpcTarget.All, 0);
        BotRig.Bots(rig[1]).VelorView!.RPC("SyncBotStat", RpcTarget.All, first.AIName, 0, (byte)1);
        BotRig.Bots(rig[1]).VelorView!.RPC("SyncAllBotsStats", RpcTarget.All, "", 0);
        rig.Match.Run(0.2);
        Assert.Equal(100, Health(second).Health);
        Assert.Equal(0, BotRig.Bots(rig[0]).GetBotStatistics(first.AIName)!.Deaths);
        Assert.Equal(2, BotRig.Bots(rig[0]).BotsStatistics.Count);
        // Five messages were sent above and each has to leave a warning. The bound is a lower one
        // because `RpcTarget.All` addresses more than one client.
        Assert.True(log.Warnings.Count() >= 5);

        // A kill is told by whoever saw it.
        BotRig.Bots(rig[1]).VelorView!.RPC("SyncBotStat", RpcTarget.All, first.AIName, 0, (byte)0);
        rig.Match.Run(0.2);
        Assert.Equal(1, BotRig.Bots(rig[0]).GetBotStatistics(first.AIName)!.Kills);
    }

    /// <summary>
    /// The first two cases give an index outside a room of 4; the last two keep index 0 and spoil
    /// the text, once with a first part that is no number and once without a second part.
    /// </summary>
    [Theory]
    [InlineData("1|Late", 9)]
    [InlineData("1|Late", -1)]
    [InlineData("x|Late", 0)]
    [InlineData("1", 0)]
    public void A_slot_message_naming_a_slot_that_does_not_exist_is_dropped_with_a_warning(string data, int index)
    {
        var before = BotRig.Bots(rig[1]).GetCompiledSlotsData();
        using var log = Log.Capture();
        BotRig.Bots(rig[0]).VelorView!.RPC("SyncBotStat", RpcTarget.Others, data, index, (byte)4);
        rig.Match.Run(0.2);
        Assert.Equal(before, BotRig.Bots(rig[1]).GetCompiledSlotsData());
        Assert.NotEmpty(log.Warnings);
    }

    [Fact]
    public void Bot_calls_sent_back_to_back_each_reach_the_others_whole()
    {
        // One table serves a bot's calls to the others; the first call must be on its way before the second fills it.
        var copy = BotRig.Bot(rig[1], first.AIName);
        first.AgentState = AIAgentState.Idle;
        first.SetCrouch(true);
        first.SetTarget(second.AimTarget);
        rig.Match.Run(0.2);
        Assert.True(copy.IsCrouch);
        // The target is a transform belonging to the bot, so its view is found by climbing the
        // parents. Ids are compared because each client has its own objects for the same bot.
        Assert.Equal(second.VelorView!.ViewID, copy.Target!.GetComponentInParent<zq_VelorView>()!.ViewID);
    }

    [Fact]
    public void Kill_lines_sent_back_to_back_each_reach_the_feed_whole()
    {
        var network = zq_VelorNetwork.For(first);
        PlayerKillFeed.SendKill(network, "Ann", "Bob", Team.Team1, 1, true);
        PlayerKillFeed.SendKill(network, "Cid", "Dee", Team.Team2, 2, false);
        rig.Match.Run(0.2);
        var lines = BotRig.Feed(rig[1]).Received
            .Select(l => ((string)l["killer"]!, (string)l["killed"]!, (int)l["gunid"]!, (int)l["team"]!, (bool)l["headshot"]!, (int)l["mt"]!));
        // The two kills differ in killer, victim, gun, team and head-shot flag, so a table
        // overwritten before it was sent would show up as the second kill arriving twice. The
        // order of arrival is checked as well.
        Assert.Equal([("Ann", "Bob", 1, (int)Team.Team1, true, 0), ("Cid", "Dee", 2, (int)Team.Team2, false, 0)], lines);
    }

    [Fact]
    public void A_hit_turns_a_bot_without_a_target_toward_its_attacker()
    {
        Health(second).DoDamage(FromBot(first, 10));
        rig.Match.Run(0.1);
        // (Every rig hears the one bus, so the attacker's record may be another rig's copy: compare by view.)
        Assert.Equal(first.VelorView!.ViewID, second.Target!.GetComponentInParent<zq_VelorView>()!.ViewID);
        Assert.Equal(first.VelorView!.ViewID, Health(second).LastActorEnemy);
        Assert.Equal(90, Health(BotRig.Bot(rig[1], second.AIName)).Health);
    }
}

/// <summary>
/// Both bots are on Team2 of a team match, so a hit between them is friendly fire. The test sets no
/// friendly-fire option and depends on it being off in the rig.
/// </summary>
public sealed class BotTeamHealthTests : IDisposable
{
    readonly BotRig rig = new("TDM", 4, "Master");

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Friendly_fire_off_ignores_a_team_mates_hit()
    {
        rig.SetTeam(rig[0], Team.Team1);
        var bots = BotRig.Bots(rig[0]);
        var a = bots.SpawnBot(null, Team.Team2)!;
        var b = bots.SpawnBot(null, Team.Team2)!;
        rig.Match.Run(0.2);
        // A hit of 50 would be plain to see, leaving 50 of the 100 health, and would not kill.
        b.GetComponent<zq_AIShooterHealth>()!.DoDamage(new DamageData
        {
            Damage = 50, ActorViewID = a.VelorView!.ViewID, TARQActor = rig[0].Manager.GetTARQPlayer(a.AIName), Cause = DamageCause.Bot,
        });
        rig.Match.Run(0.2);
        Assert.Equal(100, b.GetComponent<zq_AIShooterHealth>()!.Health);
    }
}

public sealed class BotHeadshotScoreTests
{
    /// <summary>The local player head-shots a bot: the head-shot counts toward the summary only when its score was added.</summary>
    [Theory]
    [InlineData("FFA", 0, 0)]    // bots in free-for-all score nothing
    [InlineData("TDM", 75, 1)]
    public void A_headshot_kill_of_a_bot_counts_a_headshot_only_with_its_score(string mode, int score, int headshots)
    {
        using var rig = new BotRig(mode, 4, "Master");
        var master = rig[0];
        var team = mode == "FFA" ? Team.All : Team.Team1;
        rig.SetTeam(master, team);
        // The player needs a body before the shot, since the damage below names the attacker by
        // `LocalPlayerViewID`.
        Assert.True(master.Manager.InstancePlayer(rig.Match.Data.Player1, Vector3.Zero, Quaternion.Identity, team));
        var bot = BotRig.Bots(master).SpawnBot(null, mode == "FFA" ? Team.All : Team.Team2)!;
        rig.Match.Run(0.3);

        // 150 is more than a bot's full health of 100, so this one head-shot is also the kill.
        bot.GetComponent<zq_AIShooterHealth>()!.DoDamage(new DamageData
        {
            Damage = 150, isHeadShot = true, Cause = DamageCause.Player, GunID = 0,
            ActorViewID = zq_GameManager.LocalPlayerViewID, TARQActor = master.Manager.LocalActor,
        });
        rig.Match.Run(0.3);

        Assert.True(bot.isDeath);
        Assert.Equal((score, headshots), (master.Client.LocalPlayer.GetPlayerScore(), master.Manager.Headshots));
    }
}
