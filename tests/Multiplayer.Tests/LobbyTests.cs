/*
 * Checks room listing, matchmaking, friend lookup, user ids and authentication by running clients
 * against a relay inside a MultiplayerHarness. A test adds clients, connects them, makes a request
 * and then advances the harness with Run, RunUntil or Step, because the effect of a request shows
 * only once the harness has run. Outcomes are read from client state, from the harness log, or
 * from a client's Recorder, which keeps callbacks as text lines in the order they came, so the
 * newest is at [^1]. Host and InLobby bring a client to a known state before the part a test is
 * about.
 */
using Multiplayer.Client;
using Multiplayer.Relay;
using Multiplayer.Testing;
using Xunit;

namespace Multiplayer.Tests;

public class LobbyTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so rooms, peers and recorded
    /// lines never carry over and room names can be used again.
    /// </summary>
    private readonly MultiplayerHarness _net = new();

    /// <summary>
    /// Returns only once the host is inside its room, so callers may use CurrentRoom at once. Every
    /// key in props is also published to the lobby, which is why a seeker can read "rGm" from a
    /// list entry; with props null both settings stay null. The default maxPlayers of 0 does not
    /// make a room full: in the last test of this class a second client joins such a room.
    /// </summary>
    private HarnessClient Host(string room, Dictionary<string, object?>? props = null, int maxPlayers = 0, bool visible = true)
    {
        var host = _net.AddClient($"host-{room}");
        // Runs again for each further host while the earlier ones are already connected and in
        // rooms.
        _net.ConnectAll();
        host.Client.CreateRoom(room, new RoomOptions
        {
            MaxPlayers = maxPlayers,
            IsVisible = visible,
            CustomRoomProperties = props,
            CustomRoomPropertiesForLobby = props?.Keys.ToArray(),
        });
        _net.RunUntil(() => host.Client.InRoom);
        return host;
    }

    private HarnessClient InLobby(string name = "seeker")
    {
        var seeker = _net.AddClient(name);
        _net.ConnectAll();
        seeker.Client.JoinLobby();
        _net.RunUntil(() => seeker.Client.InLobby);
        // Callers read RoomLists or LobbyStatistics as soon as this returns, so one more step
        // gives what follows the lobby join time to come in.
        _net.Step();
        return seeker;
    }

    /// <summary>
    /// After the first full list, each change must arrive as a list of its own holding just the
    /// changed room. Single on the newest list enforces that: it would throw if the relay sent the
    /// whole list again or put two changes together.
    /// </summary>
    [Fact]
    public void The_lobby_gets_the_full_list_then_deltas_with_closed_hidden_and_removed_flags()
    {
        var first = Host("first", new() { ["rGm"] = "FFA", ["rMp"] = 200 });
        Host("secret", visible: false);
        var seeker = InLobby();

        // One list with one entry: "secret" exists by now but is left out. The player count of 1
        // is the host itself.
        var full = Assert.Single(seeker.Recorder.RoomLists);
        var entry = Assert.Single(full);
        Assert.Equal(("first", 1, "FFA"), (entry.Name, entry.PlayerCount, entry.CustomProperties["rGm"]));

        first.Client.CurrentRoom!.IsOpen = false;
        _net.Run(0.1);
        Assert.False(seeker.Recorder.RoomLists[^1].Single().IsOpen);

        // Hiding a room reaches the lobby as a removal, although the room and its host are still
        // there.
        first.Client.CurrentRoom!.IsVisible = false;
        _net.Run(0.1);
        Assert.True(seeker.Recorder.RoomLists[^1].Single().RemovedFromList);

        var second = Host("second");
        _net.Run(0.1);
        Assert.Equal(("second", false), (seeker.Recorder.RoomLists[^1].Single().Name, seeker.Recorder.RoomLists[^1].Single().RemovedFromList));
        // The host was alone, so its leaving ends the room, and the lobby hears of it through the
        // same flag as for a hidden one.
        second.Client.LeaveRoom();
        _net.Run(0.1);
        Assert.True(seeker.Recorder.RoomLists[^1].Single().RemovedFromList);

        // Looks through the entries of all lists received, so a hidden room showing up briefly in
        // an earlier delta would fail here too.
        Assert.DoesNotContain(seeker.Recorder.RoomLists.SelectMany(l => l), r => r.Name == "secret");
    }

    [Fact]
    public void Lobby_statistics_count_rooms_and_players()
    {
        Host("one");
        Host("two");
        var seeker = InLobby();

        // Two hosts and the seeker make 3 online; the hosts are the 2 in rooms and the seeker is
        // the 1 in the lobby.
        Assert.Equal(new LobbyStatistics(RoomCount: 2, PlayersOnline: 3, PlayersInRooms: 2, PlayersInLobby: 1), seeker.Client.LobbyStatistics);
    }

    /// <summary>
    /// The first five rooms each have one trait that rules them out. "open1" carries the same keys
    /// as "private" and "started" but with the values 0 and 1, so the relay must judge the value
    /// and not the mere presence of a key. It is made before "open2", so it is the older of the two
    /// that remain.
    /// </summary>
    [Fact]
    public void Random_join_skips_closed_hidden_full_private_and_started_rooms_and_takes_the_oldest()
    {
        Host("closed").Client.CurrentRoom!.IsOpen = false;
        Host("hidden", visible: false);
        Host("full", maxPlayers: 1);
        Host("private", new() { ["rPsw"] = 1 });
        Host("started", new() { ["rHeg"] = 2 });
        Host("open1", new() { ["rPsw"] = 0, ["rHeg"] = 1 });
        Host("open2");
        _net.Run(0.1);
        var seeker = _net.AddClient("seeker");
        _net.ConnectAll();

        // Asked for without joining the lobby first; being connected to the master is enough.
        seeker.Client.JoinRandomRoom();
        _net.RunUntil(() => seeker.Client.InRoom);

        Assert.Equal("open1", seeker.Client.CurrentRoom!.Name);
    }

    [Fact]
    public void Random_join_with_nothing_to_join_fails()
    {
        Host("private", new() { ["rPsw"] = 1 });
        var seeker = _net.AddClient("seeker");
        _net.ConnectAll();

        seeker.Client.JoinRandomRoom();
        _net.Run(0.1);

        Assert.Equal($"JoinRandomFailed {ErrorCode.NoRandomMatchFound}", seeker.Recorder.Lines[^1]);
        // A failed random join leaves the client where it was before, ready for another request.
        Assert.Equal(ClientState.ConnectedToMaster, seeker.Client.State);
    }

    /// <summary>
    /// Both rooms exist in every row, so only the requested name decides the result. "full" has
    /// room for 1 and its host takes that place. The request is made from the lobby, and the
    /// failure must leave the client there.
    /// </summary>
    [Theory]
    [InlineData("missing", ErrorCode.GameDoesNotExist)]
    [InlineData("closed", ErrorCode.GameClosed)]
    [InlineData("full", ErrorCode.GameFull)]
    public void Joining_a_missing_closed_or_full_room_fails_with_its_code(string room, short code)
    {
        Host("closed").Client.CurrentRoom!.IsOpen = false;
        Host("full", maxPlayers: 1);
        _net.Run(0.1);
        var seeker = InLobby();

        seeker.Client.JoinRoom(room);
        _net.Run(0.1);

        Assert.Equal($"JoinRoomFailed {code}", seeker.Recorder.Lines[^1]);
        Assert.Equal(ClientState.JoinedLobby, seeker.Client.State);
    }

    [Fact]
    public void Room_names_are_unique_and_an_empty_name_gets_one_made()
    {
        Host("taken");
        var other = _net.AddClient("other");
        _net.ConnectAll();

        other.Client.CreateRoom("taken");
        _net.Run(0.1);
        Assert.Equal($"CreateRoomFailed {ErrorCode.GameIdAlreadyExists}", other.Recorder.Lines[^1]);

        // Passing null asks for a made-up name. It is sent on the same connection whose first
        // attempt was refused, so a failed creation must not block the next one.
        other.Client.CreateRoom(null);
        _net.RunUntil(() => other.Client.InRoom);
        Assert.NotEqual("taken", other.Client.CurrentRoom!.Name);
        Assert.NotEmpty(other.Client.CurrentRoom.Name);
    }

    [Fact]
    public void Clients_of_another_game_version_do_not_see_or_join_each_others_rooms()
    {
        Host("v1room");
        var newer = _net.AddClient("newer");
        // Set before connecting, while the host keeps the default version.
        newer.Client.GameVersion = "2";
        _net.ConnectAll();
        newer.Client.JoinLobby();
        _net.Run(0.1);

        // Single also requires that one list arrives even when it has nothing in it.
        Assert.Empty(newer.Recorder.RoomLists.Single());
        newer.Client.JoinRoom("v1room");
        _net.Run(0.1);
        Assert.Equal($"JoinRoomFailed {ErrorCode.GameDoesNotExist}", newer.Recorder.Lines[^1]);
    }

    /// <summary>
    /// The user ids come from AuthValues, set before connecting. "zed" never connects, bob is
    /// online in a room, and alice asks about herself while online but in no room, so the three
    /// answers differ and a changed order would show.
    /// </summary>
    [Fact]
    public void FindFriends_answers_in_request_order()
    {
        var alice = _net.AddClient("alice");
        alice.Client.AuthValues = new AuthenticationValues("alice");
        var bob = _net.AddClient("bob");
        bob.Client.AuthValues = new AuthenticationValues("bob");
        _net.ConnectAll();
        bob.Client.CreateRoom("bobs");
        _net.RunUntil(() => bob.Client.InRoom);

        alice.Client.FindFriends(["zed", "bob", "alice"]);
        _net.Run(0.1);

        var friends = alice.Recorder.FriendLists.Single();
        Assert.Equal(["zed", "bob", "alice"], friends.Select(f => f.UserId));
        Assert.Equal([false, true, true], friends.Select(f => f.IsOnline));
        Assert.Equal(("bobs", true), (friends[1].Room, friends[1].IsInRoom));
        Assert.False(friends[2].IsInRoom);
    }

    [Fact]
    public void A_client_without_user_id_gets_one_made_by_the_relay_in_a_form_no_nickname_may_take()
    {
        var guest = _net.AddClient("guest");
        _net.ConnectAll();

        Assert.Matches("^~[0-9a-f]{16}$", guest.Client.UserId);
        // The id has only lower-case letters, so its upper-case form would slip past a check that
        // minds case. The refused name raises no exception: the old nickname stays and a warning
        // is logged.
        guest.Client.NickName = guest.Client.UserId!.ToUpperInvariant();
        Assert.Equal("guest", guest.Client.NickName);
        Assert.Contains(_net.Log.Warnings, w => w.Contains("reads as an id the server gives guests"));
    }

    [Fact]
    public void A_second_connection_with_an_online_user_id_is_refused_and_the_first_stays()
    {
        var first = _net.AddClient("p1");
        first.Client.AuthValues = new AuthenticationValues("same");
        _net.ConnectAll();
        var second = _net.AddClient("p2");
        second.Client.AuthValues = new AuthenticationValues("same");

        // Connects directly and runs for a fixed time, because this client is expected never to
        // become ready.
        second.Client.Connect(second.Transport);
        _net.Run(0.2);

        Assert.Equal(["Connected", "AuthFailed This user id is already connected.", "Disconnected DuplicateUserId"], second.Recorder.Lines);
        Assert.True(first.Client.IsConnectedAndReady);
        Assert.Null(first.Recorder.LastDisconnectCause);
        // The refused peer must be gone from the relay, leaving just the first.
        Assert.Equal(1, _net.Core.PeerCount);

        // Once the first has gone, the id is free again.
        first.Client.Disconnect();
        _net.Run(0.1);
        second.Client.Connect(_net.Network.CreateTransport());
        _net.RunUntil(() => second.Client.IsConnectedAndReady);
        Assert.Equal("same", second.Client.UserId);
    }

    [Fact]
    public void Properties_set_before_joining_go_along_with_the_join()
    {
        Host("room");
        var joiner = _net.AddClient("joiner");
        _net.ConnectAll();
        joiner.Client.LocalPlayer.SetCustomProperties(new() { ["Team"] = "Team1" });

        joiner.Client.JoinRoom("room");
        _net.RunUntil(() => joiner.Client.InRoom);
        // RunUntil watched only the joiner; the step lets the host hear of the join before its
        // copy is checked.
        _net.Step();

        // The host is the first client and actor 1, so the joiner is player 2 in the host's view
        // of the room.
        Assert.Equal("Team1", _net[0].Client.CurrentRoom!.GetPlayer(2)!.CustomProperties["Team"]);
        Assert.Equal("Team1", joiner.Client.LocalPlayer.CustomProperties["Team"]);
    }
}

