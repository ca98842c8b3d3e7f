/*
 * Drives the friend list from the add box through the look-up, the poll and the stored account,
 * and back to the rows on the panel. LobbyRig provides the accounts, the sign-in and the menu; an
 * account made as "Bob" plays under the nick "BobN". Network answers arrive over later frames, so
 * a test acts and then runs until a condition holds. An empty list is stored as the single name
 * "Null", a placeholder that the rows and counts must never show. The static helpers look the live
 * objects up on each use, so they still work after the menu is opened again.
 */
using Engine;
using Multiplayer.Client;
using TARQ.Runtime;
using TARQ.Runtime.FriendList;
using Xunit;

namespace Game.Tests.Lobby;

/// <summary>The friend panel against the real relay and the real backend, with friends signed in as accounts of their own.</summary>
public sealed class FriendListTests
{
    static zq_FriendListUI Panel => zq_LobbyUI.Instance!.FriendUI!;

    static zq_FriendList Friends => (zq_FriendList)zq_FriendListBase.Instance!;

    static zq_AddFriend AddBox => EngineObject.FindObjectOfType<zq_AddFriend>(includeInactive: true)!;

    /// <summary>
    /// The bare r test passes over rows that are gone but still in the cache, before their name is
    /// read. The result is null when no row has the nick.
    /// </summary>
    static zq_FriendInfo? Row(string nick) => Panel.cacheFriendsInfo.FirstOrDefault(r => r && r.FriendName == nick);

    /// <summary>
    /// Takes the player's own path through the panel and the add box. It returns without waiting,
    /// so a look-up may still be running; callers wait for the row or the button.
    /// </summary>
    static void Type(string nick)
    {
        Panel.ExpandView(true);
        AddBox.Show(true);
        AddBox.input!.text = nick;
        AddBox.AddFriend();
    }

    /// <summary>Runs until the condition holds and says how much game time that took.</summary>
    static float GameSecondsUntil(LobbyRig rig, Func<bool> condition)
    {
        float since = Time.time;
        rig.RunUntil(condition);
        return Time.time - since;
    }

    [Fact]
    public void A_friend_is_added_seen_online_then_in_a_room_within_two_polls_joined_through_the_row_and_removed()
    {
        using var rig = new LobbyRig();
        // Bob has an account but is not connected yet, which is why his row starts as offline.
        var bob = rig.Account("Bob");
        var lobby = rig.SignedInAtTheLobby("Alice");
        Assert.True(Panel.Panel!.activeSelf);
        Assert.True(Panel.emptyRow!.activeSelf);

        Type("BobN");
        // The button stays off while the look-up runs, which blocks a second request, and is on
        // again once the row is there.
        Assert.False(AddBox.addButton!.interactable);
        rig.RunUntil(() => Row("BobN") is not null);
        Assert.True(AddBox.addButton.interactable);
        Assert.False(AddBox.box!.activeSelf);
        // The count reads online friends over all friends, so "0/1" is one friend, offline.
        Assert.Equal(("[OFFLINE]", false, "0/1"), (Row("BobN")!.StatusText!.text, Row("BobN")!.JoinButton!.gameObject.activeSelf, Panel.FriendsCountText!.text));
        Assert.False(Panel.emptyRow.activeSelf);

        var bobPlayer = rig.SignedIn(bob);
        // The limit is in game time: two polls have to fit into 2.05 seconds.
        Assert.True(GameSecondsUntil(rig, () => Row("BobN")?.StatusText!.text == "[ONLINE]") <= 2.05f);
        Assert.False(Row("BobN")!.JoinButton!.gameObject.activeSelf); // online, in no room
        Assert.Equal("1/1", Panel.FriendsCountText.text);

        var props = new Dictionary<string, object?> { ["rGm"] = "TDM", ["rLn"] = "arena", ["rPsw"] = 0, ["rHeg"] = 1 };
        // The relay has to report Bob's room before the row may offer to join it, so this wait has
        // the same limit as the one above.
        bobPlayer.Client.CreateRoom("bo1", new RoomOptions { MaxPlayers = 8, CustomRoomProperties = props, CustomRoomPropertiesForLobby = props.Keys.ToArray() });
        Assert.True(GameSecondsUntil(rig, () => Row("BobN")?.JoinButton!.gameObject.activeSelf == true) <= 2.05f);

        Row("BobN")!.JoinRoom();
        rig.RunUntil(() => lobby.Client!.InRoom);
        Assert.Equal("bo1", lobby.Client!.CurrentRoom!.Name);
        // The panel hides while the player is in a room and is back once the lobby is joined
        // again, which the wait below relies on.
        Assert.False(Panel.Panel.activeSelf);

        lobby.Client.LeaveRoom();
        rig.RunUntil(() => lobby.Client.InLobby && Panel.Panel.activeSelf && Row("BobN") is not null);
        Row("BobN")!.Remove();
        rig.RunUntil(() => Row("BobN") is null && Panel.emptyRow.activeSelf);
        // Removing the last friend leaves the placeholder in the account, while the count below
        // shows no friends at all.
        Assert.Equal(["Null"], zq_DataBase.LocalLoggedUser.FriendList);
        Assert.Equal("0/0", Panel.FriendsCountText.text);
    }

