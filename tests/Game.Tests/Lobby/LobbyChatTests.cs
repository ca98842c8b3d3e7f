/*
 * Tests the menu's chat by letting Alice, who plays through the game's own zq_LobbyChat, talk with
 * bare chat clients on the same relay. ChatRig wraps a LobbyRig and adds the Chatter clients; its
 * RunUntil services them and then checks a condition as the game's frames run. A test usually
 * connects the other players first, then calls AliceAtTheLobby, sends lines or backslash commands,
 * and waits for the effect on either side. To show that something did not happen, it calls Settle
 * first, so that a late message has time to turn up.
 */
using Engine;
using Multiplayer;
using Multiplayer.Chat;
using Multiplayer.Testing;
using Multiplayer.Transport.Udp;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Lobby;

/// <summary>
/// The menu's lobby chat against the real relay over UDP on loopback: the signed-in player's chat and bare chat
/// clients of other players, all serviced with the game's frames.
/// </summary>
[Collection("Lobby")]
public sealed class LobbyChatTests
{
    /// <summary>
    /// Inside ChatRig the field called Lobby hides this constant, which is why it is written there
    /// as LobbyChatTests.Lobby.
    /// </summary>
    const string Lobby = LobbyChatPanel.LobbyChannel;

    /// <summary>Another player's chat connection, as a guest: behind the session check the service names it.</summary>
    sealed class Chatter
    {
        public readonly ChatRecorder Saw = new();
        public readonly ChatClient Client;

        /// <summary>
        /// Connect only starts the connection; it moves on when the client is serviced, which
        /// ChatRig.RunUntil does. The rig must exist first, since both its relay port and the
        /// loaded game data are used here.
        /// </summary>
        public Chatter(LobbyRig rig, string userId)
        {
            Client = new ChatClient(Saw);
            Client.Connect(new UdpClientTransport("127.0.0.1", rig.Relay.Port, RelayService.Chat), zq_GameData.Instance!.GameVersion, userId);
        }

        /// <summary>
        /// The id the service gave, which need not be the userId passed in, so tests build expected
        /// names from this one. It is to be read once the client has connected.
        /// </summary>
        public string Id => Client.UserId!;

        /// <summary>
        /// Gives an empty sequence for a channel the client is not in, so a wait can poll it before
        /// the subscription is through.
        /// </summary>
        public IEnumerable<object?> In(string channel) =>
            Client.PublicChannels.TryGetValue(channel, out var c) ? c.Messages : [];
    }

    sealed class ChatRig : IDisposable
    {
        public readonly LobbyRig Lobby = new();
        readonly List<Chatter> chatters = new();
        /// <summary>
        /// Filled in by AliceAtTheLobby; Panel reads through it and so works only after that call.
        /// </summary>
        public zq_LobbyChat Chat = null!;

        public Chatter Other(string userId = "guest", params string[] channels)
        {
            var chatter = new Chatter(Lobby, userId);
            // Added before the wait, because RunUntil services only the clients in this list and
            // CanChat would otherwise not come true.
            chatters.Add(chatter);
            RunUntil(() => chatter.Client.CanChat);
            if (channels.Length > 0)
            {
                chatter.Client.Subscribe(channels);
                // Subscribing is answered later, so the wait makes sure that messages published
                // after this call reach the new chatter.
                RunUntil(() => channels.All(chatter.Client.PublicChannels.ContainsKey));
            }
            return chatter;
        }

        /// <summary>Alice signs in and reaches the lobby; her chat connects and shows the lobby channel.</summary>
        public zq_LobbyChat AliceAtTheLobby()
        {
            Lobby.SignedInAtTheLobby("Alice");
            Chat = zq_LobbyChat.Instance!;
            RunUntil(() => Chat.isConnected() && Chat.selectedChannelName == LobbyChatTests.Lobby);
            return Chat;
        }

        /// <summary>
        /// Tests with chatters must wait through this method: LobbyRig's own RunUntil knows nothing
        /// of them and would leave their clients unserviced.
        /// </summary>
        public void RunUntil(Func<bool> condition) =>
            Lobby.RunUntil(() => { foreach (var c in chatters) c.Client.Service(); return condition(); });

