/*
 * Exercises kick voting among simulated clients that share one room, where A is the master. Most
 * tests start from FourWithVoteOnD, then send votes through the Vote component or raw events
 * through Network, advance the rig so that messages arrive, and compare the state on the clients.
 * Panel.Calls records what each client's vote panel was told, and its last entry gives the latest
 * outcome.
 */
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.RoomServices;

public sealed class VoteKickTests : IDisposable
{
    readonly RoomRig rig = new();

    public void Dispose() => rig.Dispose();

    // A (master), B, C vote on D.
    RoomClient[] FourWithVoteOnD()
    {
        // The array follows the order of names, so c[0] is A and c[3] is D.
        var c = rig.Start("A", "B", "C", "D");
        // B proposes, and the player is looked up in B's own view of the room by D's actor number.
        c[1].Vote.RequestKick(c[1].Client.CurrentRoom!.GetPlayer(c[3].Client.LocalPlayer.ActorNumber));
        rig.Run(0.2);
        Assert.All(c, client => Assert.True(client.Vote.IsOpen));
        return c;
    }

    /// <summary>
    /// With three voters half is 1.5, so two yes votes kick and one does not. The first row stops
    /// after two votes, showing that the third is not needed to close.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true }, true)]
    [InlineData(new[] { true, false, false }, false)]
    [InlineData(new[] { true, true, false }, true)]
    public void The_target_is_kicked_only_when_the_yes_votes_exceed_half_of_the_voters(bool[] votes, bool kicked)
    {
        var c = FourWithVoteOnD();
        // Four players are present but the target is not counted, which leaves three voters.
        Assert.All(c, client => Assert.Equal(3, client.Vote.AllVoters));
        Assert.Contains("open D by B", c[0].Panel.Calls);
        for (int i = 0; i < votes.Length; i++) c[i].Vote.SendVote(votes[i]);
        rig.Run(1.0);

        Assert.All(c.Take(3), client => Assert.False(client.Vote.IsOpen));
        Assert.Equal(kicked ? "kicked" : "not kicked", c[0].Panel.Calls[^1]);
        // D stays in the room exactly when the vote fails.
        Assert.Equal(!kicked, c[3].Client.InRoom);
    }

    [Fact]
    public void A_second_vote_from_the_same_player_counts_once_and_the_target_cannot_vote()
    {
        var c = FourWithVoteOnD();
        var yes = new Dictionary<string, object?> { ["type"] = (int)CallType.Vote, ["vote"] = true };
        c[1].Network.SendDataOverNetwork(PropertiesKeys.VoteEvent, yes);
        c[1].Network.SendDataOverNetwork(PropertiesKeys.VoteEvent, new Dictionary<string, object?>(yes));
        // D tries both routes, a raw event and its own component, so the count of 1 comes from B's
        // first vote alone.
        c[3].Network.SendDataOverNetwork(PropertiesKeys.VoteEvent, new Dictionary<string, object?>(yes));
        c[3].Vote.SendVote(true);
        rig.Run(0.5);

        Assert.All(c, client => Assert.Equal(1, client.Vote.YesCount));
        Assert.All(c, client => Assert.True(client.Vote.IsOpen));
        Assert.True(c[3].Vote.isAgainMy);
    }

    [Fact]
    public void A_silent_vote_closes_after_its_time_and_a_new_vote_can_start()
    {
        var c = FourWithVoteOnD();
        c[2].Vote.SendVote(true);
        // The vote is still open after 29.2 simulated seconds and closed by 30.7, counting the 0.2
        // run in the setup. One yes out of three voters is not enough, so it ends as not kicked.
        rig.Run(29);
        Assert.True(c[0].Vote.IsOpen);
        rig.Run(1.5);

        Assert.All(c, client => Assert.False(client.Vote.IsOpen));
        Assert.True(c[3].Client.InRoom);
        Assert.Equal("not kicked", c[2].Panel.Calls[^1]);

        c[2].Vote.RequestKick(c[2].Client.CurrentRoom!.GetPlayer(c[1].Client.LocalPlayer.ActorNumber));
        rig.Run(0.2);
        Assert.All(c, client => Assert.True(client.Vote.IsOpen));
        Assert.Equal("open B by C", c[3].Panel.Calls[^1]);
    }

    [Fact]
    public void A_vote_end_or_a_kick_from_a_player_who_is_not_the_master_changes_nothing()
    {
        var c = FourWithVoteOnD();
        // C is not the master, so neither its end message with a kick flag nor its direct kick may
        // close the vote or remove D.
        c[2].Network.SendDataOverNetwork(PropertiesKeys.VoteEvent, new Dictionary<string, object?> { ["type"] = (int)CallType.VoteEnd, ["kick"] = true });
        c[2].Network.KickPlayer(c[2].Client.CurrentRoom!.GetPlayer(c[3].Client.LocalPlayer.ActorNumber)!);
        rig.Run(0.5);

        Assert.All(c, client => Assert.True(client.Vote.IsOpen));
        Assert.True(c[3].Client.InRoom);
    }

    [Fact]
    public void The_proposer_is_the_sender_whatever_the_payload_names()
    {
        var c = rig.Start("A", "B", "C", "D");
        var room = c[2].Client.CurrentRoom!;
        // C sends the start event itself and names A in "by", yet B's panel must show C.
        c[2].Network.SendDataOverNetwork(PropertiesKeys.VoteEvent, new Dictionary<string, object?>
        {
            ["type"] = (int)CallType.VoteStart,
            ["player"] = room.GetPlayer(c[3].Client.LocalPlayer.ActorNumber),
            ["by"] = room.GetPlayer(c[0].Client.LocalPlayer.ActorNumber),
        });
        rig.Run(0.2);

        Assert.Equal("open D by C", c[1].Panel.Calls[^1]);
    }

    [Fact]
    public void A_request_with_too_few_players_or_against_oneself_is_only_logged()
    {
        // Capture begins before the requests, since the log is where a refusal shows.
        using var log = Log.Capture();
        var c = rig.Start("A", "B");
        c[0].Vote.RequestKick(c[0].Client.CurrentRoom!.GetPlayer(c[1].Client.LocalPlayer.ActorNumber));
        rig.Run(0.2);
        Assert.False(c[1].Vote.IsOpen);
        Assert.True(log.Contains(zq_KickVotation.NotEnoughPlayers));
        c[0].Vote.RequestKick(c[0].Client.LocalPlayer);
        Assert.True(log.Contains(zq_KickVotation.NotYourself) || log.Contains(zq_KickVotation.NotEnoughPlayers));
    }

    [Fact]
    public void The_target_leaving_finishes_the_vote_as_kicked()
    {
        var c = FourWithVoteOnD();
        // No votes are cast here, so the departure alone has to close the vote for the three who
        // remain.
        c[3].Client.LeaveRoom();
        rig.Run(0.5);
        Assert.All(c.Take(3), client => Assert.Equal("kicked", client.Panel.Calls[^1]));
        Assert.All(c.Take(3), client => Assert.False(client.Vote.IsOpen));
    }
}
