/*
 * Checks how locked rooms are listed, joined, skipped by random joins and refused at creation.
 * Each test connects its clients through Client, opens rooms through Host, lets the harness run
 * for a while and then reads the newest line of a client's recorder. xUnit creates the class anew
 * for each test, so rooms and failed attempts do not carry over through the harness field.
 */
using Multiplayer.Client;
using Multiplayer.Relay;
using Multiplayer.Testing;
using Xunit;

namespace Multiplayer.Tests;

/// <summary>Listed rooms with a password: the list says so, the relay checks every join, the password goes nowhere.</summary>
public class RoomPasswordTests
{
    private readonly MultiplayerHarness _net = new();

    private HarnessClient Client(string name, bool inLobby)
    {
        var client = _net.AddClient(name);
        _net.ConnectAll();
        if (inLobby)
        {
            client.Client.JoinLobby();
            _net.RunUntil(() => client.Client.InLobby);
        }
        _net.Step();
        return client;
    }

    private HarnessClient Host(string room, string? password)
    {
        var host = Client("host-" + room, inLobby: false);
        // Locked and free rooms publish the same value here, so a difference in HasPassword cannot
        // stem from this property.
        var props = new Dictionary<string, object?> { ["rPsw"] = 0 };
        host.Client.CreateRoom(room, new RoomOptions { Password = password, CustomRoomProperties = props, CustomRoomPropertiesForLobby = ["rPsw"] });
        _net.RunUntil(() => host.Client.InRoom);
        return host;
    }

    [Fact]
    public void A_room_with_a_password_is_listed_as_locked_and_joined_only_with_that_password()
    {
        var seeker = Client("seeker", inLobby: true);
        var host = Host("locked", "open sesame");
        Host("free", null);
        _net.Run(0.1);

        // The recorder keeps each list it received, so a room can occur several times; Last picks
        // its newest entry.
        var listed = seeker.Recorder.RoomLists.SelectMany(l => l).ToList();
        Assert.True(listed.Last(r => r.Name == "locked").HasPassword);
        Assert.False(listed.Last(r => r.Name == "free").HasPassword);
        // Nothing the others receive carries the password.
        Assert.DoesNotContain(listed.SelectMany(r => r.CustomProperties.Values), v => v is "open sesame");
        Assert.DoesNotContain(host.Client.CurrentRoom!.CustomProperties.Values, v => v is "open sesame");

        // Missing, empty, different in case and with a trailing space: the comparison has to be
        // exact. These four failures must stay below RelayCore.MaxFailedJoins, or the correct
        // password afterwards would be refused too.
        foreach (var wrong in new string?[] { null, "", "Open sesame", "open sesame " })
        {
            seeker.Client.JoinRoom("locked", wrong);
            _net.Run(0.05);
            Assert.Equal($"JoinRoomFailed {ErrorCode.WrongPassword}", seeker.Recorder.Lines[^1]);
            Assert.False(seeker.Client.InRoom);
        }
        seeker.Client.JoinRoom("locked", "open sesame");
        _net.RunUntil(() => seeker.Client.InRoom);
        Assert.Equal("locked", seeker.Client.CurrentRoom!.Name);
    }

    [Fact]
    public void Random_join_passes_a_locked_room_over_and_wrong_passwords_count_towards_the_throttle()
    {
        // This is the only room, so finding no match can only mean that it was passed over.
        Host("locked", "pw");
        var seeker = Client("seeker", inLobby: false);
        seeker.Client.JoinRandomRoom();
        _net.Run(0.1);
        Assert.Equal($"JoinRandomFailed {ErrorCode.NoRandomMatchFound}", seeker.Recorder.Lines[^1]);

        for (int i = 0; i < RelayCore.MaxFailedJoins; i++)
        {
            seeker.Client.JoinRoom("locked", "guess" + i);
            _net.Run(0.05);
        }
        // The password is right this time, so NotAllowed instead of WrongPassword shows that the
        // earlier failures are what blocks the join.
        seeker.Client.JoinRoom("locked", "pw");
        _net.Run(0.05);
        Assert.Equal($"JoinRoomFailed {ErrorCode.NotAllowed}", seeker.Recorder.Lines[^1]);
    }

    [Fact]
    public void A_password_longer_than_the_limit_is_refused_at_creation()
    {
        var host = Client("host", inLobby: false);
        // One character over the limit, the shortest length that must be refused.
        host.Client.CreateRoom("long", new RoomOptions { Password = new string('x', RelayCore.MaxPasswordLength + 1) });
        _net.Run(0.1);
        Assert.Equal($"CreateRoomFailed {ErrorCode.InvalidOperation}", host.Recorder.Lines[^1]);
        Assert.False(host.Client.InRoom);
    }
}