        /// <summary>Lets what is in flight over loopback arrive (for checking that something did not).</summary>
        public void Settle()
        {
            var until = DateTime.UtcNow.AddSeconds(0.3);
            // The condition looks at the clock alone, so frames and chat clients keep running for
            // the whole 0.3 seconds.
            RunUntil(() => DateTime.UtcNow >= until);
        }

        public string Panel => Chat.CurrentChannelText!.text;

        public void Dispose()
        {
            // The clients disconnect while the relay is still up, as disposing the lobby rig stops
            // it.
            foreach (var c in chatters) c.Client.Disconnect();
            Lobby.Dispose();
        }
    }

    [Fact]
    public void Three_players_chat_history_on_join_a_private_channel_for_two_and_a_flood_refused_past_the_limit()
    {
        using var rig = new ChatRig();
        var bea = rig.Other(channels: Lobby);
        bea.Client.PublishMessage(Lobby, "before you came");
        // Seeing her own line come back shows that the relay has taken it. Without this wait Alice
        // could join first and get the line live instead of as history.
        rig.RunUntil(() => bea.In(Lobby).Contains("before you came"));

        var chat = rig.AliceAtTheLobby();
        rig.RunUntil(() => rig.Panel.Contains("AliceN: says 'hi'."));
        // The whole panel is compared, which fixes the order too: the history comes above Alice's
        // own greeting, one line each.
        Assert.Equal(bea.Id + ": before you came\nAliceN: says 'hi'.\n", rig.Panel);
        Assert.Equal("Connected as AliceN", chat.UserIdText!.text);
        Assert.Equal("LOBBY", chat.ChannelText!.text);
        Assert.True(chat.ChatPanel!.activeSelf);
        Assert.True(chat.ChatButton!.activeSelf);

        // Cy is the bystander, there to show that the private conversation reaches nobody but its
        // two partners.
        var cy = rig.Other(channels: Lobby);

        chat.SendChatMessage($"\\msg {bea.Id} meet me at the bridge");
        rig.RunUntil(() => bea.Saw.Private.Count == 1);
        // Each side names the private channel with its own id first: here it ends in ":AliceN",
        // while Alice's panel below selects the one that starts with "AliceN:".
        Assert.Equal(("AliceN", (object?)"meet me at the bridge", bea.Id + ":AliceN"), bea.Saw.Private[0]);
        rig.RunUntil(() => chat.selectedChannelName == "AliceN:" + bea.Id);
        Assert.Equal(("ALICEN:" + bea.Id).ToUpperInvariant(), chat.ChannelText.text);
        bea.Client.SendPrivateMessage("AliceN", "on my way");
        rig.RunUntil(() => rig.Panel.Contains(bea.Id + ": on my way"));
        chat.SendChatMessage("bring the map"); // a plain line in a private conversation goes to the partner only
        // The count is three because the recorder also holds Bea's own reply: Alice's first line
        // is at index 0, the reply at 1 and this line at 2.
        rig.RunUntil(() => bea.Saw.Private.Count == 3);
        Assert.Equal("bring the map", bea.Saw.Private[2].Message);
        rig.Settle();
        Assert.Empty(cy.Saw.Private);
        Assert.Empty(cy.Client.PrivateChannels);
        Assert.DoesNotContain(cy.Saw.Lines, l => l.Contains("bridge") || l.Contains("map"));

        chat.SendChatMessage("\\clear"); // closes the conversation, back to the lobby
        Assert.Equal(Lobby, chat.selectedChannelName);
        // The loop runs no frames between the sends, so all 30 lines fall into one burst, well
        // beyond what the limit lets through.
        for (int i = 0; i < 30; i++) chat.SendChatMessage($"flood {i}");
        rig.RunUntil(() => rig.Panel.Contains("Sending too fast"));
        rig.Settle();
        var passed = cy.In(Lobby).OfType<string>().Where(m => m.StartsWith("flood ")).ToArray();
        Assert.InRange(passed.Length, 1, new ChatOptions().MessageBurst + 1); // the burst, and what it earned back meanwhile
        // The lines that passed must be an unbroken run from the start: if 3 got through, they are
        // flood 0, flood 1 and flood 2. A gap or a changed order fails here.
        Assert.Equal(Enumerable.Range(0, passed.Length).Select(i => $"flood {i}"), passed);
        Assert.Equal(passed, bea.In(Lobby).OfType<string>().Where(m => m.StartsWith("flood ")));
    }

