/*
 * Starts three server processes, two acting as region relays and one as a name server that lists
 * them, and drives real clients against them over UDP on loopback. A lookup asks the name server
 * for the regions, and a player then connects straight to the relay it picked. Lookups and clients
 * are polled: the tests call their service methods in a loop until a condition holds or time runs
 * out. xUnit builds the class anew for each test, so each gets its own three processes.
 */
using Multiplayer;
using Multiplayer.Client;
using Multiplayer.Relay;
using Multiplayer.Testing;
using Multiplayer.Transport;
using Multiplayer.Transport.Udp;
using Xunit;

namespace Server.Tests;

/// <summary>A name server process listing two region relays, each a process of its own.</summary>
public sealed class RegionTests : IDisposable
{
    private readonly ServerProcess _eu = ServerProcess.Start("--relay-port", "0");
    private readonly ServerProcess _us = ServerProcess.Start("--relay-port", "0");
    private readonly ServerProcess _names;
    private readonly int _namesPort;

    /// <summary>
    /// The relays must be up first, because their ports are chosen at start and go into the name
    /// server's arguments.
    /// </summary>
    public RegionTests()
    {
        int eu = _eu.WaitForPort(), us = _us.WaitForPort();
        _names = ServerProcess.Start("--relay-port", "0", "--region", $"eu=127.0.0.1:{eu}", "--region", $"us=127.0.0.1:{us}");
        _namesPort = _names.WaitForPort();
    }

    public void Dispose()
    {
        _names.Dispose();
        _eu.Dispose();
        _us.Dispose();
    }

    /// <summary>
    /// The condition is tested before the first service call, so one that already holds returns at
    /// once. The deadline turns a hang into a TimeoutException.
    /// </summary>
    private static void Until(Func<bool> condition, Action service, double seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("condition not met");
            service();
            Thread.Sleep(2);
        }
    }

    private IReadOnlyList<RegionRelay> AskForRegions()
    {
        var lookup = new RegionLookup(new UdpClientTransport("127.0.0.1", _namesPort));
        Until(() => lookup.IsDone, lookup.Service);
        Assert.Equal("", lookup.Failure);
        return lookup.Regions;
    }

    private sealed class Player
    {
        public Player(string nick, RegionRelay region)
        {
            // The recorder is attached before Connect so that it cannot miss an early callback.
            Client = new MultiplayerClient(new StopwatchClock()) { NickName = nick };
            Client.AddCallbackTarget(Recorder);
            Client.Connect(new UdpClientTransport(region.Host, region.Port));
        }

        public MultiplayerClient Client { get; }
        public CallbackRecorder Recorder { get; } = new();
    }

    [Fact]
    public void Every_client_sees_both_regions_and_a_room_is_listed_only_in_its_own()
    {
        var first = AskForRegions();
        var second = AskForRegions();
        // The regions come back in the order of the --region arguments, and the code below relies
        // on that: index 0 is eu and index 1 is us.
        Assert.Equal(["eu", "us"], first.Select(r => r.Code));
        Assert.Equal(first, second);

        var host = new Player("host", first[0]);
        var sameRegion = new Player("near", first[0]);
        var otherRegion = new Player("far", first[1]);
        Player[] all = [host, sameRegion, otherRegion];
        void Service() { foreach (var p in all) p.Client.Service(); }
        // Rooms and lobbies are requested only after all three clients are ready.
        Until(() => all.All(p => p.Client.IsConnectedAndReady), Service);

        host.Client.CreateRoom("eu-room", new RoomOptions { MaxPlayers = 4 });
        sameRegion.Client.JoinLobby();
        otherRegion.Client.JoinLobby();
        Until(() => host.Client.InRoom && sameRegion.Client.InLobby && otherRegion.Client.InLobby, Service);
        Until(() => sameRegion.Recorder.RoomLists.SelectMany(l => l).Any(r => r.Name == "eu-room"), Service);
        // An absence cannot be waited for. Once the nearby player has seen the room, a short pause
        // and one more service round give a wrong listing time to reach the far player before the
        // check.
        Thread.Sleep(200);
        Service();
        Assert.DoesNotContain(otherRegion.Recorder.RoomLists.SelectMany(l => l), r => r.Name == "eu-room");
        foreach (var p in all) p.Client.Disconnect();
    }

    [Fact]
    public void A_name_server_lists_regions_but_lets_nobody_sign_in()
    {
        // The region is made up by hand to point a game client at the name server's own port,
        // which a listed region would not do.
        var player = new Player("lost", new RegionRelay("names", "127.0.0.1", _namesPort));
        Until(() => player.Recorder.LastDisconnectCause is not null, player.Client.Service);
        Assert.Equal(DisconnectCause.CustomAuthenticationFailed, player.Recorder.LastDisconnectCause);
    }
}
