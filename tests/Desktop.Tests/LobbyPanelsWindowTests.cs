using Engine;
using Multiplayer;
using Multiplayer.Client;
using TARQ.Runtime;
using TARQ.Runtime.FriendList;
using Xunit;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The menu scene's matchmaking and friend panels in a window: a guest with two friends (one online in a room,
/// one offline) opens the friend panel and its add box, then the public mode cards, then the searching window
/// beside the collapsed friend panel. Shots are kept in
/// the run's shot folder (TestShots): lobby-friends.png, lobby-matchmaking.png and lobby-searching.png.
/// </summary>
public sealed class LobbyPanelsWindowTests(ITestOutputHelper output)
{
    sealed class PanelsProbe : MenuProbe
    {
        const string Nick = "Panels";

        protected override void Act(zq_Lobby? lobby, zq_LobbyUI? ui)
        {
            switch (Step)
            {
                case "name" when ui?.currentWindow == "player name" && wait > 60:
                    ui.PlayerNameField!.text = Nick;
                    ui.EnterName();
                    Next("home");
                    break;
                case "home" when lobby is { connectionState: LobbyConnectionState.Connected } && ui!.currentWindow == "home" && !ui.IsLoading:
                    var friends = (zq_FriendList)zq_FriendListBase.Instance!;
                    friends.AddFriend("Rita");
                    friends.AddFriend("Sam");
                    var props = new Dictionary<string, object?> { ["rGm"] = "FFA", ["rLn"] = "arena", ["rCsn"] = "Arena", ["rPsw"] = 0, ["rHeg"] = 1 };
                    Other.CreateRoom("ri77", new RoomOptions { MaxPlayers = 8, CustomRoomProperties = props, CustomRoomPropertiesForLobby = props.Keys.ToArray() });
                    ui.FriendUI!.ExpandView(true);
                    Next("friends");
                    break;
                case "friends" when wait > 150 && ui!.FriendUI!.cacheFriendsInfo.Any(r => r && r.JoinButton!.gameObject.activeSelf):
                    ui.FriendUI.ShowMessage(zq_FriendList.AlreadyAddedText);
                    var addBox = FindObjectOfType<zq_AddFriend>(includeInactive: true)!;
                    addBox.Show(true);
                    addBox.input!.text = "Pat";
                    Next("friends-shot");
                    break;
                case "friends-shot" when wait > 60:
                    Shoot("friends");
                    Next("open-matchmaking");
                    break;
                case "open-matchmaking":
                    ui!.Select_MultiPlayer();
                    ui.Select_Room_Public();
                    Next("matchmaking");
                    break;
                case "matchmaking" when wait > 40 && zq_MatchmakingWoxUI.Instance is { instancedCards.Count: > 0 }:
                    Shoot("matchmaking");
                    Next("search");
                    break;
                case "search":
                    zq_MatchmakingWoxUI.Instance!.ShowMatchmaking(); // the window alone: no search runs, so its clock can be shot
                    ui!.FriendUI!.ToggleView(); // and the friend panel collapsed beside it
                    Next("searching");
                    break;
                case "searching" when wait > 200:
                    Shoot("searching");
                    Next("done");
                    break;
                case "done" when wait > 30:
                    // The window runs on the machine's own settings store: no friends stay behind in it.
                    SettingsStore.DeleteKey(PropertiesKeys.GetUniqueKeyForPlayer(zq_FriendList.StoreKey, Nick));
                    Application.Quit();
                    break;
            }
        }
    }

    [WindowFact]
    public void The_friend_panel_the_mode_cards_and_the_searching_window_are_drawn()
    {
        var friend = new MultiplayerClient(new StopwatchClock()) { NickName = "Rita", AuthValues = new AuthenticationValues("Rita") };
        var (exit, probe) = MenuProbe.Run<PanelsProbe>(friend, 3000);

        output.WriteLine($"ended at step {probe?.Step}; shots {string.Join(", ", probe?.Shots ?? [])}");
        Assert.Equal(0, exit);
        Assert.Equal("", probe!.Failure);
        foreach (var moment in new[] { "friends", "matchmaking", "searching" })
            Assert.True(File.Exists(LobbyWindowTests.Shot(moment)), $"no {moment} screenshot");
    }
}
