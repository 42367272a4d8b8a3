/*
 * Tests ShadowMap.Fit, which turns a camera, a sun direction and the box round the casters into a
 * world-to-map matrix and a texel size. CameraAt builds the camera matrix, Fit calls the real
 * method and insists that it succeeds, and MapOf carries a world point into the map, where Inside
 * judges it. The last test calls ShadowMap.Fit directly, since there a false result is the
 * expected one.
 */
using System.Numerics;
using Bastionfall.Desktop;
using Bastionfall.Engine;
using Xunit;

namespace Bastionfall.Desktop.Tests;

/// <summary>The sun's map covers the ground the camera shows where casters can shadow it, and pans in whole texels.</summary>
public sealed class ShadowMapFitTests
{
    static readonly Quaternion s_Sun = MathUtil.Euler(50f, -30f, 0f);
    static readonly Vector3 s_CastersMin = new(-10f, 0f, -10f);
    static readonly Vector3 s_CastersMax = new(10f, 3f, 10f);

    /// <summary>
    /// The camera looks from the eye towards the origin, so the eye must not be the origin itself.
    /// </summary>
    static Matrix4x4 CameraAt(Vector3 eye)
    {
        var rotation = MathUtil.LookRotation(-eye, Axes.up);
        return GlView.View(eye, rotation) * GlView.Perspective(60f, 16f / 9f, 0.3f, 1000f);
    }

    /// <summary>
    /// Uses the row-vector convention and divides by W, so a visible point has each coordinate from
    /// -1 to 1.
    /// </summary>
    static Vector3 MapOf(in Matrix4x4 worldToMap, Vector3 world)
    {
        var p = Vector4.Transform(new Vector4(world, 1f), worldToMap);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    static bool Inside(Vector3 clip) => FloatMath.Abs(clip.X) <= 1f && FloatMath.Abs(clip.Y) <= 1f && FloatMath.Abs(clip.Z) <= 1f;

    static (Matrix4x4 map, float texel) Fit(Vector3 eye)
    {
        Assert.True(ShadowMap.Fit(CameraAt(eye), s_Sun, s_CastersMin, s_CastersMax, new Vector3[16], out var map, out var texel));
        return (map, texel);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(8f, 0f, 6f)]
    [InlineData(-8f, 3f, -9f)]
    [InlineData(9f, 3f, 9f)]
    public void Ground_and_casters_in_view_fall_inside_the_map(float x, float y, float z)
    {
        var (map, _) = Fit(new Vector3(0f, 22f, -18f));

        Assert.True(Inside(MapOf(map, new Vector3(x, y, z))));
    }

    [Fact]
    public void Ground_no_caster_can_shadow_gets_no_texels()
    {
        var (map, _) = Fit(new Vector3(0f, 22f, -18f));

        // The point lies at x = 60, far beyond casters that end at x = 10. Being outside in X or Y
        // is enough; depth is not looked at.
        var far = MapOf(map, new Vector3(60f, 0f, 0f));
        Assert.True(FloatMath.Abs(far.X) > 1f || FloatMath.Abs(far.Y) > 1f);
    }

    [Fact]
    public void A_small_pan_moves_the_map_by_whole_texels_so_shadow_edges_hold_still()
    {
        var (a, texel) = Fit(new Vector3(0f, 22f, -18f));
        var (b, _) = Fit(new Vector3(0.013f, 22f, -18f));

        // Clip space is 2 wide and spans k_Size texels, so half the clip shift times k_Size counts
        // texels: a shift of 2 / k_Size is one texel. Whole numbers mean both maps sample the
        // world on the same grid.
        var shift = (MapOf(a, Vector3.Zero) - MapOf(b, Vector3.Zero)) * 0.5f * ShadowMap.k_Size;
        Assert.Equal(FloatMath.Round(shift.X), shift.X, 2);
        Assert.Equal(FloatMath.Round(shift.Y), shift.Y, 2);
        // Texel size times k_Size is the map's width in world units, held to 40 so that the
        // resolution is not spread too thin.
        Assert.True(texel > 0f && texel * ShadowMap.k_Size <= 40f, $"a texel of {texel} units");
    }

    [Fact]
    public void Without_casters_or_with_no_ground_in_view_there_is_no_map()
    {
        var points = new Vector3[16];
        // A minimum above the maximum is an empty box, the state of bounds to which no caster was
        // added.
        Assert.False(ShadowMap.Fit(CameraAt(new Vector3(0f, 22f, -18f)), s_Sun, new Vector3(float.MaxValue), new Vector3(float.MinValue),
            points, out _, out _));
        // A camera high above, looking straight up at the sky.
        var up = GlView.View(new Vector3(0f, 50f, 0f), MathUtil.Euler(-90f, 0f, 0f)) * GlView.Perspective(60f, 1f, 0.3f, 100f);
        Assert.False(ShadowMap.Fit(up, s_Sun, s_CastersMin, s_CastersMax, points, out _, out _));
    }
}