/// <summary>
/// Each test hands its own authenticator to the harness constructor, so there is no shared harness
/// field here.
/// </summary>
public class AuthenticationTests
{
    /// <summary>
    /// Records each request before answering, so a test can check what reached the authenticator
    /// even if the answer is a refusal or is still pending.
    /// </summary>
    private sealed class Hook(Func<AuthRequest, ValueTask<AuthResult>> answer) : IAuthenticator
    {
        public List<AuthRequest> Requests { get; } = new();

        public ValueTask<AuthResult> AuthenticateAsync(AuthRequest request)
        {
            Requests.Add(request);
            return answer(request);
        }
    }

    private static AuthenticationValues Custom(string user, string session)
    {
        var values = new AuthenticationValues(user) { AuthType = CustomAuthenticationType.Custom };
        values.AddAuthParameter("type", "0");
        values.AddAuthParameter("session", session);
        return values;
    }

    [Fact]
    public void Accepted_authentication_returns_the_hooks_pairs_then_connects_to_master()
    {
        var hook = new Hook(r => ValueTask.FromResult(AuthResult.Accept(new() { ["coins"] = "10" })));
        var net = new MultiplayerHarness(hook);
        var player = net.AddClient("nick");
        player.Client.AuthValues = Custom("nick", "good");

        net.ConnectAll();

        // The hook's single pair is reported as "AuthResponse 1", and this must come before
        // ConnectedToMaster.
        Assert.Equal(["Connected", "AuthResponse 1", "ConnectedToMaster"], player.Recorder.Lines);
        Assert.Equal("good", hook.Requests.Single().Parameters["session"]);
    }

