/*
 * Checks that a single client in offline mode goes through the same calls and callbacks as one in
 * a real room. The constructor builds the client on a stepped clock and registers the recorder, so
 * the recorder's lines begin with the connect callbacks. Most tests then call StartOfflineRoom,
 * act, and call Service before reading results, because events and calls are handed over there.
 * xUnit builds a new instance for each test, so no client state carries over.
 */
using Multiplayer.Client;
using Multiplayer.Testing;
using Multiplayer.Views;
using Xunit;

namespace Multiplayer.Tests;

public class OfflineModeTests
{
    private readonly SteppedClock _clock = new();
    private readonly RecordingNetLog _log = new();
    private readonly CallbackRecorder _recorder = new();
    private readonly MultiplayerClient _client;

    public OfflineModeTests()
    {
        _client = new MultiplayerClient(_clock, _log) { NickName = "solo", Spawner = new TestSpawner() };
        _client.AddCallbackTarget(_recorder);
    }

    /// <summary>
    /// Offline mode must come first, since switching it on is what connects the client to master.
    /// One Service call is enough for the room to be joined on return.
    /// </summary>
    private void StartOfflineRoom()
    {
        _client.OfflineMode = true;
        _client.CreateRoom("offline");
        _client.Service();
    }

    [Fact]
    public void Switching_offline_mode_on_connects_to_master_at_once()
    {
        _client.OfflineMode = true;

        // No Service call comes before this, so both callbacks have to fire inside the property
        // setter.
        Assert.Equal(["Connected", "ConnectedToMaster"], _recorder.Lines);
        Assert.True(_client.IsConnectedAndReady);
    }

    [Fact]
    public void Creating_a_room_offline_gives_created_and_joined_with_actor_1_as_master()
    {
        StartOfflineRoom();

        Assert.Equal(["Connected", "ConnectedToMaster", "CreatedRoom", "JoinedRoom"], _recorder.Lines);
        Assert.Equal(1, _client.LocalPlayer.ActorNumber);
        Assert.True(_client.IsMasterClient);
        Assert.Equal("offline", _client.CurrentRoom!.Name);
    }

    [Fact]
    public void An_event_to_all_comes_back_once_through_the_queue_with_an_empty_table_intact()
    {
        StartOfflineRoom();

        _client.RaiseEvent(101, new Dictionary<byte, object?>(), new RaiseEventOptions { Receivers = ReceiverGroup.All });
        // Still empty here: RaiseEvent queues the event instead of calling back from within
        // itself.
        Assert.Empty(_recorder.Events);
        _client.Service();
        // The second Service would expose a repeated delivery, which Assert.Single below rejects.
        _client.Service();

        var received = Assert.Single(_recorder.Events);
        Assert.Equal(1, received.Sender);
        Assert.Same(_client.LocalPlayer, received.SenderPlayer);
        Assert.Empty(Assert.IsType<Dictionary<byte, object?>>(received.CustomData));
    }

    [Fact]
    public void A_call_to_others_runs_nowhere_and_a_call_to_all_runs_once()
    {
        StartOfflineRoom();
        var view = _client.Instantiate("Player", default, System.Numerics.Quaternion.Identity)!;
        var calls = new List<string>();
        view.RpcTargets.Add(new LambdaRpcTarget((name, _) => calls.Add(name)));

        // The local player is alone in the room, so "Others" addresses nobody.
        view.RPC("Others", RpcTarget.Others);
        view.RPC("All", RpcTarget.All);
        _client.Service();
        _client.Service();

        // The exact list covers both claims: "Others" is absent, and "All" appears once after two
        // Service calls.
        Assert.Equal(["All"], calls);
    }

    [Fact]
    public void Properties_set_offline_come_back_like_online()
    {
        StartOfflineRoom();

        _client.CurrentRoom!.SetCustomProperties(new() { ["rGm"] = "FFA" });
        _client.LocalPlayer.SetCustomProperties(new() { ["Kills"] = 3 });
        _client.Service();

        Assert.Equal("FFA", _client.CurrentRoom.CustomProperties["rGm"]);
        Assert.Equal(3, _client.LocalPlayer.CustomProperties["Kills"]);
        Assert.Contains("RoomProperties rGm", _recorder.Lines);
    }

    [Fact]
    public void Leaving_offline_mode_disconnects_and_clears_the_room()
    {
        StartOfflineRoom();

        _client.OfflineMode = false;

        Assert.False(_client.InRoom);
        Assert.Equal(ClientState.Disconnected, _client.State);
        // Both lines are recorded without a further Service call, with the room left before the
        // connection ends.
        Assert.Equal(["LeftRoom", "Disconnected DisconnectByClientLogic"], _recorder.Lines[^2..]);
    }
}

/// <summary>Runs every call name through one delegate.</summary>
internal sealed class LambdaRpcTarget(Action<string, object?[]> onCall, Action<string, object?[], RpcInfo>? withInfo = null) : IRpcTarget
{
    /// <summary>
    /// Returns true for any name, so a call never counts as unknown. When withInfo is given it runs
    /// second, with the same argument array.
    /// </summary>
    public bool TryInvokeRpc(string methodName, object?[] args, RpcInfo info)
    {
        onCall(methodName, args);
        withInfo?.Invoke(methodName, args, info);
        return true;
    }
}
