/*
 * Flies pooled bullets step by step on a test range and checks how they look for hits, how far
 * they fall and when they go back to the pool. Fire launches a bullet from a record, and the tests
 * then either advance a set number of steps or let FlyOut take it to its end and return where that
 * was. Hits are looked for only every BulletHitDetectionStep steps, so the tests use several
 * intervals to show that neither thin walls nor the range are affected beyond one interval.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Weapon.Bullets;

public sealed class BulletFlightTests
{
    static readonly Vector3 Start = new(0f, 1.5f, 0f);

    [Fact]
    public void Tests_on_steps_0_2_4_each_from_one_step_behind_the_previous_test()
    {
        using var range = new BulletRange(d => d.BulletHitDetectionStep = 2);
        var bullet = range.Fire(Start, Vector3.UnitZ, BulletRange.Record(speed: 100f));
        // The record's inaccuracy (0, 0, 1) adds 1 m/s forward.
        float stepLength = 101f * BulletRange.Step;

        var tested = new List<(int step, float length)>();
        for (int step = 0; step < 7; step++)
        {
            // A test overwrites this field with a length, which cannot be negative, so a value
            // still at -1 after the step means that none was made.
            bullet.distanceSinceLastCheck = -1f;
            range.Steps(1);
            if (bullet.distanceSinceLastCheck >= 0f) tested.Add((step, bullet.distanceSinceLastCheck));
        }

        Assert.Equal([0, 2, 4, 6], tested.Select(t => t.step));
        Assert.Equal(stepLength, tested[0].length, 3);
        // Later tests cover the two steps since the last test plus the one before it.
        Assert.All(tested.Skip(1), t => Assert.Equal(3f * stepLength, t.length, 3));
    }

    [Theory]
    [InlineData(2.05f, 2)]
    [InlineData(5.5f, 2)]
    [InlineData(6.02f, 2)]
    [InlineData(11.97f, 2)]
    [InlineData(17.3f, 2)]
    [InlineData(29.99f, 2)]
    [InlineData(13.3f, 3)]
    [InlineData(40.1f, 1)]
    public void A_300_mps_bullet_never_passes_a_10_cm_wall(float distance, int detectionStep)
    {
        using var range = new BulletRange(d => d.BulletHitDetectionStep = detectionStep);
        // The box is 0.1 thick and centred 0.05 further on, so its near face is exactly at
        // distance.
        BulletRange.Box("Wall", new Vector3(0f, 1.5f, distance + 0.05f), new Vector3(4f, 4f, 0.1f), "Wood");

        // At 300 m/s the bullet covers about 6 m per step, some 60 times the wall's thickness, so
        // only the stretch between tests can find it.
        var bullet = range.Fire(Start, Vector3.UnitZ, BulletRange.Record(speed: 300f));
        var end = range.FlyOut(bullet);

        Assert.Equal(distance, end.Z, 2);
        Assert.Equal(1, range.Taken("decalw"));
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(true, 2.5f)]
    public void Straight_bullets_never_drop_and_realistic_ones_fall_half_g_drop_t_squared(bool realistic, float dropFactor)
    {
        using var range = new BulletRange(d => d.realisticBullets = realistic);
        var bullet = range.Fire(Start, Vector3.UnitZ, BulletRange.Record(speed: 100f, drop: dropFactor));
        const int steps = 40;
        range.Steps(steps);

        float t = steps * BulletRange.Step;
        // Gravity's Y is negative, hence the minus sign. Forty steps make t = 0.8 s, so a factor
        // of 1 gives a fall of 0.32 g and 2.5 gives 0.8 g.
        float expectedDrop = realistic ? 0.5f * -Physics.gravity.Y * dropFactor * t * t : 0f;
        var p = bullet.transform.position;
        Assert.Equal(Start.Y - expectedDrop, p.Y, 3);
        Assert.Equal(101f * t, p.Z, 2);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(1)]
    public void A_bullet_flies_its_full_range_whatever_the_detection_step(int detectionStep)
    {
        using var range = new BulletRange(d => { d.BulletHitDetectionStep = detectionStep; d.realisticBullets = false; });
        var bullet = range.Fire(Start, Vector3.UnitZ, BulletRange.Record(speed: 300f, range: 100f));
        var end = range.FlyOut(bullet);

        float flown = end.Z - Start.Z;
        float stepLength = 300f * BulletRange.Step;
        // It ends on the first test after passing the range: not short of it, and at most one test interval beyond.
        Assert.InRange(flown, 100f - stepLength, 100f + detectionStep * stepLength);
    }

    [Fact]
    public void Without_a_range_a_bullet_that_hits_nothing_returns_to_the_pool_after_5_seconds()
    {
        using var range = new BulletRange();
        var bullet = range.Fire(Start, Vector3.UnitZ, BulletRange.Record(speed: 10f));
        // Steps are 0.02 s, so 249 of them make 4.98 s and two more make 5.02 s, either side of
        // the limit.
        range.Steps(249);
        Assert.True(bullet.gameObject.activeSelf);
        range.Steps(2);
        Assert.False(bullet.gameObject.activeSelf);
    }

    [Fact]
    public void A_pooled_bullet_launched_again_flies_its_own_full_lifetime()
    {
        // A pool of one forces the second shot to reuse the first bullet.
        using var range = new BulletRange(bullets: 1);
        BulletRange.Box("Wall", new Vector3(0f, 1.5f, 3f), new Vector3(4f, 4f, 0.1f));
        var first = range.Fire(Start, Vector3.UnitZ, BulletRange.Record(speed: 100f));
        range.FlyOut(first);

        range.Steps(100);
        // It is fired away from the wall and slowly, so only its lifetime could end it.
        var again = range.Fire(Start, -Vector3.UnitZ, BulletRange.Record(speed: 1f));
        Assert.Same(first, again);
        // This is step 340 or later since the first launch but only 240 since the second: a timer
        // left over from the first would have ended the bullet by now.
        range.Steps(240);
        Assert.True(again.gameObject.activeSelf);
    }
}