    [Fact]
    public void Refused_authentication_reports_the_failure_and_disconnects_with_its_cause()
    {
        var net = new MultiplayerHarness(new Hook(_ => ValueTask.FromResult(AuthResult.Reject("bad session"))));
        var player = net.AddClient("nick");
        player.Client.AuthValues = Custom("nick", "bad");

        player.Client.Connect(player.Transport);
        net.Run(0.2);

        Assert.Equal(["Connected", "AuthFailed bad session", "Disconnected CustomAuthenticationFailed"], player.Recorder.Lines);
        Assert.Equal(0, net.Core.PeerCount);
    }

    /// <summary>
    /// The hook returns a task that is still open, so Run finishing at all shows that the relay
    /// does not block on it. SetResult only completes the task; the client becomes ready when the
    /// harness runs again.
    /// </summary>
    [Fact]
    public void An_answer_that_comes_later_is_applied_when_the_relay_services()
    {
        var pending = new TaskCompletionSource<AuthResult>();
        var net = new MultiplayerHarness(new Hook(_ => new ValueTask<AuthResult>(pending.Task)));
        var player = net.AddClient("nick");
        player.Client.AuthValues = Custom("nick", "slow");
        player.Client.Connect(player.Transport);
        net.Run(0.2);
        Assert.False(player.Client.IsConnectedAndReady);

        pending.SetResult(AuthResult.Accept());
        net.RunUntil(() => player.Client.IsConnectedAndReady, timeout: 5);

        Assert.Equal("ConnectedToMaster", player.Recorder.Lines[^1]);
    }

    /// <summary>
    /// The hook accepts everyone in both rows, so AllowAnonymous alone decides whether a client
    /// without AuthValues gets in.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Guests_without_custom_authentication_connect_only_when_allowed(bool allowAnonymous, bool connects)
    {
        var net = new MultiplayerHarness(new Hook(_ => ValueTask.FromResult(AuthResult.Accept())),
            new RelayOptions { AllowAnonymous = allowAnonymous });
        var guest = net.AddClient("guest");

        guest.Client.Connect(guest.Transport);
        net.Run(0.2);

        Assert.Equal(connects, guest.Client.IsConnectedAndReady);
    }
}
