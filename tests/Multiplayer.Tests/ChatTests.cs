/*
 * Tests the chat from the users' side: channels, history, private messages, statuses, user ids,
 * versions and malformed input. Most tests connect users through a ChatRig, act, call Run so that
 * the relay and clients are stepped, and then compare the lines and tuples of each ChatRecorder. A
 * Run between two actions makes sure the first has taken effect before the second depends on it.
 * The last test uses real UDP sockets and real time instead.
 */
using Multiplayer.Chat;
using Multiplayer.Client;
using Multiplayer.Hosting;
using Multiplayer.Relay;
using Multiplayer.Testing;
using Multiplayer.Transport;
using Multiplayer.Transport.Udp;
using Xunit;

namespace Multiplayer.Tests;

public class ChatTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts with its
    /// own relay, clock and users.
    /// </summary>
    private readonly ChatRig _rig = new();
    private MultiplayerHarness _net => _rig.Net;
    private List<(ChatClient Client, ChatRecorder Recorder)> _users => _rig.Users;

    private (ChatClient Client, ChatRecorder Recorder) Connect(string userId, string version = "1") => _rig.Connect(userId, version);

    private void Run(int steps = 20) => _rig.Run(steps);

    [Fact]
    public void Subscribing_to_two_channels_gives_the_history_and_then_the_messages_of_both()
    {
        var (ann, _) = Connect("ann");
        ann.Subscribe(["a", "b"]);
        Run();
        ann.PublishMessage("a", "first in a");
        ann.PublishMessage("b", "first in b");
        ann.PublishMessage("b", "second in b");
        Run();
        var (bea, beaSaw) = Connect("bea");

        bea.Subscribe(["a", "b"], messagesFromHistory: 10);
        Run();
        ann.PublishMessage("a", "live in a");
        ann.PublishMessage("b", "live in b");
        Run();

        // The whole list is compared, so order and grouping count. The subscription is confirmed
        // before any history, each channel's history comes as a single callback (two messages
        // joined by "|" for b), and live messages follow one per callback.
        Assert.Equal(
        [
            "Connected", "Subscribed a,b True,True",
            "Messages a ann:first in a", "Messages b ann:first in b|ann:second in b",
            "Messages a ann:live in a", "Messages b ann:live in b",
        ], beaSaw.Lines);
        Assert.True(bea.TryGetChannel("b", out var b));
        // The channel keeps history and live messages in one sequence, oldest first.
        Assert.Equal("ann: first in b\nann: second in b\nann: live in b\n", b.ToStringMessages());
    }

    /// <summary>
    /// Three messages exist before bea joins: 0 brings none of them, 1 only the newest, and -1 all
    /// three in the order they were sent.
    /// </summary>
    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(1, new[] { "3" })]
    [InlineData(-1, new[] { "1", "2", "3" })]
    public void The_history_length_asked_for_is_what_comes_back(int historyLength, string[] expected)
    {
        var (ann, _) = Connect("ann");
        ann.Subscribe(["news"]);
        Run();
        foreach (var text in new[] { "1", "2", "3" }) ann.PublishMessage("news", text);
        Run();
        var (bea, _) = Connect("bea");

        bea.Subscribe(["news"], historyLength);
        Run();

        Assert.Equal(expected, bea.PublicChannels["news"].Messages.Cast<string>());
    }

    [Fact]
    public void A_private_message_reaches_only_its_target_and_the_sender_under_own_colon_other()
    {
        var (ann, annSaw) = Connect("ann");
        var (bea, beaSaw) = Connect("bea");
        var (cy, cySaw) = Connect("cy");
        // cy shares the lobby with the other two, so its silence below shows that the message was
        // private and not that cy was out of reach.
        foreach (var (client, _) in _users) client.Subscribe(["lobby"]);
        Run();

        ann.SendPrivateMessage("bea", "just you");
        Run();

        // The sender gets a copy too. Both copies name ann as sender, but each side files the talk
        // under its own id first: "bea:ann" for bea and "ann:bea" for ann.
        Assert.Equal(("ann", (object?)"just you", "bea:ann"), beaSaw.Private.Single());
        Assert.Equal(("ann", (object?)"just you", "ann:bea"), annSaw.Private.Single());
        Assert.Empty(cySaw.Private);
        Assert.DoesNotContain(cySaw.Lines, l => l.Contains("just you"));
        Assert.True(bea.PrivateChannels.ContainsKey("bea:ann"));
        Assert.Empty(cy.PrivateChannels);
    }

    [Fact]
    public void A_status_with_a_message_reaches_those_who_share_a_channel()
    {
        var (ann, _) = Connect("ann");
        var (bea, beaSaw) = Connect("bea");
        var (_, outsiderSaw) = Connect("outsider");
        ann.Subscribe(["lobby"]);
        bea.Subscribe(["lobby"]);
        Run();

        ann.SetOnlineStatus(ChatUserStatus.Away, "back soon");
        Run();
        ann.SetOnlineStatus(ChatUserStatus.Invisible);
        Run();

        // Away arrives as status 3 with its message. Invisible is shown to others as Offline, so
        // they can't tell a hidden user from one who left.
        Assert.Equal(("ann", 3, true, (object?)"back soon"), beaSaw.Statuses[0]);
        Assert.Equal(ChatUserStatus.Offline, beaSaw.Statuses[1].Status);
        // This user is connected but has no channel in common with ann, which is what keeps the
        // statuses away.
        Assert.Empty(outsiderSaw.Statuses);
    }

    [Fact]
    public void Publishing_to_a_channel_not_subscribed_is_refused_and_reaches_nobody()
    {
        var (ann, annSaw) = Connect("ann");
        var (bea, beaSaw) = Connect("bea");
        bea.Subscribe(["a"]);
        Run();

        // ann is connected but never subscribed to "a". The refusal comes back as a warning
        // through DebugReturn, and the recorder writes that as a "Debug Warning" line.
        ann.PublishMessage("a", "sneaky");
        Run();

        Assert.DoesNotContain(beaSaw.Lines, l => l.Contains("sneaky"));
        Assert.Contains(annSaw.Lines, l => l.StartsWith("Debug Warning Chat Publish failed"));
    }

    [Fact]
    public void Unsubscribing_stops_the_messages_of_that_channel()
    {
        var (ann, _) = Connect("ann");
        var (bea, beaSaw) = Connect("bea");
        ann.Subscribe(["a", "b"]);
        bea.Subscribe(["a", "b"]);
        Run();

        bea.Unsubscribe(["a"]);
        Run();
        ann.PublishMessage("a", "gone");
        // The message in b proves that delivery to bea still works, so the missing one in a is due
        // to the unsubscribe.
        ann.PublishMessage("b", "kept");
        Run();

        Assert.Contains("Unsubscribed a", beaSaw.Lines);
        Assert.DoesNotContain(beaSaw.Lines, l => l.Contains("gone"));
        Assert.Contains("Messages b ann:kept", beaSaw.Lines);
        Assert.False(bea.PublicChannels.ContainsKey("a"));
    }

    [Fact]
    public void A_second_chat_connection_with_the_same_user_id_is_refused()
    {
        var (_, firstSaw) = Connect("ann");
        var (second, secondSaw) = Connect("ann");

        // The newcomer is turned away and the user already connected notices nothing: its only
        // line is still "Connected".
        Assert.Equal(ChatState.Disconnected, second.State);
        Assert.Equal("Disconnected DuplicateUserId", secondSaw.Lines[^1]);
        Assert.Equal(["Connected"], firstSaw.Lines);
    }

    /// <summary>
    /// Accepts each request at once without looking at it, so the test depends on an authenticator
    /// being present and not on what it checks.
    /// </summary>
    private sealed class AcceptAll : IAuthenticator
    {
        public ValueTask<AuthResult> AuthenticateAsync(AuthRequest request) => ValueTask.FromResult(AuthResult.Accept());
    }

    [Fact]
    public void Behind_a_session_check_a_guest_chats_under_an_id_the_service_makes_never_a_nick_it_names()
    {
        var rig = new ChatRig(authenticator: new AcceptAll());
        // The guest asks for "AliceN" first and brings no authentication values. If it were given
        // that name, alice would be refused as a duplicate user; instead it gets a generated guest
        // id, and alice can still take her own.
        var (guest, _) = rig.Connect("AliceN");
        var (alice, aliceSaw) = rig.Connect("AliceN", auth: new AuthenticationValues("AliceN") { AuthType = CustomAuthenticationType.Custom });
        guest.Subscribe(["lobby"]);
        alice.Subscribe(["lobby"]);
        rig.Run();

        guest.PublishMessage("lobby", "it is me, Alice");
        rig.Run();

        Assert.True(UserIds.LooksLikeGuest(guest.UserId!));
        Assert.Equal("AliceN", alice.UserId);
        // Readers see the generated id as the sender, so the guest can't pass for alice by what it
        // writes.
        Assert.Equal(guest.UserId, alice.PublicChannels["lobby"].Senders.Single());
        Assert.DoesNotContain(aliceSaw.Lines, l => l.StartsWith("Disconnected"));
    }

    [Fact]
    public void Users_of_another_version_are_not_met()
    {
        var (ann, _) = Connect("ann", version: "1");
        var (bea, beaSaw) = Connect("bea", version: "2");
        ann.Subscribe(["a"]);
        bea.Subscribe(["a"]);
        Run();

        // The channel name and the user id both match bea's, so the version is the only thing that
        // keeps the two apart.
        ann.PublishMessage("a", "v1 only");
        ann.SendPrivateMessage("bea", "hello?");
        Run();

        Assert.DoesNotContain(beaSaw.Lines, l => l.Contains("v1 only") || l.Contains("hello?"));
    }

    [Fact]
    public void Garbage_sent_to_the_chat_service_is_dropped_and_the_chat_goes_on()
    {
        var (ann, _) = Connect("ann");
        var (bea, beaSaw) = Connect("bea");
        ann.Subscribe(["a"]);
        bea.Subscribe(["a"]);
        Run();
        // A bare transport that never introduces itself as a chat user. The fixed seed produces
        // the same bytes on each run, so a failure can be repeated.
        var raw = _net.Network.CreateChatTransport();
        raw.Connect();
        var random = new Random(3);
        for (int i = 0; i < 300; i++)
        {
            // Lengths run from 0 to 39, so empty messages are sent as well. In the others the
            // first byte cycles through 1 to 6 while the rest stays random.
            var bytes = new byte[random.Next(0, 40)];
            random.NextBytes(bytes);
            if (bytes.Length > 0) bytes[0] = (byte)(1 + i % 6);
            raw.Send(bytes, DeliveryChannel.ReliableOrdered);
        }
        Run();

        ann.PublishMessage("a", "still works");
        Run();

        Assert.Contains("Messages a ann:still works", beaSaw.Lines);
        Assert.Contains(_net.Log.Warnings, w => w.StartsWith("Chat: "));
        // Only ann and bea count; the connection that sent garbage never became a user.
        Assert.Equal(2, _net.Network.Chat.UserCount);
    }

    [Fact]
    public void The_chat_runs_over_udp_on_the_relays_own_port()
    {
        // The rig isn't used here, because sockets run on real time and not on the stepped clock;
        // only its log is borrowed.
        using var relay = RelayServer.StartEmbedded(log: _net.Log);
        var annSaw = new ChatRecorder();
        var beaSaw = new ChatRecorder();
        var ann = new ChatClient(annSaw);
        var bea = new ChatClient(beaSaw);
        ann.Connect(new UdpClientTransport("127.0.0.1", relay.Port, RelayService.Chat), "1", "ann");
        bea.Connect(new UdpClientTransport("127.0.0.1", relay.Port, RelayService.Chat), "1", "bea");
        // Services both clients about once a millisecond for up to 10 s of real time, as nothing
        // else drives them, then fails if the condition still doesn't hold.
        void Until(Func<bool> condition)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!condition() && clock.Elapsed.TotalSeconds < 10) { ann.Service(); bea.Service(); Thread.Sleep(1); }
            Assert.True(condition());
        }
        Until(() => ann.CanChat && bea.CanChat);
        ann.Subscribe(["lobby"]);
        bea.Subscribe(["lobby"]);
        // Both must be in the channel before anything is published: ann because publishing needs a
        // subscription, bea so that the message reaches her live.
        Until(() => annSaw.Lines.Any(l => l.StartsWith("Subscribed")) && beaSaw.Lines.Any(l => l.StartsWith("Subscribed")));

        ann.PublishMessage("lobby", "over the wire");
        // 2048 bytes are more than one usual Ethernet frame of 1500 carries, so this also covers a
        // message too large for a single frame.
        bea.SendPrivateMessage("ann", new byte[2048]);
        Until(() => beaSaw.Lines.Contains("Messages lobby ann:over the wire") && annSaw.Private.Count == 1);

        Assert.Equal(2048, ((byte[])annSaw.Private[0].Message!).Length);
        // Chat connections are counted apart from players, although both services share the port.
        Assert.Equal(0, relay.PlayerCount);
        Assert.Equal(2, relay.ChatUserCount);
        ann.Disconnect();
        bea.Disconnect();
    }
}
