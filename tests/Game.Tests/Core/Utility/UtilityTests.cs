/*
 * Checks the static helpers for angles, text, team scores, the cursor and object search, along
 * with the zq_Spring object. Most tests are tables of inputs and expected results, with computed
 * floats compared to a few decimals. The spring keeps state: SetValues gives it a start and an
 * end, and each Evaluate moves its time on by the step passed in. The cursor test changes static
 * state and has to put it back.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core.Records;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Core.Utility;

public class UtilityTests
{
    /// <summary>
    /// Whole turns are dropped, then anything above 180 has 360 taken off: 450 gives 90, 270 gives
    /// -90, and 180 itself stays. Negative angles are not lifted into range, so -270 stays -270.
    /// </summary>
    [Theory]
    [InlineData(270f, -90f)]
    [InlineData(-270f, -270f)]
    [InlineData(180f, 180f)]
    [InlineData(181f, -179f)]
    [InlineData(720f, 0f)]
    [InlineData(450f, 90f)]
    public void WrapAngle(float angle, float expected) => Assert.Equal(expected, zq_MathUtility.WrapAngle(angle), 4);

    /// <summary>
    /// A min above max means the range runs through 0, here from 300 up to 360 and on to 60.
    /// Outside it the nearer bound wins: 200 is 100 away from 300 but 140 from 60, so it becomes
    /// 300, while 100 is only 40 from 60.
    /// </summary>
    [Theory]
    [InlineData(200f, 300f, 60f, 300f)]   // wrapped range, nearer bound
    [InlineData(100f, 300f, 60f, 60f)]
    [InlineData(330f, 300f, 60f, 330f)]   // inside a wrapped range
    [InlineData(30f, 300f, 60f, 30f)]
    [InlineData(-10f, 0f, 90f, 0f)]       // plain range
    [InlineData(120f, 0f, 90f, 90f)]
    [InlineData(45f, 0f, 90f, 45f)]
    public void Clamp360Angle(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, zq_MathUtility.Clamp360Angle(angle, min, max));

    /// <summary>
    /// A full turn is removed before clamping: -400 becomes -40 and 370 becomes 10, both inside the
    /// range. Clamping first would give -90 and 90.
    /// </summary>
    [Theory]
    [InlineData(-400f, -90f, 90f, -40f)]
    [InlineData(370f, -90f, 90f, 10f)]
    [InlineData(100f, -90f, 90f, 90f)]
    public void ClampAngle(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, zq_MathUtility.ClampAngle(angle, min, max), 4);

    /// <summary>
    /// Minutes are neither capped at two digits nor carried into hours: 123456 is 2057 * 60 + 36.
    /// For -5 the division gives 0 minutes and the remainder keeps the sign, hence "00:-05".
    /// </summary>
    [Theory]
    [InlineData(125, "02:05")]
    [InlineData(60, "01:00")]
    [InlineData(0, "00:00")]
    [InlineData(3599, "59:59")]
    [InlineData(6000, "100:00")]
    [InlineData(123456, "2057:36")]
    [InlineData(-5, "00:-05")]
    public void Time_format_of_total_seconds(int seconds, string expected) => Assert.Equal(expected, zq_StringUtility.GetTimeFormat(seconds));

    /// <summary>
    /// The two parts are formatted separately, so half a minute is not carried over as 30 seconds.
    /// </summary>
    [Theory]
    [InlineData(3f, 7f, "03:07")]
    [InlineData(0f, 0f, "00:00")]
    [InlineData(123f, 4f, "123:04")]
    [InlineData(99f, 59f, "99:59")]
    [InlineData(2.5f, 3f, "03:03")] // not whole: rounded as the format rounds
    [InlineData(-1f, 30f, "-01:30")]
    public void Time_format_of_minutes_and_seconds(float minutes, float seconds, string expected) =>
        Assert.Equal(expected, zq_StringUtility.GetTimeFormat(minutes, seconds));

    /// <summary>
    /// A space goes before an inner capital and the first letter is raised. Null comes back as null
    /// and empty as empty.
    /// </summary>
    [Theory]
    [InlineData("ExclusiveFullScreen", "Exclusive Full Screen")]
    [InlineData("showFps", "Show Fps")]
    [InlineData("a", "A")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void NicifyVariableName(string? name, string? expected) => Assert.Equal(expected, zq_StringUtility.NicifyVariableName(name));

    [Fact]
    public void Generated_key_uses_only_the_key_alphabet()
    {
        // The lower-case part leaves out i, j and k and holds o, u and w twice, which makes 59
        // different characters.
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789abcdefghlmnopqrustowuvwxyz";
        var key = zq_StringUtility.GenerateKey(1000);

        Assert.Equal(1000, key.Length);
        Assert.All(key, c => Assert.Contains(c, alphabet));
        Assert.DoesNotContain('i', key);
        Assert.DoesNotContain('j', key);
        Assert.DoesNotContain('k', key);
        // 1000 draws from 59 characters should show far more than 40 of them; a stuck generator
        // would not.
        Assert.True(key.Distinct().Count() > 40);
        Assert.NotEqual(key, zq_StringUtility.GenerateKey(1000));
        Assert.Equal("", zq_StringUtility.GenerateKey(0));
    }

    /// <summary>
    /// Reaching the goal is enough, it need not be passed: 50 of 50 wins and 49 does not.
    /// </summary>
    [Theory]
    [InlineData(50, 50, 50, Team.All)]
    [InlineData(49, 30, 50, Team.None)]
    [InlineData(50, 49, 50, Team.Team1)]
    [InlineData(12, 51, 50, Team.Team2)]
    public void Team_won(int team1, int team2, int goal, Team expected) =>
        Assert.Equal(expected, zq_UtilityHelper.CheckIfATeamWon(team1, team2, goal));

    /// <summary>
    /// This overload takes its scores from the current room, and without one even a goal of 1 is
    /// not reached.
    /// </summary>
    [Fact]
    public void No_team_won_outside_a_room() => Assert.Equal(Team.None, zq_UtilityHelper.CheckIfATeamWon(1));

    [Fact]
    public void Default_spring_is_critically_damped()
    {
        var spring = new zq_Spring();
        spring.SetValues(0f, 1f);
        float previous = 0f;
        for (int i = 1; i <= 300; i++)
        {
            float v = spring.Evaluate(0.01f);
            Assert.True(v <= 1f, $"overshoot {v} at {i * 0.01f:0.00} s");
            Assert.True(v >= previous);
            previous = v;
            // At 0.3 seconds the value matches the critically damped curve 1 - (1 + 13 * 0.3) *
            // e^(-13 * 0.3), about 0.9008.
            if (i == 30) Assert.Equal(0.9008f, v, 3);
        }
        Assert.Equal(1f, previous, 3);
    }

    [Theory]
    [InlineData(10f)]   // under-damped: overshoots
    [InlineData(60f)]   // over-damped
    public void Other_dampings_settle_on_the_end(float damping)
    {
        var spring = new zq_Spring { damping = damping };
        spring.SetValues(0f, 1f);
        float max = 0f, v = 0f;
        for (int i = 0; i < 600; i++) max = MathF.Max(max, v = spring.Evaluate(0.01f));
        Assert.Equal(1f, v, 2);
        // A damping of 26 is the border: 10 lies below it and must pass the end value, 60 lies
        // above and must not. The limit is 1.01 so that rounding near 1 does not count as
        // overshoot.
        Assert.Equal(damping < 26f, max > 1.01f);
    }

    [Fact]
    public void Spring_retargets_from_where_it_is()
    {
        var spring = new zq_Spring();
        spring.SetValues(0f, 1f);
        spring.Evaluate(0.1f);
        float now = spring.currentValue;

        // The current value becomes the new start and the time goes back to 0, so the motion goes
        // on without a jump; the zero-length Evaluate below confirms it.
        spring.UpdateEndValue(2f, 0f);

        Assert.Equal((now, 2f, 0f), (spring.startValue, spring.endValue, spring.springTime));
        Assert.Equal(now, spring.Evaluate(0f), 4);
        spring.Reset();
        Assert.Equal((0f, 0f), (spring.springTime, spring.currentValue));
    }

    /// <summary>
    /// t is held to 0..1, so -1 gives the start and 2 gives the end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void Spring_ease_ends(float t, float expected) => Assert.Equal(expected, zq_MathUtility.Spring(0f, 1f, t), 4);

    /// <summary>
    /// The curve goes past its end value before settling, so callers must accept results outside
    /// the from-to range.
    /// </summary>
    [Fact]
    public void Spring_ease_overshoots_on_the_way() =>
        Assert.Contains(Enumerable.Range(1, 99), i => zq_MathUtility.Spring(0f, 1f, i / 100f) > 1f);

    [Fact]
    public void Angles_around_an_axis_are_signed()
    {
        Assert.Equal(90f, zq_MathUtility.AngleAroundAxis(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, zq_MathUtility.AngleAroundAxis(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 3);
        // A vector along the axis has no direction around it, and the result is 0, not NaN.
        Assert.Equal(0f, zq_MathUtility.AngleAroundAxis(Vector3.UnitY, Vector3.UnitX, Vector3.UnitY));
        Assert.Equal(90f, zq_MathUtility.AngleSigned(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
    }

    [Fact]
    public void Look_at_angle_is_negative_to_the_left()
    {
        Assert.Equal(90f, zq_MathUtility.LookAtAngle(Vector3.Zero, Vector3.UnitZ, new Vector3(5, 0, 0)), 3);
        Assert.Equal(-90f, zq_MathUtility.LookAtAngle(Vector3.Zero, Vector3.UnitZ, new Vector3(-5, 0, 0)), 3);
        // The height of 30 is ignored: only x = 5 and z = 5 count, which gives 45 degrees.
        Assert.Equal(45f, zq_MathUtility.LookAtAngleHorizontal(Vector3.Zero, Vector3.UnitZ, new Vector3(5, 30, 5)), 3);
    }

    [Fact]
    public void Drag_opposes_the_velocity()
    {
        var drag = zq_MathUtility.CalculateDrag(new Vector3(10, 0, 0));
        // 100 is the square of the speed of 10, and the minus sign turns the drag against the
        // motion; the result is about -1.2026.
        Assert.Equal(-100f * 0.002405282f / 0.2f, drag.X, 4);
        // A speed this small gives exactly zero, not a tiny drag.
        Assert.Equal(Vector3.Zero, zq_MathUtility.CalculateDrag(new Vector3(1e-6f, 0, 0)));
    }

    /// <summary>
    /// The point is projected onto the segment: (1 * 4) / (4 * 4) = 0.25, and its sideways offset
    /// of 3 has no effect.
    /// </summary>
    [Fact]
    public void Inverse_lerp_along_a_segment() =>
        Assert.Equal(0.25f, zq_MathUtility.InverseLerp(Vector3.Zero, new Vector3(4, 0, 0), new Vector3(1, 3, 0)), 4);

    [Fact]
    public void Pitch_is_clamped_around_x()
    {
        var q = zq_MathUtility.ClampRotationAroundAxis(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 80f * MathF.PI / 180f), -45f, 45f, 1);
        // The result is scaled so that W is 1, which makes X the tangent of half the angle; 2 *
        // atan(X) gives the degrees back. With a unit quaternion this formula would give about 42
        // instead of 45.
        Assert.Equal(45f, 2f * MathF.Atan(q.X) * 180f / MathF.PI, 2);
    }

    [Fact]
    public void Cursor_lock_respects_the_block()
    {
        var cursor = new FakeCursor();
        KitLinks.Cursor = cursor;
        try
        {
            zq_UtilityHelper.LockCursor(true);
            Assert.False(cursor.Visible);
            zq_UtilityHelper.BlockCursorForUser = true;
            // While the block is set, a request to free the cursor is ignored and it stays hidden.
            zq_UtilityHelper.LockCursor(false);
            Assert.False(cursor.Visible);
        }
        finally
        {
            // Both are static and would change how the cursor behaves in later tests.
            zq_UtilityHelper.BlockCursorForUser = false;
            KitLinks.Clear();
        }
    }

    [Fact]
    public void Find_in_children_sees_inactive_ones_only_when_asked()
    {
        using var host = EngineHost.ForTests();
        var root = new GameObject("Root");
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(root.transform);
        var muzzle = new GameObject("Muzzle");
        muzzle.transform.SetParent(hidden.transform);
        // Only the parent is switched off. The muzzle's own flag stays on, so the search must go
        // by whether an object is active in the hierarchy.
        hidden.SetActive(false);

        Assert.Null(zq_UtilityHelper.FindInChildren(root, "Muzzle"));
        Assert.Same(muzzle, zq_UtilityHelper.FindInChildren(root, "Muzzle", inactiveObjects: true));
    }

    [Fact]
    public void Game_texts_are_exact()
    {
        Assert.Equal("PLAYER STAR:\n<size=8><color=black>{0}</color></size>", zq_GameTexts.PlayerStart);
        // {1} comes before {0} in the text, so arguments must be passed by number, not in reading
        // order.
        Assert.Equal("Press {1} for pick up <color=#70ABFF>{0}</color>", zq_GameTexts.PickUpWeapon);
        Assert.Equal(["Disable", "Enable", "Force Enable"], zq_GameTexts.AntiStropicOptions);
        Assert.Equal(114, zq_GameTexts.RandomNames.Count);
        // Equal counts mean that no name occurs twice in the list.
        Assert.Equal(zq_GameTexts.RandomNames.Count, zq_GameTexts.RandomNames.Distinct().Count());
    }
}
