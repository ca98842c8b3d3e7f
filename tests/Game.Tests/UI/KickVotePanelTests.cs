/*
 * Drives the kick vote panel by calling its methods directly, as vote messages would. The
 * constructor starts a room of three clients, wires the panel's texts and objects by hand and
 * steps the rig once; the tests then open a vote, count, finish it and let time run. The local
 * player is the first client.
 */
using Engine;
using Engine.UI;
using Game.Tests.Network;
using Multiplayer.Testing;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.UI;

public sealed class KickVotePanelTests : IDisposable
{
    readonly MatchRig rig = new();
    readonly zq_KickVotationUI panel;
    readonly HarnessClient[] clients;

    public KickVotePanelTests()
    {
        clients = rig.StartRoom(MatchRig.RoomProperties(), "Ana", "Ben", "Cy");
        var root = new GameObject("Panel");
        panel = root.AddComponent<zq_KickVotationUI>();
        panel.Window = MatchRig.Child(root, "Window");
        panel.KeyInfoUI = MatchRig.Child(root, "Keys");
        panel.TitleText = UIObject.Create<Text>("Title", root.transform);
        panel.VotingText = UIObject.Create<Text>("Voting", root.transform);
        panel.YesText = UIObject.Create<Text>("Yes", root.transform);
        panel.NoText = UIObject.Create<Text>("No", root.transform);
        panel.VoteConfirmation = UIObject.Create<Text>("Confirm", root.transform);
        rig.Step();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Finds the player as client 0 sees the room, so Of(0) is the local player and the others are
    /// remote ones.
    /// </summary>
    Multiplayer.Client.Player Of(int i) => clients[0].Client.CurrentRoom!.GetPlayer(clients[i].Client.LocalPlayer.ActorNumber)!;

    [Fact]
    public void A_vote_shows_who_asked_and_whom_and_the_finish_hides_after_three_seconds()
    {
        // The target comes first and the player who asked second: Cy is to be kicked at Ben's
        // request.
        panel.OpenVotatation(Of(2), Of(1));
        Assert.Equal("VOTE BY: Ben", panel.TitleText!.text);
        Assert.Equal("KICK 'Cy'?", panel.VotingText!.text);
        Assert.True(panel.KeyInfoUI!.activeSelf && panel.Window!.activeSelf);

        panel.OnSendLocalVote(true);
        panel.OnReceiveVote(2, 1);
        Assert.Equal("YOU VOTE <color=green>YES</color>", panel.VoteConfirmation!.text);
        Assert.Equal(("2", "1"), (panel.YesText!.text, panel.NoText!.text));
        Assert.False(panel.KeyInfoUI.activeSelf);

        panel.OnFinish(true);
        Assert.Equal("Cy HAS BEEN KICKED!", panel.VotingText.text);
        // 2.9 and then 0.2 seconds put the two checks on either side of the three-second hide.
        rig.Run(2.9);
        Assert.True(panel.Window.activeSelf);
        rig.Run(0.2);
        Assert.False(panel.Window.activeSelf);
    }

    [Fact]
    public void A_vote_against_the_local_player_has_no_key_hint_and_a_new_vote_cancels_the_pending_hide()
    {
        panel.OpenVotatation(Of(1), Of(2));
        panel.OnFinish(false);
        Assert.Equal("Ben HAS NOT BEEN KICKED!", panel.VotingText!.text);
        rig.Run(2);
        panel.OpenVotatation(Of(0), Of(1));
        Assert.False(panel.KeyInfoUI!.activeSelf);
        // Four seconds have now passed since the first vote finished, so a hide still pending from
        // it would have closed the new vote's window.
        rig.Run(2);
        Assert.True(panel.Window!.activeSelf);
    }
}