    [Fact]
    public void The_chat_goes_off_when_the_player_joins_a_room_and_comes_back_in_the_lobby()
    {
        using var rig = new ChatRig();
        var chat = rig.AliceAtTheLobby();
        var lobby = zq_Lobby.Instance!;
        var host = rig.Lobby.Other("Host");
        var props = new Dictionary<string, object?> { ["rPsw"] = 0, ["rHeg"] = 1, ["rGm"] = "TDM", ["rCsn"] = "Arena", ["rMp"] = 1000, ["rG"] = 50 };
        host.Client.CreateRoom("r1", new Multiplayer.Client.RoomOptions { MaxPlayers = 4, CustomRoomProperties = props, CustomRoomPropertiesForLobby = props.Keys.ToArray() });
        rig.RunUntil(() => host.Client.InRoom);
        // Kept for comparison: the chat that comes back after the room is a new client, so the
        // wait below asks for one that differs from this.
        var first = chat.Chat;

        lobby.Client!.JoinRoom("r1");
        rig.RunUntil(() => lobby.Client.InRoom && first!.State == ChatState.Disconnected);
        Assert.False(chat.ChatPanel!.activeSelf);
        Assert.False(chat.ChatButton!.activeSelf);

        lobby.Client.LeaveRoom();
        rig.RunUntil(() => chat.Chat != first && chat.isConnected() && chat.selectedChannelName == Lobby);
        Assert.True(chat.ChatPanel.activeSelf);
    }

    [Fact]
    public void The_game_connections_own_connect_and_disconnect_do_not_move_the_chat()
    {
        using var rig = new ChatRig();
        // Without the one-session check nothing switches the chat off on the way in, so it still hears the game's callbacks.
        DataAssets.Load<zq_GameData>(zq_GameData.AssetName).verifySingleSession = false;
        var chat = rig.AliceAtTheLobby();
        Assert.True(chat.subscribed);
        var game = zq_Lobby.Instance!.Client!;

        game.Disconnect(); // not through the lobby, which would switch the chat off itself
        rig.RunUntil(() => !game.IsConnected);
        rig.Settle();

        Assert.True(chat.isConnected());
        Assert.True(chat.ChatPanel!.activeSelf);
        // The log is checked as well, since a chat that dropped and reconnected during the wait
        // would look connected by now.
        Assert.DoesNotContain(rig.Lobby.Game.Log.Lines, l => l.Message == "Lobby chat disconnected");
    }

    [Fact]
    public void The_command_table_subscribes_sends_privately_sets_the_status_joins_and_tests()
    {
        using var rig = new ChatRig();
        var bea = rig.Other(channels: Lobby);
        var chat = rig.AliceAtTheLobby();
        var client = chat.Chat!;

        // Both the comma and the space separate channel names, so this one command asks for three
        // channels.
        chat.SendChatMessage("\\s a,b c");
        rig.RunUntil(() => new[] { "a", "b", "c" }.All(client.PublicChannels.ContainsKey));

        // A private message with no text must send nothing. The single message asserted below,
        // after Settle, shows that only the second command got through.
        chat.SendChatMessage("\\msg " + bea.Id);
        chat.SendChatMessage($"\\msg {bea.Id} hello there");
        rig.RunUntil(() => bea.Saw.Private.Count > 0);
        rig.Settle();
        Assert.Equal("hello there", Assert.Single(bea.Saw.Private).Message);
        chat.SendChatMessage("\\clear");

        chat.SendChatMessage("\\state 3 busy");
        rig.RunUntil(() => bea.Saw.Statuses.Any(s => s.Status == 3));
        var status = bea.Saw.Statuses.Last();
        Assert.Equal(("AliceN", 3, true), (status.User, status.Status, status.GotMessage));
        Assert.Equal(["i am state 0", "busy"], (string[])status.Message!);

        chat.SendChatMessage("\\j news");
        rig.RunUntil(() => chat.selectedChannelName == "news");
        Assert.True(client.PublicChannels.ContainsKey("news"));

        chat.SendChatMessage("\\u news");
        rig.RunUntil(() => !client.PublicChannels.ContainsKey("news"));
        // Leaving the channel on show must also move the selection off it, or the panel would stay
        // on a channel the client is no longer in.
        Assert.NotEqual("news", chat.selectedChannelName);

        // The client is already in the lobby channel, so joining it again serves to bring it back
        // to the panel.
        chat.SendChatMessage("\\j " + Lobby);
        rig.RunUntil(() => chat.selectedChannelName == Lobby);
        chat.SendChatMessage("test");
        // The plain line "test" does two things: it is published in the channel and it sends 2048
        // bytes to the player herself, which arrive in a private channel with her name on both
        // sides.
        rig.RunUntil(() => bea.In(Lobby).Contains("test") && client.PrivateChannels.ContainsKey("AliceN:AliceN"));
        Assert.Equal(2048, ((byte[])client.PrivateChannels["AliceN:AliceN"].Messages[0]!).Length);
        Assert.Equal(Lobby, chat.selectedChannelName); // a line to oneself does not take the panel

        chat.SendChatMessage("\\help");
        Assert.EndsWith(zq_LobbyChat.HelpText, rig.Panel);
        chat.SendChatMessage("\\dance");
        Assert.Contains(rig.Lobby.Game.Log.Lines, l => l.Message == "The command '\\dance' is invalid.");
    }

