/*
 * Checks how the bot manager fills a room with bots and keeps each slot held by a player or a bot
 * as people join, change team, die or leave. A test builds a rig of one or more clients, gives
 * them teams, lets the master do the first spawn and runs game time so that messages and respawns
 * take effect. It then reads the slots, the statistics and the live bot objects, often on another
 * client too, because the master's decisions must show up there. The teams are set before the
 * spawn wherever players are to hold slots.
 */
using Engine;
using Multiplayer.Views;
using TARQ.Runtime;
using TARQ.Runtime.AI;
using Xunit;

namespace Game.Tests.AI;

/// <summary>Records the texts "SyncAllBotsStats" brings to this copy of the bot manager, in arrival order.</summary>
sealed class SyncSpy : Behaviour
{
    public readonly List<int> Commands = new();

    /// <summary>
    /// The RPC is matched by method name and parameters, so both must stay the same as in the
    /// manager's own `SyncAllBotsStats`. The spy sits on the manager's object and hears the call
    /// beside it, without taking it away.
    /// </summary>
    [NetworkRpc]
    void SyncAllBotsStats(string data, int cmd) => Commands.Add(cmd);
}

public sealed class BotManagerTests
{
    [Fact]
    public void A_free_for_all_room_of_8_with_the_master_alone_gets_8_slots_and_7_bots_of_team_All()
    {
        using var rig = new BotRig("FFA", 8, "Master");
        var master = rig[0];
        rig.SetTeam(master, Team.All);
        var bots = BotRig.Bots(master);

        bots.StartFirstSpawn();
        rig.Match.Run(0.2);

        Assert.Equal(8, bots.Team1PlayersSlots.Count);
        // Free-for-all keeps everybody in the Team1 list and leaves the Team2 list empty. The
        // master holds the first of the 8 slots, and 8 - 1 = 7 are left for bots.
        Assert.Equal("Master", bots.Team1PlayersSlots[0].Player);
        Assert.Empty(bots.Team2PlayersSlots);
        var live = BotRig.BotObjects(master);
        Assert.Equal(7, live.Length);
        Assert.All(live, b => Assert.Equal(Team.All, b.AITeam));
        Assert.All(live, b => Assert.StartsWith("BOT ", b.AIName));
        Assert.Equal(7, live.Select(b => b.AIName).Distinct().Count());
        Assert.Equal(7, bots.BotsStatistics.Count);
        string slots = bots.GetCompiledSlotsData();
        // In the compiled text each slot ends with "|" and each team's list with "&". With no
        // Team2 slots the text therefore closes with "|&", and cutting off the "&" leaves 8 pieces
        // to count.
        Assert.EndsWith("|&", slots);
        Assert.Equal(8, slots.TrimEnd('&').Split('|', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void A_team_room_of_6_with_two_players_on_team_1_spawns_one_bot_for_team_1_and_three_for_team_2()
    {
        using var rig = new BotRig("TDM", 6, "A", "B");
        rig.SetTeam(rig[0], Team.Team1);
        rig.SetTeam(rig[1], Team.Team1);
        var bots = BotRig.Bots(rig[0]);

        bots.FirstSpawn();
        rig.Match.Run(0.2);

        // The 6 places are split into 3 a team. Two players on Team1 leave 3 - 2 = 1 place for a
        // bot, and the empty Team2 gets 3 bots.
        Assert.Equal(3, bots.Team1PlayersSlots.Count);
        Assert.Equal(3, bots.Team2PlayersSlots.Count);
        var live = BotRig.BotObjects(rig[0]);
        Assert.Equal(1, live.Count(b => b.AITeam == Team.Team1));
        Assert.Equal(3, live.Count(b => b.AITeam == Team.Team2));
        // The other client holds the same bots as room objects, named from their instantiation data.
        Assert.Equal(live.Select(b => b.AIName).Order(), BotRig.BotObjects(rig[1]).Select(b => b.AIName).Order());
    }

    [Fact]
    public void A_team_room_whose_maximum_is_1_has_no_slots_and_no_bots()
    {
        using var rig = new BotRig("TDM", 1, "A");
        var bots = BotRig.Bots(rig[0]);
        bots.FirstSpawn();
        rig.Match.Run(0.1);
        // Half of 1 rounds down to 0 slots a team, so the first spawn has nothing to fill and must
        // get by without an error.
        Assert.Empty(bots.Team1PlayersSlots);
        Assert.Empty(BotRig.BotObjects(rig[0]));
    }

    [Fact]
    public void A_dead_bot_returns_after_the_respawn_time_with_the_same_name_and_its_death_counted_everywhere()
    {
        using var rig = new BotRig("FFA", 4, "Master", "Other");
        rig.SetTeam(rig[0], Team.All);
        rig.SetTeam(rig[1], Team.All);
        var bots = BotRig.Bots(rig[0]);
        bots.FirstSpawn();
        bots.SyncBotsDataToAllOthers();
        rig.Match.Run(0.2);
        var victim = BotRig.BotObjects(rig[0]).First();
        // The name and view id are noted before the kill, as the bot returns under the same name
        // but in a new network object with another id.
        string name = victim.AIName;
        int oldView = victim.VelorView!.ViewID;

        rig.Kill(rig[0], name);
        Assert.True(victim.isDeath);
        Assert.EndsWith("(die)", victim.gameObject.name);
        // The two runs bracket the respawn time: after 4.5 s the bot must still be missing, and
        // after 5.5 s it must be back.
        rig.Match.Run(4.5);
        Assert.DoesNotContain(BotRig.BotObjects(rig[0]), b => b.AIName == name);
        rig.Match.Run(1.0);

        var back = BotRig.Bot(rig[0], name);
        Assert.NotEqual(oldView, back.VelorView!.ViewID);
        Assert.False(victim.IsAlive); // the dead body went when the bot came back
        foreach (var client in rig.Rigs)
        {
            var record = BotRig.Bots(client).GetBotStatistics(name)!;
            Assert.Equal(1, record.Deaths);
            // The record outlives the body: it keeps the death count while its view id moves on to
            // the new body, on both clients.
            Assert.Equal(back.VelorView!.ViewID, record.ViewID);
        }
        Assert.Single(BotRig.BotObjects(rig[1]), b => b.AIName == name);
    }

    [Fact]
    public void A_joiner_receives_the_statistics_then_the_slots_and_knows_every_bot()
    {
        using var rig = new BotRig("FFA", 4, "Master");
        rig.SetTeam(rig[0], Team.All);
        var bots = BotRig.Bots(rig[0]);
        bots.FirstSpawn();
        rig.Match.Run(0.2);

        var (joiner, _) = rig.Join("Late");
        // The spy has to be added after the join, when the joiner's manager exists, and before the
        // next run delivers the master's messages; added later it would miss them.
        var spy = BotRig.Bots(joiner).gameObject.AddComponent<SyncSpy>();
        rig.Match.Run(0.5);

        // Command 0 brings the statistics and 1 the slots, and they must arrive in that order,
        // once each.
        Assert.Equal([0, 1], spy.Commands);
        var copy = BotRig.Bots(joiner);
        Assert.True(copy.BotsActive);
        Assert.True(copy.HasMasterInfo);
        Assert.Equal(bots.GetCompiledBotsData(), copy.GetCompiledBotsData());
        // The records and the bots in the slots must agree in order as well as in content. The
        // master's own slot has no bot name and is filtered out.
        Assert.Equal(bots.BotsStatistics.Select(r => r.Name), copy.Team1PlayersSlots.Select(s => s.Bot).Where(b => b.Length > 0));
        Assert.All(copy.BotsStatistics, r => Assert.NotNull(joiner.Manager.GetTARQPlayer(r.Name)));
    }

    [Fact]
    public void A_player_taking_a_slot_keeps_that_bot_from_coming_back_and_a_leaver_gives_the_slot_to_a_fresh_bot()
    {
        using var rig = new BotRig("FFA", 3, "Master");
        rig.SetTeam(rig[0], Team.All);
        var bots = BotRig.Bots(rig[0]);
        bots.FirstSpawn();
        rig.Match.Run(0.2);
        Assert.Equal(2, BotRig.BotObjects(rig[0]).Length);

        // The name is read now because the joiner is about to take slot 1, which clears the bot's
        // name from it.
        string replaced = bots.Team1PlayersSlots[1].Bot;
        var (joiner, _) = rig.Join("Late");
        rig.Match.Run(0.5);
        rig.SetTeam(joiner, Team.All);
        rig.Match.Run(0.2);
        Assert.Equal("Late", bots.Team1PlayersSlots[1].Player);
        Assert.Equal("", bots.Team1PlayersSlots[1].Bot);
        // The bot loses its record as soon as the slot is taken, though its body is still in play;
        // `lastLifeBots` remembers that it must not return.
        Assert.Null(bots.GetBotStatistics(replaced));
        Assert.Contains(replaced, bots.lastLifeBots);
        Assert.Equal("Late", BotRig.Bots(joiner).Team1PlayersSlots[1].Player);

        // It fights on until it dies, and then stays dead.
        rig.Kill(rig[0], replaced);
        // 6 s is longer than the respawn time, so a bot that was going to come back would be here
        // by now.
        rig.Match.Run(6);
        Assert.DoesNotContain(BotRig.BotObjects(rig[0], includeDead: true), b => b.AIName == replaced);
        Assert.Single(BotRig.BotObjects(rig[0]));

        joiner.Client.LeaveRoom();
        rig.Match.Run(0.5);
        // `Except` drops the replaced bot's name, so a count of 2 is reached only if neither
        // living bot carries it.
        var fresh = BotRig.BotObjects(rig[0]).Select(b => b.AIName).Except([replaced]).ToArray();
        Assert.Equal(2, fresh.Length);
        Assert.Equal(2, bots.Team1PlayersSlots.Count(s => s.Bot.Length > 0));
    }

    [Fact]
    public void After_a_master_switch_the_new_master_drives_and_respawns_the_bots()
    {
        using var rig = new BotRig("FFA", 4, "Master", "Other");
        rig.SetTeam(rig[0], Team.All);
        rig.SetTeam(rig[1], Team.All);
        var bots = BotRig.Bots(rig[0]);
        bots.FirstSpawn();
        bots.SyncBotsDataToAllOthers();
        rig.Match.Run(0.3);
        // Two players in a room of 4 leave two bots. Their names are kept to tell them from the
        // one added after the switch.
        var names = BotRig.BotObjects(rig[0]).Select(b => b.AIName).Order().ToArray();
        Assert.Equal(2, names.Length);

        rig[0].Client.LeaveRoom();
        rig.Match.RunUntil(() => rig[1].Client.IsMasterClient);
        rig.Match.Run(0.3);

        // The old master's place goes to a fresh bot, as any leaver's does.
        var other = BotRig.Bots(rig[1]);
        var live = BotRig.BotObjects(rig[1]);
        string fresh = Assert.Single(other.AllBots.Select(b => b.AIName).Except(names));
        Assert.Equal(names, other.AllBots.Select(b => b.AIName).Except([fresh]).Order());
        Assert.DoesNotContain(other.Team1PlayersSlots, s => s.Player == "Master");
        Assert.Contains(other.Team1PlayersSlots, s => s.Bot == fresh);
        // Being marked as master is not enough: the navigation agent must also be enabled on the
        // new master, or the bots it took over would not walk.
        Assert.All(live, b => Assert.True(b.isMaster && b.Agent!.enabled));

        rig.Kill(rig[1], names[0]);
        rig.Match.Run(5.5);
        Assert.Single(BotRig.BotObjects(rig[1]), b => b.AIName == names[0]);
    }

    [Fact]
    public void A_player_who_changed_team_and_left_frees_the_places_in_both_teams()
    {
        using var rig = new BotRig("TDM", 4, "Master");
        rig.SetTeam(rig[0], Team.Team1);
        var bots = BotRig.Bots(rig[0]);
        bots.FirstSpawn();
        rig.Match.Run(0.2);

        var (joiner, _) = rig.Join("Late");
        rig.Match.Run(0.5);
        rig.SetTeam(joiner, Team.Team1);
        rig.SetTeam(joiner, Team.Team2);
        rig.Match.Run(0.2);
        // Changing team leaves the player's name in the old team's slots too, so for now it stands
        // in both lists. The leave must therefore clear both, not just the current team's.
        Assert.Contains(bots.Team1PlayersSlots, s => s.Player == "Late");
        Assert.Contains(bots.Team2PlayersSlots, s => s.Player == "Late");

        joiner.Client.LeaveRoom();
        rig.Match.Run(0.5);

        foreach (var slots in new[] { bots.Team1PlayersSlots, bots.Team2PlayersSlots })
        {
            Assert.DoesNotContain(slots, s => s.Player == "Late");
            // Removing the name is only half of it: each freed slot must also have gone to a bot,
            // so none is left with neither.
            Assert.All(slots, s => Assert.True(s.Player.Length > 0 || s.Bot.Length > 0));
        }
    }
}
