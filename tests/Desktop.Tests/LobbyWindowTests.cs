using Engine;
using Multiplayer;
using Multiplayer.Client;
using TARQ.Runtime;
using Xunit;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The menu scene in a window with a second player on the same relay: the guest names itself, reaches the home
/// window, sees the other player's room in the list, joins it into the waiting room, and follows the master's
/// start into the match of the room's map. Shots of each step are kept in the run's shot folder (TestShots): lobby-*.png.
/// </summary>
public sealed class LobbyWindowTests(ITestOutputHelper output)
{
    public static string Shot(string moment) => MenuProbe.Shot(moment);

    /// <summary>Walks the lobby step by step, a screenshot at each.</summary>
    sealed class LobbyProbe : MenuProbe
    {
        public bool Spawned;

        protected override void Act(zq_Lobby? lobby, zq_LobbyUI? ui)
        {
            switch (Step)
            {
                case "name" when ui?.currentWindow == "player name" && wait > 70:
                    ui.PlayerNameField!.text = "Tester";
                    Shoot("name"); // a shot is taken at the end of the frame: the next step acts
                    Next("enter-name");
                    break;
                case "enter-name":
                    ui!.EnterName();
                    Next("home");
                    break;
                case "home" when lobby is { connectionState: LobbyConnectionState.Connected } && ui!.currentWindow == "home" && !ui.IsLoading:
                    Shoot("home");
                    Next("create");
                    break;
                case "create":
                    var props = new Dictionary<string, object?>
                    {
                        ["rTs"] = 0, ["rTr"] = 600, ["rGm"] = "TDM", ["rLn"] = "arena", ["rGpr"] = 1, ["rAt"] = true, ["rCsn"] = "Arena",
                        ["rG"] = 50, ["rFf"] = false, ["rMp"] = 1000, ["rPsw"] = 0, ["rHeg"] = 1, ["rSl"] = 0,
                    };
                    Other.CreateRoom("ot1234", new RoomOptions { MaxPlayers = 8, CustomRoomProperties = props, CustomRoomPropertiesForLobby = props.Keys.ToArray() });
                    ui!.ChangeWindow("room list");
                    Next("list");
                    break;
                case "list" when ui!.RoomList!.rows.Count > 0:
                    Shoot("room-list");
                    ui.RoomList.rows[0].JoinRoom();
                    Next("waiting");
                    break;
                case "waiting" when zq_WaitingRoomUI.Instance is { IsShown: true } && Other.CurrentRoom?.PlayerCount == 2:
                    Next("waiting-shot"); // the black screen fades out first
                    break;
                case "waiting-shot" when wait > 60 && Other.CurrentRoom is { } room:
                    Shoot("waiting-room");
                    room.SetCustomProperties(new() { ["rHeg"] = 2 });
                    room.SetCustomProperties(new() { ["WaitingState"] = 1 }, new() { ["WaitingState"] = room.CustomProperties.GetValueOrDefault("WaitingState") });
                    Next("match");
                    break;
                case "match" when World.Current.ActiveScene.name == "arena":
                    Next("match-shot");
                    break;
                case "match-shot" when wait > 900 || (wait > 300 && zq_GameManager.Instance is { LocalPlayer: { } spawned } && spawned):
                    Spawned = zq_GameManager.Instance is { LocalPlayer: { } local } && local;
                    Shoot("match");
                    Next("done");
                    break;
                case "done" when wait > 30:
                    Application.Quit();
                    break;
            }
        }
    }

    [WindowFact]
    public void A_guest_names_itself_finds_a_room_in_the_list_waits_in_it_and_follows_the_start_into_the_rooms_map()
    {
        var other = new MultiplayerClient(new StopwatchClock()) { NickName = "Other" };
        var (exit, probe) = MenuProbe.Run<LobbyProbe>(other, 4000);

        output.WriteLine($"ended at step {probe?.Step}; spawned {probe?.Spawned}; shots {string.Join(", ", probe?.Shots ?? [])}");
        Assert.Equal(0, exit);
        Assert.Equal("", probe!.Failure);
        foreach (var moment in new[] { "name", "home", "room-list", "waiting-room", "match" })
            Assert.True(File.Exists(Shot(moment)), $"no {moment} screenshot");
    }
}
