/*
 * Exercises the waiting room from the master's side and from a joiner's: the ready list, its sync
 * to late players, the start conditions and the move to the match map. GameHostsPrivateRoom makes
 * the game the master, Joins adds other clients, and Ready sends their raw ready events. Events
 * and properties arrive over the relay, so a test acts, runs the rig until the change is seen, and
 * then asserts. Where nothing should happen, it settles first, so that a wrong reaction has time
 * to appear.
 */
using Multiplayer;
using Multiplayer.Client;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Lobby;

/// <summary>The waiting room between the game and other players on the real relay.</summary>
public sealed class WaitingRoomTests
{
    /// <summary>The game, signed in, makes a private room for the selected map and shows its waiting room.</summary>
    static (zq_Lobby Lobby, zq_WaitingRoom Room) GameHostsPrivateRoom(LobbyRig rig)
    {
        var lobby = rig.SignedInAtTheLobby();
        var data = zq_GameData.Instance!;
        data.isMultiplayer = true;
        data.IsPrivate = true;
        // Makes the room without a search, so the flags above must be set first. The waiting room
        // is shown once the game is inside, and from then on callers can hand justCreatedRoomName
        // to other players.
        lobby.OnNoRoomsToJoin();
        rig.RunUntil(() => zq_WaitingRoomUI.Instance!.IsShown);
        return (lobby, zq_WaitingRoom.Instance!);
    }

    static OtherPlayer Joins(LobbyRig rig, string nick, string room)
    {
        var other = rig.Other(nick);
        other.Client.JoinRoom(room);
        rig.RunUntil(() => other.Client.InRoom);
        return other;
    }

    /// <summary>
    /// Sends what a client would send on toggling ready: 1 for ready, 0 for not. The named actor is
    /// a separate argument so that a test can name somebody other than the sender. Others leaves
    /// the sender itself out of the receivers.
    /// </summary>
    static void Ready(OtherPlayer player, int ready, int namedActor) =>
        player.Client.RaiseEvent(PropertiesKeys.WaitingPlayerReadyEvent, new Dictionary<string, object?>
        {
            [PropertiesKeys.WaitingState] = ready, [PropertiesKeys.PlayerID] = namedActor,
        }, new RaiseEventOptions { Receivers = ReceiverGroup.Others });

    /// <summary>The service counts the lobby only for players in it: the bar keeps to the ping in a room and counts again back in the lobby.</summary>
    [Fact]
    public void The_statistics_bar_shows_no_lobby_counts_in_the_waiting_room_and_fresh_ones_back_in_the_lobby()
    {
        using var rig = new LobbyRig();
        var lobby = rig.SignedInAtTheLobby();
        var ui = zq_LobbyUI.Instance!;
        var bar = ui.StatisticsText!;
        rig.RunUntil(() => bar.text.Contains("PLAYERS IN LOBBY:</b> 1", StringComparison.Ordinal));

        var data = zq_GameData.Instance!;
        data.isMultiplayer = true;
        data.IsPrivate = true;
        lobby.OnNoRoomsToJoin();
        rig.RunUntil(() => zq_WaitingRoomUI.Instance!.IsShown);
        rig.Settle();
        // The pattern is anchored at both ends, so a lobby count left over beside the ping fails
        // it.
        Assert.Matches(@"^PING \d+ ms$", bar.text);

        // The count of one has to come back after the return to the lobby. The bar held the ping
        // alone a moment ago, so a match here is a fresh count and not the old text.
        zq_WaitingRoomUI.Instance!.LeaveRoom(true);
        rig.RunUntil(() => lobby.Client!.InLobby);
        rig.RunUntil(() => bar.text.Contains("PLAYERS IN LOBBY:</b> 1", StringComparison.Ordinal));
        Assert.Contains("ROOMS CREATED:</b> 0", bar.text);
    }

