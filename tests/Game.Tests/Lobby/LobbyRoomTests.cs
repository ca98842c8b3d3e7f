/*
 * Checks how the lobby's cached room list and the menu rows follow rooms that other clients
 * create, fill, close and leave, and how rooms are reached by code or made when a join fails.
 * Create lets another player host a room and returns once that player is inside. Each test signs
 * the game in first, lets the other players act, then runs the rig until the game has caught up.
 * The tests on private rooms, wrong codes and drawn names rely on the room's name being the code a
 * player types.
 */
using Multiplayer;
using Multiplayer.Client;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Lobby;

/// <summary>The lobby's copy of the room list, private rooms and their codes, against the real relay.</summary>
public sealed class LobbyRoomTests
{
    static void Create(LobbyRig rig, OtherPlayer host, string name, int isPrivate, int maxPlayers = 2)
    {
        // rPsw holds the private flag, 0 for a listed room and 1 for a private one. The keys are
        // repeated for the lobby so that the flag and mode travel with the room list.
        var props = new Dictionary<string, object?> { ["rPsw"] = isPrivate, ["rHeg"] = 1, ["rGm"] = "TDM", ["rCsn"] = "Arena", ["rMp"] = 1000, ["rG"] = 50 };
        host.Client.CreateRoom(name, new RoomOptions { MaxPlayers = maxPlayers, CustomRoomProperties = props, CustomRoomPropertiesForLobby = props.Keys.ToArray() });
        rig.RunUntil(() => host.Client.InRoom);
    }

    [Fact]
    public void The_list_follows_create_join_fill_close_and_leave_and_never_shows_a_private_room()
    {
        using var rig = new LobbyRig();
        var lobby = rig.SignedInAtTheLobby();
        var list = zq_LobbyUI.Instance!.RoomList!;
        var host = rig.Other("Host");
        var guest = rig.Other("Guest");

        Create(rig, host, "open1", isPrivate: 0);
        Create(rig, guest, "secret1", isPrivate: 1);
        rig.RunUntil(() => lobby.cachedRoomList.ContainsKey("open1"));
        // The wait above ends as soon as open1 is listed, which says nothing yet about secret1.
        // Settling gives a wrongly listed private room time to show up before the list is
        // compared.
        rig.Settle();
        Assert.Equal(["open1"], lobby.cachedRoomList.Keys);
        Assert.True(Assert.Single(list.rows).JoinButton!.gameObject.activeSelf);

        guest.Client.LeaveRoom();
        // The guest has to be out of secret1 before it can ask for another room, so its return to
        // the master is awaited.
        rig.RunUntil(() => guest.Client.State == ClientState.ConnectedToMaster);
        guest.Client.JoinRoom("open1");
        // Create gives two places by default, so host and guest make it 2 of 2. A full room keeps
        // its row, but the join button gives way to the full text.
        rig.RunUntil(() => lobby.cachedRoomList.TryGetValue("open1", out var r) && r.PlayerCount == 2);
        var full = Assert.Single(list.rows);
        Assert.False(full.JoinButton!.gameObject.activeSelf);
        Assert.True(full.FullText!.gameObject.activeSelf);

        host.Client.CurrentRoom!.IsOpen = false;
        rig.RunUntil(() => lobby.cachedRoomList.Count == 0);
        Assert.Empty(list.rows);
        Assert.Equal(zq_LobbyRoomList.NoRoomsText, list.NoRoomText!.text);

        // Opening the room again must bring it back to the list. It also makes the last wait
        // meaningful, since the list then empties because both players left and not because the
        // room was closed.
        host.Client.CurrentRoom.IsOpen = true;
        rig.RunUntil(() => lobby.cachedRoomList.ContainsKey("open1"));
        host.Client.LeaveRoom();
        guest.Client.LeaveRoom();
        rig.RunUntil(() => lobby.cachedRoomList.Count == 0);
    }

    [Fact]
    public void A_private_room_is_online_but_roomless_to_the_friend_look_up_and_its_exact_code_joins()
    {
        using var rig = new LobbyRig();
        var lobby = rig.SignedInAtTheLobby();
        var host = rig.Other("Host");
        Create(rig, host, "ho42", isPrivate: 1, maxPlayers: 4);

        lobby.Client!.FindFriends([host.Client.UserId!]);
        var friends = new List<FriendInfo>();
        var listener = new FriendListener(friends);
        lobby.Client.AddCallbackTarget(listener);
        rig.RunUntil(() => friends.Count > 0);
        // The host counts as online, yet the answer names no room. Since the name is the code,
        // showing it here would let a friend list give away the way in.
        Assert.Equal((true, false, ""), (friends[0].IsOnline, friends[0].IsInRoom, friends[0].Room));

        // The same code in capitals has to end at the wrong-code window: the case of the letters
        // counts.
        lobby.JoinPrivateRoom("HO42");
        rig.RunUntil(() => zq_LobbyUI.Instance!.currentWindow == "wrongcode");
        lobby.JoinPrivateRoom("ho42");
        rig.RunUntil(() => lobby.Client.InRoom);
        Assert.Equal("ho42", lobby.Client.CurrentRoom!.Name);
    }

