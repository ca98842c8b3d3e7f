/*
 * Checks capture-the-flag rules as several clients see them. The rig gives each client its own
 * copy of the map and of the flags; a test moves or kills a player on its owner's client, lets the
 * match run so that messages arrive, and then compares the copies. Walk, Kill and AssertCarriedBy
 * make up most scenarios, and Flag picks a given client's copy. A last group of cases checks how
 * the room's goal is read, without a room.
 */
using System.Numerics;
using Engine;
using Game.Tests.Network;
using Multiplayer.Client;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.WorldObjects;

/// <summary>Three clients in a capture-the-flag room (A and C for Team1, B for Team2) on a field with a flag at each end.</summary>
public sealed class CaptureTheFlagTests : IDisposable
{
    /// <summary>
    /// Field lies 12 to the side of the line between the bases, well outside both flag boxes.
    /// </summary>
    static readonly Vector3 SouthBase = new(0f, 0f, -20f), NorthBase = new(0f, 0f, 20f), Field = new(12f, 0f, 0f);

    /// <summary>
    /// The flag boxes are 3 high and centred at 1.5, so they stand on the ground, and a dropped
    /// flag goes home after 5 seconds.
    /// </summary>
    static MapData Map() => MapFile.Parse("""
        { "name": "flags",
          "solids": [ { "position": [0, -0.5, 0], "size": [60, 1, 80] } ],
          "markers": [
            { "kind": "Flag", "name": "South Flag", "team": "Team1", "position": [0, 1.5, -20], "size": [2, 3, 2], "flag": { "returnTime": 5 } },
            { "kind": "Flag", "name": "North Flag", "team": "Team2", "position": [0, 1.5, 20], "size": [2, 3, 2], "flag": { "returnTime": 5 } } ] }
        """);

    readonly WorldRig rig;
    readonly LogCapture log = Log.Capture();
    readonly GameObject[] players = new GameObject[3];

    public CaptureTheFlagTests()
    {
        // A goal of 3 captures lets a single test play a whole round to its end.
        rig = new WorldRig(Map(), MatchRig.RoomProperties("CTF", goal: 3), map => CaptureOfFlagSetup.AddTo(map), "A", "B", "C");
        var teams = new[] { Team.Team1, Team.Team2, Team.Team1 };
        for (int i = 0; i < 3; i++)
        {
            // The team is set on the network player before the body is spawned for that same team,
            // so the two agree from the start.
            rig.Clients[i].Client.LocalPlayer.SetPlayerTeam(teams[i]);
            // Three apart along z, so that the players don't start inside one another.
            players[i] = rig.SpawnPlayer(i, Field + new Vector3(0f, 0f, i * 3f), team: teams[i]);
        }
        rig.Match.Run(0.5);
    }

    public void Dispose()
    {
        log.Dispose();
        rig.Dispose();
    }

    zq_FlagPoint Flag(int client, Team team) => rig.All<zq_FlagPoint>(client).Single(f => f.flagTeam == team);
    zq_CaptureOfFlag Mode(int client) => rig.All<zq_CaptureOfFlag>(client).Single();
    int Actor(int client) => rig.Clients[client].Client.LocalPlayer.ActorNumber;
    int ViewOf(int client) => players[client].GetComponent<zq_VelorView>()!.View.ViewId;
    /// <summary>
    /// Read from A's client alone, as the score is kept in the room's shared state.
    /// </summary>
    int Score(Team team) => rig.Clients[0].Client.CurrentRoom!.GetRoomScore(team);

    /// <summary>
    /// Goes by way of Field, so that a player already standing at a base leaves the flag box and
    /// enters it anew. The short run gives the request and its answer time to reach the other
    /// clients.
    /// </summary>
    void Walk(int client, Vector3 to)
    {
        rig.Move(players[client], client, Field);
        rig.Move(players[client], client, to);
        rig.Match.Run(0.4);
    }

    void Kill(int client)
    {
        // Done on the copy the player's own client controls, with damage far beyond what a player
        // is expected to survive.
        players[client].GetComponent<zq_PlayerHealthManager>()!.DoDamage(new DamageData { Damage = 500, From = "Enemy", Cause = DamageCause.Player, Direction = Vector3.Zero });
        rig.Match.Run(0.4);
    }

    /// <summary>
    /// Passes only if each client in the rig agrees on both the state and the carrier, so a message
    /// that reached some of them is not enough.
    /// </summary>
    void AssertCarriedBy(Team flag, int carrier)
    {
        for (int i = 0; i < rig.Clients.Count; i++)
        {
            var f = Flag(i, flag);
            Assert.Equal(FlagState.PickUp, f.State);
            Assert.Equal(Actor(carrier), f.CarrierActor);
        }
    }

