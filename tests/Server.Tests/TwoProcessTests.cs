/*
 * Runs the relay as a real process and plays against it with clients that live in the test process
 * and talk to it over UDP on loopback. A client only makes progress while its Service method is
 * called, so the tests wait through Until, which services the given probes between checks of a
 * condition. The long test walks one room from creation to server shutdown, and its steps build on
 * each other. The shorter ones check a stop by signal and the refusal of bad arguments, by exit
 * code and printed output.
 */
using System.Diagnostics;
using System.Numerics;
using Multiplayer;
using Multiplayer.Client;
using Multiplayer.Testing;
using Multiplayer.Transport.Udp;
using Multiplayer.Views;
using Xunit;

namespace Server.Tests;

public class TwoProcessTests
{
    /// <summary>A small game client of this test process: its own clock, a recorder and a spawner.</summary>
    private sealed class Probe
    {
        /// <summary>
        /// Property initializers run before this body, so Log, Spawner and Recorder already exist
        /// here. The recorder is added before Connect so that it misses no early callback.
        /// </summary>
        public Probe(string nick, int port)
        {
            Client = new MultiplayerClient(new StopwatchClock(), Log) { NickName = nick, Spawner = Spawner };
            Client.AddCallbackTarget(Recorder);
            Client.Connect(new UdpClientTransport("127.0.0.1", port, RelayService.Game, log: Log));
        }

        public MultiplayerClient Client { get; }
        public CallbackRecorder Recorder { get; } = new();
        public TestSpawner Spawner { get; } = new();
        public RecordingNetLog Log { get; } = new();
    }

    /// <summary>Counts up in its stream and keeps what it reads.</summary>
    private sealed class Pose : IStreamObserver
    {
        private int _next = 1;
        public List<int> Read { get; } = new();

        public void OnSerializeView(NetworkStream stream, StreamInfo info)
        {
            if (stream.IsWriting)
            {
                // The first write sends 1 and then a vector whose X is 2, because _next has
                // already moved on. Both values change with every write.
                stream.Write(_next++);
                stream.Write(new Vector3(_next, 0, 1));
                stream.Write(Quaternion.Identity);
            }
            else
            {
                // Reads must follow the order and types of the writes. Only the counter is kept;
                // the vector and rotation are read to consume them.
                Read.Add(stream.ReadInt());
                stream.ReadVector3();
                stream.ReadQuaternion();
            }
        }
    }

    private sealed class Calls : IRpcTarget
    {
        public List<string> Heard { get; } = new();

        /// <summary>
        /// Accepts every method name and records the call as text, such as "Hit(25,head) from 1".
        /// </summary>
        public bool TryInvokeRpc(string methodName, object?[] args, RpcInfo info)
        {
            Heard.Add($"{methodName}({string.Join(",", args)}) from {info.SenderActorNumber}");
            return true;
        }
    }

