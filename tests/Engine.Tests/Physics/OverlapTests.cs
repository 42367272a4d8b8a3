using System.Numerics;
using Bastionfall.Engine;
using Xunit;

namespace Bastionfall.Engine.Tests.Physics;

/// <summary>
/// The overlap test of a sphere or capsule against a box stops at the first close enough point it
/// finds; it must answer exactly as the full distance between the cores does, near the surface too.
/// </summary>
public sealed class OverlapTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Overlap_with_a_box_answers_as_the_distance_between_cores(int seed)
    {
        var rng = new Random(seed);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        Vector3 V(float extent) => new(R(-extent, extent), R(-extent, extent), R(-extent, extent));
        var met = 0;
        for (var i = 0; i < 20000; i++)
        {
            var half = new Vector3(R(0f, 2f), rng.Next(4) == 0 ? 0f : R(0f, 2f), R(0f, 2f));
            var box = WorldShape.Box(V(1f), MathUtil.Euler(R(0f, 360f), R(0f, 360f), R(0f, 360f)), half);
            var a = V(4f);
            var kind = rng.Next(3);
            var b = kind == 0 ? a : kind == 1 ? a + V(3f) : a + new Vector3(0f, R(0f, 3f), 0f);
            var radius = R(0f, 1.5f);
            var other = kind == 0 ? WorldShape.Sphere(a, radius) : WorldShape.Capsule(a, b, radius);
            var d2 = Geometry.SegmentBox(other.p0, other.p1, box, out _, out _);
            // Radii drawn at the distance itself put many cases right on the surface.
            if (rng.Next(3) == 0)
            {
                other.radius = FloatMath.Sqrt(d2);
                radius = other.radius;
            }
            var expected = d2 <= radius * radius;
            Assert.Equal(expected, Geometry.Overlap(other, box));
            Assert.Equal(expected, Geometry.Overlap(box, other));
            if (expected)
                met++;
        }
        Assert.InRange(met, 2000, 18000);
    }
}
