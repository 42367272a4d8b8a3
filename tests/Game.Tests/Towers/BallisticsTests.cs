/*
 * Pins the aiming maths of Ballistics: straight shots, the two ballistic arcs, shots at a set
 * angle, and leads on moving targets. Some tests compare with numbers worked out by hand. Others
 * make a round trip: they take a velocity and a flight time from Ballistics, feed them to the
 * Flight helper, and require the shell to end at the target. The ballistic calls pass k_G
 * explicitly, so these tests need no world and do not depend on Physics.gravity.
 */
using System.Numerics;
using ActionGameFramework.Helpers;
using ActionGameFramework.Projectiles;
using Xunit;

namespace Bastionfall.Game.Tests.Towers;

public sealed class BallisticsTests
{
    const float k_G = 9.81f;

    /// <summary>
    /// Off the origin on all axes, so that maths which forgets to subtract the start position gives
    /// a visibly wrong answer.
    /// </summary>
    static readonly Vector3 s_Muzzle = new(1f, 2f, -3f);

    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each component. A NaN
    /// anywhere makes the comparison false and fails the test.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>Where a shell fired with <paramref name="velocity"/> is after <paramref name="time"/> seconds under gravity.</summary>
    static Vector3 Flight(Vector3 start, Vector3 velocity, float time, float g = k_G) =>
        start + velocity * time + new Vector3(0f, -0.5f * g * time * time, 0f);

    /// <summary>
    /// Builds a unit vector from an elevation and a turn about Y, both in degrees. A turn of 0
    /// points along +Z and 90 along +X, so Heading(45, 90) is about (0.707, 0.707, 0).
    /// </summary>
    static Vector3 Heading(float angle, float degreesAboutY) =>
        new(FloatMath.Sin(degreesAboutY * FloatMath.PI / 180f) * FloatMath.Cos(angle * FloatMath.PI / 180f),
            FloatMath.Sin(angle * FloatMath.PI / 180f),
            FloatMath.Cos(degreesAboutY * FloatMath.PI / 180f) * FloatMath.Cos(angle * FloatMath.PI / 180f));

    [Theory]
    [InlineData(10f, 0f, 5f, 0f, 2f)]
    [InlineData(10f, 0f, 5f, 2f, 1.5311289f)]
    [InlineData(0f, 8f, 5f, 0f, 1.6f)] // full distance, height included
    [InlineData(6f, 8f, 5f, 0f, 2f)]
    public void Linear_flight_time(float dx, float dy, float speed, float acceleration, float expected)
    {
        // Without acceleration the time is distance over speed, 10 / 5 = 2. With acceleration 2 it
        // solves 10 = 5t + t², so t = (√65 − 5) / 2 ≈ 1.5311.
        var t = Ballistics.CalculateLinearFlightTime(Vector3.Zero, new Vector3(dx, dy, 0f), speed, acceleration);
        Assert.Equal(expected, t, 4);
    }

    [Fact]
    public void Linear_fire_vector_points_at_the_target_at_launch_speed()
    {
        var target = s_Muzzle + new Vector3(3f, 0f, 4f);
        // The offset (3, 0, 4) is 5 long, so its direction is (0.6, 0, 0.8), scaled here by 10.
        // The zero-speed case expects a vector only 0.001 long, which is why its tolerance is far
        // below the default.
        Near(new Vector3(6f, 0f, 8f), Ballistics.CalculateLinearFireVector(s_Muzzle, target, 10f), 1e-5f);
        // No speed at all would leave the shot hanging; it creeps instead.
        Near(new Vector3(0.0006f, 0f, 0.0008f), Ballistics.CalculateLinearFireVector(s_Muzzle, target, 0f), 1e-7f);
    }

    [Fact]
    public void Linear_fire_vector_at_the_muzzle_itself_is_zero_not_undefined()
    {
        // The direction from a point to itself has no length to divide by, so plain normalising
        // would give NaN. The comparison with zero is exact.
        Assert.Equal(Vector3.Zero, Ballistics.CalculateLinearFireVector(s_Muzzle, s_Muzzle, 10f));
    }

