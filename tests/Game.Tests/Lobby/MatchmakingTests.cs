/*
 * Plays the matchmaking panel from mode card to room: a public search that joins or makes a room,
 * a single-player start, a fee paid by an advert, and the private path that leads to the
 * create-room window or the code window. Room lets separate players set up rooms, OpenPublicPanel
 * goes through the menu to the mode cards, and Card finds the one to click. The selected map, the
 * mode and the private flag live in the shared game data, so tests set them before the panel is
 * used. The result is read from the room the client ends up in.
 */
using Multiplayer.Client;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Lobby;

/// <summary>The matchmaking panel against the real relay: public search, single player and the fee advert.</summary>
public sealed class MatchmakingTests
{
    /// <summary>A room as the game makes it, by a player of its own.</summary>
    static void Room(LobbyRig rig, string name, string mode, string scene, int isPrivate = 0, int stage = 1)
    {
        // Every room gets a host of its own, because a client can be in one room at a time; the
        // room's name keeps the nicks apart.
        var host = rig.Other("Host of " + name);
        // A stage of 1 stands for a room still waiting and 2 for one already started. Together
        // with mode, scene and the private flag it decides whether a search may take the room.
        var props = new Dictionary<string, object?>
        {
            ["rTs"] = 0, ["rTr"] = 600, ["rGm"] = mode, ["rLn"] = scene, ["rCsn"] = scene, ["rG"] = 50, ["rMp"] = 1000, ["rPsw"] = isPrivate, ["rHeg"] = stage,
        };
        host.Client.CreateRoom(name, new RoomOptions { MaxPlayers = 8, CustomRoomProperties = props, CustomRoomPropertiesForLobby = props.Keys.ToArray() });
        rig.RunUntil(() => host.Client.InRoom);
    }

    /// <summary>
    /// The cards must have been built, so open the panel first. Single also fails when a mode has
    /// no card or has two.
    /// </summary>
    static zq_ModeCardOptionUI Card(GameMode mode) =>
        zq_MatchmakingWoxUI.Instance!.instancedCards.Single(c => c.cacheGameMode!.gameMode == mode);

    static void OpenPublicPanel()
    {
        var ui = zq_LobbyUI.Instance!;
        ui.Select_MultiPlayer();
        ui.Select_Room_Public();
    }

    [Fact]
    public void A_public_search_passes_over_private_started_other_mode_and_other_map_rooms_makes_its_own_then_joins_one_that_fits()
    {
        using var rig = new LobbyRig();
        var lobby = rig.SignedInAtTheLobby();
        var data = zq_GameData.Instance!;
        data.selectedMap = data.AllScenes.FindIndex(m => m.RealSceneName == "arena");
        // Each of these four rooms misses the wanted public TDM on the arena in a single point, so
        // one broken rule in the search is enough to send the game into the wrong room.
        Room(rig, "private1", "TDM", "arena", isPrivate: 1);
        Room(rig, "started1", "TDM", "arena", stage: 2);
        Room(rig, "ffa1", "FFA", "arena");
        Room(rig, "outpost1", "TDM", "outpost");
        // Four rooms are made but three are awaited, as the private one is not listed. Settling
        // afterwards would let a fourth appear before the search begins.
        rig.RunUntil(() => lobby.cachedRoomList.Count == 3);
        rig.Settle();

        OpenPublicPanel();
        var matchmaking = zq_MatchmakingWox.Instance!;
        Assert.True(matchmaking.IsActive());
        Assert.Equal(["FREE FOR ALL", "TEAM DEATH MATCH", "CAPTURE THE FLAG"],
            zq_MatchmakingWoxUI.Instance!.instancedCards.Select(c => c.modeNameText!.text));
        Card(GameMode.TDM).OnClick();
        Card(GameMode.FFA).OnClick(); // a second tap while searching is ignored
        // The selection still reads TDM, so the second tap changed neither the search nor the
        // shared choice.
        Assert.Equal("TDM", data.gameModes[data.selectedMode].gameMode.ToString());
        rig.RunUntil(() => lobby.Client!.InRoom);

        var made = lobby.Client!.CurrentRoom!;
        Assert.Equal(lobby.justCreatedRoomName, made.Name);
        Assert.Equal(("TDM", "arena", 0), (made.CustomProperties["rGm"], made.CustomProperties["rLn"], made.CustomProperties["rPsw"]));
        Assert.False(matchmaking.IsActive()); // the settings say join directly
        Assert.False(matchmaking.findingMatch);

        lobby.Client.LeaveRoom();
        // The room list is followed from the lobby, so the game has to be back there before fit1
        // can be seen.
        rig.RunUntil(() => lobby.Client.InLobby);
        Room(rig, "fit1", "TDM", "arena");
        rig.RunUntil(() => lobby.cachedRoomList.ContainsKey("fit1"));
        OpenPublicPanel();
        Card(GameMode.TDM).OnClick();
        rig.RunUntil(() => lobby.Client.InRoom);
        Assert.Equal("fit1", lobby.Client.CurrentRoom!.Name);
        // Two players, fit1's host and the game, show that the existing room was joined.
        Assert.Equal(2, lobby.Client.CurrentRoom.PlayerCount);
    }