    /// <summary>The round's length reads as minutes and seconds, a round under a minute too.</summary>
    [Theory]
    [InlineData(30, "0:30")]
    [InlineData(90, "1:30")]
    [InlineData(300, "5:00")]
    public void The_waiting_room_shows_the_rounds_length(int seconds, string shown)
    {
        using var rig = new LobbyRig();
        var (lobby, _) = GameHostsPrivateRoom(rig);
        // The length changes while the room is already shown, so the text has to follow a property
        // update. 90 seconds are one full minute and 30 over, which reads 1:30; 300 leave no
        // seconds and still show two digits, 5:00.
        lobby.Client!.CurrentRoom!.SetCustomProperties(new Dictionary<string, object?> { [PropertiesKeys.TimeRoomKey] = seconds });
        var time = zq_WaitingRoomUI.Instance!.TimeText!;
        rig.RunUntil(() => time.text == shown, 5);
        Assert.Equal(shown, time.text);
    }

    [Fact]
    public void A_ready_toggle_marks_its_sender_whoever_it_names_and_a_sync_from_a_non_master_is_ignored()
    {
        using var rig = new LobbyRig();
        var (lobby, room) = GameHostsPrivateRoom(rig);
        var b = Joins(rig, "Bee", lobby.justCreatedRoomName);
        var c = Joins(rig, "Cee", lobby.justCreatedRoomName);
        int bActor = b.Client.LocalPlayer.ActorNumber, cActor = c.Client.LocalPlayer.ActorNumber;

        // Bee sends the event but names Cee. The list must hold Bee, or a player could mark others
        // as ready.
        Ready(b, 1, namedActor: cActor);
        rig.RunUntil(() => room.readyPlayers.Count > 0);
        rig.Settle();
        Assert.Equal([bActor], room.readyPlayers);

        // Cee is not the master, yet sends the list a master would send: actor numbers joined by a
        // comma. It goes to actor 1, the game, which made the room. Had the game accepted it, its
        // list would hold Cee and 7 instead of Bee.
        c.Client.RaiseEvent(PropertiesKeys.WaitingInitialSyncEvent, new Dictionary<string, object?> { [PropertiesKeys.PlayerID] = $"{cActor},7" },
            new RaiseEventOptions { TargetActors = [1] });
        rig.Settle();
        Assert.Equal([bActor], room.readyPlayers);
        Assert.Contains(rig.Game.Log.Warnings, w => w.Contains("not the master", StringComparison.Ordinal));

        Ready(b, 0, namedActor: bActor);
        rig.RunUntil(() => room.readyPlayers.Count == 0);
    }

    [Fact]
    public void A_joiner_gets_the_masters_ready_list()
    {
        using var rig = new LobbyRig();
        var (lobby, room) = GameHostsPrivateRoom(rig);
        var b = Joins(rig, "Bee", lobby.justCreatedRoomName);
        // Bee is ready before Late joins, so Late did not receive that event and can learn of it
        // through the master's sync.
        Ready(b, 1, b.Client.LocalPlayer.ActorNumber);
        rig.RunUntil(() => room.readyPlayers.Count == 1);

        var late = rig.Other("Late");
        var events = new List<EventData>();
        // The hook is set before joining, because the sync may come right after the join. That is
        // why Joins, which waits inside, is not used here.
        late.Recorder.OnEventHook = events.Add;
        late.Client.JoinRoom(lobby.justCreatedRoomName);
        rig.RunUntil(() => events.Any(e => e.Code == PropertiesKeys.WaitingInitialSyncEvent));

        var sync = events.First(e => e.Code == PropertiesKeys.WaitingInitialSyncEvent);
        // One ready player gives that actor's number alone, without a comma.
        Assert.Equal(b.Client.LocalPlayer.ActorNumber.ToString(), ((IReadOnlyDictionary<string, object?>)sync.CustomData!)[PropertiesKeys.PlayerID]);
    }

