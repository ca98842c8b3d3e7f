/*
 * Checks doors, pickups, hazards and effects of the arena map inside a running offline match. Each
 * test gets its own match and moves its clock forward, then reads the state of the world objects
 * and the on-screen hint. The door test is one chain: looking at the door offers it, the key opens
 * it, the hint closes it, and turning away withdraws the hint.
 */
using System.Numerics;
using Engine;
using Game.Tests.Match;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.WorldObjects;

/// <summary>The arena's world objects in its offline match, as the desktop starts it.</summary>
public sealed class ArenaMatchWorldTests : IDisposable
{
    readonly OfflineMatch match = new("arena");

    public void Dispose() => match.Dispose();

    /// <summary>
    /// Moves the player at once and turns it. The controller's own target rotation is set along
    /// with the transform, or mouse look would turn the player back towards its old target.
    /// </summary>
    void Place(GameObject player, Vector3 feet, float yaw)
    {
        player.GetComponent<CharacterController>()!.Warp(feet);
        var controller = player.GetComponent<zq_FirstPersonController>()!;
        player.transform.rotation = controller.mouseLook.m_CharacterTargetRot = Quaternion.Euler(0f, yaw, 0f);
    }

    [Fact]
    public void Looking_at_a_hall_door_from_inside_offers_it_the_interact_key_opens_it_outwards_and_the_hint_closes_it()
    {
        match.RunUntilSpawned();
        var player = OfflineMatch.LocalPlayer!;
        // Yaw 0 looks along positive z, towards the door, from a little above the floor.
        Place(player, new Vector3(0f, 0.1f, 5.4f), 0f); // in the hall, facing the north door within reach
        match.Host.RunSeconds(0.5);

        var hint = OfflineMatch.Hud<zq_InputInteractionIndicator>();
        Assert.True(hint.content!.activeSelf, "no hint while looking at the door");
        Assert.Equal("OPEN DOOR", hint.descriptionText!.text);
        // The interact key opens it, away from the player.
        var keys = new ScriptedInputDevice();
        // Scripted keys stand in for the keyboard, and the cursor is locked as it is during play.
        // The key is held for one frame only, so it counts as a single press.
        InputSystem.Install(keys);
        Cursor.lockState = CursorLockMode.Locked;
        keys.Press(KeyCode.E);
        match.Host.Frame();
        keys.Release(KeyCode.E);
        match.Host.RunSeconds(1.5);

        var door = EngineObject.FindObjectsOfType<zq_BasicDoor>().Single(d => d.name == "Door N");
        // The player stands inside the hall, so a door that swings away from it opens to the
        // outside.
        Assert.Equal(zq_DoorBase.State.OpenToOutside, door.DoorState);
        Assert.Equal("CLOSE DOOR", hint.descriptionText!.text);

        // A tap on the hint (the touch button) closes it again.
        zq_InputInteractionIndicator.OnClick();
        // Long enough for the door to finish its swing, since the check below expects the closed
        // state itself.
        match.Host.RunSeconds(1.5);
        Assert.Equal(zq_DoorBase.State.Close, door.DoorState);

        // Walking away from the doorway puts the ray out and withdraws the hint.
        Place(player, new Vector3(0f, 0.1f, -4f), 180f);
        match.Host.RunSeconds(0.5);
        Assert.False(hint.content!.activeSelf);
    }

    [Fact]
    public void The_arena_gives_every_marker_its_behaviour_and_names_its_pickups_after_the_map()
    {
        match.Host.RunSeconds(0.5);
        var items = EngineObject.FindObjectOfType<zq_ItemManager>()!;
        // Sorted before comparing, because the order of the pool's keys is not part of what is
        // promised. The names are those the map gives its pickups.
        Assert.Equal(["Ammo East", "Ammo West", "Health Hall"], items.networkItemsPool.Keys.Order());
        Assert.Equal(4, EngineObject.FindObjectOfType<zq_DoorManager>()!.allDoors.Count);
        Assert.Single(EngineObject.FindObjectsOfType<zq_Ladder>());
        Assert.Single(EngineObject.FindObjectsOfType<zq_JumpPlatform>());
        Assert.Single(EngineObject.FindObjectsOfType<zq_DamageArea>());
        Assert.True(Assert.Single(EngineObject.FindObjectsOfType<zq_DeathZone>()).instaKill);
    }

    [Fact]
    public void The_vent_glows_and_drifts_on_its_own_material_and_its_embers_come_up_slowly()
    {
        // The components need a few frames to start before their material and emission rate can be
        // read.
        match.Host.RunFrames(2);
        var vent = Assert.Single(EngineObject.FindObjectsOfType<zq_DamageArea>());
        var embers = vent.GetComponentInChildren<zq_ParticleFader>()!.emitter!;
        var scroll = vent.GetComponentInChildren<zq_MaterialOffset>()!;
        // Kept as the starting point: the offset must differ from it a second later, which proves
        // that the texture drifts.
        var start = scroll.Mat!.mainTextureOffset;
        Assert.True(embers.emissionRate < 1f, $"the embers start at {embers.emissionRate}");

        match.Host.RunSeconds(1);
        // About halfway up after one second, and at the full 12 after three, so the rate climbs
        // gradually instead of jumping.
        Assert.InRange(embers.emissionRate, 6f, 8f);
        Assert.NotEqual(start, scroll.Mat.mainTextureOffset);
        // No other surface of the map moves with it.
        Assert.All(EngineObject.FindObjectsOfType<MeshRenderer>().Where(r => r.gameObject != scroll.gameObject),
            r => Assert.NotSame(scroll.Mat, r.sharedMaterial));
        match.Host.RunSeconds(2);
        Assert.Equal(12f, embers.emissionRate);
    }
}
