/*
 * Runs a doorway map on two networked clients and checks that door changes, sent as events, leave
 * the clients agreeing. A test either switches a door through a player, sends a state through
 * zq_DoorManager, or sends a raw message as a faulty client might. It then runs the match so that
 * the message can arrive, and reads the doors on both sides. Late joiners and the master's
 * snapshot take a second path, which sets doors at once without a swing.
 */
using System.Numerics;
using Engine;
using Game.Tests.Network;
using Multiplayer.Client;
using TARQ.Runtime;
using Xunit;
using State = TARQ.Runtime.zq_DoorBase.State;

namespace Game.Tests.WorldObjects;

public sealed class DoorTests : IDisposable
{
    // A doorway facing +Z (its outside) with the hinge on the left, and a second door further along.
    static MapData Map() => MapFile.Parse("""
        { "name": "doors",
          "solids": [ { "position": [0, -0.5, 0], "size": [40, 1, 40] } ],
          "markers": [
            { "kind": "Door", "name": "Front", "position": [0, 1.5, 0], "size": [3, 3, 0.2], "door": { "duration": 0.5 } },
            { "kind": "Door", "name": "Back", "position": [10, 1.5, 0], "size": [3, 3, 0.2], "door": { "hinge": "Right" } } ] }
        """);

    /// <summary>
    /// Client 0 is A, the room's master, and client 1 is B; the snapshot tests depend on that
    /// order.
    /// </summary>
    readonly WorldRig rig = new(Map(), "A", "B");
    readonly LogCapture log = Log.Capture();

    public void Dispose()
    {
        log.Dispose();
        rig.Dispose();
    }

    zq_BasicDoor Door(int client, string name) => rig.One<zq_BasicDoor>(client, name);

    /// <summary>
    /// The leaf's centre relative to the doorway's centre. Closed, it is near zero. The leaf is 3
    /// wide and hinged at its edge, so a quarter turn moves its centre 1.5 along the walking
    /// direction, which is why the tests ask for more than 1.4 when open and less than 0.05 when
    /// closed.
    /// </summary>
    static Vector3 LeafCentre(zq_BasicDoor door) => door.doorPivot!.Find("Leaf")!.position - door.transform.position;

    [Theory]
    [InlineData(0f, State.OpenToOutside)]    // walking out through the doorway
    [InlineData(180f, State.OpenToInside)]   // walking in
    public void A_door_opens_away_from_the_player_on_every_client(float yaw, State expected)
    {
        var facing = Quaternion.Euler(0f, yaw, 0f);
        // The player stands 2 units behind the doorway as seen along its own view: at z -2 looking
        // along +Z, or at z 2 looking back.
        var player = rig.SpawnPlayer(0, new Vector3(0f, 0f, yaw == 0f ? -2f : 2f), facing);
        Door(0, "Front").SwithState();
        rig.Match.Run(1);

        var forward = Vector3.Transform(Vector3.UnitZ, facing);
        foreach (int client in new[] { 0, 1 })
        {
            var door = Door(client, "Front");
            Assert.Equal(expected, door.DoorState);
            Assert.False(door.IsMoving);
            // The leaf swung to the side the player walks towards, a quarter turn about its hinge.
            Assert.True(Vector3.Dot(LeafCentre(door), forward) > 1.4f, $"client {client}: leaf at {LeafCentre(door)}");
        }
        _ = player;
    }

    [Fact]
    public void A_door_changes_only_when_its_event_arrives_and_switching_an_open_door_closes_it()
    {
        rig.SpawnPlayer(0, new Vector3(0f, 0f, -2f));
        var door = Door(0, "Front");
        door.SwithState();
        Assert.Equal(State.Close, door.DoorState); // the sender waits for its own event
        rig.Match.Run(1);
        Assert.Equal(State.OpenToOutside, door.DoorState);

        // The player has not moved, so the door closes because it is open, not because of where
        // the player stands.
        door.SwithState();
        rig.Match.Run(1);
        Assert.Equal(State.Close, Door(1, "Front").DoorState);
        Assert.True(LeafCentre(Door(1, "Front")).Length() < 0.05f);
    }

    [Fact]
    public void Two_clients_switching_at_once_end_with_the_same_door_everywhere()
    {
        // Both messages leave before the match takes a step, so neither sender has seen the
        // other's. Which state wins is left open; only agreement is checked.
        zq_DoorManager.SentDoorStateToAll(Door(0, "Back"), State.OpenToOutside);
        zq_DoorManager.SentDoorStateToAll(Door(1, "Back"), State.OpenToInside);
        rig.Match.Run(1.5);
        Assert.Equal(Door(0, "Back").DoorState, Door(1, "Back").DoorState);
        // The pivots are compared as well, because equal states could hide a leaf left at the
        // wrong angle by the swing that was overtaken.
        Assert.True(Vector3.Distance(Door(0, "Back").doorPivot!.localEulerAngles, Door(1, "Back").doorPivot!.localEulerAngles) < 0.01f);
    }

