/*
 * Checks how the lobby finds and changes its region when a name server stands before two relays,
 * and how region codes map to list positions. TwoRegions starts the servers and points the static
 * GameRelay.NameServer at them, so it must be created after the rig and before the player signs
 * in. The using declarations dispose it ahead of the rig, which clears that setting again.
 */
using Multiplayer.Client;
using Multiplayer.Hosting;
using Multiplayer.Relay;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Lobby;

/// <summary>The lobby behind a name server with two region relays (each checking sessions against the backend).</summary>
public sealed class LobbyRegionTests
{
    sealed class TwoRegions : IDisposable
    {
        public readonly RelayServer Eu, Us, Names;

        public TwoRegions(LobbyRig rig)
        {
            // Both regions ask the rig's backend about sessions, so the player stays accepted
            // after moving from one to the other.
            var check = new SessionCheckAuthenticator(rig.Backend.Host.RelaySessionRefusalAsync);
            Eu = RelayServer.StartEmbedded(0, check);
            Us = RelayServer.StartEmbedded(0, check);
            // The name server comes last because its list needs the ports the two relays were
            // given when they started on port 0.
            Names = RelayServer.Start(new RelayServerOptions
            {
                Relay = new RelayOptions { Regions = [new("eu", "127.0.0.1", Eu.Port), new("us", "127.0.0.1", Us.Port)] },
            });
            GameRelay.NameServer = RelayEndpoint.Local(Names.Port);
        }

        public void Dispose()
        {
            GameRelay.NameServer = null;
            Names.Stop();
            Eu.Stop();
            Us.Stop();
        }
    }

    [Fact]
    public void The_lobby_lists_both_regions_and_a_change_reconnects_to_the_other_relay_and_its_rooms()
    {
        using var rig = new LobbyRig();
        using var regions = new TwoRegions(rig);
        var lobby = rig.SignedInAtTheLobby();
        var ui = zq_LobbyUI.Instance!;

        Assert.Equal(["eu", "us"], lobby.Regions.Select(r => r.Code));
        Assert.True(ui.ServersDropdown!.gameObject.activeSelf);
        Assert.Equal(["EU", "US"], ui.ServersDropdown.options.Select(o => o.text));
        Assert.Equal("eu", zq_Lobby.CodeName(zq_Lobby.RegionCodeOf(lobby.ServerRegionID)));

        // Connects straight to the second relay by its port, without asking the name server, and
        // makes a room the lobby must not see while it is on "eu".
        var far = new OtherPlayer(rig, "Far", regions.Us.Port);
        rig.Track(far);
        rig.RunUntil(() => far.Client.IsConnectedAndReady);
        far.Client.CreateRoom("us-room", new RoomOptions { MaxPlayers = 4 });
        rig.RunUntil(() => far.Client.InRoom);
        rig.Settle();
        Assert.Empty(lobby.cachedRoomList);

        ui.ChangeServerCloud(1);
        ui.confirmationWindow!.Confirm();
        // Choosing a region only opens a question; the change begins with Confirm, and this state
        // is read before any frame has run.
        Assert.Equal(LobbyConnectionState.ChangingRegion, lobby.connectionState);
        rig.RunUntil(() => lobby.cachedRoomList.ContainsKey("us-room"));
        Assert.Equal(LobbyConnectionState.Connected, lobby.connectionState);
        Assert.Equal("us", zq_Lobby.CodeName(zq_Lobby.RegionCodeOf(lobby.ServerRegionID)));
        Assert.Contains(rig.Game.Log.Lines, l => l.Message.Contains("Changing server! region to:", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_name_server_the_region_choice_is_hidden()
    {
        using var rig = new LobbyRig();
        rig.SignedInAtTheLobby();
        Assert.False(zq_LobbyUI.Instance!.ServersDropdown!.gameObject.activeSelf);
    }

    /// <summary>
    /// Checks the mapping both ways: index 3 gives "jp", and parsing "jp" leads back to 3. An index
    /// skipped in either direction would break the round trip.
    /// </summary>
    [Theory]
    [InlineData(0, "eu")]
    [InlineData(3, "jp")]
    [InlineData(4, "au")]
    [InlineData(5, "usw")]
    [InlineData(9, "in")]
    public void A_region_index_passes_over_none(int index, string code)
    {
        Assert.Equal(code, zq_Lobby.CodeName(zq_Lobby.RegionCodeOf(index)));
        Assert.True(zq_Lobby.TryParseCode(code, out var parsed));
        Assert.Equal(index, zq_Lobby.RegionIndexOf(parsed));
    }
}
