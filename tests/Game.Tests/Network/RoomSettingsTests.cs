/*
 * Checks the match rules kept in room and player properties: the automatic choice of team, the
 * master's reset, the values stored for a match and the counting of kills. Each test starts a room
 * through MatchRig and adds scene objects for the clients it needs. Where a result depends on time
 * or on other clients, the rig runs before it is read. FakeKillFeed and the Recorder keep what was
 * sent or received, in order.
 */
using Engine;
using Multiplayer.Client;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Network;

public sealed class RoomSettingsTests : IDisposable
{
    readonly MatchRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(2, 1, Team.Team2)]
    [InlineData(2, 2, Team.Team1)]
    [InlineData(1, 2, Team.Team1)]
    [InlineData(0, 0, Team.Team1)]
    public void Automatic_team_goes_to_the_smaller_team_and_Team1_on_a_tie(int inTeam1, int inTeam2, Team expected)
    {
        var names = new[] { "Local" }.Concat(Enumerable.Range(0, inTeam1 + inTeam2).Select(i => "P" + i)).ToArray();
        var clients = rig.StartRoom(MatchRig.RoomProperties("TDM"), names);
        // Index 0 is the local player, who is given no team. With 2 and 1, clients 1 and 2 go to
        // Team1 and client 3 to Team2, so Team2 is the smaller one.
        for (int i = 1; i < clients.Length; i++) clients[i].Client.LocalPlayer.SetPlayerTeam(i <= inTeam1 ? Team.Team1 : Team.Team2);
        var local = rig.AddRig(clients[0].Client);
        rig.Run(0.5);

        Assert.Equal(expected, local.Settings.ChooseTeam());
    }

    [Fact]
    public void Automatic_team_in_free_for_all_is_All_and_spawns_after_3_seconds()
    {
        FakeKillFeed? feed = null;
        var clients = rig.StartRoom(MatchRig.RoomProperties("FFA", autoTeam: true), "A");
        var a = rig.AddRig(clients[0].Client, root => feed = MatchRig.Child(root, "Feed").AddComponent<FakeKillFeed>());
        // 2.9 seconds and then 0.2 more put the checks just before and just after the 3-second
        // mark.
        rig.Run(2.9);
        Assert.False(a.Manager.LocalPlayer);

        rig.Run(0.2);
        Assert.True(a.Manager.LocalPlayer);
        Assert.Equal(Team.All, a.Manager.LocalActor.Team);
        // The kill feed announced the arrival when the scene woke; the team choice has nothing to add.
        Assert.Empty(feed!.Sent);
    }

    [Fact]
    public void Automatic_team_in_a_team_mode_announces_the_team_once()
    {
        FakeKillFeed? feed = null;
        var clients = rig.StartRoom(MatchRig.RoomProperties("TDM", autoTeam: true), "A");
        rig.AddRig(clients[0].Client, root => feed = MatchRig.Child(root, "Feed").AddComponent<FakeKillFeed>());
        // Runs past the automatic spawn at 3 seconds, so a second announcement made by the spawn
        // would show in the list.
        rig.Run(3.5);

        Assert.Equal([$"A|Join in {Team.Team1.GetTeamName()}|Team1"], feed!.Sent);
    }

    [Fact]
    public void The_masters_reset_writes_both_team_scores_before_its_own_counters()
    {
        var clients = rig.StartRoom(MatchRig.RoomProperties("TDM"), "A", "B");
        var a = rig.AddRig(clients[0].Client);
        rig.Run(0.5);
        var lines = clients[1].Recorder.Lines;
        // The second client's record is emptied, so only messages caused by the reset are
        // searched.
        lines.Clear();

        a.Settings.ResetRoom();
        rig.Run(0.5);

        int scores = lines.IndexOf("RoomProperties rTs1,rTs2");
        int counters = lines.FindIndex(l => l.StartsWith("PlayerProperties 1 ") && l.Contains("Kills"));
        // A line that is not found has index -1. That fails too, either below the lower bound or
        // by making the upper bound -2.
        Assert.InRange(scores, 0, counters - 1);
        Assert.Equal(nameof(Team.None), clients[0].Client.LocalPlayer.CustomProperties["Team"]);
    }

    [Fact]
    public void Match_store_adds_and_increases_values()
    {
        var clients = rig.StartRoom(MatchRig.RoomProperties(), "A");
        rig.AddRig(clients[0].Client);

        // A key not stored yet counts from 0, so the two calls give 1.5 and then 3.
        Assert.Equal(1.5f, zq_RoomSettings.IncreaseMatchPersistData("bots", 1.5f));
        Assert.Equal(3f, zq_RoomSettings.IncreaseMatchPersistData("bots", 1.5f));
        zq_RoomSettings.AddMatchPersistData("winner", "A", replace: false);
        // With replace false a key that already has a value keeps it, so "A" stays.
        zq_RoomSettings.AddMatchPersistData("winner", "B", replace: false);
        Assert.True(zq_RoomSettings.TryGetMatchPersistData("winner", out var winner));
        Assert.Equal("A", winner);
    }

    [Fact]
    public void Own_kills_count_at_once_and_reach_the_room()
    {
        var clients = rig.StartRoom(MatchRig.RoomProperties(), "A", "B");
        var a = rig.AddRig(clients[0].Client);
        rig.AddRig(clients[1].Client);
        rig.Run(0.5);
        var local = a.Client.LocalPlayer;

        local.PostKill(1);
        local.PostKill(1);
        // No time has run since the two calls, so the count must already be known locally. Had the
        // second kill built on a value still waiting for the room, this would read 1.
        Assert.Equal(2, local.GetKills());
        rig.Run(0.5);

        Assert.Equal(2, clients[1].Client.CurrentRoom!.GetPlayer(local.ActorNumber)!.GetKills());
        Assert.Equal(2, local.CustomProperties["Kills"]);
    }
}
