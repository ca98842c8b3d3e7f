/*
 * Plays whole matches between simulated clients in one process and checks when a free-for-all or
 * team match finishes and whom each client names as winner. Most tests get a room and one set of
 * match objects per client from Room, change scores or connections, then run the rig so that the
 * relay can carry the changes before they assert. Asserting over all rigs matters because each
 * client works out the finish and winner with its own game manager. The offline test swaps the
 * shared rig for one with multiplayer off, which is why the field can be reassigned.
 */
using Multiplayer.Client;
using TARQ.Runtime;
using TARQ.Runtime.AI;
using Xunit;

namespace Game.Tests.Network;

public sealed class GameModeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with its own
    /// host, relay and empty room.
    /// </summary>
    MatchRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Puts the named clients in one room, builds their match objects and runs one second so that
    /// these wake. The result keeps the order of the names, and tests use that: rigs[0] is the
    /// first name and starts as master.
    /// </summary>
    ClientRig[] Room(string mode, int goal, params string[] names)
    {
        var clients = rig.StartRoom(MatchRig.RoomProperties(mode, goal), names);
        var rigs = clients.Select(c => rig.AddRig(c.Client)).ToArray();
        rig.Run(1);
        // Each player's object registers it with the others' game managers when it spawns.
        foreach (var r in rigs)
            foreach (var other in rigs.Where(o => o != r))
                r.Manager.RegisterTARQPlayer(new TARQPlayer { Name = other.Client.NickName, Team = Team.All }, false);
        return rigs;
    }

    static void SetTeam(ClientRig r, Team team) => r.Client.LocalPlayer.SetPlayerTeam(team);

    [Fact]
    public void Free_for_all_finishes_when_somebodys_kills_reach_the_goal()
    {
        var rigs = Room("FFA", 10, "A", "B", "C");
        Assert.Same(rigs[0].Ffa, rigs[0].Manager.GameModeLogic);

        // Nine kills leave B one short of the goal of 10, so the round must still run. The tenth,
        // posted below, has to finish it on all three clients.
        rigs[1].Client.LocalPlayer.PostKill(9);
        rig.Run(0.5);
        Assert.All(rigs, r => Assert.False(r.Clock.IsTimeUp()));

        rigs[1].Client.LocalPlayer.PostKill(1);
        rig.Run(0.5);
        Assert.All(rigs, r => Assert.True(r.Clock.IsTimeUp()));
        Assert.Equal("B", rigs[0].Ffa.GetBestPlayer().Name);
        Assert.True(rigs[1].Manager.isLocalPlayerWinner);
        Assert.False(rigs[0].Manager.isLocalPlayerWinner);
    }

    /// <summary>
    /// D posts its 3 kills before C posts 3, so an order by arrival would put D first. The expected
    /// C, D, A, B therefore shows that the actor number breaks the tie.
    /// </summary>
    [Fact]
    public void Free_for_all_ranks_by_kills_and_ties_go_to_the_lower_actor_number_on_every_client()
    {
        var rigs = Room("FFA", 50, "A", "B", "C", "D");
        rigs[3].Client.LocalPlayer.PostKill(3);
        rigs[0].Client.LocalPlayer.PostKill(1);
        rigs[2].Client.LocalPlayer.PostKill(3);
        rig.Run(0.5);
        foreach (var r in rigs) r.Ffa.CheckScore();

        // Each client lists the others first and itself last; the ranking is the same everywhere.
        Assert.All(rigs, r => Assert.Equal(["C", "D", "A", "B"], r.Ffa.FFAPlayerSort.Select(p => p.Name)));
    }

    [Fact]
    public void A_free_for_all_tie_at_the_end_of_time_names_one_winner_everywhere()
    {
        // A goal of 50 stays out of reach, so just the forced time-up can end this round. C again
        // posts its tied score before B.
        var rigs = Room("FFA", 50, "A", "B", "C");
        rigs[2].Client.LocalPlayer.PostKill(2);
        rigs[1].Client.LocalPlayer.PostKill(2);
        rig.Run(0.5);

        // Each client finishes its own clock, so the single winner below is worked out separately
        // on every one.
        foreach (var r in rigs) r.Clock.FinishRound(RoundFinishCause.TimeUp);

        Assert.All(rigs, r => Assert.Equal(["B"], r.Finish.Winners));
        Assert.Equal([false, true, false], rigs.Select(r => r.Manager.isLocalPlayerWinner));
    }

    [Fact]
    public void Offline_the_local_player_at_the_goal_does_not_finish_but_a_bot_does()
    {
        // The first rig must go before the second is built: Dispose clears the static game data
        // and event handlers, and would wipe what the new constructor sets up.
        rig.Dispose();
        rig = new MatchRig(d => d.isMultiplayer = false);
        var client = rig.Harness.AddClient("Solo").Client;
        client.OfflineMode = true;
        // Offline mode still moves through client states, so the loop services the client until it
        // reports the master connection, creates the room then, and stops once inside. Sixteen
        // passes are the ceiling.
        for (int i = 0; i < 16 && !client.InRoom; i++)
        {
            if (client.State == ClientState.ConnectedToMaster) client.CreateRoom("Offline Room", new RoomOptions { CustomRoomProperties = MatchRig.RoomProperties("FFA", 10) });
            client.Service();
        }
        FakeBots? bots = null;
        // The callback runs while the rig's root is still inactive, so the bot manager exists
        // before the game manager wakes.
        var solo = rig.AddRig(client, root => bots = MatchRig.Child(root, "Bots").AddComponent<FakeBots>());
        rig.Run(1);

        client.LocalPlayer.PostKill(10);
        rig.Run(0.5);
        Assert.False(solo.Clock.IsTimeUp());

        // The player's 10 kills did not finish the round, so the same number held by a bot must.
        // No frame runs between SetPoint and the assert, which means the finish happens inside
        // that call.
        bots!.Top = new TARQBotProperties { Name = "BOT Ava", Kills = 10, Team = Team.All };
        solo.Manager.SetPoint(1, GameMode.FFA, Team.All);
        Assert.True(solo.Clock.IsTimeUp());
        Assert.False(solo.Manager.isLocalPlayerWinner);
    }

    [Fact]
    public void Two_kills_by_two_clients_in_the_same_round_trip_both_count()
    {
        var rigs = Room("TDM", 50, "A", "B", "C");
        SetTeam(rigs[0], Team.Team1);
        SetTeam(rigs[1], Team.Team1);
        SetTeam(rigs[2], Team.Team2);
        rig.Run(0.5);

        // Three kills go out with no frame between them, so neither client has seen the other's
        // update yet. Expecting 3 catches a score that is read, raised and written back from a
        // stale value, as that would lose a kill.
        rigs[0].Manager.OnLocalPlayerKill();
        rigs[1].Manager.OnLocalPlayerKill();
        rigs[0].Manager.OnLocalPlayerKill();
        rig.Run(1);

        Assert.All(rigs, r => Assert.Equal(3, r.Client.CurrentRoom!.GetRoomScore(Team.Team1)));
        Assert.Equal(0, rigs[0].Client.CurrentRoom!.GetRoomScore(Team.Team2));
    }

    [Fact]
    public void Team_deathmatch_finishes_at_the_goal_on_every_client()
    {
        var rigs = Room("TDM", 2, "A", "B");
        SetTeam(rigs[0], Team.Team1);
        SetTeam(rigs[1], Team.Team2);
        rig.Run(0.5);

        rigs[1].Manager.OnLocalPlayerKill();
        rig.Run(0.5);
        Assert.All(rigs, r => Assert.False(r.Clock.IsTimeUp()));
        rigs[1].Manager.OnLocalPlayerKill();
        rig.Run(0.5);

        Assert.All(rigs, r => Assert.True(r.Clock.IsTimeUp()));
        Assert.Equal(["Team2"], rigs[0].Finish.Winners);
        Assert.True(rigs[1].Manager.isLocalPlayerWinner);
        Assert.False(rigs[0].Manager.isLocalPlayerWinner);
    }

    [Fact]
    public void A_tie_at_the_end_of_time_shows_No_One_and_nobody_wins()
    {
        var rigs = Room("TDM", 50, "A", "B");
        SetTeam(rigs[0], Team.Team1);
        SetTeam(rigs[1], Team.Team2);
        rig.Run(0.5);
        rigs[0].Manager.OnLocalPlayerKill();
        rigs[1].Manager.OnLocalPlayerKill();
        rig.Run(0.5);

        // The score is 1 to 1 here. Just A's clock is finished, and so just A's screen and winner
        // flag are checked.
        rigs[0].Clock.FinishRound(RoundFinishCause.TimeUp);

        Assert.Equal(["No One"], rigs[0].Finish.Winners);
        Assert.False(rigs[0].Manager.isLocalPlayerWinner);
        Assert.Equal(Team.None, rigs[0].Tdm.GetWinnerTeam());
    }

    [Fact]
    public void The_last_player_of_a_team_leaving_finishes_the_match()
    {
        var rigs = Room("TDM", 50, "A", "B", "C");
        SetTeam(rigs[0], Team.Team1);
        SetTeam(rigs[1], Team.Team1);
        SetTeam(rigs[2], Team.Team2);
        rig.Run(0.5);

        // A still plays for Team1 after B leaves, so the match goes on. C is the whole of Team2,
        // and its leaving ends it.
        rigs[1].Client.Disconnect();
        rig.Run(0.5);
        Assert.False(rigs[0].Clock.IsTimeUp());

        rigs[2].Client.Disconnect();
        rig.Run(0.5);
        Assert.True(rigs[0].Clock.IsTimeUp());
    }

    [Fact]
    public void The_master_leaving_a_free_for_all_of_two_finishes_it_under_the_new_master()
    {
        var rigs = Room("FFA", 50, "A", "B");

        // The master's disconnect both leaves one player alone and moves the master role, so B has
        // to finish a match it did not run until now.
        rigs[0].Client.Disconnect();
        rig.Run(0.5);

        Assert.True(rigs[1].Clock.IsTimeUp());
        Assert.True(rigs[1].Client.IsMasterClient);
        // The state a late joiner would be told.
        Assert.Equal(MatchState.Finishing, rigs[1].Manager.GameMatchState);
    }

    [Fact]
    public void Only_one_mode_claims_the_match()
    {
        var rigs = Room("TDM", 50, "A");
        // Capturing starts after the rig has woken, so the expected error must come from the two
        // refused claims below and not from start-up.
        using var log = Engine.Log.Capture();

        Assert.Same(rigs[0].Tdm, rigs[0].Manager.GameModeLogic);
        Assert.False(rigs[0].Manager.IsGameMode(GameMode.TDM, rigs[0].Ffa));
        Assert.False(rigs[0].Manager.IsGameMode(GameMode.FFA, rigs[0].Ffa));
        Assert.Contains("A GameMode has been assigned before, only 1 game mode can be assigned per match.", log.Errors);
    }
}
