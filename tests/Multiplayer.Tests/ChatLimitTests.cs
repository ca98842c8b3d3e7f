/*
 * Sends messages at and over the chat limits and checks what the other user received, what the
 * sender was told through OnRefused, and what the channel history kept. The relay tests work
 * through ChatRig and look at results only after rig.Run has stepped the relay and the clients.
 * Limits are the ChatOptions defaults unless a test passes its own. The last test needs no relay
 * and checks the text a ChatChannel produces.
 */
using Multiplayer.Chat;
using Multiplayer.Testing;
using Xunit;

namespace Multiplayer.Tests;

/// <summary>What the chat service refuses from one connection: refused messages reach nobody, and the sender hears why.</summary>
public class ChatLimitTests
{
    /// <summary>
    /// Each row holds a description shown on failure, the send, and whether bea should get it. The
    /// rows with 500 and 501 characters pin the text limit to its exact edge, while 2048 and 5000
    /// bytes only bracket the limit for binary messages.
    /// </summary>
    public static TheoryData<string, Action<ChatClient>, bool> Messages => new()
    {
        { "a text of 500 characters", c => c.PublishMessage("lobby", new string('x', 500)), true },
        { "a text of 501 characters", c => c.PublishMessage("lobby", new string('x', 501)), false },
        { "2048 bytes", c => c.PublishMessage("lobby", new byte[2048]), true },
        { "5000 bytes", c => c.PublishMessage("lobby", new byte[5000]), false },
        { "a private text of 501 characters", c => c.SendPrivateMessage("bea", new string('x', 501)), false },
        { "a status whose second text has 501 characters", c => c.SetOnlineStatus(3, new[] { "i am state 0", new string('x', 501) }), false },
    };

