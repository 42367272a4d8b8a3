/*
 * Compares floats, vectors and rotations within a tolerance, since exact equality would fail on
 * rounding.
 */
using System.Numerics;
using Xunit;

namespace Bastionfall.Engine.Tests;

/// <summary>Assertions on vectors and rotations that allow for float rounding.</summary>
public static class Near
{
    public const float k_Tolerance = 1e-4f;

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = k_Tolerance)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual}.");
    }

    public static void Equal(Vector4 expected, Vector4 actual, float tolerance = 1e-6f)
    {
        if (Vector4.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual}.");
    }

    public static void Equal(float expected, float actual, float tolerance = k_Tolerance)
    {
        // Written as a negated "within", because a comparison with NaN is false: a NaN result
        // therefore fails here.
        if (!(FloatMath.Abs(expected - actual) <= tolerance))
            Assert.Fail($"Expected {expected}, got {actual}.");
    }

    /// <summary>Same rotation (q and −q are the same turn).</summary>
    public static void Same(Quaternion expected, Quaternion actual, float tolerance = 1e-6f)
    {
        // The dot product of unit quaternions is the cosine of half the angle between them, so the
        // default tolerance of 1e-6 lets about 0.16 degrees through.
        var d = FloatMath.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        if (d < 1f - tolerance)
            Assert.Fail($"Expected the rotation {expected}, got {actual}.");
    }
}