    [Fact]
    public void The_eleventh_wrong_code_in_the_window_is_refused_even_when_right()
    {
        using var rig = new LobbyRig();
        var lobby = rig.SignedInAtTheLobby();
        var host = rig.Other("Host");
        Create(rig, host, "ho42", isPrivate: 1, maxPlayers: 4);
        var ui = zq_LobbyUI.Instance!;

        for (int i = 0; i < 10; i++)
        {
            // Each round goes back to the code window first. Otherwise the window would still be
            // "wrongcode" from the round before, and the wait would end before the new join was
            // answered. The codes ho0 to ho9 name no room, which makes ten failures.
            ui.ChangeWindow("entercode");
            lobby.JoinPrivateRoom($"ho{i}");
            rig.RunUntil(() => ui.currentWindow == "wrongcode");
        }
        ui.ChangeWindow("entercode");
        // This room exists and has free places, so the count of earlier failures is what refuses
        // it. The window looks the same as for a wrong code; the warning in the log tells the two
        // apart.
        lobby.JoinPrivateRoom("ho42");
        rig.RunUntil(() => ui.currentWindow == "wrongcode");
        Assert.False(lobby.Client!.InRoom);
        Assert.Contains(rig.Game.Log.Warnings, w => w.Contains("Too many failed joins", StringComparison.Ordinal));
    }

    [Fact]
    public void A_room_name_drawn_twice_is_drawn_again_and_the_room_is_made()
    {
        using var rig = new LobbyRig();
        var lobby = rig.SignedInAtTheLobby();
        // The seed fixes the next name drawn. Drawing it here gives the name the lobby will try
        // first once the same seed is set again.
        Engine.GameRandom.InitState(7);
        string taken = zq_Lobby.MakeRoomName("AliceN");
        var host = rig.Other("Host");
        Create(rig, host, taken, isPrivate: 0);

        // Seeded again after the other player's room is made, because the frames run meanwhile may
        // have used up random numbers. The lobby's first draw then repeats the taken name, the
        // relay refuses it, and a second name has to be drawn.
        Engine.GameRandom.InitState(7);
        zq_GameData.Instance!.isMultiplayer = true;
        lobby.CreateRoom(new TARQRoomInfo { mapName = "Arena", sceneName = "arena", maxPlayers = 8, time = 600, maxPing = 1000 });
        rig.RunUntil(() => lobby.Client!.InRoom);

        Assert.StartsWith("al", lobby.Client!.CurrentRoom!.Name);
        Assert.NotEqual(taken, lobby.Client.CurrentRoom.Name);
        // The code to share must follow the second draw. If it kept the first one, friends would
        // be sent to the other player's room.
        Assert.Equal(lobby.Client.CurrentRoom.Name, lobby.justCreatedRoomName);
        Assert.Equal(lobby.justCreatedRoomName, zq_GameData.Instance.roomCodeToShare);
    }

    [Fact]
    public void A_public_join_that_fails_makes_a_room_instead()
    {
        using var rig = new LobbyRig();
        var lobby = rig.SignedInAtTheLobby();
        var data = zq_GameData.Instance!;
        data.isMultiplayer = true;
        data.IsPrivate = false;
        var map = data.AllScenes[data.selectedMap];
        // A room that fits the selection, listed a moment ago and gone from the relay since.
        lobby.cachedRoomList["gone1"] = new RoomInfo("gone1", 1, 8, true, true, false, new Dictionary<string, object?>
        {
            ["rHeg"] = 1, ["rPsw"] = 0, ["rGm"] = data.gameModes[data.selectedMode].gameMode.ToString(), ["rLn"] = map.RealSceneName,
        });

        // The cached entry looks joinable, with 1 of 8 places taken and the selected mode and map,
        // so the search tries gone1 and the relay refuses. The fallback must then make a room on
        // the same selected map, which the asserts below read from rLn.
        lobby.JoinAPublicRoom();
        rig.RunUntil(() => lobby.Client!.InRoom);

        Assert.Equal(lobby.justCreatedRoomName, lobby.Client!.CurrentRoom!.Name);
        Assert.Equal(map.RealSceneName, lobby.Client.CurrentRoom.CustomProperties["rLn"]);
    }

    /// <summary>
    /// Appends the friends of an update to the list handed in, which the test polls until the
    /// answer has arrived.
    /// </summary>
    sealed class FriendListener(List<FriendInfo> into) : IMatchmakingCallbacks
    {
        public void OnFriendListUpdate(IReadOnlyList<FriendInfo> friends) => into.AddRange(friends);
    }
}