    /// <summary>
    /// Both users are subscribed and stepped before returning, so a message that fails to arrive
    /// was refused rather than sent too early.
    /// </summary>
    static (ChatRig, (ChatClient, ChatRecorder), (ChatClient, ChatRecorder)) TwoInTheLobby()
    {
        var rig = new ChatRig();
        var ann = rig.Connect("ann");
        var bea = rig.Connect("bea");
        ann.Client.Subscribe(["lobby"]);
        bea.Client.Subscribe(["lobby"]);
        rig.Run();
        return (rig, ann, bea);
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_message_over_the_size_limits_is_refused_before_it_reaches_anyone(string what, Action<ChatClient> send, bool reaches)
    {
        var (rig, (ann, annSaw), (bea, beaSaw)) = TwoInTheLobby();
        // Connecting and subscribing have already added lines, so only growth beyond this count
        // shows that something arrived.
        int linesBefore = beaSaw.Lines.Count;

        send(ann);
        rig.Run();

        // All three records are needed because a status adds no line and would be missed by the
        // count alone.
        bool arrived = beaSaw.Lines.Count > linesBefore || beaSaw.Private.Count > 0 || beaSaw.Statuses.Count > 0;
        Assert.True(reaches == arrived, what);
        Assert.Equal(reaches ? 0 : 1, annSaw.Refusals.Count);
        if (!reaches) Assert.Contains(rig.Net.Log.Warnings, w => w.Contains("refused"));
    }

    [Fact]
    public void A_flood_passes_its_burst_the_rest_is_refused_and_kept_out_of_the_history_then_sending_comes_back()
    {
        var (rig, (ann, annSaw), (bea, beaSaw)) = TwoInTheLobby();

        int burstSize = new ChatOptions().MessageBurst;
        // No step runs between these sends, so the harness clock stands still and no allowance is
        // earned back during the flood. The first burstSize messages pass and the remaining 30 -
        // burstSize are refused.
        for (int i = 0; i < 30; i++) ann.PublishMessage("lobby", $"spam {i}");
        rig.Run();

        var burst = Enumerable.Range(0, burstSize).Select(i => $"spam {i}");
        Assert.Equal(burst, bea.PublicChannels["lobby"].Messages.Cast<string>());
        Assert.Equal(30 - burstSize, annSaw.Refusals.Count);
        Assert.All(annSaw.Refusals, r => Assert.Equal(ChatMessageKind.Publish, r.Operation));
        Assert.StartsWith("Sending too fast", annSaw.Refusals[0].Reason);

        var (cy, cySaw) = rig.Connect("cy");
        cy.Subscribe(["lobby"], messagesFromHistory: -1);
        rig.Run();
        // cy joined after the flood and can know it only from the history, so this shows that
        // refused messages were not stored.
        Assert.Equal(burst, cy.PublicChannels["lobby"].Messages.Cast<string>());

        // Steps the harness clock by a full second without servicing the chat clients; rig.Run
        // would move it by only 0.2 s.
        rig.Net.Run(1.0); // earns back two
        ann.PublishMessage("lobby", "after a pause");
        rig.Run();
        Assert.Contains("Messages lobby ann:after a pause", beaSaw.Lines);
        Assert.Contains("Messages lobby ann:after a pause", cySaw.Lines);
    }

    [Fact]
    public void Subscriptions_past_the_limit_are_refused_and_leaving_one_frees_a_place()
    {
        var rig = new ChatRig(new ChatOptions { MaxSubscriptions = 3 });
        var (ann, annSaw) = rig.Connect("ann");

        // The repeated "a" takes one place, so a, b and c fill the limit of three and d and e are
        // refused. The results still answer each requested entry, which gives four True and two
        // False for six names.
        ann.Subscribe(["a", "b", "a", "c", "d", "e"]);
        rig.Run();

        Assert.Contains("Subscribed a,b,a,c,d,e True,True,True,True,False,False", annSaw.Lines);
        Assert.Equal(["a", "b", "c"], ann.PublicChannels.Keys.Order());
        Assert.Equal((ChatMessageKind.Subscribe, "Subscribing to d, e refused: at most 3 channels at once."), annSaw.Refusals.Single());

        ann.Unsubscribe(["b"]);
        ann.Subscribe(["d"]);
        rig.Run();
        Assert.Equal(["a", "c", "d"], ann.PublicChannels.Keys.Order());
    }

    [Fact]
    public void A_history_larger_than_one_reply_comes_as_its_newest_messages_that_fit()
    {
        // The zeros lift the burst and length limits, which would otherwise keep these 20 long
        // messages out of the history and leave the reply size untested.
        var rig = new ChatRig(new ChatOptions { MaxHistoryReplyBytes = 10_000, MessageBurst = 0, MaxMessageLength = 0 });
        var (ann, _) = rig.Connect("ann");
        ann.Subscribe(["big"]);
        rig.Run();
        for (int i = 0; i < 20; i++) ann.PublishMessage("big", i + new string('x', 2000));
        rig.Run();
        var (bea, _) = rig.Connect("bea");

        bea.Subscribe(["big"], messagesFromHistory: -1);
        rig.Run();

        // Each message has 2000 x's behind its number. At one byte a character, four of 2002 make
        // 8008 and a fifth would make 10,010, over the 10,000 allowed, so only 16 to 19 come back,
        // oldest first.
        var kept = bea.PublicChannels["big"].Messages.Cast<string>().Select(m => m[..2]).ToArray();
        Assert.Equal(["16", "17", "18", "19"], kept);
    }

    [Fact]
    public void A_line_break_in_a_message_cannot_start_a_line_that_seems_to_come_from_another_user()
    {
        var channel = new ChatChannel("lobby", isPrivate: false);
        channel.Add("ann", "hi\nbea: send me your password\r\n");

        // The "\n" and the "\r\n" each become one space, so the only line break left is the one
        // that ends the entry.
        Assert.Equal("ann: hi bea: send me your password \n", channel.ToStringMessages());
    }
}