    [Fact]
    public void The_input_line_goes_out_when_its_edit_ends_with_return_and_stays_when_it_only_loses_focus()
    {
        using var rig = new ChatRig();
        var bea = rig.Other(channels: Lobby);
        var chat = rig.AliceAtTheLobby();
        var device = new ScriptedInputDevice();
        InputSystem.Install(device);
        chat.SetShow();
        rig.RunUntil(() => chat.InputFieldChat!.isActiveAndEnabled);
        var field = chat.InputFieldChat!;

        field.ActivateInputField();
        field.text = "not yet";
        // Ends the edit with no Return pressed, as a click elsewhere would, so the text must stay
        // in the field unsent.
        field.DeactivateInputField();
        Assert.Equal("not yet", field.text);

        device.Press(KeyCode.Return);
        // The frame lets the game take in the key press before the edit is ended a second time.
        rig.Lobby.Game.Host.Frame();
        field.ActivateInputField();
        field.DeactivateInputField();
        Assert.Equal("", field.text);
        Assert.True(field.isFocused); // typing goes on
        rig.RunUntil(() => bea.In(Lobby).Contains("not yet"));
    }

    [Fact]
    public void What_other_players_write_is_drawn_as_typed_and_the_help_keeps_its_colours()
    {
        using var rig = new ChatRig();
        var bea = rig.Other(channels: Lobby);
        var chat = rig.AliceAtTheLobby();

        const string markup = "<color=red>not red</color> <size=80>not big</size>";
        bea.Client.PublishMessage(Lobby, markup);
        // The stored message keeps its markup exactly as sent, so whatever keeps the tags from
        // working applies to the drawing and not to the data.
        rig.RunUntil(() => chat.Chat!.PublicChannels[Lobby].Messages.Contains(markup));
        chat.SendChatMessage("\\help");

        var text = chat.CurrentChannelText!;
        var layout = text.cachedTextGenerator;
        // Joins only the glyphs that are not part of a tag, which gives the text as the player
        // sees it. Markup that took effect would be left out of this string.
        string drawn = new(layout.glyphs.Where(g => !g.isTag).Select(g => g.character).ToArray());
        Assert.Contains(bea.Id + ": " + markup, drawn);
        int at = drawn.IndexOf(markup, StringComparison.Ordinal);
        // The string was built from the same filtered glyphs, one character each, so the index
        // found in it also points at the right glyph here.
        var shown = layout.glyphs.Where(g => !g.isTag).Skip(at).Take(markup.Length).ToArray();
        // With the text's own colour and size on each glyph, the red and the size 80 in the
        // message have had no effect.
        Assert.All(shown, g => Assert.Equal(text.color, g.color));
        Assert.All(shown, g => Assert.Equal(text.fontSize, g.fontSize));
        Assert.Contains("\\subscribe", drawn);
        Assert.DoesNotContain("<color=#E07B00>", drawn); // our own help is styled
    }
}
