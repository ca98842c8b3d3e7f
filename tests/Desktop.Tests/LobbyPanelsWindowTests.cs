using Engine;
using Engine.Desktop;
using Multiplayer;
using Multiplayer.Client;
using Multiplayer.Hosting;
using Multiplayer.Transport.Udp;
using TARQ.Runtime;
using TARQ.Runtime.FriendList;
using Xunit;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The menu scene's matchmaking and friend panels in a window: a guest with two friends (one online in a room,
/// one offline) opens the friend panel and its add box, then the public mode cards, then the searching window
/// beside the collapsed friend panel. Shots are kept in
/// /tmp/game-tests/lobby-friends.png, lobby-matchmaking.png and lobby-searching.png.
/// </summary>
public sealed class LobbyPanelsWindowTests(ITestOutputHelper output) : IDisposable
{
    public void Dispose()
    {
        zq_EventHandler.ClearAll();
        KitLinks.Clear();
        zq_GameData.Unload();
        DataAssets.ClearCache();
        GameRelay.Endpoint = null;
    }

    sealed class PanelsProbe : Behaviour
    {
        public MultiplayerClient Friend = null!;
        public string Step = "name", Failure = "";
        public readonly List<string> Shots = new();
        int wait;

        protected override void Awake() => DontDestroyOnLoad(gameObject);

        protected override void Update()
        {
            Friend.Service();
            if (Time.frameCount > 2800) { Failure = "stuck at " + Step; Application.Quit(); return; }
            if (++wait < 20) return;
            var lobby = zq_Lobby.Instance;
            var ui = zq_LobbyUI.Instance;
            switch (Step)
            {
                case "name" when ui?.currentWindow == "player name" && wait > 60:
                    ui.PlayerNameField!.text = "Tester";
                    ui.EnterName();
                    Next("home");
                    break;
                case "home" when lobby is { connectionState: LobbyConnectionState.Connected } && ui!.currentWindow == "home" && !ui.IsLoading:
                    var friends = (zq_FriendList)zq_FriendListBase.Instance!;
                    friends.AddFriend("Rita");
                    friends.AddFriend("Sam");
                    var props = new Dictionary<string, object?> { ["rGm"] = "FFA", ["rLn"] = "arena", ["rCsn"] = "Arena", ["rPsw"] = 0, ["rHeg"] = 1 };
                    Friend.CreateRoom("ri77", new RoomOptions { MaxPlayers = 8, CustomRoomProperties = props, CustomRoomPropertiesForLobby = props.Keys.ToArray() });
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
                    Application.Quit();
                    break;
            }
        }

        void Next(string step)
        {
            Step = step;
            wait = 0;
        }

        void Shoot(string moment)
        {
            Shots.Add(moment);
            if (RenderSystem.Current?.Backend is RaylibRenderer renderer) renderer.RequestScreenshot(LobbyWindowTests.Shot(moment));
        }
    }

    [WindowFact]
    public void The_friend_panel_the_mode_cards_and_the_searching_window_are_drawn()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LobbyWindowTests.Shot("friends"))!);
        using var relay = RelayServer.StartEmbedded();
        GameRelay.Endpoint = RelayEndpoint.Local(relay.Port);
        var friend = new MultiplayerClient(new StopwatchClock()) { NickName = "Rita", AuthValues = new AuthenticationValues("Rita") };
        PanelsProbe? probe = null;
        SceneRegistry Registry() => GameRegistry.Wrapping(GameScenes.MenuSceneName, (scene, build) =>
        {
            if (probe is null)
            {
                zq_DataBase.Init();
                zq_DataBase.Instance!.isGuest = true;
                friend.GameVersion = zq_GameData.Instance!.GameVersion;
                friend.Connect(new UdpClientTransport("127.0.0.1", relay.Port));
                probe = new GameObject("Panels Probe").AddComponent<PanelsProbe>();
                probe.Friend = friend;
            }
            build(scene);
        });

        int exit = VirtualDisplay.Run(() => DesktopHost.Run(
            ["--scene", GameScenes.MenuSceneName, "--frames", "3000", "--width", "1280", "--height", "720", "--fixed-dt", "0.0166667"], Registry));
        friend.Disconnect();

        output.WriteLine($"ended at step {probe?.Step}; shots {string.Join(", ", probe?.Shots ?? [])}");
        Assert.Equal(0, exit);
        Assert.Equal("", probe!.Failure);
        foreach (var moment in new[] { "friends", "matchmaking", "searching" })
            Assert.True(File.Exists(LobbyWindowTests.Shot(moment)), $"no {moment} screenshot");
    }
}
