/*
 * Checks which rooms a player can find and enter, and which room properties a guest may change.
 * Host puts a new client into a room it creates, and InLobby brings a new client to the lobby;
 * both wait for that state, so a test can act at once. Failed joins are read from the last line of
 * the client's recorder after a short run, successful ones by waiting for InRoom. A room is
 * private here when its rPsw property is 1.
 */
using Multiplayer.Client;
using Multiplayer.Relay;
using Multiplayer.Testing;
using Xunit;

namespace Multiplayer.Tests;

/// <summary>Private rooms, the join throttle, random join's expected properties and the waiting room's master keys.</summary>
public class PrivateRoomTests
{
    private readonly MultiplayerHarness _net = new();

    private HarnessClient Host(string room, Dictionary<string, object?> props)
    {
        var host = _net.AddClient($"host-{room}");
        // Has to be set before ConnectAll; the friend look-up later finds the host under this id.
        host.Client.AuthValues = new AuthenticationValues($"host-{room}");
        _net.ConnectAll();
        // Every property key is also named for the lobby, so a test needs to pass its properties
        // only once.
        host.Client.CreateRoom(room, new RoomOptions { CustomRoomProperties = props, CustomRoomPropertiesForLobby = props.Keys.ToArray() });
        _net.RunUntil(() => host.Client.InRoom);
        return host;
    }

    private HarnessClient InLobby(string name)
    {
        var client = _net.AddClient(name);
        _net.ConnectAll();
        client.Client.JoinLobby();
        _net.RunUntil(() => client.Client.InLobby);
        _net.Step();
        return client;
    }

    [Fact]
    public void A_private_room_never_reaches_the_list_or_the_friend_look_up_but_its_exact_code_joins()
    {
        // This client enters the lobby before the rooms exist and sees them as updates, while
        // "late" enters afterwards and gets them in its first list. Both routes must leave out
        // ab123.
        var seeker = InLobby("seeker");
        Host("ab123", new() { ["rPsw"] = 1 });
        var open = Host("cd456", new() { ["rPsw"] = 0 });
        _net.Run(0.1);
        var late = InLobby("late");

        Assert.DoesNotContain(seeker.Recorder.RoomLists.SelectMany(l => l), r => r.Name == "ab123");
        Assert.Equal(["cd456"], late.Recorder.RoomLists.Single().Select(r => r.Name));

        // A listed room that turns private leaves the lists as removed.
        open.Client.CurrentRoom!.SetCustomProperties(new() { ["rPsw"] = 1 });
        _net.Run(0.1);
        Assert.True(seeker.Recorder.RoomLists[^1].Single(r => r.Name == "cd456").RemovedFromList);

        late.Client.FindFriends(["host-ab123"]);
        _net.Run(0.1);
        var friend = late.Recorder.FriendLists.Single().Single();
        // The host is in ab123 at this moment, yet the answer says online and not in a room.
        Assert.Equal((true, false), (friend.IsOnline, friend.IsInRoom));

        // Room names are case-sensitive, and a near miss gets the same error as a room that does
        // not exist.
        late.Client.JoinRoom("AB123");
        _net.Run(0.1);
        Assert.Equal($"JoinRoomFailed {ErrorCode.GameDoesNotExist}", late.Recorder.Lines[^1]);
        late.Client.JoinRoom("ab123");
        _net.RunUntil(() => late.Client.InRoom);
        Assert.Equal("ab123", late.Client.CurrentRoom!.Name);
    }

    [Fact]
    public void After_ten_failed_joins_in_the_window_even_the_right_code_is_refused_until_it_passes()
    {
        Host("ab123", new() { ["rPsw"] = 1 });
        var guesser = InLobby("guesser");

        // The names run ab0, ab1 and so on, and would reach the real code ab123 only with a limit
        // of 124 or more. All tries together must fit inside the failure window, hence the short
        // runs.
        for (int i = 0; i < RelayCore.MaxFailedJoins; i++)
        {
            guesser.Client.JoinRoom($"ab{i}");
            _net.Run(0.05);
            Assert.Equal($"JoinRoomFailed {ErrorCode.GameDoesNotExist}", guesser.Recorder.Lines[^1]);
        }
        guesser.Client.JoinRoom("ab123");
        _net.Run(0.05);
        // The code differs from the GameDoesNotExist above, which shows that the throttle refused
        // the join and not the look-up.
        Assert.Equal($"JoinRoomFailed {ErrorCode.NotAllowed}", guesser.Recorder.Lines[^1]);
        Assert.False(guesser.Client.InRoom);

        _net.Run(RelayCore.JoinFailureWindow);
        guesser.Client.JoinRoom("ab123");
        _net.RunUntil(() => guesser.Client.InRoom);
    }

    [Fact]
    public void Random_join_takes_only_a_room_whose_properties_match_the_expected_ones()
    {
        // Each wrong room shares one property with the search below, "ffa" the rLn and
        // "tdm-outpost" the rGm, so matching on a single key could pick the wrong room.
        Host("ffa", new() { ["rGm"] = "FFA", ["rLn"] = "arena" });
        Host("tdm-outpost", new() { ["rGm"] = "TDM", ["rLn"] = "outpost" });
        Host("tdm-arena", new() { ["rGm"] = "TDM", ["rLn"] = "arena" });
        var seeker = _net.AddClient("seeker");
        _net.ConnectAll();

        seeker.Client.JoinRandomRoom(new() { ["rGm"] = "TDM", ["rLn"] = "arena" });
        _net.RunUntil(() => seeker.Client.InRoom);
        Assert.Equal("tdm-arena", seeker.Client.CurrentRoom!.Name);
        seeker.Client.LeaveRoom();
        _net.RunUntil(() => seeker.Client.State == ClientState.ConnectedToMaster);

        seeker.Client.JoinRandomRoom(new() { ["rGm"] = "CTF" });
        _net.Run(0.1);
        Assert.Equal($"JoinRandomFailed {ErrorCode.NoRandomMatchFound}", seeker.Recorder.Lines[^1]);
    }

    [Theory]
    [InlineData("WaitingState", 1)]
    [InlineData("rHeg", 2)]
    public void Only_the_master_writes_the_keys_that_start_the_match(string key, int value)
    {
        var master = Host("room", new() { ["rHeg"] = 1 });
        var guest = InLobby("guest");
        guest.Client.JoinRoom("room");
        _net.RunUntil(() => guest.Client.InRoom);

        // The guarded key travels with a harmless one. "other" must be missing as well, because
        // the whole change is refused and not just the guarded key.
        guest.Client.CurrentRoom!.SetCustomProperties(new() { [key] = value, ["other"] = 5 });
        _net.Run(0.1);
        Assert.False(master.Client.CurrentRoom!.CustomProperties.ContainsKey("other"));
        // WaitingState was never set and reads as null, while rHeg still holds 1 from Host;
        // neither equals the value the guest tried.
        Assert.NotEqual(value, master.Client.CurrentRoom.CustomProperties.GetValueOrDefault(key));

        master.Client.CurrentRoom.SetCustomProperties(new() { [key] = value });
        _net.Run(0.1);
        Assert.Equal(value, guest.Client.CurrentRoom.CustomProperties[key]);
    }
}