    [Fact]
    public void The_list_is_kept_in_the_account_on_the_backend_and_is_back_after_a_restart()
    {
        using var rig = new LobbyRig();
        rig.Account("Bob");
        rig.Account("Carl");
        var lobby = rig.SignedInAtTheLobby("Alice");
        Type("BobN");
        rig.RunUntil(() => Row("BobN") is not null);
        Type("CarlN");
        rig.RunUntil(() => Row("CarlN") is not null);
        // Each add writes the list once. Waiting for both saves matters: disconnecting earlier
        // could leave the backend with a shorter list than the one expected after the restart.
        rig.RunUntil(() => rig.Game.Log.Lines.Count(l => l.Message.Contains("Friend list save in database!", StringComparison.Ordinal)) == 2);

        // A new run of the game: no connection, no nick, a fresh sign-in that reads the account from the backend.
        lobby.Client!.Disconnect();
        rig.RunUntil(() => !lobby.Client.IsConnected);
        zq_VelorNetwork.NickName = "";
        AppSession.Renew();
        var again = rig.SignUpAgain("Alice");
        // Checked before the menu opens, so the names can only have come with the sign-in.
        Assert.Equal(["BobN", "CarlN"], again.FriendList);
        lobby = rig.OpenMenu();
        rig.RunUntil(() => lobby.connectionState == LobbyConnectionState.Connected && Row("BobN") is not null && Row("CarlN") is not null);
        Assert.Equal("0/2", Panel.FriendsCountText!.text);
    }

    /// <summary>
    /// The stored record uses these characters as separators, so a nick containing one would come
    /// apart when the record is read back.
    /// </summary>
    [Theory]
    [InlineData("bo/b")]
    [InlineData("bo|b")]
    [InlineData("bo&b")]
    [InlineData("bo,b")]
    public void A_nick_with_a_separator_of_the_record_is_refused_without_a_look_up(string nick)
    {
        using var rig = new LobbyRig();
        rig.SignedInAtTheLobby("Alice");

        Type(nick);

        Assert.Equal(zq_FriendList.SeparatorText, AddBox.logText!.text);
        // No frame has run since the press. A look-up would have switched the button off, so
        // finding it on shows that none was started.
        Assert.True(AddBox.addButton!.interactable);
        Assert.Empty(Friends.friendsNames);
        Friends.AddFriend(nick); // the list's own entry refuses it too
        Assert.Empty(Friends.friendsNames);
    }

    [Fact]
    public void The_add_button_comes_back_with_a_message_for_an_unknown_nick_the_placeholder_and_a_failed_look_up()
    {
        using var rig = new LobbyRig();
        rig.SignedInAtTheLobby("Alice");

        Type("Nobody");
        Assert.False(AddBox.addButton!.interactable);
        rig.RunUntil(() => AddBox.addButton.interactable);
        Assert.Equal(zq_AddFriend.NotExistText("Nobody"), AddBox.logText!.text);
        Assert.Equal("", AddBox.input!.text);

        // The placeholder is refused whatever its case, and at once: the message is there without
        // a wait.
        Type("null");
        Assert.Equal(zq_AddFriend.NotExistText("null"), AddBox.logText.text);

        // Kept so that the address can be put back after the failed look-up.
        string backend = rig.Game.Settings.PhpHostPath;
        rig.Game.Settings.PhpHostPath = "http://127.0.0.1:9/backend/"; // nothing listens there
        Type("Somebody");
        rig.RunUntil(() => AddBox.addButton.interactable);
        Assert.Equal(zq_AddFriend.LookUpFailedText, AddBox.logText.text);
        rig.Game.Settings.PhpHostPath = backend;

        Assert.Empty(Friends.friendsNames);
        Assert.Empty(Panel.cacheFriendsInfo);
    }