    [Fact]
    public void A_public_search_for_a_mode_the_selected_map_cannot_host_looks_on_a_map_that_can()
    {
        using var rig = new LobbyRig();
        var lobby = rig.SignedInAtTheLobby();
        var data = zq_GameData.Instance!;
        data.selectedMap = data.AllScenes.FindIndex(m => m.RealSceneName == "arena"); // no flags on the arena
        Room(rig, "ctf1", "CTF", "outpost");
        rig.RunUntil(() => lobby.cachedRoomList.ContainsKey("ctf1"));

        OpenPublicPanel();
        Card(GameMode.CTF).OnClick();
        // Joining ctf1 means that the search left the selected arena for the outpost. A search
        // that kept to the arena would have found nothing and made its own room.
        rig.RunUntil(() => lobby.Client!.InRoom);

        Assert.Equal("ctf1", lobby.Client!.CurrentRoom!.Name);
    }

    /// <summary>
    /// Each row pairs a mode with the map it must end up on. Capture The Flag cannot stay on the
    /// arena, which has no flags, so the outpost is expected.
    /// </summary>
    [Theory]
    [InlineData("Capture The Flag", "outpost")]
    [InlineData("Free For All", "arena")]
    public void Single_player_makes_a_private_room_on_a_map_the_mode_allows_whatever_the_public_choice_says(string modeName, string onlyMap)
    {
        using var rig = new LobbyRig();
        var lobby = rig.SignedInAtTheLobby();
        var data = zq_GameData.Instance!;
        // The public choice is set on purpose before single player is picked. The room must still
        // carry rPsw 1, so the flag cannot simply be copied from this setting.
        data.IsPrivate = false;
        zq_LobbyUI.Instance!.Select_SinglePlayer();
        var mode = data.gameModes.Single(m => m.ModeName == modeName);

        zq_MatchmakingWox.Instance!.FindMatchForGameMode(mode);
        // The text is read before a frame has run, so FindMatchForGameMode has to set it within
        // the call.
        Assert.Equal("CREATING GAME", zq_MatchmakingWoxUI.Instance!.stateText!.text);
        rig.RunUntil(() => lobby.Client!.InRoom);

        var room = lobby.Client!.CurrentRoom!;
        Assert.Equal((1, onlyMap, mode.gameMode.ToString()), (room.CustomProperties["rPsw"], room.CustomProperties["rLn"], room.CustomProperties["rGm"]));
        // The room takes the last entry of the mode's player limits. The map selection must have
        // moved along too, so that the shared data and the room name the same map.
        Assert.Equal(mode.maxPlayers[^1], room.MaxPlayers);
        Assert.Equal(onlyMap, data.AllScenes[data.selectedMap].RealSceneName);
        rig.RunUntil(() => zq_WaitingRoomUI.Instance is { IsShown: true });
    }

