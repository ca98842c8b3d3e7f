/*
 * Drives a zq_Footstep through its three duties: picking the delay before the next step from the
 * speed, reading the surface tag under the feet, and playing a clip of the matching group. The
 * simpler tests place a bare component with Feet, step the rig and then call UpdateStep or
 * DetectAndPlaySurface by hand, so no mover takes part; the last one lets a real controller walk.
 * The rig's ground box is the shared surface, which tests retag, hide or paint.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Controller;

public sealed class FootstepTests : IDisposable
{
    readonly PlayerRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// One clip per group, so the clip name alone tells which group was played. Generic stands
    /// first because a tag that matches no group falls back to the first entry.
    /// </summary>
    static zq_FootStepsLibrary Library() => new()
    {
        Groups =
        [
            new AudioGroup { Tag = "Generic", StepSounds = [AudioSynth.Click("g")] },
            new AudioGroup { Tag = "Metal", StepSounds = [AudioSynth.Click("m")] },
        ],
    };

    zq_Footstep Feet(Vector3 at)
    {
        var go = new GameObject("Feet");
        go.transform.position = at;
        var feet = go.AddComponent<zq_Footstep>();
        feet.footStepsLibrary = Library();
        return feet;
    }

    [Theory]
    [InlineData(5.5f, 0.34f)] // faster than walking: the run rate
    [InlineData(4.5f, 0.44f)] // near the walk speed: the walk rate
    [InlineData(2.9f, 0.54f)] // slow: the crouch rate
    public void The_next_step_waits_for_the_rate_of_the_speed(float speed, float rate)
    {
        var feet = Feet(Vector3.Zero);
        // After a second Time.time is past zero, so a lastStepTime left at its default could not
        // pass the check below.
        rig.RunSeconds(1);
        feet.UpdateStep(speed);
        Assert.Equal(rate, feet.nextRate);
        Assert.Equal(Time.time, feet.lastStepTime);
    }

    [Theory]
    [InlineData("Metal", "m")]
    [InlineData("Carpet", "g")]   // no group names it: the first group
    [InlineData("metal", "g")]    // names are exact
    public void A_step_plays_the_group_of_the_surface_underfoot(string tag, string clip)
    {
        rig.Ground.gameObject.tag = tag;
        var feet = Feet(Vector3.Zero);
        rig.Frame();
        feet.DetectAndPlaySurface();
        Assert.Equal(tag, feet.surfaceTag);
        Assert.Equal(clip, feet.lastClip?.name);
    }

    [Theory]
    [InlineData(0f, -52.5f, "Concrete")]  // the gravel path to the south gate
    [InlineData(0f, 52.5f, "Concrete")]   // and to the north gate
    [InlineData(0f, -30f, "Generic")]     // the grass beside it
    [InlineData(-26f, -52.5f, "Concrete")] // the road is a solid of its own, laid over the paint
    public void The_outpost_field_steps_by_the_painted_surface_underfoot(float x, float z, string tag)
    {
        // The rig's box has its top at height 0 and could answer in place of the map's own solids,
        // so it goes first.
        rig.Ground.gameObject.SetActive(false);
        MapMarkerBehaviours.AddTo(MapBuilder.TryBuild("outpost")!);
        // The map was built in this same frame; its collider poses must reach physics before
        // anything is cast at them.
        Physics.SyncTransforms();
        var feet = Feet(new Vector3(x, 1f, z));
        rig.Frame();
        feet.DetectAndPlaySurface();
        Assert.Equal(tag, feet.surfaceTag);
    }

    [Fact]
    public void Over_nothing_within_five_metres_no_step_plays()
    {
        // The ground's top is at 0, so feet at 8 m are 3 m beyond the reach.
        var feet = Feet(new Vector3(0f, 8f, 0f));
        rig.Frame();
        feet.DetectAndPlaySurface();
        Assert.Null(feet.lastClip);
    }

    [Fact]
    public void A_painted_ground_steps_by_its_strongest_layer_and_a_short_list_answers_no_tag()
    {
        var terrain = rig.Ground.gameObject.AddComponent<zq_TerrainSurfaces>();
        rig.Ground.transform.position = new Vector3(-50f, -0.5f, -50f); // the paint starts at the object's corner
        terrain.terrain = new TerrainPaint
        {
            size = new Vector2(100f, 100f), alphamapWidth = 2, alphamapHeight = 1, layers = 3,
            // left half: layer 1 strongest; right half: layer 2
            weights = [0.2f, 0.7f, 0.1f, 0.1f, 0.2f, 0.7f],
        };
        terrain.terrainSurfaces = [new TerrainSurface { Tag = "Generic" }, new TerrainSurface { Tag = "Metal" }];
        // The paint spans x from -50 to 50 in two cells. x = -10 falls in the left one, where
        // layer 1 leads with 0.7 and picks the second entry.
        Assert.Equal("Metal", terrain.GetSurfaceTag(new Vector3(-10f, 0f, 0f)));
        // x = 10 falls in the right cell, led by layer 2, but the list ends at index 1: the answer
        // is an empty tag, not an index error.
        Assert.Equal("", terrain.GetSurfaceTag(new Vector3(10f, 0f, 0f)));
    }

    [Theory]
    [InlineData(KeyCode.None, 1f)]
    [InlineData(KeyCode.LeftControl, 0.1f)] // sneaking is hushed
    public void The_owner_steps_louder_walking_than_sneaking(KeyCode modifier, float volume)
    {
        rig.Ground.gameObject.tag = "Metal";
        var player = rig.Player(Vector3.Zero);
        var feet = player.gameObject.AddComponent<zq_Footstep>();
        feet.footStepsLibrary = Library();
        feet.ownRoot = player.transform;
        player.footstep = feet;
        rig.Hold(KeyCode.W);
        if (modifier != KeyCode.None) rig.Hold(modifier);
        // The held keys need time to bring the controller into its walking or sneaking state
        // before a step is asked for.
        rig.RunSeconds(1);
        player.PlayFootStepSound();
        Assert.Equal("m", feet.lastClip?.name);
        Assert.Equal(volume, feet.volumeMultiplier);
    }
}