    [Fact]
    public void Linear_lead_meets_a_moving_target()
    {
        var target = new Vector3(10f, 0f, 0f);
        var velocity = new Vector3(0f, 0f, 1f);

        // Zero passes return the target unchanged. One pass uses the flight time to the present
        // position, 10 / 5 = 2 s, and so moves the aim 2 along Z. Further passes repeat this with
        // the flight time to the latest aim until it settles.
        Assert.Equal(target, Ballistics.CalculateLinearLeadingTargetPoint(Vector3.Zero, target, velocity, 5f, 0f, 0));
        Near(new Vector3(10f, 0f, 2f),
            Ballistics.CalculateLinearLeadingTargetPoint(Vector3.Zero, target, velocity, 5f, 0f, 1));
        // Fixed point: |(10, 0, t)| = 5t, so t = 10 / √24.
        Near(new Vector3(10f, 0f, 2.0412415f),
            Ballistics.CalculateLinearLeadingTargetPoint(Vector3.Zero, target, velocity, 5f, 0f, 20));
    }

    [Fact]
    public void Fire_angles_on_flat_ground()
    {
        var target = s_Muzzle + new Vector3(6f, 0f, 8f);

        // The target is 10 away on the level, so sin 2θ = g·d / v² = 98.1 / 225 ≈ 0.436. That has
        // two solutions, 12.92° and 77.08°, which add up to 90°. Where both arcs exist, the Prefer
        // options give the same angle as the Use options.
        Assert.Equal(77.0755f, Ballistics.CalculateBallisticFireAngle(s_Muzzle, target, 15f, BallisticArcHeight.UseHigh, k_G), 2);
        Assert.Equal(12.9245f, Ballistics.CalculateBallisticFireAngle(s_Muzzle, target, 15f, BallisticArcHeight.UseLow, k_G), 2);
        Assert.Equal(77.0755f, Ballistics.CalculateBallisticFireAngle(s_Muzzle, target, 15f, BallisticArcHeight.PreferHigh, k_G), 2);
        Assert.Equal(12.9245f, Ballistics.CalculateBallisticFireAngle(s_Muzzle, target, 15f, BallisticArcHeight.PreferLow, k_G), 2);
    }

    [Theory]
    [InlineData(BallisticArcHeight.UseHigh)]
    [InlineData(BallisticArcHeight.UseLow)]
    [InlineData(BallisticArcHeight.PreferHigh)]
    [InlineData(BallisticArcHeight.PreferLow)]
    public void A_target_out_of_reach_has_no_angle_and_no_fire_vector(BallisticArcHeight arc)
    {
        var target = s_Muzzle + new Vector3(6f, 0f, 8f);
        // Speed 9 carries at most v² / g = 81 / 9.81 ≈ 8.26 on level ground, short of the 10
        // needed. Preferring an arc does not help when neither exists: the angle is NaN, and the
        // fire vector turns that into zero.
        Assert.True(float.IsNaN(Ballistics.CalculateBallisticFireAngle(s_Muzzle, target, 9f, arc, k_G)));
        Assert.Equal(Vector3.Zero, Ballistics.CalculateBallisticFireVectorFromVelocity(s_Muzzle, target, 9f, arc, k_G));
    }