    [Fact]
    public void The_third_capture_with_three_to_win_ends_the_round_everywhere()
    {
        Assert.True(Mode(0).isActive);
        for (int capture = 1; capture <= 3; capture++)
        {
            Walk(0, NorthBase);
            AssertCarriedBy(Team.Team2, 0);
            Walk(0, SouthBase);
            rig.Match.Run(0.5);
            Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(FlagState.InHome, Flag(i, Team.Team2).State));
            Assert.Equal(capture, Score(Team.Team1));
            // The clock must still run after captures 1 and 2 and be up after the third; it is
            // read on B's client, which made none of the captures.
            Assert.Equal(capture < 3, !rig.Clients[1].Clock.IsTimeUp());
        }

        Assert.All(rig.Clients, c => Assert.True(c.Clock.IsTimeUp()));
        Assert.All(rig.Clients, c => Assert.Equal(["Team1"], c.Finish.Winners));
        Assert.True(rig.Clients[0].Manager.isLocalPlayerWinner);
        Assert.True(rig.Clients[2].Manager.isLocalPlayerWinner);
        Assert.False(rig.Clients[1].Manager.isLocalPlayerWinner);
        // 500 points for each capture, credited to the carrier.
        Assert.Equal(3 * 500, rig.Clients[0].Client.LocalPlayer.GetPlayerScore());
        // The flag went home on every copy, at that copy's own base.
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(Flag(i, Team.Team2).IsAtBase));
    }

    public static TheoryData<string> Forgeries => new() { "capture by a non-carrier", "capture naming the carrier's view", "drop by a non-carrier", "return from a non-master", "snapshot from a non-master", "team 3" };

    /// <summary>
    /// Each case sends one message from C that breaks one rule, while A really carries the flag. C
    /// shares A's team, so checking the sender's team alone would not stop the capture cases. In
    /// the second of them the view is the true carrier's, and only the sender is wrong.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_flag_message_that_does_not_hold_changes_nothing(string forgery)
    {
        Walk(0, NorthBase);
        AssertCarriedBy(Team.Team2, 0);
        // C is a team-mate of the carrier, not the master.
        var table = forgery switch
        {
            "capture by a non-carrier" => Request(FlagState.Captured, 2, ViewOf(2)),
            "capture naming the carrier's view" => Request(FlagState.Captured, 2, ViewOf(0)),
            "drop by a non-carrier" => new Dictionary<string, object?> { ["cmd"] = 1, ["team"] = 2, ["pos"] = new Vector3(3f, 1.5f, 3f) },
            "return from a non-master" => new Dictionary<string, object?> { ["cmd"] = 2, ["team"] = 2 },
            "snapshot from a non-master" => new Dictionary<string, object?> { ["cmd"] = 3, ["f1s"] = 0, ["f2s"] = 0 },
            _ => Request(FlagState.Captured, 3, ViewOf(2)),
        };
        // Sent straight over the network, past the checks that C's own client would make first.
        rig.Clients[2].Network.SendDataOverNetwork(PropertiesKeys.CaptureOfFlagMode, table);
        rig.Match.Run(0.5);

        AssertCarriedBy(Team.Team2, 0);
        Assert.Equal(0, Score(Team.Team1));
        Assert.Equal(0, rig.Clients[2].Client.LocalPlayer.GetPlayerScore());
        // A refusal also leaves a warning in the log, so a forged message is not dropped in
        // silence.
        Assert.NotEmpty(log.Warnings);
    }

    /// <summary>
    /// Builds a state request as it travels, with the state as a number and the player named by
    /// view id.
    /// </summary>
    static Dictionary<string, object?> Request(FlagState state, int team, int view) =>
        new() { ["cmd"] = 0, ["state"] = (int)state, ["team"] = team, ["viewID"] = view };

    [Fact]
    public void No_capture_while_the_own_flag_is_away_and_a_team_mate_who_returns_it_is_credited()
    {
        Walk(0, NorthBase);
        // Both flags are now away from home, each in the hands of the other team.
        Walk(1, SouthBase);
        AssertCarriedBy(Team.Team1, 1);

        // A at home with its own flag in B's hands.
        Walk(0, SouthBase);
        // A full second in the own base shows that the capture is held back, not merely late.
        rig.Match.Run(1);
        AssertCarriedBy(Team.Team2, 0);
        Assert.Equal(0, Score(Team.Team1));

        // B falls mid-field; the dropped flag is still not home.
        rig.Move(players[1], 1, Field);
        // The carrier is moved off the base first, so the flag falls in the open, away from A who
        // waits at home.
        Kill(1);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(FlagState.Dropped, Flag(i, Team.Team1).State));
        rig.Match.Run(0.5);
        Assert.Equal(0, Score(Team.Team1));

        // C touches the dropped flag on its copy: home again, C credited, and A's waiting capture goes through.
        rig.Move(players[2], 2, Flag(2, Team.Team1).transform.position - WorldRig.On(2, Vector3.Zero) - new Vector3(0f, 1.5f, 0f));
        // C was sent to its own copy of the flag. Moves are given relative to a client's world, so
        // that world's origin was taken off, and then 1.5 for the height of the flag's centre
        // above the ground.
        rig.Match.Run(0.5);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(Flag(i, Team.Team1).IsAtBase));
        Assert.Equal(100, rig.Clients[2].Client.LocalPlayer.GetPlayerScore());
        // The 100 points for the return went to C. The remainder would show it if A had been given
        // them too, whatever A earned for captures.
        Assert.Equal(0, rig.Clients[0].Client.LocalPlayer.GetPlayerScore() % 500);
        Assert.Equal(1, Score(Team.Team1));
    }

    [Fact]
    public void A_flag_dropped_where_its_carrier_died_goes_home_after_its_return_time()
    {
        Walk(0, NorthBase);
        var deathSpot = new Vector3(6f, 0f, 4f);
        rig.Move(players[0], 0, deathSpot);
        Kill(0);

        // Where the carrier fell, standing as high above the ground as at its base.
        var lying = WorldRig.On(0, deathSpot + new Vector3(0f, 1.5f, 0f));
        // The three copies are compared with the same point, the one in the carrier's world, with
        // 0.3 to spare for how the flag settles.
        for (int i = 0; i < 3; i++)
        {
            var flag = Flag(i, Team.Team2);
            Assert.Equal(FlagState.Dropped, flag.State);
            Assert.False(flag.IsCarried);
            Assert.True(Vector3.Distance(lying, flag.transform.position) < 0.3f, $"client {i}: {flag.transform.position}");
        }
        // The kill already ran 0.4 seconds, so this makes 4.4, still short of the 5 of the return
        // time. The next 1.5 brings it to 5.9, past it.
        rig.Match.Run(4);
        Assert.Equal(FlagState.Dropped, Flag(1, Team.Team2).State);
        rig.Match.Run(1.5);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(Flag(i, Team.Team2).IsAtBase && Flag(i, Team.Team2).State == FlagState.InHome));
    }

    [Fact]
    public void A_newcomer_sees_the_carrier_and_the_dropped_flag_where_they_are()
    {
        Walk(0, NorthBase);
        Walk(1, SouthBase);
        // B leaves the base before dying, so that the dropped position differs from the flag's
        // home and a newcomer who merely loads the map would show it wrongly.
        rig.Move(players[1], 1, Field + new Vector3(-4f, 0f, 0f));
        Kill(1);
        var dropped = Flag(0, Team.Team1).transform.position;

        // D joins after both events and saw none of their messages, so what it knows must come
        // from the state it is sent on joining. It is client 3 in the rig.
        var d = rig.Join("D");
        rig.Match.Run(0.5);

        var carried = Flag(3, Team.Team2);
        Assert.Equal(FlagState.PickUp, carried.State);
        Assert.Equal(Actor(0), carried.CarrierActor);
        // The flag must be tied to D's own copy of A's player, found by the view id they share,
        // and not only to an actor number.
        Assert.Equal(ViewOf(0), carried.carriyingPlayer!.View!.View.ViewId);
        var lying = Flag(3, Team.Team1);
        Assert.Equal(FlagState.Dropped, lying.State);
        Assert.True(Vector3.Distance(dropped, lying.transform.position) < 0.01f);
        _ = d;
    }
}

/// <summary>The room's goal as capture the flag reads it.</summary>
public sealed class CaptureGoalTests
{
    /// <summary>
    /// Zero and negative goals fall back, and so does a number held as text, since the value has to
    /// be an integer. A goal of 1 is the smallest one kept.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(1, 1)]
    [InlineData(0, 3)]
    [InlineData(-2, 3)]
    [InlineData("5", 3)]
    [InlineData(null, 3)]
    public void Fewer_than_one_capture_to_win_falls_back_to_three(object? goal, int expected)
    {
        var properties = new Dictionary<string, object?>();
        // Null stands for a room without the property: no entry is added, so the lookup itself
        // finds nothing.
        if (goal is not null) properties["rG"] = goal;
        Assert.Equal(expected, zq_CaptureOfFlag.GoalOf(properties));
    }
}
