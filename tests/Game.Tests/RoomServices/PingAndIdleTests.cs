/*
 * Tests two watches that take a client out of its room, one for a ping over the room's limit and
 * one for a player without input. A helper for each starts a two-player room, adds the watch to
 * the second client and returns both. The tests then step the rig's clock and check room
 * membership and the kick flags. Idle detection is on with a limit of 60 seconds unless a test
 * turns it off.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Network;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.RoomServices;

public sealed class PingAndIdleTests : IDisposable
{
    readonly RoomRig rig = new(data => { data.DetectAFK = true; data.AFKTimeLimit = 60f; });
    readonly ScriptedInputDevice device = new();

    public PingAndIdleTests() => InputSystem.Install(device);

    public void Dispose() => rig.Dispose();

    (RoomClient Client, zq_PingTracker Ping) WithPingWatch(int maxPing)
    {
        var props = MatchRig.RoomProperties();
        // The limit travels as a room property, so it has to be set before the room is started.
        props["rMp"] = maxPing;
        var entries = rig.Match.StartRoom(props, "A", "B");
        zq_PingTracker? ping = null;
        var client = RoomRig.Build(entries[1], root => ping = MatchRig.Child(root, "Ping").AddComponent<zq_PingTracker>());
        rig.Run(0.2);
        return (client, ping!);
    }

    [Fact]
    public void A_ping_over_the_limit_for_ten_seconds_leaves_the_room()
    {
        var (client, ping) = WithPingWatch(200);
        // The latency counts in both directions: 0.15 seconds each way is about 300 ms, over the
        // limit of 200.
        client.Entry!.Transport.Latency = 0.15;
        // The ten seconds run from the warning, whose moment depends on the ping readings, so the
        // test waits for it first. The client is still in after 9.5 seconds and out after 10.5.
        rig.Match.RunUntil(() => ping.isWarned, 30);
        Assert.True(client.Client.InRoom);
        rig.Run(9.5);
        Assert.True(client.Client.InRoom);
        rig.Run(1.0);

        Assert.False(client.Client.InRoom);
        Assert.True(client.Network.hasPingKick);
    }

    [Fact]
    public void A_ping_back_under_the_limit_cancels_the_leave_and_reading_goes_on()
    {
        var (client, ping) = WithPingWatch(200);
        client.Entry!.Transport.Latency = 0.15;
        rig.Match.RunUntil(() => ping.isWarned, 30);
        client.Entry!.Transport.Latency = 0;
        // Thirty seconds is well past the ten-second leave, so a countdown that had not been
        // cancelled would have removed the client.
        rig.Run(30);

        Assert.True(client.Client.InRoom);
        Assert.False(ping.isWarned);
        Assert.False(client.Network.hasPingKick);
        // Cancelling the leave must not cancel the repeated reading as well, or a later bad ping
        // would go unnoticed.
        Assert.True(ping.IsInvoking(nameof(zq_PingTracker.FetchPing)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_limit_of_zero_or_less_is_no_limit(int maxPing)
    {
        var (client, ping) = WithPingWatch(maxPing);
        client.Entry!.Transport.Latency = 0.5;
        rig.Run(40);
        Assert.True(client.Client.InRoom);
        Assert.False(ping.isWarned);
    }

    (RoomClient Client, zq_AFK Afk, Text Text) WithIdleWatch()
    {
        var entries = rig.Match.StartRoom(MatchRig.RoomProperties(), "A", "B");
        zq_AFK? afk = null;
        Text? text = null;
        var client = RoomRig.Build(entries[1], root =>
        {
            var holder = MatchRig.Child(root, "AFK");
            text = UIObject.Create<Text>("AFK Text", holder.transform);
            afk = holder.AddComponent<zq_AFK>();
            // Set inside the callback, while the room object is still inactive, so the watch finds
            // its text when it starts.
            afk.afkText = text;
        });
        rig.Run(0.2);
        return (client, afk!, text!);
    }

    /// <summary>
    /// The helper has already used 0.2 seconds. At 49.7 the text is hidden, at 50.7 about 9.3
    /// seconds remain, which gives the 9. in the text, and at 60.7 the limit has passed.
    /// </summary>
    [Fact]
    public void The_countdown_shows_ten_seconds_before_the_limit_and_the_player_leaves_at_it()
    {
        var (client, _, text) = WithIdleWatch();
        rig.Run(49.5);
        Assert.False(text.gameObject.activeSelf);
        rig.Run(1.0);
        Assert.True(text.gameObject.activeSelf);
        Assert.StartsWith("You are AFK, you will be kicked in: 9.", text.text);
        rig.Run(10);

        Assert.False(client.Client.InRoom);
        Assert.True(client.Network.hasAFKKick);
    }

    [Fact]
    public void Stick_input_resets_the_countdown()
    {
        var (client, afk, text) = WithIdleWatch();
        device.Connect(0);
        rig.Run(55);
        Assert.True(text.gameObject.activeSelf);
        device.SetLeftStick(0, new Vector2(0.6f, 0f));
        rig.Run(0.1);
        // The stick goes back to rest so that the following 45 seconds are idle again. They bring
        // the total to about 100 seconds, yet stay under 50 since the input, so neither the text
        // nor the leave is due.
        device.SetLeftStick(0, Vector2.Zero);
        rig.Run(0.1);

        Assert.False(text.gameObject.activeSelf);
        rig.Run(45);
        Assert.True(client.Client.InRoom);
        Assert.False(afk.Leaving);
    }

    [Fact]
    public void Without_idle_detection_the_watch_switches_itself_off()
    {
        // Changed before the room is built, so the watch finds detection off when it starts. The
        // 70 seconds exceed the limit of 60.
        rig.Match.Data.DetectAFK = false;
        var (client, afk, _) = WithIdleWatch();
        rig.Run(70);
        Assert.False(afk.gameObject.activeSelf);
        Assert.True(client.Client.InRoom);
    }
}