    /// <summary>
    /// Polls the condition and services the listed probes about once a millisecond, giving up after
    /// 15 seconds. A probe left out of the list stands still during the wait, so pass each one
    /// whose traffic the condition depends on.
    /// </summary>
    private static void Until(Func<bool> condition, params Probe[] probes)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > 15) throw new TimeoutException("Condition not met within 15 s.");
            foreach (var probe in probes) probe.Client.Service();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_room_over_a_real_relay_process_carries_properties_events_calls_and_streams_then_switches_master()
    {
        // Port 0 lets the system pick a free port, which keeps parallel runs from colliding; the
        // real number comes from the output.
        using var server = ServerProcess.Start("--relay-port", "0");
        int port = server.WaitForPort();
        var a = new Probe("alice", port);
        var b = new Probe("bob", port);
        var callsOnB = new Calls();
        var poseOnB = new Pose();
        // Set before anything is spawned, so the copy on b has its call target and stream reader
        // from the start.
        b.Spawner.OnSpawned = (request, views) => { views[0].RpcTargets.Add(callsOnB); views[0].ObservedComponents.Add(poseOnB); };
        Until(() => a.Client.IsConnectedAndReady && b.Client.IsConnectedAndReady, a, b);

        a.Client.CreateRoom("arena", new RoomOptions { MaxPlayers = 8 });
        Until(() => a.Client.InRoom, a, b);
        // Joining after a has created the room makes a actor 1 and b actor 2, the numbers the
        // later checks use.
        b.Client.JoinRoom("arena");
        Until(() => b.Client.InRoom && a.Client.CurrentRoom!.PlayerCount == 2, a, b);

        a.Client.CurrentRoom!.SetCustomProperties(new() { ["WaitingState"] = 1, ["Map"] = "Dust" });
        b.Client.LocalPlayer.SetCustomProperties(new() { ["Team"] = (byte)2 });
        a.Client.RaiseEvent(106, new Dictionary<byte, object?> { [0] = "killfeed" }, new RaiseEventOptions { Receivers = ReceiverGroup.All });
        var view = a.Client.Instantiate("Player", Vector3.Zero, Quaternion.Identity)!;
        view.ObservedComponents.Add(new Pose());
        // The call below is sent only once b has the view, so a target is there to hear it.
        Until(() => b.Client.FindView(view.ViewId) is not null, a, b);
        view.RPC("Hit", RpcTarget.All, 25, "head");
        Until(() => poseOnB.Read.Count >= 10 && callsOnB.Heard.Count == 1 && b.Recorder.Events.Count == 1
            && a.Client.CurrentRoom!.GetPlayer(2)!.CustomProperties.ContainsKey("Team"), a, b);

        Assert.Equal(1, b.Client.CurrentRoom!.CustomProperties["WaitingState"]);
        Assert.Equal("Dust", b.Client.CurrentRoom.CustomProperties["Map"]);
        Assert.Equal((byte)2, a.Client.CurrentRoom!.GetPlayer(2)!.CustomProperties["Team"]);
        Assert.Equal(1, b.Recorder.Events[0].Sender);
        Assert.Equal("Hit(25,head) from 1", callsOnB.Heard[0]);
        // Sorted and without duplicates, the list must equal itself, so values may only rise. 1,
        // 2, 4 passes, which allows for lost updates; 1, 3, 2 or 1, 2, 2 fails.
        Assert.Equal(poseOnB.Read.OrderBy(v => v).Distinct(), poseOnB.Read);

        // Actor 1 leaving has to make b master, report the departure and remove the object a had
        // spawned.
        a.Client.Disconnect();
        Until(() => b.Recorder.Saw("MasterSwitched 2"), a, b);
        Assert.True(b.Client.IsMasterClient);
        Assert.Contains("PlayerLeft 1", b.Recorder.Lines);
        Assert.Empty(b.Spawner.Alive);

        server.Signal(ServerProcess.SIGTERM);
        // WaitForExit also drains the output, so the log checks at the end see every line.
        Assert.True(server.WaitForExit(10), server.Output);
        Assert.Equal(0, server.ExitCode);
        // b was not serviced while the process shut down, so it learns of the disconnect only now.
        Until(() => b.Recorder.LastDisconnectCause is not null, b);
        Assert.Equal(DisconnectCause.DisconnectByServerLogic, b.Recorder.LastDisconnectCause);
        Assert.Contains("Relay: room \"arena\" created by", server.Output);
        Assert.Contains("Relay stopped.", server.Output);
    }

    [Fact]
    public void Ctrl_c_stops_the_relay_cleanly()
    {
        using var server = ServerProcess.Start("--relay-port", "0", "--max-players", "4", "--send-rate", "30");
        // The port itself is not needed; the wait makes sure the relay is up before the signal
        // arrives.
        server.WaitForPort();

        server.Signal(ServerProcess.SIGINT);

        Assert.True(server.WaitForExit(10), server.Output);
        Assert.Equal(0, server.ExitCode);
        Assert.Contains("send rate 30/s", server.Output);
        Assert.Contains("max players 4", server.Output);
    }

    /// <summary>
    /// "backend-check" is a known mode but needs a backend, which this command line does not set
    /// up; the last case leaves out the option's value.
    /// </summary>
    [Theory]
    [InlineData("--bind", "nope")]
    [InlineData("--bind", "::1")]
    [InlineData("--relay-port", "70000")]
    [InlineData("--send-rate", "0")]
    [InlineData("--auth", "maybe")]
    [InlineData("--auth", "backend-check")]
    [InlineData("--unknown", "1")]
    [InlineData("--relay-port")]
    public void A_bad_command_line_is_refused_with_a_reason(params string[] args)
    {
        using var server = ServerProcess.Start(args);

        // No signal is sent, so a server that accepted the arguments would keep running and fail
        // this wait.
        Assert.True(server.WaitForExit(20));
        Assert.Equal(2, server.ExitCode);
        Assert.NotEqual("", server.Output.Trim());
        Assert.DoesNotContain("listening", server.Output);
    }
}