    /// <summary>
    /// With no horizontal distance, the high arc is straight up even for a target below, while the
    /// low arc points straight at it. At height 0 UseLow has no answer, but PreferLow falls back to
    /// the high arc's 90°.
    /// </summary>
    [Theory]
    [InlineData(5f, BallisticArcHeight.UseHigh, 90f)]
    [InlineData(5f, BallisticArcHeight.PreferHigh, 90f)]
    [InlineData(5f, BallisticArcHeight.UseLow, 90f)]
    [InlineData(5f, BallisticArcHeight.PreferLow, 90f)]
    [InlineData(-5f, BallisticArcHeight.UseHigh, 90f)]
    [InlineData(-5f, BallisticArcHeight.PreferHigh, 90f)]
    [InlineData(-5f, BallisticArcHeight.UseLow, -90f)]
    [InlineData(-5f, BallisticArcHeight.PreferLow, -90f)]
    [InlineData(0f, BallisticArcHeight.UseHigh, 90f)]
    [InlineData(0f, BallisticArcHeight.UseLow, float.NaN)] // at the muzzle the low arc does not exist
    [InlineData(0f, BallisticArcHeight.PreferLow, 90f)]
    public void Targets_straight_above_or_below_are_shot_vertically(float height, BallisticArcHeight arc, float expected)
    {
        var target = s_Muzzle + new Vector3(0f, height, 0f);
        // Speed 12 climbs to v² / 2g = 144 / 19.62 ≈ 7.3, so the target 5 above is within reach.
        var angle = Ballistics.CalculateBallisticFireAngle(s_Muzzle, target, 12f, arc, k_G);
        if (float.IsNaN(expected))
            Assert.True(float.IsNaN(angle), $"got {angle}");
        else
            Assert.Equal(expected, angle, 3);
    }

    [Fact]
    public void Vertical_fire_vectors_go_straight_up_or_down()
    {
        // The target is below in both calls. The high arc still fires upwards and lets the shell
        // fall back past the muzzle, while the low arc fires down at it. Both keep the full launch
        // speed of 12.
        Near(new Vector3(0f, 12f, 0f), Ballistics.CalculateBallisticFireVectorFromVelocity(s_Muzzle,
            s_Muzzle + new Vector3(0f, -5f, 0f), 12f, BallisticArcHeight.UseHigh, k_G));
        Near(new Vector3(0f, -12f, 0f), Ballistics.CalculateBallisticFireVectorFromVelocity(s_Muzzle,
            s_Muzzle + new Vector3(0f, -5f, 0f), 12f, BallisticArcHeight.UseLow, k_G));
    }

    /// <summary>
    /// Each row is an offset from the muzzle and an arc. The targets lie level, higher and lower,
    /// with horizontal distances of 10, about 12.4 and about 15.1, all within reach of the speed of
    /// 16 used below.
    /// </summary>
    public static TheoryData<float, float, float, BallisticArcHeight> Reachable => new()
    {
        { 6f, 0f, 8f, BallisticArcHeight.UseHigh },
        { 6f, 0f, 8f, BallisticArcHeight.UseLow },
        { -12f, 4f, 3f, BallisticArcHeight.UseHigh },
        { -12f, 4f, 3f, BallisticArcHeight.UseLow }, // meets the higher target on the way up
        { 2f, -6f, -15f, BallisticArcHeight.UseHigh },
        { 2f, -6f, -15f, BallisticArcHeight.PreferLow },
    };

    [Theory]
    [MemberData(nameof(Reachable))]
    public void A_shell_aimed_at_launch_speed_lands_on_the_target_at_the_flight_time(float dx, float dy, float dz,
        BallisticArcHeight arc)
    {
        const float speed = 16f;
        var target = s_Muzzle + new Vector3(dx, dy, dz);

        var velocity = Ballistics.CalculateBallisticFireVectorFromVelocity(s_Muzzle, target, speed, arc, k_G);
        // Angle and velocity have to come from the same arc, because the flight time is worked out
        // from the angle while Flight follows the velocity. Mixing arcs would pair one path with
        // the other's time.
        var angle = Ballistics.CalculateBallisticFireAngle(s_Muzzle, target, speed, arc, k_G);
        var time = Ballistics.CalculateBallisticFlightTime(s_Muzzle, target, speed, angle, k_G);

        Assert.Equal(speed, velocity.Length(), 3);
        // Flight is a separate closed formula, so an error in aiming or timing shows up as a miss.
        // The tolerance is wider than the default because the rounding of three results adds up
        // here.
        Near(target, Flight(s_Muzzle, velocity, time), 0.02f);
    }

