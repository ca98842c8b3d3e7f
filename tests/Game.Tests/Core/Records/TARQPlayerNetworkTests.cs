/*
 * Runs two clients in one in-memory room and checks what the second can tell about players, bots,
 * room settings and team scores from the data that reached it. The constructor joins both and
 * opens the room; a test that needs a change makes it as ann, pumps the net until it has arrived,
 * and reads it as bob. Lookups that go through KitLinks.Network need that static link pointed at
 * bob's room first, and Dispose clears it again.
 */
using System.Numerics;
using Engine;
using Multiplayer.Client;
using Multiplayer.Testing;
using Multiplayer.Views;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Core.Records;

// Two clients in one room over the in-memory relay: "Ann" spawns, "Bob" reads what arrived.
public sealed class TARQPlayerNetworkTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();
    readonly MultiplayerHarness net = new();
    readonly HarnessClient ann, bob;

    public TARQPlayerNetworkTests()
    {
        ann = net.AddClient("Ann");
        bob = net.AddClient("Bob");
        // Room_settings_are_read_from_the_room expects these values back, for example "rG" as goal
        // 100, "rTr" as time 300 and "rMp" as maxPing 250.
        var props = new Dictionary<string, object?>
        {
            ["rTr"] = 300, ["rGm"] = "FFA", ["rLn"] = "Arena", ["rGpr"] = 1, ["rAt"] = false, ["rCsn"] = "Arena",
            ["rG"] = 100, ["rFf"] = false, ["rMp"] = 250, ["rPsw"] = 0, ["rHeg"] = 1,
        };
        net.StartRoom("match", new RoomOptions { MaxPlayers = 6, CustomRoomProperties = props });
    }

    public void Dispose()
    {
        KitLinks.Clear();
        host.Dispose();
    }

    /// <summary>
    /// Runs the spawn, pumps the net until bob's list of living objects has grown, and returns its
    /// last entry as the new one. The count is taken before the spawn, so an object that arrives
    /// early still ends the wait. Spawn one object per call, or the last entry may not be the one
    /// meant.
    /// </summary>
    NetworkView ArrivedAtBob(Func<NetworkView?> spawn)
    {
        int before = bob.Spawner.Alive.Count;
        Assert.NotNull(spawn());
        net.RunUntil(() => bob.Spawner.Alive.Count > before);
        return bob.Spawner.Alive[^1];
    }

    [Fact]
    public void Remote_player_takes_the_owner_nick_and_the_team()
    {
        var body = new GameObject("Ann body");
        // Set before the spawn, because the view gets its Host on arrival, and Actor and
        // AimPosition are expected to be that body's transform.
        bob.Spawner.OnSpawned = (_, views) => views[0].Host = body;
        var view = ArrivedAtBob(() => ann.Client.Instantiate("Player", Vector3.Zero, Quaternion.Identity, [(int)Team.Team2]));

        var player = new TARQPlayer(view, isRealPlayer: true, isAlive: true);

        Assert.Equal(("Ann", Team.Team2, ann.Client.LocalPlayer.ActorNumber), (player.Name, player.Team, player.ActorNumber));
        Assert.Same(body.transform, player.Actor);
        Assert.Same(body.transform, player.AimPosition);
        Assert.Equal(view.ViewId, player.ActorViewID);
        Assert.Equal(ann.Client.LocalPlayer.ActorNumber, player.GetNetworkPlayer()!.ActorNumber);
    }

    [Fact]
    public void Bot_takes_name_and_team_from_its_data_and_belongs_to_the_room()
    {
        var view = ArrivedAtBob(() => ann.Client.InstantiateRoomObject("Bot", Vector3.Zero, Quaternion.Identity, ["BOT Vera", (int)Team.Team1]));

        var bot = new TARQPlayer(view, isRealPlayer: false, isAlive: true);

        // Ann's client creates the bot, yet as a room object it has no owning actor, hence -1. Its
        // data is name then team, while a player's data holds the team alone and the name comes
        // from the owner's nick.
        Assert.Equal(("BOT Vera", Team.Team1, -1), (bot.Name, bot.Team, bot.ActorNumber));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Short_instantiation_data_is_reported_not_thrown(bool realPlayer)
    {
        // Both cases lack the team: the player's data is empty and the bot's stops after the name.
        var view = ArrivedAtBob(() => realPlayer
            ? ann.Client.Instantiate("Player", Vector3.Zero, Quaternion.Identity, [])
            : ann.Client.InstantiateRoomObject("Bot", Vector3.Zero, Quaternion.Identity, ["BOT Vera"]));
        using var log = Log.Capture();

        var who = new TARQPlayer { Name = "kept" };
        Assert.False(who.BuildFromView(view, realPlayer, true));
        // The bot's name could be read from its data but must not be taken, since a failed build
        // changes neither name nor team.
        Assert.Equal(("kept", Team.None), (who.Name, who.Team));
        Assert.NotEmpty(log.Warnings);
    }

    [Fact]
    public void Without_a_view_the_network_player_is_found_by_nick_and_reports_its_kills()
    {
        ann.Client.LocalPlayer.SetCustomProperties(new() { ["Kills"] = 3 });
        net.RunUntil(() => bob.Client.CurrentRoom!.Players.Values.Any(p => p.CustomProperties.ContainsKey("Kills")));
        // The local player is bob, so "Ann" has to be found by nick among the room's players and
        // must not count as local.
        KitLinks.Network = new FakeNetwork { InRoom = true, CurrentRoom = bob.Client.CurrentRoom, LocalPlayer = bob.Client.LocalPlayer };

        var player = new TARQPlayer { Name = "Ann" };

        Assert.Equal(ann.Client.LocalPlayer.ActorNumber, player.GetNetworkPlayer()?.ActorNumber);
        // "Deaths" was never set on ann, and a missing number reads as 0.
        Assert.Equal((3, 0), (player.GetPlayerPropertie("Kills"), player.GetPlayerPropertie("Deaths")));
        Assert.Null(new TARQPlayer { Name = "Zed" }.GetNetworkPlayer());
        Assert.False(zq_TARQ.Utility.IsLocalPlayer(player.GetNetworkPlayer()));
        Assert.True(zq_TARQ.Utility.IsLocalPlayer(bob.Client.LocalPlayer));
    }

    [Fact]
    public void Room_settings_are_read_from_the_room()
    {
        Assert.True(TARQRoomInfo.TryRead(bob.Client.CurrentRoom!, out var info));

        Assert.Equal(("match", 6, GameMode.FFA, 100, 300, 250, 1), (info.roomName, info.maxPlayers, info.gameMode, info.goal, info.time, info.maxPing, info.hasEnteredGame));
        Assert.Same(bob.Client.CurrentRoom, info.room);
    }

    [Fact]
    public void Team_scores_of_the_room_decide_the_winner()
    {
        KitLinks.Network = new FakeNetwork { InRoom = true, CurrentRoom = bob.Client.CurrentRoom };
        // The room was opened without "rTs1" and "rTs2", so neither team has reached 50.
        Assert.Equal(Team.None, zq_UtilityHelper.CheckIfATeamWon(50));

        ann.Client.CurrentRoom!.SetCustomProperties(new() { ["rTs1"] = 50, ["rTs2"] = 50 });
        net.RunUntil(() => bob.Client.CurrentRoom!.CustomProperties.ContainsKey("rTs2"));

        // Both scores equal the goal, and a shared win is reported as Team.All.
        Assert.Equal(Team.All, zq_UtilityHelper.CheckIfATeamWon(50));
    }
}
