/*
 * Plays one match conversation between four clients that talk over UDP to a relay started in the
 * same process. Start connects the clients and brings them into one room, and Until runs frames of
 * the shared host until a condition holds. Messages take real time to arrive, so a step that
 * relies on an earlier one waits for its effect first. Dispose disconnects the clients before it
 * stops the relay.
 */
using System.Diagnostics;
using Engine;
using Multiplayer;
using Multiplayer.Client;
using Multiplayer.Hosting;
using Multiplayer.Transport.Udp;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.RoomServices;

/// <summary>The room chat and the vote kick between four clients over the real relay on loopback, in real time.</summary>
public sealed class RelayLoopbackTests : IDisposable
{
    readonly RoomRig rig = new();
    readonly RelayServer relay = RelayServer.Start(new RelayServerOptions());
    readonly List<RoomClient> clients = new();

    public void Dispose()
    {
        foreach (var c in clients) c.Client.Disconnect();
        relay.Stop();
        rig.Dispose();
    }

    /// <summary>
    /// The condition is tested before the first frame, so one that already holds costs nothing.
    /// Frames advance by a sixtieth of a second, but the limit is measured in real time, and the
    /// short sleep lets the relay work in between. A timeout names the step that got stuck.
    /// </summary>
    void Until(Func<bool> condition, string what, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException(what + " not met in time.");
            rig.Match.Host.Frame(1.0 / 60.0);
            Thread.Sleep(1);
        }
    }

    void Start(params string[] names)
    {
        foreach (var name in names)
        {
            var client = new MultiplayerClient(new StopwatchClock()) { NickName = name };
            // There is no harness entry for these clients, so Entry stays null and tests here must
            // not use it.
            clients.Add(RoomRig.Build(client, null, null));
            client.Connect(new UdpClientTransport("127.0.0.1", relay.Port, RelayService.Game));
        }
        Until(() => clients.All(c => c.Client.IsConnectedAndReady), "everyone connected");
        clients[0].Client.CreateRoom("loopback", new RoomOptions { MaxPlayers = 8, CustomRoomProperties = Network.MatchRig.RoomProperties() });
        Until(() => clients[0].Client.InRoom, "room created");
        foreach (var c in clients.Skip(1))
        {
            c.Client.JoinRoom("loopback");
            Until(() => c.Client.InRoom, "room joined");
        }
        // Being in the room says nothing about what the others have heard, so the count is checked
        // on every client.
        Until(() => clients.All(c => c.Client.CurrentRoom?.PlayerCount == clients.Count), "everyone in the room");
    }

    [Fact]
    public void Team_chat_and_a_majority_vote_kick_work_over_udp()
    {
        Start("A", "B", "C", "D");
        RoomRig.SetTeam(clients[0], "Team1");
        RoomRig.SetTeam(clients[1], "Team1");
        RoomRig.SetTeam(clients[2], "Team2");
        RoomRig.SetTeam(clients[3], "Team2");
        // Team chat depends on the Team property, so each client must know it for all players
        // before the first team line is sent.
        Until(() => clients.All(c => c.Client.PlayerList.All(p => p.CustomProperties.ContainsKey("Team"))), "teams known");

        clients[0].Chat.messageTarget = MessageTarget.Team;
        clients[0].Chat.SetChat("hold mid");
        Until(() => clients[1].Chat.messages.Contains("[TEAM] [A]:hold mid"), "team line arrived");
        clients[2].Chat.messageTarget = MessageTarget.All;
        clients[2].Chat.SetChat("gl");
        Until(() => clients.All(c => c.Chat.messages.Contains("[ALL] [C]:gl")), "all line arrived");
        // Checked after a later line has reached these clients, which gave a wrongly delivered
        // team line time to appear.
        Assert.DoesNotContain("[TEAM] [A]:hold mid", clients[2].Chat.messages);
        Assert.DoesNotContain("[TEAM] [A]:hold mid", clients[3].Chat.messages);

        // The target is looked up in the requester's own room by actor number, the identity the
        // clients share for a player.
        var target = clients[1].Client.CurrentRoom!.GetPlayer(clients[3].Client.LocalPlayer.ActorNumber);
        clients[1].Vote.RequestKick(target);
        Until(() => clients.All(c => c.Vote.IsOpen), "vote open everywhere");
        clients[0].Vote.SendVote(true);
        clients[2].Vote.SendVote(true);
        Until(() => !clients[3].Client.InRoom, "target kicked");
        // The kicked client is left out, as it is no longer in the room.
        Until(() => clients.Take(3).All(c => !c.Vote.IsOpen), "vote closed");
        Assert.Equal("kicked", clients[0].Panel.Calls[^1]);
    }
}
