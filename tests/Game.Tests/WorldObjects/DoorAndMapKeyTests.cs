/*
 * Presses scripted keys in a one-client match and checks that the interaction key reaches only the
 * door and the map key only the minimap. The constructor clears the input state, builds the rig
 * with a HUD and then installs the scripted device. Tap feeds a key press through the match's
 * steps, after which the door's state and the map's full-screen flag are read.
 */
using System.Numerics;
using Engine;
using Game.Tests.Network;
using TARQ.InputManager;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.WorldObjects;

/// <summary>A player at a door with the match HUD's minimap: the interaction key and the map key each do their own thing.</summary>
public sealed class DoorAndMapKeyTests : IDisposable
{
    static MapData Map() => MapFile.Parse("""
        { "name": "door",
          "solids": [ { "position": [0, -0.5, 0], "size": [40, 1, 40] } ],
          "markers": [ { "kind": "Door", "name": "Front", "position": [0, 1.5, 0], "size": [3, 3, 0.2] } ] }
        """);

    readonly ScriptedInputDevice device = new();
    readonly WorldRig rig;
    zq_MiniMap? map;

    public DoorAndMapKeyTests()
    {
        // Input bindings and focus are static, so they are cleared before the rig is built and
        // again in Dispose; otherwise one test's state would reach the next.
        zq_InputData.Unload();
        zq_InputFocus.Reset();
        rig = new WorldRig(Map(), MatchRig.RoomProperties(), built => map = HudBuilder.Build(built.transform).MiniMap, "A");
        InputSystem.Install(device);
        Cursor.lockState = CursorLockMode.Locked;
    }

    public void Dispose()
    {
        zq_InputFocus.Reset();
        zq_InputData.Unload();
        rig.Dispose();
    }

    void Tap(KeyCode key)
    {
        // The key is down for exactly one step, so it counts as one press; the short run
        // afterwards lets the release be seen before another key.
        device.Press(key);
        rig.Match.Step();
        device.Release(key);
        rig.Match.Run(0.1);
    }

    [Fact]
    public void The_interaction_key_opens_the_door_and_leaves_the_map_small_and_the_map_key_opens_the_full_map()
    {
        rig.SpawnPlayer(0, new Vector3(0f, 0f, -2f));
        var door = rig.One<zq_BasicDoor>(0, "Front");
        // The ray hit is reported by hand, since no camera aims at the leaf; it makes the door
        // listen for the interaction key.
        door.doorPivot!.Find("Leaf")!.GetComponent<IRayDetectable>()!.OnRayDetectedByPlayer();
        Assert.False(map!.MiniMapUIRoot is null);

        Tap(KeyCode.E);
        // Leaves time for the door's network event to come back and for the leaf to swing.
        rig.Match.Run(1.2);
        Assert.Equal(zq_DoorBase.State.OpenToOutside, door.DoorState);
        Assert.False(map.isFullScreen);

        Tap(KeyCode.M);
        Assert.True(map.isFullScreen);
        Assert.Equal(zq_DoorBase.State.OpenToOutside, door.DoorState);
    }
}