    [Fact]
    public void A_fee_above_the_balance_offers_the_advert_which_pays_the_fee_in_premium_currency_and_starts_the_search()
    {
        using var rig = new LobbyRig();
        var lobby = rig.SignedInAtTheLobby();
        var data = zq_GameData.Instance!;
        var tdm = data.gameModes.Single(m => m.gameMode == GameMode.TDM);
        // The mode object belongs to the shared game data. The old fee is kept and put back in the
        // finally block, so a failing assert cannot leave a fee of 50 behind for another test.
        int fee = tdm.MatchFees;
        try
        {
            tdm.MatchFees = 50;
            var ads = ADManager.Instance!;
            var coins = zq_DataBase.LocalLoggedUser.Coins;
            // A balance of 10 is below the fee of 50, so the click must open the no-coins pop-up
            // and start no search.
            coins[1] = 10;
            zq_LobbyUI.Instance!.Select_SinglePlayer();
            var panel = zq_MatchmakingWoxUI.Instance!;

            Card(GameMode.TDM).OnClick();
            Assert.True(panel.popup_NoCoins!.activeSelf);
            Assert.False(zq_MatchmakingWox.Instance!.findingMatch);

            panel.WatchADToPayFees();
            Assert.False(panel.popup_NoCoins.activeSelf);
            // The type marks the advert as one that pays a match fee. Complete then ends it by
            // hand, and both the payment and the search must follow without a frame being run.
            Assert.Equal(ADTYPE.MATCHFEES, ads.adType);
            ((AdsStandIn)PlatformServices.Ads).Complete();
            // 10 held and 50 from the advert make 60; had the fee been charged as well, 10 would
            // be left.
            Assert.Equal(60, coins[1]); // given, never taken
            Assert.True(zq_MatchmakingWox.Instance.findingMatch);
            rig.RunUntil(() => lobby.Client!.InRoom);
            Assert.Equal("TDM", lobby.Client!.CurrentRoom!.CustomProperties["rGm"]);
        }
        finally
        {
            tdm.MatchFees = fee;
        }
    }

    [Fact]
    public void A_private_card_opens_the_create_room_window_with_its_mode_and_a_private_join_goes_straight_to_the_code()
    {
        using var rig = new LobbyRig();
        rig.SignedInAtTheLobby();
        var ui = zq_LobbyUI.Instance!;
        var matchmaking = zq_MatchmakingWox.Instance!;
        ui.Select_MultiPlayer();
        ui.Select_Room_Private();
        Assert.Equal("joincreate", ui.currentWindow);

        ui.Select_RoomWay_Create();
        Assert.True(matchmaking.IsActive());
        Assert.Equal("PRIVATE MATCH", zq_MatchmakingWoxUI.Instance!.TitleText!.text);
        // With a private match the card passes its mode on instead of searching: the panel closes
        // and the create-room window opens with Capture the Flag already chosen.
        Card(GameMode.CTF).OnClick();
        Assert.False(matchmaking.IsActive());
        Assert.Equal("host", ui.currentWindow);
        Assert.Equal("MODE: CAPTURE THE FLAG", ui.Creator!.ModeText!.text);
        Assert.False(matchmaking.findingMatch); // nothing to wait for: the player makes the room

        // Goes back to the choice by hand, so the join path starts from the same window as the
        // create path did. A joiner picks no mode, so the panel must stay closed.
        ui.ChangeWindow("joincreate");
        ui.Select_RoomWay_Join();
        Assert.Equal("entercode", ui.currentWindow);
        Assert.False(matchmaking.IsActive());
    }
}