    [Fact]
    public void The_high_arc_flies_longer_than_the_low_one()
    {
        var target = s_Muzzle + new Vector3(6f, 0f, 8f);
        var high = Ballistics.CalculateBallisticFireAngle(s_Muzzle, target, 15f, BallisticArcHeight.UseHigh, k_G);
        var low = Ballistics.CalculateBallisticFireAngle(s_Muzzle, target, 15f, BallisticArcHeight.UseLow, k_G);
        // With the angles of about 77.08° and 12.92° this gives roughly 2.98 s for the high arc
        // and 0.68 s for the low one.
        var tHigh = Ballistics.CalculateBallisticFlightTime(s_Muzzle, target, 15f, high, k_G);
        var tLow = Ballistics.CalculateBallisticFlightTime(s_Muzzle, target, 15f, low, k_G);
        // Flat ground: t = 2 v sin θ / g.
        Assert.Equal(2f * 15f * FloatMath.Sin(high * FloatMath.PI / 180f) / k_G, tHigh, 3);
        Assert.Equal(2f * 15f * FloatMath.Sin(low * FloatMath.PI / 180f) / k_G, tLow, 3);
    }

    [Fact]
    public void Flight_time_from_above_takes_the_falling_root_and_is_undefined_for_heights_out_of_reach()
    {
        // Fired level from 5 up: the fall takes √(2h/g) whatever the speed.
        var below = s_Muzzle + new Vector3(0f, -5f, 7f);
        // √(10 / 9.81) ≈ 1.0096 s. Horizontal distance over speed would give 7 / 7 = 1 s, so this
        // also shows that the time comes from the height and the vertical speed.
        Assert.Equal(FloatMath.Sqrt(10f / k_G), Ballistics.CalculateBallisticFlightTime(s_Muzzle, below, 7f, 0f, k_G), 4);

        var tooHigh = s_Muzzle + new Vector3(0f, 10f, 3f);
        // At speed 5 and 45° the vertical part is about 3.54, which peaks at about 0.64. The shell
        // never gets 10 up, so there is no time to return and the result is NaN.
        Assert.True(float.IsNaN(Ballistics.CalculateBallisticFlightTime(s_Muzzle, tooHigh, 5f, 45f, k_G)));
    }