    /// <summary>
    /// The map has doors 0 and 1, and the states run from 0 to 2. Each case pairs one value outside
    /// its range, above or below, with a valid one, so each check is tested by itself.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(-1, 1)]
    [InlineData(0, 3)]
    [InlineData(0, -1)]
    public void A_change_for_a_missing_door_or_state_changes_nothing(int id, int state)
    {
        // cmd 1 changes a single door and cmd 0 carries a snapshot. Sending the raw data gets
        // round the manager's own sending method, which takes a door and a State.
        rig.Clients[1].Network.SendDataOverNetwork(PropertiesKeys.DoorSystem, new() { ["cmd"] = 1, ["id"] = id, ["state"] = state });
        rig.Match.Run(0.3);
        Assert.All(rig.All<zq_BasicDoor>(0).Concat(rig.All<zq_BasicDoor>(1)), d => Assert.Equal(State.Close, d.DoorState));
        Assert.Contains(log.Lines, l => l.Message.Contains("Door change from player"));
    }

    [Fact]
    public void A_snapshot_from_the_master_sets_every_door_at_once_and_one_from_anyone_else_is_ignored()
    {
        var managerOnB = rig.Clients[1].Root.GetComponentInChildren<zq_DoorManager>()!;
        // B is not the master: its snapshot is ignored by everybody.
        rig.Clients[1].Network.SendDataOverNetwork(PropertiesKeys.DoorSystem, new() { ["cmd"] = 0, ["data"] = "1|2|" });
        rig.Match.Run(0.3);
        // If accepted, B's data would have opened both doors: 1 is open to the outside, 2 open to
        // the inside.
        Assert.Equal(State.Close, Door(0, "Front").DoorState);
        Assert.Contains(log.Lines, l => l.Message.Contains("is not the master client"));

        // The master's, with the first part empty: the first door keeps its state, the second opens inwards, no swing.
        rig.Clients[0].Network.SendDataOverNetworkToPlayer(PropertiesKeys.DoorSystem, new() { ["cmd"] = 0, ["data"] = "|2|" }, rig.Clients[1].Client.LocalPlayer);
        rig.Match.Run(0.2);
        Assert.Equal(State.Close, Door(1, "Front").DoorState);
        Assert.Equal(State.OpenToInside, Door(1, "Back").DoorState);
        Assert.False(Door(1, "Back").IsMoving);
        Assert.Equal(State.Close, Door(0, "Back").DoorState); // sent to B only
        // One part per door in list order, each closed by a bar: Front is 0 (closed), Back is 2
        // (open to the inside).
        Assert.Equal("0|2|", managerOnB.BuildSnapshot());
    }

    [Fact]
    public void A_player_who_enters_later_finds_the_doors_as_the_others_left_them()
    {
        // B, not the master, changes the door, so the master must have followed the event to pass
        // it on to C.
        zq_DoorManager.SentDoorStateToAll(Door(1, "Back"), State.OpenToInside);
        rig.Match.Run(1.5);
        rig.Join("C");
        // Read straight after Join, with no further run: the door must already be in place and not
        // be swinging there.
        Assert.Equal(State.OpenToInside, Door(2, "Back").DoorState);
        Assert.False(Door(2, "Back").IsMoving);
        Assert.Equal(State.Close, Door(2, "Front").DoorState);
    }

    [Fact]
    public void A_snapshot_keeps_the_place_of_a_missing_door()
    {
        var manager = rig.Clients[0].Root.GetComponentInChildren<zq_DoorManager>()!;
        Door(0, "Back").SetDoorStateInstantly(State.OpenToOutside);
        // The empty part holds the missing door's place. Without it Back's state would move to
        // index 0 and be applied to Front on the receiving client.
        manager.allDoors[0] = null;
        Assert.Equal("|1|", manager.BuildSnapshot());
    }

    [Fact]
    public void Looking_at_a_door_offers_the_switch_and_looking_away_withdraws_it()
    {
        var manager = rig.Clients[0].Root.GetComponentInChildren<zq_DoorManager>()!;
        var leaf = Door(0, "Front").doorPivot!.Find("Leaf")!.GetComponent<IRayDetectable>()!;
        leaf.OnRayDetectedByPlayer();
        // The ray may report the same door again while the player keeps looking; the list must
        // still hold it once.
        leaf.OnRayDetectedByPlayer();
        Assert.Equal([Door(0, "Front")], manager.toUpdateDoors);
        leaf.OnUnDetectedByPlayer();
        Assert.Empty(manager.toUpdateDoors);
    }
}
