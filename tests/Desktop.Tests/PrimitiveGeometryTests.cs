/*
 * Builds each shape through PrimitiveGeometry and inspects the raw lists of the MeshBuilder.
 * Meshes supplies the same cases to both tests as plain values, and Build turns a case back into a
 * mesh. Key rounds positions to a grid so that floats can be compared exactly: one test uses it to
 * count the triangles on each edge, the other to find a repeated vertex.
 */
using System.Numerics;
using Xunit;

namespace Bastionfall.Desktop.Tests;

/// <summary>Every round mesh, at every level of detail and as a shadow stand-in, is a closed outward-facing shell without repeated vertices.</summary>
public sealed class PrimitiveGeometryTests
{
    /// <summary>
    /// Gives five cases per segment count. The capsule appears twice, with a tall and a very low
    /// cap; Build ignores the height for the other shapes.
    /// </summary>
    public static TheoryData<string, int, float> Meshes()
    {
        var data = new TheoryData<string, int, float>();
        var segments = PrimitiveGeometry.segmentsByDetail.Append(PrimitiveGeometry.k_CasterSegments);
        foreach (var s in segments)
        {
            data.Add("sphere", s, 1f);
            data.Add("capsule", s, 0.5f);
            data.Add("capsule", s, 1f / 32f);
            data.Add("cylinder", s, 1f);
            data.Add("cone", s, 1f);
        }
        return data;
    }

    static MeshBuilder Build(string shape, int segments, float capHeight) => shape switch
    {
        "sphere" => PrimitiveGeometry.Sphere(segments),
        "capsule" => PrimitiveGeometry.Capsule(segments, capHeight),
        "cylinder" => PrimitiveGeometry.Cylinder(segments),
        _ => PrimitiveGeometry.Cone(segments),
    };

    /// <summary>
    /// Rounds to steps of 0.0001 so that float noise does not part equal corners: 0.50001 and
    /// 0.49999 both give 5000.
    /// </summary>
    static (int, int, int) Key(Vector3 p) => ((int)FloatMath.Round(p.X * 1e4f), (int)FloatMath.Round(p.Y * 1e4f), (int)FloatMath.Round(p.Z * 1e4f));

    [Theory]
    [MemberData(nameof(Meshes))]
    public void A_round_mesh_is_a_closed_shell_facing_out(string shape, int segments, float capHeight)
    {
        var m = Build(shape, segments, capHeight);
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        for (var i = 0; i < m.indices.Count; i += 3)
        {
            var a = m.positions[m.indices[i]];
            var b = m.positions[m.indices[i + 1]];
            var c = m.positions[m.indices[i + 2]];
            // The direction of the cross product shows the winding. Comparing it with the
            // triangle's centre works because these shapes surround the origin.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-6f, $"triangle {i / 3} has no area");
            // Wound clockwise in the engine's space, which the mirrored view shows as counter-clockwise.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) < 0f, $"triangle {i / 3} faces in");
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                var (kp, kq) = (Key(p), Key(q));
                // Neighbours walk a shared edge in opposite directions, so its ends are sorted to
                // count both under one key. A hole would leave a count of 1.
                var key = kp.CompareTo(kq) < 0 ? (kp, kq) : (kq, kp);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        Assert.All(edges.Values, n => Assert.Equal(2, n));
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void No_two_vertices_of_a_round_mesh_are_the_same(string shape, int segments, float capHeight)
    {
        var m = Build(shape, segments, capHeight);
        // A position may recur with a different normal, as on a hard rim, so the pair is what must
        // be unique.
        var seen = new HashSet<((int, int, int), (int, int, int))>();
        for (var i = 0; i < m.positions.Count; i++)
            Assert.True(seen.Add((Key(m.positions[i]), Key(m.normals[i]))), $"vertex {i} repeats an earlier one");
    }
}
