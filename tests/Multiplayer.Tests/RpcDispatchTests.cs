/*
 * Checks how RPC calls find their methods and in what form the arguments arrive. GunsInRoom gives
 * each client its own Gun behind a ReflectionRpcTarget, filed under the client's actor number. A
 * test then spawns the gun, runs the harness until all copies exist, calls through a view and
 * compares what each copy noted down. The last test uses a plain event instead, to follow player
 * references inside a payload.
 */
using System.Numerics;
using Multiplayer.Client;
using Multiplayer.Testing;
using Multiplayer.Views;
using Multiplayer.Wire;
using Xunit;

namespace Multiplayer.Tests;

public class RpcDispatchTests
{
    private readonly MultiplayerHarness _net = new();

    private sealed class Gun
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Private on purpose: the attribute makes a method callable, not its visibility. Callers
        /// pass only the first two arguments, and the RpcInfo is filled in on arrival.
        /// </summary>
        [NetworkRpc]
        private void Fire(int ammo, Vector3 at, RpcInfo info) => Calls.Add($"Fire {ammo} {at.X} from {info.SenderActorNumber}");

        [NetworkRpc]
        public void Hit(Player? victim) => Calls.Add($"Hit {victim?.ActorNumber.ToString() ?? "gone"}");

        /// <summary>
        /// Public but unmarked, so a call by this name must be refused.
        /// </summary>
        public void NotAnRpc() => Calls.Add("NotAnRpc");

        public List<(Vector3 At, Vector3 Spread, double SentTime)> Shots { get; } = new();

        [NetworkRpc]
        private void Shoot(int weapon, Vector3 at, Vector3 spread, RpcInfo info) => Shots.Add((at, spread, info.SentServerTime));
    }

    /// <summary>The named clients in one room; each client's copy of a spawned gun, by actor number.</summary>
    private Dictionary<int, Gun> GunsInRoom(params string[] nickNames)
    {
        foreach (var nick in nickNames) _net.AddClient(nick);
        _net.StartRoom();
        var guns = new Dictionary<int, Gun>();
        foreach (var entry in _net.Clients)
            entry.Spawner.OnSpawned = (_, views) =>
            {
                // Runs on each spawn, so the returned dictionary stays empty until a gun has been
                // instantiated and the others have received it. A second spawn would replace a
                // client's entry.
                var gun = new Gun();
                guns[entry.Client.LocalPlayer.ActorNumber] = gun;
                views[0].RpcTargets.Add(new ReflectionRpcTarget(gun));
            };
        return guns;
    }

    [Fact]
    public void Calls_run_marked_methods_by_name_with_the_transport_sender()
    {
        var guns = GunsInRoom("A", "B");
        var view = _net[1].Client.Instantiate("Gun", Vector3.Zero, Quaternion.Identity)!;
        _net.Run(0.1);

        view.RPC("Fire", RpcTarget.All, 30, new Vector3(4, 0, 0));
        // A string where ammo is an int: A must log a warning and skip the call. It goes to the
        // others only, so B's own copy never sees it.
        view.RPC("Fire", RpcTarget.Others, "wrong type", Vector3.Zero);
        view.RPC("NotAnRpc", RpcTarget.Others);
        // Goes to actor 1 alone. The player argument travels as a reference and comes out as A's
        // own entry for actor 2.
        view.RPC("Hit", _net[1].Client.CurrentRoom!.GetPlayer(1)!, _net[1].Client.LocalPlayer);
        _net.Run(0.1);

        Assert.Equal(["Fire 30 4 from 2"], guns[2].Calls);
        Assert.Equal(["Fire 30 4 from 2", "Hit 2"], guns[1].Calls);
        Assert.Contains(_net.Log.Warnings, w => w.Contains("argument 0 should be Int32"));
        Assert.Contains(_net.Log.Warnings, w => w.Contains("RPC NotAnRpc has no handler"));
    }

    [Fact]
    public void Compact_vector_arguments_arrive_as_the_plain_vectors_the_method_takes()
    {
        var guns = GunsInRoom("A", "B");
        var view = _net[1].Client.Instantiate("Gun", Vector3.Zero, Quaternion.Identity)!;
        _net.Run(0.1);
        var at = new Vector3(12.345f, 1.5f, -40.01f);
        var spread = new Vector3(0.0123f, -0.0071f, 1f);
        // Read just before the call, so that it can be compared with the send time the receiver is
        // given.
        double sentAt = _net[1].Client.Time;

        view.RPC("Shoot", RpcTarget.All, 2, new WirePosition(at), new WireHalfVector3(spread));
        _net.Run(0.1);

        // The sender ran it with the vectors as given; the other client got them to the centimetre and in half precision.
        Assert.Equal((at, spread), (guns[2].Shots.Single().At, guns[2].Shots.Single().Spread));
        var (remoteAt, remoteSpread, remoteSent) = guns[1].Shots.Single();
        // Rounding to the centimetre is off by at most 0.005 on each axis, so by at most 0.005
        // times the root of 3, about 0.00866, in distance.
        Assert.True(Vector3.Distance(at, remoteAt) < 0.0087f, $"{remoteAt}");
        // Half precision holds 1 exactly and has steps of about 0.0000076 near 0.0123, so the
        // tolerance leaves ample room.
        Assert.True(Vector3.Distance(spread, remoteSpread) < 0.0001f, $"{remoteSpread}");
        Assert.Equal(sentAt, remoteSent, 0.001);
    }

    [Fact]
    public void Calls_through_the_relay_reach_every_client_in_one_order_the_senders_included()
    {
        var guns = GunsInRoom("A", "B", "C");
        var view = _net[0].Client.Instantiate("Gun", Vector3.Zero, Quaternion.Identity)!;
        _net.Run(0.1);
        var copyOnB = _net[1].Client.FindView(view.ViewId)!;

        // Two calls sent in the same frame from two clients: with "All" each sender would run its own first.
        view.RPC("Fire", RpcTarget.AllViaServer, 1, Vector3.Zero);
        copyOnB.RPC("Fire", RpcTarget.AllViaServer, 2, Vector3.Zero);
        // Not even the senders have run their calls yet; they wait for them to come back from the
        // relay.
        Assert.All(guns.Values, g => Assert.Empty(g.Calls));
        _net.Run(0.1);

        Assert.Equal(2, guns[1].Calls.Count);
        Assert.All(guns.Values, g => Assert.Equal(guns[1].Calls, g.Calls));
    }

    [Fact]
    public void A_reference_to_a_player_who_left_arrives_as_null()
    {
        _net.AddClient("A");
        _net.AddClient("B");
        _net.AddClient("C");
        _net.StartRoom();
        var a = _net[0].Client;
        a.IsMessageQueueRunning = false; // A has not heard that C left yet
        _net[2].Client.LeaveRoom();
        _net.Run(0.1);

        // A has not processed the leave, so it still finds actor 3 and sends a real reference and
        // not a null.
        a.RaiseEvent(1, new object?[] { a.CurrentRoom!.GetPlayer(3), a.CurrentRoom.GetPlayer(2) });
        _net.Run(0.1);

        var payload = Assert.IsType<object?[]>(_net[1].Recorder.Events.Single().CustomData);
        // B has already dropped actor 3, so that reference leads nowhere. Actor 2 is B itself, and
        // the reference must yield the very same object, not a copy.
        Assert.Null(payload[0]);
        Assert.Same(_net[1].Client.LocalPlayer, payload[1]);
    }
}
