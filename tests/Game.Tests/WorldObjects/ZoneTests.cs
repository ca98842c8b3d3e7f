/*
 * Checks the drawn zone circle and the zone that shrinks in steps, first alone in a test engine
 * and then on two clients at once. The single-zone tests open an engine host before they create
 * any object, build the zone through the Zone helper and advance time by frames. The two-client
 * test steps a whole match and compares the centres each zone picks.
 */
using System.Numerics;
using Engine;
using Game.Tests.Network;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.WorldObjects;

public sealed class ZoneTests
{
    [Fact]
    public void A_circle_of_four_segments_draws_five_points_starting_at_twenty_degrees()
    {
        using var h = EngineHost.ForTests();
        var line = new GameObject("Circle").AddComponent<LineRenderer>();
        var circle = new WorldCircle(line, 4, 5f, 5f);
        circle.Draw(4, 2f, 3f);

        // Four segments take five points, the last repeating the first so that the line closes.
        Assert.Equal(5, line.positionCount);
        float a = 20f * MathF.PI / 180f;
        // Sine with the first radius gives X and cosine with the second gives Z: about (0.684, 0,
        // 2.819).
        Assert.True(Vector3.Distance(new Vector3(MathF.Sin(a) * 2f, 0f, MathF.Cos(a) * 3f), line.GetPosition(0)) < 1e-5f);
        Assert.True(Vector3.Distance(line.GetPosition(0), line.GetPosition(4)) < 1e-4f); // closed
        Assert.Equal(new Vector2(2f, 3f), circle.radii);
    }

    static BRS_ChangeCircle Zone(float radius, params int[] times)
    {
        new GameObject("Update Manager").AddComponent<TARQ.Internal.zq_UpdateManager>();
        var go = new GameObject("Zone");
        // Added before the zone component, so that the line is there when the zone wakes.
        go.AddComponent<LineRenderer>();
        var zone = go.AddComponent<BRS_ChangeCircle>();
        zone.XRadius = zone.YRadius = radius;
        zone.ZoneTimes = [.. times];
        return zone;
    }

    [Fact]
    public void A_step_halves_the_radius_in_about_its_shrink_time_and_the_steps_follow_the_zone_times()
    {
        using var h = EngineHost.ForTests();
        var zone = Zone(100f, 60, 45);
        var starts = new List<double>();
        var ends = new List<double>();
        bool was = false;
        // 260 s in all. With waits of 60, 45 and 60 s and shrinks of about 30 s, the third step
        // starts near 226 s and is nearly over at the end.
        for (int frame = 0; frame < 60 * 260; frame++)
        {
            h.Frame(1.0 / 60.0);
            // Records only the frames where the flag flips; the new value decides whether it is a
            // start or an end.
            if (zone.Shrinking != was) (zone.Shrinking ? starts : ends).Add(Engine.Time.time);
            was = zone.Shrinking;
        }

        // Starts and ends alternate, so three starts also guarantee the two ends indexed below.
        Assert.True(starts.Count >= 3, $"{starts.Count} steps");
        Assert.InRange(starts[0], 60.5, 61.5);                   // after the first zone time
        Assert.InRange(ends[0] - starts[0], 28.0, 30.5);          // 100 down to 50 over about 30 s
        Assert.InRange(starts[1] - ends[0], 45.5, 46.5);          // then the second zone time
        Assert.InRange(starts[2] - ends[1], 60.5, 61.5);          // and round again
        Assert.InRange(zone.XRadius, 12f, 26f);                   // 100, 50, 25, on its way to 12.5
    }

    [Fact]
    public void Without_zone_times_the_zone_waits()
    {
        using var h = EngineHost.ForTests();
        var zone = Zone(100f);
        h.RunSeconds(120);
        Assert.False(zone.Shrinking);
        Assert.Equal(100f, zone.XRadius);
    }

    [Fact]
    public void Two_clients_in_one_room_move_their_zones_to_the_same_centres()
    {
        using var rig = new MatchRig();
        var clients = rig.StartRoom(MatchRig.RoomProperties(), "A", "B");
        var zones = new List<BRS_ChangeCircle>();
        foreach (var client in clients)
        {
            var r = rig.AddRig(client.Client);
            var zone = ZoneScene.AddZone(Vector3.Zero, 40f, [2, 2]);
            // With waits of 2 s this gives a step roughly every 5 to 6 s, enough for three centres
            // within 30 s.
            zone.timeToShrink = 3;
            zone.transform.SetParent(r.Root.transform, true);
            zones.Add(zone);
        }
        var centres = new List<Vector3>[] { new(), new() };
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            rig.Step();
            // The flag can stay set over many frames, so a centre is added only when it differs
            // from the last one.
            for (int i = 0; i < 2; i++)
                if (zones[i].newCenterObtained && (centres[i].Count == 0 || centres[i][^1] != zones[i].centerPoint)) centres[i].Add(zones[i].centerPoint);
        }

        Assert.True(centres[0].Count >= 3, $"{centres[0].Count} centres");
        // Only the first three are compared, as one client may be a centre ahead when the run
        // stops.
        Assert.Equal(centres[0].Take(3), centres[1].Take(3));
        Assert.True(Vector3.Distance(zones[0].transform.position, zones[1].transform.position) < 0.5f);
        // Equal to one decimal place, since the two clients need not be at exactly the same moment
        // of a shrink.
        Assert.Equal(zones[0].XRadius, zones[1].XRadius, 1);
    }
}