    [Theory]
    [InlineData(45f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(60f, 4f)]
    [InlineData(20f, -6f)]
    public void A_shell_at_a_set_angle_lands_on_the_target(float angle, float dy)
    {
        var target = s_Muzzle + new Vector3(-8f, dy, 6f);
        // Here the angle is given and the speed is found, the reverse of the tests at a set launch
        // speed. The horizontal distance is 10 in each row, and the height changes with the row.
        var velocity = Ballistics.CalculateBallisticFireVectorFromAngle(s_Muzzle, target, angle, k_G);

        // Recovers the elevation from the vector itself, so a right speed in a wrong direction
        // cannot pass.
        var elevation = FloatMath.Asin(velocity.Y / velocity.Length()) * 180f / FloatMath.PI;
        Assert.Equal(angle, elevation, 2);
        var time = Ballistics.CalculateBallisticFlightTime(s_Muzzle, target, velocity.Length(), angle, k_G);
        Near(target, Flight(s_Muzzle, velocity, time), 0.02f);
    }

    [Fact]
    public void Forty_five_degrees_over_ten_units_needs_the_square_root_of_g_times_ten()
    {
        var velocity = Ballistics.CalculateBallisticFireVectorFromAngle(Vector3.Zero, new Vector3(10f, 0f, 0f), 45f, k_G);
        // On level ground v² = g·d / sin 2θ, and sin 90° is 1, so v² = 98.1 and v ≈ 9.905. The
        // second check adds the direction, which is +X.
        Assert.Equal(FloatMath.Sqrt(98.1f), velocity.Length(), 3);
        Near(Heading(45f, 90f) * FloatMath.Sqrt(98.1f), velocity);
    }

    [Theory]
    [InlineData(-10f, 0f, 5f, 10f)] // aimed below a higher target: no speed reaches it
    [InlineData(90f, 0f, 0f, 10f)] // straight up never travels sideways
    [InlineData(45f, 0f, -5f, 0f)] // straight below: it only has to drop
    [InlineData(45f, 0f, 0f, 0f)] // the muzzle itself
    public void A_set_angle_that_needs_no_or_no_possible_speed_gives_the_zero_vector(float angle, float dx, float dy,
        float dz)
    {
        var target = s_Muzzle + new Vector3(dx, dy, dz);
        // The comparison is exact. In floats the cosine of 90° comes out tiny but not quite zero,
        // so the vertical case must be caught and not left to the arithmetic, which would give an
        // enormous speed.
        Assert.Equal(Vector3.Zero, Ballistics.CalculateBallisticFireVectorFromAngle(s_Muzzle, target, angle, k_G));
    }

    /// <summary>
    /// A plain reference version of the lead, to compare with the one in Ballistics. It runs n
    /// passes, each taking the flight time to the latest aim. It has no check for NaN, so use it
    /// only where the aim stays within reach.
    /// </summary>
    static Vector3 LeadBySpeedByHand(Vector3 target, Vector3 velocity, float speed, BallisticArcHeight arc, int n)
    {
        var aim = target;
        for (var i = 0; i < n; i++)
        {
            var angle = Ballistics.CalculateBallisticFireAngle(s_Muzzle, aim, speed, arc, k_G);
            // The offset is added to the starting target and not to the last aim. Adding it to the
            // aim would pile up the lead with each pass.
            aim = target + velocity * Ballistics.CalculateBallisticFlightTime(s_Muzzle, aim, speed, angle, k_G);
        }
        return aim;
    }

    [Fact]
    public void Leading_with_speed_below_two_iterations_aims_at_the_target_itself()
    {
        var target = s_Muzzle + new Vector3(6f, 0f, 8f);
        var velocity = new Vector3(2f, 0f, 0f);
        // A precision of 1 does not mean one pass: below 2 the target comes back unchanged, even
        // though it is moving. The comparison is exact.
        foreach (var precision in new[] { -1, 0, 1 })
        {
            Assert.Equal(target, Ballistics.CalculateBallisticLeadingTargetPointWithSpeed(s_Muzzle, target, velocity,
                15f, BallisticArcHeight.UseLow, k_G, precision));
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Leading_with_speed_iterates_as_often_as_asked(int precision)
    {
        // Running away along the low arc: each guess moves the aim on by a few centimetres at least.
        var target = s_Muzzle + new Vector3(10f, 0f, 0f);
        var velocity = new Vector3(4f, 0f, 0f);
        var lead = Ballistics.CalculateBallisticLeadingTargetPointWithSpeed(s_Muzzle, target, velocity, 15f,
            BallisticArcHeight.UseLow, k_G, precision);

        // The hand-made lead must match after the same number of passes and differ after one
        // fewer, so a loop that stops early is caught. The aim distance goes 10, 12.74, 13.55 and
        // so on, by smaller steps each time, which is why high counts are not tried here.
        Near(LeadBySpeedByHand(target, velocity, 15f, BallisticArcHeight.UseLow, precision), lead, 1e-4f);
        Assert.True(Vector3.Distance(LeadBySpeedByHand(target, velocity, 15f, BallisticArcHeight.UseLow, precision - 1),
            lead) > 0.02f);
    }

    [Fact]
    public void A_converged_lead_with_speed_meets_the_moving_target()
    {
        var target = s_Muzzle + new Vector3(10f, 0f, 0f);
        var velocity = new Vector3(0f, 0f, 1.5f);
        var lead = Ballistics.CalculateBallisticLeadingTargetPointWithSpeed(s_Muzzle, target, velocity, 15f,
            BallisticArcHeight.UseLow, k_G, 12);

        var shot = Ballistics.CalculateBallisticFireVectorFromVelocity(s_Muzzle, lead, 15f, BallisticArcHeight.UseLow, k_G);
        var angle = Ballistics.CalculateBallisticFireAngle(s_Muzzle, lead, 15f, BallisticArcHeight.UseLow, k_G);
        var time = Ballistics.CalculateBallisticFlightTime(s_Muzzle, lead, 15f, angle, k_G);
        // Compares the shell with where the target really is at that time, not with the lead
        // point. A lead that had not settled would be reached, but the target would be elsewhere.
        Near(target + velocity * time, Flight(s_Muzzle, shot, time), 0.02f);
    }

    [Fact]
    public void A_lead_with_speed_that_runs_out_of_reach_gives_the_zero_vector()
    {
        // In range now, but the target runs so fast that where it will be is beyond any arc.
        var target = s_Muzzle + new Vector3(10f, 0f, 0f);
        // The first high arc takes about 2.98 s, in which the target runs nearly 60 further. That
        // is far beyond the level reach of 225 / 9.81 ≈ 22.9, so the next pass finds no angle.
        // Zero is then a signal and not a position to aim at.
        var lead = Ballistics.CalculateBallisticLeadingTargetPointWithSpeed(s_Muzzle, target, new Vector3(20f, 0f, 0f),
            15f, BallisticArcHeight.UseHigh, k_G, 4);
        Assert.Equal(Vector3.Zero, lead);
    }

    [Fact]
    public void Leading_with_angle_converges_ignores_the_arc_and_returns_the_target_below_two_iterations()
    {
        var target = s_Muzzle + new Vector3(-4f, 1f, 9f);
        var velocity = new Vector3(1f, 0f, -2f);

        Assert.Equal(target, Ballistics.CalculateBallisticLeadingTargetPointWithAngle(s_Muzzle, target, velocity, 40f,
            BallisticArcHeight.UseHigh, k_G, 1));

        var lead = Ballistics.CalculateBallisticLeadingTargetPointWithAngle(s_Muzzle, target, velocity, 40f,
            BallisticArcHeight.UseHigh, k_G, 12);
        // Same call with the other arc. A set angle leaves no arc to choose, so the results must
        // be exactly equal.
        Assert.Equal(lead, Ballistics.CalculateBallisticLeadingTargetPointWithAngle(s_Muzzle, target, velocity, 40f,
            BallisticArcHeight.UseLow, k_G, 12));

        var shot = Ballistics.CalculateBallisticFireVectorFromAngle(s_Muzzle, lead, 40f, k_G);
        // The flight time needs the speed that this angle calls for at the lead point, which is
        // the length of the shot vector.
        var time = Ballistics.CalculateBallisticFlightTime(s_Muzzle, lead, shot.Length(), 40f, k_G);
        Near(target + velocity * time, Flight(s_Muzzle, shot, time), 0.02f);
    }

    [Theory]
    [InlineData(90f, 0f)] // straight up cannot travel sideways
    [InlineData(-20f, 6f)] // aimed below a target well above the muzzle
    public void A_lead_with_an_angle_that_cannot_carry_gives_the_zero_vector(float angle, float dy)
    {
        var target = s_Muzzle + new Vector3(5f, dy, 5f);
        // At the set angle no speed reaches the target even before it moves: at −20° the line of
        // fire is about 2.6 below the muzzle at that distance, while the target is 6 above.
        Assert.Equal(Vector3.Zero, Ballistics.CalculateBallisticLeadingTargetPointWithAngle(s_Muzzle, target,
            new Vector3(1f, 0f, 0f), angle, BallisticArcHeight.UseHigh, k_G, 4));
    }
}