    [Fact]
    public void The_placeholder_is_never_shown_goes_once_a_real_name_is_polled_and_comes_back_when_the_last_one_is_removed()
    {
        using var rig = new LobbyRig();
        rig.Account("Bob");
        rig.SignUp("Alice");
        // Has to be set before the menu opens, because the friend list takes its names from the
        // account when it loads.
        zq_DataBase.LocalLoggedUser.SetFriends("Null"); // as stored after an earlier removal
        var lobby = rig.OpenMenu();
        // The single entry is the poll's answer for the placeholder, which is asked about like any
        // other name. The checks below show that it still gets no row and no place in the count.
        rig.RunUntil(() => lobby.connectionState == LobbyConnectionState.Connected && Friends.friendList.Count == 1);

        Assert.Equal(["Null"], Friends.friendsNames);
        Assert.Empty(Panel.cacheFriendsInfo);
        Assert.True(Panel.emptyRow!.activeSelf);
        Assert.Equal(("0/0", 0), (Panel.FriendsCountText!.text, Friends.FriendsCount));
        Assert.False(Friends.IsPlayerFriend("Null"));

        Friends.AddFriend("BobN");
        // The new name is added beside the placeholder, which stays until a poll has answered with
        // the real name in it.
        Assert.Equal(["Null", "BobN"], Friends.friendsNames);
        rig.RunUntil(() => Friends.friendsNames.Count == 1);
        Assert.Equal(["BobN"], Friends.friendsNames);
        Assert.Equal(["BobN"], zq_DataBase.LocalLoggedUser.FriendList);
        rig.RunUntil(() => Row("BobN") is not null);

        Friends.RemoveFriend("BobN");
        // The placeholder is back in the list and the account at once, while the row goes later,
        // so that part needs a wait.
        Assert.Equal(["Null"], Friends.friendsNames);
        Assert.Equal(["Null"], zq_DataBase.LocalLoggedUser.FriendList);
        rig.RunUntil(() => Row("BobN") is null && Panel.emptyRow.activeSelf);
    }

    [Fact]
    public void Adding_refuses_oneself_the_placeholder_and_a_name_listed_in_any_case_and_stops_one_past_the_limit()
    {
        using var rig = new LobbyRig();
        rig.SignedInAtTheLobby("Alice");
        string Message() => Panel.LogText!.text;

        // The player's nick is AliceN, so this also shows that case is ignored when comparing with
        // oneself.
        Friends.AddFriend("alicen");
        Assert.Equal(zq_FriendList.SelfText, Message());
        Friends.AddFriend("NULL");
        Assert.Equal(zq_FriendList.PlaceholderText, Message());
        Friends.AddFriend("Dana");
        Friends.AddFriend("dana");
        Assert.Equal(["Dana"], Friends.friendsNames);

        // An answer that names the player itself is the lobby's session check, not the friends.
        var before = Friends.friendList;
        // The answer holds AliceN, so all of it is ignored, Dana's entry included, and the old
        // list object stays in place.
        Friends.OnFriendListUpdate([new FriendInfo("AliceN", true, false, ""), new FriendInfo("Dana", true, true, "x1")]);
        Assert.Same(before, Friends.friendList);

        int limit = zq_GameData.Instance!.MaxFriendsAdded;
        Friends.friendsNames.Clear();
        // Fills the list directly to exactly the limit, without look-ups. With a limit of 10, say,
        // the names are F0 to F9, OneMore is still taken as the eleventh and TooMany is refused.
        Friends.friendsNames.AddRange(Enumerable.Range(0, limit).Select(i => "F" + i));
        Assert.False(Friends.CanAddMoreFriends());
        Friends.AddFriend("OneMore"); // the add test is "more than the limit"
        Assert.Equal(limit + 1, Friends.friendsNames.Count);
        Friends.AddFriend("TooMany");
        Assert.Equal(zq_FriendList.MaxFriendsText, Message());
        Assert.DoesNotContain("TooMany", Friends.friendsNames);
    }

    [Fact]
    public void A_guest_keeps_friends_in_the_settings_store_under_its_nick_and_starts_with_none_shown()
    {
        using var rig = new LobbyRig();
        // Set before the menu opens, so the lobby asks for a name instead of using an account.
        rig.Game.Holder.isGuest = true;
        var lobby = rig.OpenMenu();
        var ui = zq_LobbyUI.Instance!;
        rig.RunUntil(() => ui.currentWindow == "player name");
        ui.PlayerNameField!.text = "Gus";
        ui.EnterName();
        rig.RunUntil(() => lobby.connectionState == LobbyConnectionState.Connected && Friends.friendList.Count == 1);

        Assert.Equal(["Null"], Friends.friendsNames); // nothing stored yet
        Assert.Empty(Panel.cacheFriendsInfo);
        Assert.True(Panel.emptyRow!.activeSelf);
        Assert.Equal("0/0", Panel.FriendsCountText!.text);

        Type("Rita");
        Assert.Equal(zq_AddFriend.SignInText, AddBox.logText!.text); // the look-up needs an account
        // The list itself accepts a guest's friend; it is the add box that insists on an account
        // for its look-up.
        Friends.AddFriend("Rita");
        // A count of one means that the placeholder has gone and Rita alone is left.
        rig.RunUntil(() => Friends.friendsNames.Count == 1 && Row("Rita") is not null);
        // The nick is part of the key, so guests with different nicks keep separate lists.
        string key = PropertiesKeys.GetUniqueKeyForPlayer(zq_FriendList.StoreKey, "Gus");
        Assert.Equal("Rita", SettingsStore.GetString(key));

        Friends.RemoveFriend("Rita");
        // The removal is written to the store straight away, with the placeholder in place of an
        // empty list.
        Assert.Equal("Null", SettingsStore.GetString(key));
    }
}
