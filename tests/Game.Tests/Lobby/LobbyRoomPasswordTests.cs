/*
 * Follows a room password from both sides: the game as the joiner of another player's locked room,
 * and the game as the maker of a locked room that another player tries to enter. CreateLocked
 * makes the foreign room and waits until its host is inside; the tests then wait for it in the
 * lobby's cached list before acting. The menu's texts and windows show what the player sees, while
 * the clients' room state shows what the relay decided.
 */
using Multiplayer;
using Multiplayer.Client;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Lobby;

/// <summary>Rooms with a password in the menu: made in the create-room window, asked for from the list, checked on the relay.</summary>
[Collection("Lobby")]
public sealed class LobbyRoomPasswordTests
{
    static zq_LobbyUI UI => zq_LobbyUI.Instance!;

    /// <summary>A room another player makes with a password, fitting the lobby's selection so a public search would take it.</summary>
    static void CreateLocked(LobbyRig rig, OtherPlayer host, string name, string password)
    {
        var data = zq_GameData.Instance!;
        // Mode and map are read from the current selection, so the password is what sets this room
        // apart from one a public search would join. Change the selection before calling this, not
        // after, or the room no longer fits it.
        var props = new Dictionary<string, object?>
        {
            ["rPsw"] = 0, ["rHeg"] = 1, ["rGm"] = data.gameModes[data.selectedMode].gameMode.ToString(),
            ["rLn"] = data.AllScenes[data.selectedMap].RealSceneName, ["rCsn"] = "Arena", ["rMp"] = 1000, ["rG"] = 50,
        };
        // The property keys are also named for the lobby, so that the room list carries the mode
        // and map a search compares.
        host.Client.CreateRoom(name, new RoomOptions { MaxPlayers = 4, Password = password, CustomRoomProperties = props, CustomRoomPropertiesForLobby = props.Keys.ToArray() });
        rig.RunUntil(() => host.Client.InRoom);
    }

    [Fact]
    public void A_locked_room_of_the_list_asks_for_its_password_refuses_a_wrong_one_and_lets_the_right_one_in()
    {
        using var rig = new LobbyRig();
        var lobby = rig.SignedInAtTheLobby();
        CreateLocked(rig, rig.Other("Host"), "lock1", "pw1");
        rig.RunUntil(() => lobby.cachedRoomList.ContainsKey("lock1"));
        var row = Assert.Single(UI.RoomList!.rows);
        Assert.True(row.LockedUI!.activeSelf);

        row.JoinRoom();
        Assert.True(UI.EnterPasswordUI!.activeSelf);
        Assert.Equal("lock1", UI.PasswordRoomText!.text);
        Assert.Equal(ClientState.JoinedLobby, lobby.Client!.State); // nothing asked of the relay yet

        UI.RoomPasswordField!.text = "pw2";
        UI.OnEnterPassworld();
        // The refusal text is awaited first because InRoom is also false before the relay has
        // answered. Once the text is there, the prompt must still be open and its field emptied
        // for another try.
        rig.RunUntil(() => UI.PasswordLogText!.text == zq_LobbyUI.WrongRoomPasswordText);
        Assert.False(lobby.Client.InRoom);
        Assert.True(UI.EnterPasswordUI.activeSelf);
        Assert.Equal("", UI.RoomPasswordField.text);

        UI.RoomPasswordField.text = "pw1";
        UI.OnEnterPassworld();
        rig.RunUntil(() => lobby.Client.InRoom);
        Assert.Equal("lock1", lobby.Client.CurrentRoom!.Name);
        Assert.False(UI.EnterPasswordUI.activeSelf);
    }

    [Fact]
    public void A_public_search_passes_a_locked_room_over_and_makes_its_own()
    {
        using var rig = new LobbyRig();
        var lobby = rig.SignedInAtTheLobby();
        var data = zq_GameData.Instance!;
        data.isMultiplayer = true;
        data.IsPrivate = false;
        CreateLocked(rig, rig.Other("Host"), "lock1", "pw1");
        rig.RunUntil(() => lobby.cachedRoomList.ContainsKey("lock1"));

        lobby.JoinAPublicRoom();
        rig.RunUntil(() => lobby.Client!.InRoom);
        // The search could have ended in lock1 or in a new room; the name equal to
        // justCreatedRoomName tells that the game made its own.
        Assert.Equal(lobby.justCreatedRoomName, lobby.Client!.CurrentRoom!.Name);
    }

    [Fact]
    public void The_room_list_s_create_makes_a_listed_room_that_the_relay_opens_only_with_the_typed_password()
    {
        using var rig = new LobbyRig();
        var lobby = rig.SignedInAtTheLobby();
        var seeker = rig.Other("Seeker");
        seeker.Client.JoinLobby();
        rig.RunUntil(() => seeker.Client.InLobby);

        UI.ChangeWindow("room list");
        UI.CreateListedRoom();
        rig.Game.Host.Frame();
        // HostBackWindow holds the window the player came from, here the room list, while the
        // current window is already the create-room one.
        Assert.Equal(("host", "room list"), (UI.currentWindow, UI.HostBackWindow));
        // The spaces are part of the test: the seeker gets in with "pw9", so the typed text has to
        // be trimmed before it becomes the room's password.
        UI.Creator!.PasswordField!.text = " pw9 ";
        UI.CreateRoom();
        rig.RunUntil(() => lobby.Client!.InRoom);
        string name = lobby.Client!.CurrentRoom!.Name;

        rig.RunUntil(() => seeker.Recorder.RoomLists.SelectMany(l => l).Any(r => r.Name == name));
        // The recorder keeps the lists it received, so the same room can occur more than once;
        // Last reads the newest entry.
        Assert.True(seeker.Recorder.RoomLists.SelectMany(l => l).Last(r => r.Name == name).HasPassword);
        // Joining by name alone must fail with WrongPassword, which shows that the relay itself
        // guards the room and not just the menu's prompt. The same client then gets in with the
        // password.
        seeker.Client.JoinRoom(name);
        rig.RunUntil(() => seeker.Recorder.Lines.Contains($"JoinRoomFailed {ErrorCode.WrongPassword}"));
        seeker.Client.JoinRoom(name, "pw9");
        rig.RunUntil(() => seeker.Client.InRoom);
    }
}
