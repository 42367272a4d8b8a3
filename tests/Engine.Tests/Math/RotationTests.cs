/*
 * Checks how MathUtil builds quaternions from Euler angles, look directions and direction pairs,
 * and how it reads angles back out of them. Different angles, and both q and -q, can describe one
 * turn, so most tests rebuild a rotation and compare turns with Near.Same, or rotate an axis and
 * see where it lands. Component values are compared only where the exact form is part of the
 * promise. Angles are in degrees, with +Z as forward and +Y as up.
 */
using System.Numerics;
using Xunit;

namespace Bastionfall.Engine.Tests.Math;

public sealed class RotationTests
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    // Euler angles in, and what reading them back gives: the same turn, each angle in [0, 360).
    public static TheoryData<Vector3, Vector3> Readbacks => new()
    {
        { V(0, 0, 0), V(0, 0, 0) },
        { V(30, 45, 60), V(30, 45, 60) },
        { V(10, 200, 350), V(10, 200, 350) },
        { V(-30, 0, 0), V(330, 0, 0) },
        { V(0, -90, 0), V(0, 270, 0) },
        { V(0, 450, 0), V(0, 90, 0) },
        { V(0, 0, -0.5f), V(0, 0, 359.5f) },
        { V(90, 30, 0), V(90, 30, 0) },
        { V(-90, 0, 0), V(270, 0, 0) },
        { V(60, 0, 0), V(60, 0, 0) },
        { V(89.5f, 10, 20), V(89.5f, 10, 20) },
    };

    [Theory]
    [MemberData(nameof(Readbacks))]
    public void Euler_angles_read_back_in_the_range_0_to_360(Vector3 given, Vector3 expected)
    {
        var q = MathUtil.Euler(given);
        var back = MathUtil.ToEuler(q);

        // Two separate promises: the angles are the expected ones, and building a rotation from
        // them gives the same turn again.
        Near.Equal(expected, back, 2e-3f);
        Near.Same(q, MathUtil.Euler(back));
    }

    /// <summary>
    /// Near a pitch of 90 degrees, yaw and roll turn about almost the same axis, so many pairs of
    /// them describe nearly one turn. Hence only the whole turn and the pitch are compared, not yaw
    /// and roll.
    /// </summary>
    [Theory]
    [InlineData(89.9f, 10f, 40f)]
    [InlineData(-89.8f, 200f, 170f)]
    [InlineData(89.99f, 0f, 90f)]
    public void Turns_close_to_straight_up_or_down_read_back_as_the_same_turn(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.ToEuler(q);

        // A much tighter tolerance than the default: just below 1 it leaves room for about two
        // float steps in the dot product.
        Near.Same(q, MathUtil.Euler(back), 1e-7f);
        // Wrapping both sides lets a given -89.8 match a pitch read back as 270.2.
        Near.Equal(MathUtil.WrapAngle(x), MathUtil.WrapAngle(back.X), 1e-2f);
    }

    /// <summary>
    /// These angles need not come back as given: a pitch of 120 is the same turn as a pitch of 60
    /// with yaw and roll both at 180. So only the range and the turn are checked.
    /// </summary>
    [Theory]
    [InlineData(120f, 0f, 0f)]
    [InlineData(200f, 30f, 10f)]
    [InlineData(90f, 40f, 25f)]
    [InlineData(-90f, 40f, 25f)]
    [InlineData(45f, 720f, -720f)]
    public void Any_turn_reads_back_as_angles_of_the_same_turn(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.ToEuler(q);

        // The upper bound lies just under 360, so a full turn has to be read back as 0.
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.9999f));
        Near.Same(q, MathUtil.Euler(back));
    }

    [Fact]
    public void Euler_turns_apply_z_then_x_then_y()
    {
        var q = MathUtil.Euler(90f, 90f, 90f);
        // A quaternion product applies its right-hand factor first, so this reads from right to
        // left: z, then x, then y.
        var byHand = MathUtil.AngleAxis(90f, Axes.up) * MathUtil.AngleAxis(90f, Vector3.UnitX) *
                     MathUtil.AngleAxis(90f, Vector3.UnitZ);
        Near.Same(byHand, q);
        // +Z turns to +X under +Y, +Z pitches down under +X, +X turns to +Y under +Z.
        Near.Equal(V(1, 0, 0), MathUtil.Rotate(MathUtil.Euler(0, 90, 0), Vector3.UnitZ));
        Near.Equal(V(0, -1, 0), MathUtil.Rotate(MathUtil.Euler(90, 0, 0), Vector3.UnitZ));
        Near.Equal(V(0, 1, 0), MathUtil.Rotate(MathUtil.Euler(0, 0, 90), Vector3.UnitX));
    }

    /// <summary>
    /// Each row holds forward, up and the Euler angles expected. Forward need not have length 1,
    /// nor be at right angles to up, as in the (0, -1, 1) row.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Looks => new()
    {
        { V(0, 0, 1), V(0, 1, 0), V(0, 0, 0) },
        { V(1, 0, 0), V(0, 1, 0), V(0, 90, 0) },
        { V(0, 0, -3), V(0, 1, 0), V(0, 180, 0) },
        { V(0, -1, 1), V(0, 1, 0), V(45, 0, 0) },
        { V(0, 0, 1), V(1, 0, 0), V(0, 0, 270) },  // up leaning to +X: rolled a quarter turn
        { V(1, 0, 0), V(0, 0, 1), V(0, 90, 90) },  // facing +X, up along +Z, right along +Y
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_look_rotation_points_forward_along_the_direction_with_up_towards_the_given_up(Vector3 forward,
        Vector3 up, Vector3 euler)
    {
        var q = MathUtil.LookRotation(forward, up);

        Near.Equal(Vector3.Normalize(forward), MathUtil.Rotate(q, Vector3.UnitZ));
        // Up can only lean towards the given one when that is not square to forward: pitched down
        // by 45 degrees, the two agree to about 0.71.
        Assert.True(Vector3.Dot(MathUtil.Rotate(q, Axes.up), up) > 0f);
        Near.Same(MathUtil.Euler(euler), q);
    }

    [Fact]
    public void A_look_rotation_along_its_up_or_with_no_direction_is_still_a_rotation()
    {
        // With forward along up, nothing fixes the roll, so the test asks only for the right
        // direction and unit length.
        var up = MathUtil.LookRotation(Axes.up, Axes.up);
        Near.Equal(Axes.up, MathUtil.Rotate(up, Vector3.UnitZ));
        Near.Equal(1f, up.Length());
        Assert.Equal(Quaternion.Identity, MathUtil.LookRotation(Vector3.Zero));
    }

    // Every quadrant, the axes, both sides of where the matrix conversion changes branch (z = -0.5),
    // nearly backwards, long and tiny directions, and none at all.
    public static TheoryData<float, float> FlatLooks => new()
    {
        { 0f, 1f }, { 1f, 0f }, { 0f, -1f }, { -1f, 0f },
        { 3f, 4f }, { -3f, 4f }, { 3f, -4f }, { -3f, -4f },
        { 0.8660254f, -0.5f }, { -0.8660254f, -0.5f }, { 0.866f, -0.5001f }, { -0.866f, -0.4999f },
        { 1e-3f, -1f }, { -1e-3f, -1f }, { -1e-4f, 1f },
        { 250f, -90f }, { 2e-6f, -1e-6f }, { 0f, 0f },
    };

    /// <summary>
    /// The general LookRotation with a height of 0 serves as the reference, so the flat version can
    /// replace it without any change in result, down to the sign of the quaternion.
    /// </summary>
    [Theory]
    [MemberData(nameof(FlatLooks))]
    public void A_flat_look_rotation_is_the_look_rotation_of_that_ground_direction_sign_and_all(float x, float z)
    {
        var expected = MathUtil.LookRotation(new Vector3(x, 0f, z));
        var q = MathUtil.LookRotationFlat(x, z);

        // Component by component: q and -q would both pass a same-turn check.
        Near.Equal(new Vector4(expected.X, expected.Y, expected.Z, expected.W), new Vector4(q.X, q.Y, q.Z, q.W));
        Near.Equal(1f, q.Length(), 1e-6f);
    }

    /// <summary>
    /// Includes opposite pairs, where the cross product is zero and gives no axis to turn about,
    /// and pairs of unequal length, which must not affect the turn.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromTo => new()
    {
        { V(1, 0, 0), V(0, 1, 0) },
        { V(0, 0, 1), V(1, 0, 0) },
        { V(0, 0, 1), V(0, 0, 1) },
        { V(0, 0, 1), V(0, 0, -1) },
        { V(1, 0, 0), V(-1, 0, 0) },
        { V(1, 2, 3), V(-2, 0.5f, 1) },
        { V(0, 5, 0), V(0, -0.1f, 0) },
    };

    [Theory]
    [MemberData(nameof(FromTo))]
    public void A_from_to_rotation_takes_one_direction_onto_the_other(Vector3 from, Vector3 to)
    {
        var q = MathUtil.FromToRotation(from, to);
        Near.Equal(Vector3.Normalize(to), Vector3.Normalize(MathUtil.Rotate(q, from)));
        // The turn must be no larger than the angle between the directions. A rotation with extra
        // twist about the target would pass the line above and fail here.
        Near.Equal(MathUtil.Angle(from, to), MathUtil.Angle(Quaternion.Identity, q), 1e-2f);
    }

    [Fact]
    public void A_from_to_rotation_with_a_zero_direction_is_no_turn()
    {
        // A zero vector has no direction and cannot be normalised, so exactly the identity is
        // expected, whichever side it is on.
        Assert.Equal(Quaternion.Identity, MathUtil.FromToRotation(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(Quaternion.Identity, MathUtil.FromToRotation(Vector3.UnitX, Vector3.Zero));
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(90f, 90f)]
    [InlineData(200f, 90f)]
    [InlineData(0f, 0f)]
    public void Rotating_towards_turns_by_at_most_the_step_and_stops_on_the_target(float step, float expectedYaw)
    {
        // The target is 90 degrees away: a step of 30 gets to 30, one of 200 stops at 90, and one
        // of 0 stays at the start.
        var to = MathUtil.Euler(0f, 90f, 0f);
        var q = MathUtil.RotateTowards(Quaternion.Identity, to, step);

        Near.Same(MathUtil.Euler(0f, expectedYaw, 0f), q);
        Near.Equal(expectedYaw, MathUtil.Angle(Quaternion.Identity, q), 1e-2f);
    }

    [Fact]
    public void Angles_between_rotations_and_directions_are_unsigned_and_signed_about_an_axis()
    {
        // A yaw of -90 still measures 90, as the angle between rotations has no sign.
        Near.Equal(90f, MathUtil.Angle(Quaternion.Identity, MathUtil.Euler(0, -90, 0)), 1e-2f);
        Near.Equal(90f, MathUtil.Angle(Vector3.UnitZ, Vector3.UnitX), 1e-3f);
        // The sign follows the yaw: +Z to +X about up is positive, as a yaw of +90 makes that
        // turn, and swapping the two flips it.
        Near.Equal(90f, MathUtil.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Axes.up), 1e-3f);
        Near.Equal(-90f, MathUtil.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Axes.up), 1e-3f);
    }
}
