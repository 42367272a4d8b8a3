/*
 * Checks the geometry that spreads agents over a node's area, from the bottom up: Triangulator
 * cuts outlines into triangles, Triangle measures them, MeshObject draws random points in
 * proportion to area, and AreaMeshCreator ties these to a placed scene object. A last case covers
 * a node that has no area. P builds the flat outlines and AreaOf measures the result without using
 * the game's own area code. xUnit makes a new instance of the class for each case, so each gets
 * its own seeded world, disposed afterwards.
 */
using System.Numerics;
using Bastionfall.Engine;
using TowerDefense.MeshCreator;
using TowerDefense.Nodes;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Agents;

public sealed class AreaTests : IDisposable
{
    readonly GameTestWorld m_Tw = new(seed: 3);

    public void Dispose() => m_Tw.Dispose();

    /// <summary>
    /// Reads the numbers as x, y pairs; integer division drops an odd number left at the end, so
    /// three numbers give one point.
    /// </summary>
    static Vector2[] P(params float[] xy) => Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[2 * i], xy[2 * i + 1])).ToArray();

    /// <summary>
    /// Sums half the absolute cross product of two edges for each index triple, so winding does not
    /// matter, but overlapping triangles count twice. For (0, 0), (4, 0), (0, 3) it gives |4 × 3 −
    /// 0 × 0| / 2 = 6.
    /// </summary>
    static float AreaOf(Vector2[] points, int[] indices)
    {
        var total = 0f;
        for (var i = 0; i < indices.Length; i += 3)
        {
            var (a, b, c) = (points[indices[i]], points[indices[i + 1]], points[indices[i + 2]]);
            total += FloatMath.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2f;
        }
        return total;
    }

    /// <summary>
    /// A simple outline of n points needs n − 2 triangles: the L has 6 points and gives 4, covering
    /// 2 × 2 less the missing 1 × 1 corner, which is 3. Two points enclose nothing.
    /// </summary>
    public static TheoryData<string, float[], int, float> s_Outlines => new()
    {
        // name, outline, triangles, covered area
        { "anticlockwise square", new[] { 0f, 0f, 1f, 0f, 1f, 1f, 0f, 1f }, 2, 1f },
        { "clockwise square", new[] { 0f, 0f, 0f, 1f, 1f, 1f, 1f, 0f }, 2, 1f },
        { "concave L", new[] { 0f, 0f, 2f, 0f, 2f, 1f, 1f, 1f, 1f, 2f, 0f, 2f }, 4, 3f },
        { "clockwise L", new[] { 0f, 2f, 1f, 2f, 1f, 1f, 2f, 1f, 2f, 0f, 0f, 0f }, 4, 3f },
        { "triangle", new[] { 0f, 0f, 4f, 0f, 0f, 3f }, 1, 6f },
        { "two points", new[] { 0f, 0f, 4f, 0f }, 0, 0f },
    };

    [Theory]
    [MemberData(nameof(s_Outlines))]
    public void Ear_clipping_covers_simple_outlines_of_either_winding(string name, float[] outline, int triangles, float area)
    {
        var points = P(outline);
        var indices = new Triangulator(points).Triangulate();
        Assert.True(indices.Length == 3 * triangles, $"{name}: {indices.Length / 3} triangles");
        Assert.Equal(area, AreaOf(points, indices), 4);
        Assert.All(indices, i => Assert.InRange(i, 0, points.Length - 1));
    }

    [Fact]
    public void A_self_crossing_outline_gives_the_triangles_found_before_the_search_gave_up()
    {
        // A bow tie: two lobes meeting where the edges cross.
        var points = P(0f, 0f, 2f, 2f, 2f, 0f, 0f, 2f, -1f, 1f);
        var indices = new Triangulator(points).Triangulate();

        // Two ears, in the order found (a finished run would have reversed them), then the guard ran out.
        Assert.Equal(new[] { 4, 0, 1, 2, 3, 4 }, indices);
    }

    [Fact]
    public void An_outline_with_a_point_on_an_edge_is_still_covered()
    {
        // The point (1, 0) lies in the middle of the bottom edge, where a triangle without area
        // may be cut, so the test checks the covered 2 × 2 = 4 and not the triangle count.
        var points = P(0f, 0f, 1f, 0f, 2f, 0f, 2f, 2f, 0f, 2f);
        var indices = new Triangulator(points).Triangulate();
        Assert.Equal(4f, AreaOf(points, indices), 4);
    }

    [Fact]
    public void Heron_gives_the_triangle_area()
    {
        // The sides are 3, 4 and 5, so the half perimeter is 6 and the area √(6 × 3 × 2 × 1) = 6.
        var t = new Triangle(Vector3.Zero, new Vector3(4f, 0f, 0f), new Vector3(0f, 0f, 3f));
        Assert.Equal(6f, t.area, 4);
        Assert.Equal(0f, new Triangle(Vector3.Zero, Vector3.UnitX, 2f * Vector3.UnitX).area);
    }

    [Fact]
    public void An_area_baked_from_world_points_stores_local_triangles_in_the_ground_plane()
    {
        var obj = new SceneObject("node");
        // A quarter turn with an outline of 2 by 4 shows up a conversion done one way only: turned
        // points would spread over x 8 to 12 instead of 9 to 11.
        obj.transform.position = new Vector3(10f, 2f, -4f);
        obj.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        var area = obj.AddComponent<AreaMeshCreator>();
        var c = obj.transform.position;
        area.SetOutline(new[]
        {
            c + new Vector3(-1f, 0f, -2f), c + new Vector3(1f, 0f, -2f),
            c + new Vector3(1f, 0f, 2f), c + new Vector3(-1f, 0f, 2f),
        });

        Assert.Equal(2, area.meshObject.triangles.Count);
        Assert.Equal(8f, area.meshObject.completeArea, 4);
        Assert.Equal(4, area.pointsCenter.childCount);
        Assert.Equal(new Vector3(90f, 0f, 0f), area.pointsCenter.localEulerAngles, new Vec3Comparer(1e-3f));
        // These heights are local, so they are 0 although the node stands at height 2.
        foreach (var t in area.meshObject.triangles)
            Assert.All(new[] { t.v0, t.v1, t.v2 }, v => Assert.Equal(0f, v.Y, 4));

        for (var i = 0; i < 200; i++)
        {
            var p = area.GetRandomPointInside();
            Assert.Equal(2f, p.Y, 4);
            Assert.InRange(p.X, 9f - 1e-4f, 11f + 1e-4f);
            Assert.InRange(p.Z, -6f - 1e-4f, -2f + 1e-4f);
        }
    }

    [Fact]
    public void Points_are_spread_over_the_area_so_a_triangle_twice_as_large_gets_twice_as_many()
    {
        // The areas are 0.5 and 1, so about 2000 of the 6000 draws should land in the small
        // triangle and 4000 in the large one. They lie apart in X, so no point can count for both,
        // and one outside both breaks the total below.
        var small = new Triangle(Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f));
        var large = new Triangle(new Vector3(5f, 0f, 0f), new Vector3(7f, 0f, 0f), new Vector3(5f, 0f, 1f));
        var mesh = new MeshObject(new List<Triangle> { small, large });
        Assert.Equal(1.5f, mesh.completeArea, 4);

        var inSmall = 0;
        var inLarge = 0;
        var quarterOfLarge = 0;
        const int draws = 6000;
        for (var i = 0; i < draws; i++)
        {
            var p = mesh.RandomPointInMesh();
            Assert.Equal(0f, p.Y);
            if (p.X <= 1f && p.X + p.Z <= 1f + 1e-5f && p.X >= 0f && p.Z >= 0f)
                inSmall++;
            else if (p.X >= 5f && p.Z >= 0f && (p.X - 5f) / 2f + p.Z <= 1f + 1e-5f)
            {
                inLarge++;
                if (p.X >= 6f)
                    quarterOfLarge++;
            }
        }

        Assert.Equal(draws, inSmall + inLarge);
        Assert.InRange(inLarge / (float)inSmall, 1.8f, 2.2f);
        // Uniform inside a triangle too: the corner beyond x = 6 holds a quarter of its area.
        Assert.InRange(quarterOfLarge / (float)inLarge, 0.22f, 0.28f);
    }

    [Fact]
    public void A_node_without_an_area_sends_agents_to_its_own_position()
    {
        var node = new SceneObject("end").AddComponent<Node>();
        node.transform.position = new Vector3(3f, 1f, 4f);
        Assert.Equal(new Vector3(3f, 1f, 4f), node.GetRandomPointInNodeArea());
    }
}

sealed class Vec3Comparer : IEqualityComparer<Vector3>
{
    readonly float m_Tolerance;

    public Vec3Comparer(float tolerance) => m_Tolerance = tolerance;

    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= m_Tolerance;

    /// <summary>
    /// Nearness within a tolerance is not transitive, so no finer hash could agree with Equals; a
    /// constant keeps equal points on equal hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
