/*
 * Pins down MathUtil's scalar and vector helpers, and the ray test of Plane3, with small inputs
 * whose answers can be worked out by hand. The theories feed rows of inputs and expected results
 * to one call each, while the damping facts run a loop, because SmoothDamp keeps its state in a
 * velocity the caller passes by reference. Results that must be hit exactly use Assert.Equal;
 * those that pass through rounding arithmetic use Near with a tolerance.
 */
using System.Numerics;
using Xunit;

namespace Bastionfall.Engine.Tests.Math;

public sealed class MathUtilTests
{
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.0000001f, true)]           // one step of float rounding
    [InlineData(1f, 1.00001f, false)]            // ten millionths apart is too far
    [InlineData(1e6f, 1000000.5f, true)]          // the bound grows with the size of the numbers
    [InlineData(1e6f, 1000002f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 7 * float.Epsilon, true)]     // near zero the floor is 8 of the smallest floats
    [InlineData(0f, 8 * float.Epsilon, false)]
    [InlineData(0f, 1e-30f, false)]
    [InlineData(-1f, 1f, false)]
    [InlineData(-2.5f, -2.5000002f, true)]
    public void Approximate_equality_follows_the_relative_rule_with_a_floor(float a, float b, bool expected)
    {
        // Asked in both orders: a bound taken from just one of the two arguments could accept a
        // pair one way round and refuse it the other.
        Assert.Equal(expected, MathUtil.Approximately(a, b));
        Assert.Equal(expected, MathUtil.Approximately(b, a));
    }

    /// <summary>
    /// The halves tell the rounding modes apart: 0.5, 1.5 and 2.5 must give 0, 2 and 2, where
    /// rounding away from zero would give 1, 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4f, 2)]
    [InlineData(2.6f, 3)]
    [InlineData(-2.6f, -3)]
    public void Rounding_takes_halves_to_the_even_neighbour(float v, int expected)
    {
        Assert.Equal(expected, MathUtil.RoundToInt(v));
        Assert.Equal(expected, MathUtil.Round(v));
    }

    /// <summary>
    /// The range is open at -180 and closed at 180, so -180, 180 and 540 all come out as 180. Other
    /// values shift by whole turns: 190 - 360 = -170.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, 180f)]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(540f, 180f)]
    [InlineData(720f, 0f)]
    [InlineData(359f, -1f)]
    [InlineData(-1e-7f, 0f)]
    public void Angles_wrap_into_minus_180_to_180(float degrees, float expected) =>
        Near.Equal(expected, MathUtil.WrapAngle(degrees), 1e-3f);

    /// <summary>
    /// The result is to minus from, wrapped: 10 - 350 = -340, plus a turn is 20. An exact half turn
    /// has two equally short ways and must come out as +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 190f, -170f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(-90f, 90f, 180f)]
    public void The_angle_difference_is_the_shortest_signed_way_round(float from, float to, float expected) =>
        Near.Equal(expected, MathUtil.DeltaAngle(from, to), 1e-3f);

    /// <summary>
    /// The step is a size without a sign; the direction comes from the two values, so 5 towards -5
    /// by 2 gives 3. A step of 20 over a gap of 10 lands on 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 20f, 10f)]
    [InlineData(5f, -5f, 2f, 3f)]
    [InlineData(4f, 4f, 1f, 4f)]
    public void Moving_towards_a_value_steps_by_at_most_the_limit_and_stops_on_it(float from, float to, float step,
        float expected) => Assert.Equal(expected, MathUtil.MoveTowards(from, to, step));

    [Fact]
    public void Moving_towards_a_point_or_an_angle_steps_along_the_shortest_way()
    {
        // The way to (3, 4, 0) is 5 long, so a step of 1 covers a fifth of it.
        Near.Equal(new Vector3(0.6f, 0.8f, 0f), MathUtil.MoveTowards(Vector3.Zero, new Vector3(3f, 4f, 0f), 1f));
        // A step longer than the way must give the target itself, hence the exact comparison.
        Assert.Equal(new Vector3(3f, 4f, 0f), MathUtil.MoveTowards(Vector3.Zero, new Vector3(3f, 4f, 0f), 10f));
        // From 350 to 10 the short way is +20: a step of 5 reaches 355, and a step of 30 stops on
        // 10.
        Near.Equal(355f, MathUtil.MoveTowardsAngle(350f, 10f, 5f));
        Near.Equal(10f, MathUtil.MoveTowardsAngle(350f, 10f, 30f));
        // 270 lies 90 back from 0, so the step goes down, and the result stays -5 instead of being
        // wrapped to 355.
        Near.Equal(-5f, MathUtil.MoveTowardsAngle(0f, 270f, 5f));
    }

    [Fact]
    public void Lerps_clamp_their_parameter_unless_asked_not_to()
    {
        Assert.Equal(15f, MathUtil.Lerp(10f, 20f, 0.5f));
        Assert.Equal(20f, MathUtil.Lerp(10f, 20f, 2f));
        Assert.Equal(30f, MathUtil.LerpUnclamped(10f, 20f, 2f));
        Assert.Equal(0.25f, MathUtil.InverseLerp(10f, 20f, 12.5f));
        Assert.Equal(1f, MathUtil.InverseLerp(10f, 20f, 99f));
        // An empty range would divide 0 by 0; the answer has to be 0, not NaN.
        Assert.Equal(0f, MathUtil.InverseLerp(5f, 5f, 5f));
        Assert.Equal(3, MathUtil.Clamp(7, 0, 3));
        Assert.Equal(0f, MathUtil.Clamp01(-2f));
    }

    [Fact]
    public void Smooth_damping_closes_in_on_the_target_without_overshooting()
    {
        // v carries the speed from call to call, so each damped value needs a variable of its own
        // that lives as long as the value does.
        float x = 0f, v = 0f;
        var last = 0f;
        // 300 frames of 1/60 s make 5 seconds, ten smoothing times, which is ample to settle
        // within 0.001.
        for (var i = 0; i < 300; i++)
        {
            x = MathUtil.SmoothDamp(x, 10f, ref v, 0.5f, float.PositiveInfinity, 1f / 60f);
            Assert.True(x >= last && x <= 10f, $"step {i}: {x}");
            last = x;
        }
        Near.Equal(10f, x, 1e-3f);

        // About 60 % of the way after one smoothing time, as a critically damped spring goes.
        float y = 0f, w = 0f;
        // 30 frames of 1/60 s are 0.5 s, exactly one smoothing time.
        for (var i = 0; i < 30; i++)
            y = MathUtil.SmoothDamp(y, 10f, ref w, 0.5f, float.PositiveInfinity, 1f / 60f);
        Assert.InRange(y, 5.5f, 6.5f);
    }

    [Fact]
    public void Smooth_damping_keeps_to_its_top_speed()
    {
        float x = 0f, v = 0f;
        for (var i = 0; i < 10; i++)
        {
            var before = x;
            x = MathUtil.SmoothDamp(x, 100f, ref v, 0.1f, 5f, 0.1f);
            // At a top speed of 5, a step of 0.1 s may cover 0.5; the extra 1e-4 is for rounding.
            // Ten steps cover 5 at most, so the target at 100 stays far off and the limit matters
            // throughout.
            Assert.True(x - before <= 5f * 0.1f + 1e-4f, $"step {i} moved {x - before}");
        }

        var p = Vector3.Zero;
        var pv = Vector3.Zero;
        for (var i = 0; i < 10; i++)
        {
            var before = p;
            p = MathUtil.SmoothDamp(p, new Vector3(100f, 0f, 0f), ref pv, 0.1f, 5f, 0.1f);
            Assert.True(Vector3.Distance(p, before) <= 0.5f + 1e-4f);
        }
    }

    [Fact]
    public void Smooth_damping_with_no_time_passing_moves_nothing_and_stays_finite()
    {
        // Game time stands still while paused: a damped value already at its target must not
        // pick up a NaN velocity and fly off once time runs again.
        float x = 3f, v = 0f;
        x = MathUtil.SmoothDamp(x, 3f, ref v, 0.3f, float.PositiveInfinity, 0f);
        Assert.Equal(3f, x);
        Assert.True(float.IsFinite(v));
        x = MathUtil.SmoothDamp(x, 5f, ref v, 0.3f, float.PositiveInfinity, 0f);
        Assert.Equal(3f, x);
        // Uses the v left by the two calls without time: a NaN in it would spread to x and fail
        // both comparisons.
        x = MathUtil.SmoothDamp(x, 5f, ref v, 0.3f, float.PositiveInfinity, 0.1f);
        Assert.True(x > 3f && x < 5f);

        var p = new Vector3(1f, 2f, 3f);
        var pv = Vector3.Zero;
        p = MathUtil.SmoothDamp(p, p, ref pv, 0.3f, float.PositiveInfinity, 0f);
        Assert.Equal(new Vector3(1f, 2f, 3f), p);
        Assert.True(float.IsFinite(pv.X) && float.IsFinite(pv.Y) && float.IsFinite(pv.Z));
    }

    [Fact]
    public void A_plane_is_hit_by_rays_that_come_towards_it_only()
    {
        var ground = new Plane3(Axes.up, Vector3.Zero);
        // The direction has length 2, yet the distance is 10: it counts world units, not multiples
        // of the vector passed in.
        Assert.True(ground.Raycast(new Ray(new Vector3(0f, 10f, 0f), new Vector3(0f, -2f, 0f)), out var d));
        Assert.Equal(10f, d);
        // Pointing away from the plane, then running parallel to it: neither ray ever meets it.
        Assert.False(ground.Raycast(new Ray(new Vector3(0f, 10f, 0f), Axes.up), out _));
        Assert.False(ground.Raycast(new Ray(new Vector3(0f, 10f, 0f), Vector3.UnitX), out _));
        Near.Equal(new Vector3(0f, 0f, 0f), new Ray(new Vector3(0f, 10f, 0f), -Axes.up).GetPoint(d));
        // The distance is signed: a point 3 below a plane that faces up is at -3.
        Assert.Equal(-3f, ground.GetDistanceToPoint(new Vector3(5f, -3f, 1f)));
    }
}
