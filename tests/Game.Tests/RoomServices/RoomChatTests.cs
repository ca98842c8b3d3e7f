/*
 * Checks which chat lines reach which client, how they are labelled and how many are kept. Tests
 * send with Say, or with a raw network event where the payload itself matters, then step the rig's
 * clock so that the lines arrive and compare the receiver's list.
 */
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.RoomServices;

public sealed class RoomChatTests : IDisposable
{
    readonly RoomRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Drops the chat's own opening line, so tests can compare the whole list of sent lines in
    /// order.
    /// </summary>
    static List<string> Received(RoomClient c) => c.Chat.messages.Where(m => m != zq_RoomChat.StartLine).ToList();

    void Say(RoomClient c, MessageTarget target, string text)
    {
        c.Chat.messageTarget = target;
        c.Chat.SetChat(text);
    }

    /// <summary>
    /// The 0.2 seconds let the teams reach the other clients before the team line goes out. The
    /// sender sees its own line too.
    /// </summary>
    [Fact]
    public void A_team_line_reaches_only_the_senders_team_and_an_all_line_everybody()
    {
        var c = rig.Start("A", "B", "C");
        RoomRig.SetTeam(c[0], "Team1");
        RoomRig.SetTeam(c[1], "Team1");
        RoomRig.SetTeam(c[2], "Team2");
        rig.Run(0.2);

        Say(c[0], MessageTarget.Team, "flank left");
        Say(c[2], MessageTarget.All, "gg");
        rig.Run(0.3);

        Assert.Equal(["[TEAM] [A]:flank left", "[ALL] [C]:gg"], Received(c[1]));
        Assert.Equal(["[ALL] [C]:gg"], Received(c[2]));
        Assert.Equal(["[TEAM] [A]:flank left", "[ALL] [C]:gg"], Received(c[0]));
    }

    [Fact]
    public void The_line_names_its_real_sender_whatever_the_payload_says()
    {
        var c = rig.Start("A", "B", "C");
        var room = c[2].Client.CurrentRoom!;
        // Raw events go around SetChat. The first claims to come from A but must be shown as C's;
        // the next two carry an unknown target and a chat value that is not text, and both must
        // leave no line.
        c[2].Network.SendDataOverNetwork(PropertiesKeys.ChatEvent, new Dictionary<string, object?>
        {
            ["sender"] = room.GetPlayer(c[0].Client.LocalPlayer.ActorNumber), ["target"] = 0, ["chat"] = "I am A",
        });
        c[2].Network.SendDataOverNetwork(PropertiesKeys.ChatEvent, new Dictionary<string, object?> { ["target"] = 7, ["chat"] = "bad target" });
        c[2].Network.SendDataOverNetwork(PropertiesKeys.ChatEvent, new Dictionary<string, object?> { ["target"] = 0, ["chat"] = 5 });
        rig.Run(0.3);

        Assert.Equal(["[ALL] [C]:I am A"], Received(c[1]));
    }

    [Fact]
    public void The_eighth_line_pushes_out_the_first_and_long_lines_are_cut()
    {
        var c = rig.Start("A", "B");
        for (int i = 1; i <= 8; i++) Say(c[0], MessageTarget.All, "line " + i);
        Say(c[0], MessageTarget.All, new string('x', 500));
        rig.Run(0.3);

        var lines = c[1].Chat.messages;
        Assert.Equal(7, lines.Count);
        Assert.Equal("[ALL] [A]:line 3", lines[0]);
        Assert.Equal("[ALL] [A]:" + new string('x', zq_RoomChat.MaxLineLength), lines[^1]);
    }

    [Fact]
    public void Rich_text_in_a_line_is_drawn_as_typed()
    {
        var c = rig.Start("A", "B");
        var text = new Engine.GameObject("Chat Text").AddComponent<Engine.UI.Text>();
        c[1].Chat.chatText = text;
        Say(c[0], MessageTarget.All, "<size=200>big</size>");
        rig.Run(0.3);

        Assert.Contains("[ALL] [A]:<size=200>big</size>\n", text.text);
        // With rich text off, the tags stay visible characters and cannot change the size of the
        // text.
        Assert.False(text.supportRichText);
    }

    [Fact]
    public void A_sender_without_a_nickname_shows_as_player_and_its_number()
    {
        var c = rig.Start("A", "B");
        Assert.Equal("anonymous", zq_RoomChat.SenderName(null));
        // The name is cleared after joining, so the change needs a moment to reach B before the
        // line is sent. The label then falls back to the actor number.
        c[0].Client.NickName = "";
        rig.Run(0.2);
        Say(c[0], MessageTarget.All, "hi");
        rig.Run(0.3);
        Assert.Equal([$"[ALL] [Player {c[0].Client.LocalPlayer.ActorNumber}]:hi"], Received(c[1]));
    }
}
