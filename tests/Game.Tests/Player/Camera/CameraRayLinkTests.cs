/*
 * Tests that a trigger registered through the static facade is passed on to the ray of the spawned
 * player's camera, and that removing it there ends the callbacks. The crate stands in front of the
 * spawn point, so turning the player is enough to gain or lose it.
 */
using System.Numerics;
using Engine;
using Game.Tests.WorldObjects;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Cameras;

/// <summary>The kit facade's camera-ray registration reaches the spawned local player's ray.</summary>
public sealed class CameraRayLinkTests : IDisposable
{
    static MapData Map() => MapFile.Parse("""
        { "name": "crates",
          "solids": [ { "position": [0, -0.5, 0], "size": [60, 1, 60] },
                      { "name": "Crate", "position": [0, 1.5, 1.6], "size": [2, 3, 0.5] } ] }
        """);

    readonly WorldRig rig = new(Map(), "A");

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_trigger_registered_through_the_facade_hears_the_player_look_at_its_object_and_away()
    {
        // Refused because no local player has spawned yet.
        Assert.False(zq_TARQ.LocalPlayer.AddCameraRayDetection(new zq_CameraRayBase.DetecableInfo("Crate", 3, _ => { })));

        var player = rig.SpawnPlayer(0, Vector3.Zero);
        var heard = new List<bool>();
        var info = new zq_CameraRayBase.DetecableInfo("Crate", 3, seen => heard.Add(seen));
        Assert.True(zq_TARQ.LocalPlayer.AddCameraRayDetection(info));
        rig.Match.Run(0.3);
        Assert.Contains(true, heard);

        // Half a turn points the ray away from the crate, and the trigger hears false.
        player.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        rig.Match.Run(0.3);
        Assert.False(heard[^1]);

        zq_TARQ.LocalPlayer.RemoveCameraDetection(info);
        heard.Clear();
        player.transform.rotation = Quaternion.Identity;
        rig.Match.Run(0.3);
        // Looking at the crate again stays silent, which shows that the trigger is really gone.
        Assert.Empty(heard);
    }
}
