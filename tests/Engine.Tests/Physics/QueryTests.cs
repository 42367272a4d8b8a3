/*
 * Checks the scene queries: rays, sphere casts, overlap tests, closest points, bounds and rays
 * through screen points. A test places colliders through the fixture and asks straight away,
 * without running a step, so a query must see the scene as it stands at that moment. Most expected
 * numbers follow from simple geometry on shapes set along the z axis, which the shared ray follows
 * from the origin.
 */
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Xunit;
using static Bastionfall.Engine.Tests.Physics.PhysicsFixture;
using P = Bastionfall.Engine.Physics;

namespace Bastionfall.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    readonly TestWorld m_Tw = new();

    public void Dispose() => m_Tw.Dispose();

    /// <summary>
    /// Compares by straight-line distance, so the tolerance bounds the whole error and not each
    /// coordinate on its own.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    static readonly Ray s_AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    [Fact]
    public void A_ray_reports_the_nearest_collider_with_its_point_normal_and_distance()
    {
        // The farther box is created first, so returning the first collider found would fail. The
        // nearer box has its front face at 5 - 0.5 = 4.5.
        Box("Far", new Vector3(0f, 0f, 10f), Vector3.One);
        var near = Box("Near", new Vector3(0f, 0f, 5f), Vector3.One);
        Sphere("Aside", new Vector3(3f, 0f, 2f), 0.5f);

        Assert.True(P.Raycast(s_AlongZ, out var hit));
        Assert.Same(near, hit.collider);
        Near(new Vector3(0f, 0f, 4.5f), hit.point);
        Near(-Vector3.UnitZ, hit.normal);
        Assert.Equal(4.5f, hit.distance, 4);

        Assert.False(P.Raycast(s_AlongZ, out _, 4f), "the hit lies beyond the maximum distance");
        // The colliders lie ahead of the origin along +z, so a ray the opposite way must not find
        // them behind it.
        Assert.False(P.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ)));
    }

    [Theory]
    [InlineData("sphere", 4f, 0f, 0f, -1f)]
    [InlineData("capsule", 4.5f, 0f, 0f, -1f)]
    [InlineData("turned box", 5f - 0.70710678f, 0f, 0f, -1f)]
    public void A_ray_meets_each_shape_on_its_surface(string shape, float distance, float nx, float ny, float nz)
    {
        var at = new Vector3(0f, 0f, 5f);
        switch (shape)
        {
            case "sphere":
                Sphere("S", at, 1f);
                break;
            case "capsule":
                Capsule("C", at, 0.5f, 3f, axis: 0);
                break;
            default:
                var b = Box("B", at, Vector3.One);
                b.transform.rotation = MathUtil.Euler(0f, 45f, 0f);
                break;
        }
        Assert.True(P.Raycast(s_AlongZ, out var hit));
        Assert.Equal(distance, hit.distance, 3);
        if (shape != "turned box")
            Near(new Vector3(nx, ny, nz), hit.normal);
        else
            Assert.True(hit.normal.Z < -0.7f && FloatMath.Abs(hit.normal.Length() - 1f) < 1e-4f);
    }

    [Fact]
    public void Triggers_are_hit_unless_a_query_ignores_them()
    {
        var zone = Sphere("Zone", new Vector3(0f, 0f, 2f), 0.5f, trigger: true);
        var wall = Box("Wall", new Vector3(0f, 0f, 5f), Vector3.One);

        Assert.True(P.Raycast(s_AlongZ, out var hit, triggers: QueryTriggers.Include));
        Assert.Same(zone, hit.collider);
        Assert.True(P.Raycast(s_AlongZ, out hit, triggers: QueryTriggers.Ignore));
        Assert.Same(wall, hit.collider);
        // With no choice passed, the query follows P.queriesHitTriggers; the same call gives the
        // wall once that is switched off below.
        Assert.True(P.Raycast(s_AlongZ, out hit));
        Assert.Same(zone, hit.collider);

        P.queriesHitTriggers = false;
        Assert.True(P.Raycast(s_AlongZ, out hit));
        Assert.Same(wall, hit.collider);
    }

    [Fact]
    public void Layer_masks_choose_what_a_ray_sees()
    {
        var near = Box("Near", new Vector3(0f, 0f, 2f), Vector3.One);
        near.sceneObject.layer = 8;
        var far = Box("Far", new Vector3(0f, 0f, 6f), Vector3.One);

        // Layer 0 is where the far box was left, so this mask lets the ray pass through the nearer
        // box on layer 8.
        Assert.True(P.Raycast(s_AlongZ, out var hit, layerMask: Layers.Bit(0)));
        Assert.Same(far, hit.collider);
        Assert.True(P.Raycast(s_AlongZ, out hit, layerMask: Layers.Bit(8)));
        Assert.Same(near, hit.collider);
        // A mask of zero selects no layer at all; it does not stand for a default.
        Assert.False(P.Raycast(s_AlongZ, out _, layerMask: 0));
    }

    [Fact]
    public void A_ray_from_inside_a_collider_sees_only_what_lies_beyond_it()
    {
        // The ray starts at this sphere's centre and leaves through its surface at z = 1. Neither
        // the start nor the exit counts as a hit.
        Sphere("Around", Vector3.Zero, 1f, trigger: true);
        var beyond = Box("Beyond", new Vector3(0f, 0f, 3f), Vector3.One);
        Assert.True(P.Raycast(s_AlongZ, out var hit));
        Assert.Same(beyond, hit.collider);
    }

    [Fact]
    public void A_flat_box_is_hit_from_above_and_below()
    {
        // With zero height the top and bottom coincide at y = 0, so the normal has to be chosen
        // from the ray's direction: it faces back towards the origin of the ray.
        var grid = Box("Grid", Vector3.Zero, new Vector3(10f, 0f, 10f));
        Assert.True(P.Raycast(new Ray(new Vector3(1f, 5f, 2f), -Axes.up), out var hit));
        Assert.Same(grid, hit.collider);
        Near(new Vector3(1f, 0f, 2f), hit.point);
        Near(Axes.up, hit.normal);
        Assert.True(P.Raycast(new Ray(new Vector3(1f, -5f, 2f), Axes.up), out hit));
        Near(-Axes.up, hit.normal);
    }

    [Fact]
    public void Raycast_all_fills_the_buffer_nearest_first_and_keeps_the_nearest_when_short()
    {
        var a = Sphere("A", new Vector3(0f, 0f, 3f), 0.5f);
        // C is created before B although it is farther away, so the expected order can come only
        // from sorting by distance.
        Sphere("C", new Vector3(0f, 0f, 9f), 0.5f);
        var b = Sphere("B", new Vector3(0f, 0f, 6f), 0.5f, trigger: true);

        var all = new RaycastHit[8];
        Assert.Equal(3, P.RaycastAll(s_AlongZ, all));
        Assert.Equal(new[] { "A", "B", "C" }, all.Take(3).Select(h => h.collider.name));

        var two = new RaycastHit[2];
        // A short buffer must drop the farthest hit, not the last one found, and the result counts
        // what was stored.
        Assert.Equal(2, P.RaycastAll(s_AlongZ, two));
        Assert.Same(a, two[0].collider);
        Assert.Same(b, two[1].collider);
        // B is left out as a trigger, and C is first met at 9 - 0.5 = 8.5, beyond the limit of 7,
        // which leaves A.
        Assert.Equal(1, P.RaycastAll(s_AlongZ, two, triggers: QueryTriggers.Ignore, maxDistance: 7f));
    }

    [Fact]
    public void Overlap_sphere_counts_touching_colliders_into_the_callers_buffer()
    {
        for (var i = 0; i < 5; i++)
        {
            var ang = i * FloatMath.Tau / 5;
            // The five centres lie exactly on the query's radius of 2.5, 72 degrees apart, so
            // these spheres are half in and must be counted.
            Sphere($"Enemy{i}", new Vector3(FloatMath.Cos(ang) * 2.5f, 0f, FloatMath.Sin(ang) * 2.5f), 0.3f);
        }
        Capsule("Tall", new Vector3(0f, 4f, 0f), 0.5f, 4f); // reaches down to y = 2.0
        Box("Crate", new Vector3(-2.9f, 0f, 0f), Vector3.One); // inner face at x = −2.4
        Sphere("Outside", new Vector3(6f, 0f, 0f), 0.5f);
        var zone = Sphere("Zone", new Vector3(0f, 0f, -1f), 0.5f, trigger: true);
        zone.sceneObject.layer = 8;

        var buffer = new Collider[64];
        var n = P.OverlapSphere(Vector3.Zero, 2.5f, buffer);
        // The names are sorted because the order in which colliders enter the buffer is not part
        // of what is checked.
        var names = buffer.Take(n).Select(c => c.name).OrderBy(s => s).ToArray();
        Assert.Equal(new[] { "Crate", "Enemy0", "Enemy1", "Enemy2", "Enemy3", "Enemy4", "Tall", "Zone" }, names);

        Assert.Equal(7, P.OverlapSphere(Vector3.Zero, 2.5f, buffer, triggers: QueryTriggers.Ignore));
        Assert.Equal(1, P.OverlapSphere(Vector3.Zero, 2.5f, buffer, Layers.Bit(8)));
        // Eight colliders touch, but the count stops at the buffer's length.
        Assert.Equal(3, P.OverlapSphere(Vector3.Zero, 2.5f, new Collider[3]));
        // The two radii add up to 1, so centres 0.9 apart touch and centres 1.1 apart do not.
        Assert.True(P.CheckSphere(new Vector3(6f, 0f, 0.9f), 0.5f));
        Assert.False(P.CheckSphere(new Vector3(6f, 0f, 1.1f), 0.5f));
    }

    [Fact]
    public void Queries_see_colliders_where_code_has_just_put_them()
    {
        var c = Sphere("Moved", new Vector3(50f, 0f, 0f), 0.5f);
        var buffer = new Collider[4];
        Assert.Equal(0, P.OverlapSphere(Vector3.Zero, 1f, buffer));
        // No step runs between the move and the query, so the query itself must take in the new
        // position; the same goes for switching the object off.
        c.transform.position = Vector3.Zero;
        Assert.Equal(1, P.OverlapSphere(Vector3.Zero, 1f, buffer));
        c.sceneObject.SetActive(false);
        Assert.Equal(0, P.OverlapSphere(Vector3.Zero, 1f, buffer));
    }

    [Fact]
    public void A_sphere_cast_touches_a_box_edge_that_the_ray_misses()
    {
        Box("Box", new Vector3(0f, 0f, 5f), Vector3.One);
        // The box's side is at x = 0.5, so the ray passes it by 0.3, less than the cast radius of
        // 0.5.
        var ray = new Ray(new Vector3(0.8f, 0f, 0f), Vector3.UnitZ);
        Assert.False(P.Raycast(ray));
        Assert.True(P.SphereCast(ray, 0.5f, out var hit));
        // At first touch the centre is 0.3 beside the edge and sqrt(0.25 - 0.09) = 0.4 before it,
        // so it has travelled 4.5 - 0.4 = 4.1. The normal runs from the edge to the centre: (0.3,
        // 0, -0.4) / 0.5 = (0.6, 0, -0.8).
        Assert.Equal(4.1f, hit.distance, 3);
        Near(new Vector3(0.5f, 0f, 4.5f), hit.point);
        Near(new Vector3(0.6f, 0f, -0.8f), hit.normal);
    }

    [Theory]
    [InlineData("flat box below", 4.5f)]
    [InlineData("sphere", 3.5f)]
    [InlineData("capsule", 4f)]
    [InlineData("box corner", 4.5f - 0.5f)]
    public void A_sphere_cast_stops_where_the_sphere_first_touches(string target, float distance)
    {
        Ray ray;
        switch (target)
        {
            case "flat box below":
                Box("Ground", Vector3.Zero, new Vector3(10f, 0f, 10f));
                ray = new Ray(new Vector3(0f, 5f, 0f), -Axes.up);
                break;
            case "sphere":
                Sphere("S", new Vector3(0f, 0f, 5f), 1f);
                ray = s_AlongZ;
                break;
            case "capsule":
                Capsule("C", new Vector3(0f, 0f, 5f), 0.5f, 4f, axis: 0);
                ray = s_AlongZ;
                break;
            default:
                // Aimed straight at a corner: the sphere meets the corner point itself.
                Box("B", new Vector3(0.5f, 0.5f, 5f), Vector3.One);
                ray = s_AlongZ;
                distance = 4.5f - 0.5f;
                break;
        }
        Assert.True(P.SphereCast(ray, 0.5f, out var hit));
        Assert.Equal(distance, hit.distance, 3);
    }

    /// <summary>
    /// Holds the shape, the query point and the expected answer. The first word or whole name also
    /// steers how the test builds and places the collider, so a new case needs a name that the test
    /// knows.
    /// </summary>
    public static IEnumerable<object[]> ClosestPointCases()
    {
        yield return new object[] { "sphere outside", new Vector3(3f, 0f, 0f), new Vector3(1f, 0f, 0f) };
        // A point already inside comes back unchanged instead of being pushed out to the surface.
        yield return new object[] { "sphere inside", new Vector3(0.2f, 0.1f, 0f), new Vector3(0.2f, 0.1f, 0f) };
        // The straight part of the capsule spans y from -1 to 1, so a query at 0.5 is answered
        // sideways, while one at 5 meets the cap's tip at 1.5.
        yield return new object[] { "capsule side", new Vector3(2f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f) };
        yield return new object[]
        {
            "capsule cap", new Vector3(0f, 5f, 0f), new Vector3(0f, 1.5f, 0f),
        };
        // A box with half size 1, turned 45 degrees about y, has a vertical edge at x = sqrt(2).
        yield return new object[] { "turned box corner", new Vector3(5f, 0f, 0f), new Vector3(FloatMath.Sqrt(2f), 0f, 0f) };
        // The point (1, 0) lies within the turned square, whose corners reach sqrt(2) on the axes,
        // so the nearest point is straight below on the top face.
        yield return new object[] { "turned box face", new Vector3(1f, 3f, 0f), new Vector3(1f, 1f, 0f) };
        yield return new object[] { "scaled sphere", new Vector3(0f, 0f, -9f), new Vector3(0f, 0f, -2f) };
    }

    [Theory]
    [MemberData(nameof(ClosestPointCases))]
    public void Closest_point_lies_on_the_shape_or_is_the_point_inside_it(string shape, Vector3 query, Vector3 expected)
    {
        Collider c = shape switch
        {
            "sphere outside" or "sphere inside" => Sphere("S", Vector3.Zero, 1f),
            "capsule side" or "capsule cap" => Capsule("C", Vector3.Zero, 0.5f, 3f),
            "scaled sphere" => Sphere("S", Vector3.Zero, 0.5f),
            _ => Box("B", Vector3.Zero, new Vector3(2f)),
        };
        if (shape.StartsWith("turned"))
            c.transform.rotation = MathUtil.Euler(0f, 45f, 0f);
        // The radius of 0.5 times the z scale of 4 gives 2, hence the expected z of -2.
        if (shape == "scaled sphere")
            c.transform.localScale = new Vector3(1f, 2f, 4f);
        Near(expected, c.ClosestPoint(query));
    }

    [Fact]
    public void Bounds_wrap_the_placed_shape()
    {
        var box = Box("B", new Vector3(1f, 2f, 3f), new Vector3(2f, 2f, 2f));
        box.transform.rotation = MathUtil.Euler(0f, 45f, 0f);
        var b = box.bounds;
        // Turning the box about y widens its half extent on x and z from 1 to sqrt(2), while y
        // keeps 1.
        Near(new Vector3(1f - FloatMath.Sqrt(2f), 1f, 3f - FloatMath.Sqrt(2f)), b.min);
        Near(new Vector3(1f + FloatMath.Sqrt(2f), 3f, 3f + FloatMath.Sqrt(2f)), b.max);
        var cap = Capsule("C", Vector3.Zero, 0.5f, 3f, axis: 2);
        // With axis 2 the long half extent of 1.5 lies on z, and x and y keep the radius.
        Near(new Vector3(-0.5f, -0.5f, -1.5f), cap.bounds.min);
        Near(new Vector3(0.5f, 0.5f, 1.5f), cap.bounds.max);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ray_through_a_screen_point_hits_what_the_camera_projected_there(bool orthographic)
    {
        var camObj = new SceneObject("Camera");
        // The camera looks down at 45 degrees with the world origin on its line of sight, so the
        // origin projects to the middle column of the screen.
        camObj.transform.position = new Vector3(0f, 10f, -10f);
        camObj.transform.LookAt(Vector3.Zero);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.orthographicSize = 8f;
        var targets = new[]
        {
            Sphere("Left", new Vector3(-4f, 0f, 2f), 0.4f),
            Sphere("Right", new Vector3(5f, 1f, -1f), 0.4f),
            Sphere("Far", new Vector3(1f, 0f, 8f), 0.4f),
        };
        // Each centre goes to the screen and back as a ray, so an error in either conversion makes
        // the ray miss or meet the sphere off its centre.
        foreach (var t in targets)
        {
            var centre = t.transform.position;
            var screen = cam.WorldToScreenPoint(centre);
            // A positive z marks a point in front of the camera; without that the screen position
            // could not be used for a ray.
            Assert.True(screen.Z > 0f);
            Assert.InRange(screen.X, 0f, cam.pixelWidth);
            Assert.InRange(screen.Y, 0f, cam.pixelHeight);
            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            Assert.True(P.Raycast(ray, out var hit));
            Assert.Same(t, hit.collider);
            // The ray runs through the centre, so it meets the sphere head on.
            Near(-ray.direction, hit.normal, 2e-3f);
        }
        // Right of the screen is right in the world, and up is up.
        Assert.True(cam.WorldToScreenPoint(targets[1].transform.position).X >
                    cam.WorldToScreenPoint(targets[0].transform.position).X);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 2f, 0f)).Y > cam.WorldToScreenPoint(Vector3.Zero).Y);
        Assert.Equal(cam.pixelWidth * 0.5f, cam.WorldToScreenPoint(Vector3.Zero).X, 2);
    }
}