    [Fact]
    public void In_a_private_room_of_four_exactly_three_ready_let_the_master_start_and_everyone_loads_the_rooms_map()
    {
        using var rig = new LobbyRig();
        var (lobby, room) = GameHostsPrivateRoom(rig);
        var others = new[] { "Bee", "Cee", "Dee" }.Select(n => Joins(rig, n, lobby.justCreatedRoomName)).ToArray();
        rig.RunUntil(() => lobby.Client!.CurrentRoom!.PlayerCount == 4);

        Ready(others[0], 1, others[0].Client.LocalPlayer.ActorNumber);
        Ready(others[1], 1, others[1].Client.LocalPlayer.ActorNumber);
        rig.RunUntil(() => room.readyPlayers.Count == 2);
        // Two of the three others are ready, which is one short. The third ready player below
        // makes StartGame return true although the master sent no ready event: the master does not
        // count as missing.
        Assert.False(room.StartGame());

        Ready(others[2], 1, others[2].Client.LocalPlayer.ActorNumber);
        rig.RunUntil(() => room.readyPlayers.Count == 3);
        Assert.True(room.StartGame());

        // Checks the copies held by the other clients, since the started state has to reach them
        // through the relay before they can follow the master. A property not yet there does not
        // match 1 and keeps the wait going.
        rig.RunUntil(() => others.All(o => o.Client.CurrentRoom!.CustomProperties.GetValueOrDefault(PropertiesKeys.WaitingState) is 1));
        Assert.Equal(2, others[0].Client.CurrentRoom!.CustomProperties[PropertiesKeys.HasEnteredGame]);
        string map = zq_GameData.Instance!.AllScenes[zq_GameData.Instance.selectedMap].RealSceneName;
        rig.RunUntil(() => rig.ActiveScene == map);
    }

    [Fact]
    public void A_player_who_is_not_the_master_cannot_start()
    {
        using var rig = new LobbyRig();
        var lobby = rig.SignedInAtTheLobby();
        var host = rig.Other("Host");
        // A room still waiting, with stage 1 and WaitingState 0, so the joining game stops at the
        // waiting room instead of going to the map.
        var props = new Dictionary<string, object?> { ["rPsw"] = 0, ["rHeg"] = 1, ["rGm"] = "TDM", ["rLn"] = "arena", ["WaitingState"] = 0 };
        host.Client.CreateRoom("hostroom", new RoomOptions { MaxPlayers = 8, CustomRoomProperties = props, CustomRoomPropertiesForLobby = props.Keys.ToArray() });
        rig.RunUntil(() => host.Client.InRoom);

        lobby.Client!.JoinRoom("hostroom");
        rig.RunUntil(() => zq_WaitingRoomUI.Instance!.IsShown);
        Assert.False(zq_WaitingRoom.Instance!.StartGame());
        zq_WaitingRoom.Instance.SetWaitingState(WaitingState.Started); // past the button: the relay refuses it
        rig.Settle();
        // Read from the host's copy after settling: a change the relay had let through would show
        // there as 1.
        Assert.Equal(0, host.Client.CurrentRoom!.CustomProperties["WaitingState"]);
        Assert.True(zq_WaitingRoomUI.Instance!.IsShown);
    }

    [Fact]
    public void Joining_a_room_whose_match_started_goes_straight_to_the_map_the_room_names()
    {
        using var rig = new LobbyRig();
        var lobby = rig.SignedInAtTheLobby();
        var host = rig.Other("Host");
        // The second map of the catalogue, so that the first one cannot pass by luck.
        string map = zq_GameData.Instance!.AllScenes[1].RealSceneName;
        // The counterpart of a waiting room: stage 2 and WaitingState 1 tell the joiner that the
        // match runs, and rLn names the scene to load.
        var props = new Dictionary<string, object?> { ["rPsw"] = 0, ["rHeg"] = 2, ["rGm"] = "TDM", ["rLn"] = map, ["WaitingState"] = 1 };
        host.Client.CreateRoom("started", new RoomOptions { MaxPlayers = 8, CustomRoomProperties = props });
        rig.RunUntil(() => host.Client.InRoom);

        lobby.Client!.JoinRoom("started");
        rig.RunUntil(() => rig.ActiveScene == map);
        // The waiting room may be gone with the menu scene, so a missing instance counts as not
        // shown.
        Assert.False(zq_WaitingRoomUI.Instance?.IsShown ?? false);
    }
}
