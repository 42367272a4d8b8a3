/*
 * Tests the path from a mesh to the triangles sent for drawing. TriangleStream gathers vertices
 * and indices into runs, ShapeDrawer.WriteShaded places a mesh into such a stream while leaving
 * out faces turned from the viewer, and PixelGrid rejects triangles that can cover no pixel
 * centre. The stream tests write through Reserve, Commit and CloseRun by hand; the drawing tests
 * go through Written and compare its output with geometry worked out independently here.
 */
using System.Numerics;
using Bastionfall.Engine;
using Xunit;

namespace Bastionfall.Desktop.Tests;

/// <summary>
/// Shapes written out into the frame's triangle streams: runs that 16-bit indices can address,
/// only the faces the view sees, and normals that stay on the surface under any placement.
/// </summary>
public sealed class ShapeStreamTests
{
    /// <summary>Pieces of (vertices, tag), each a fan of triangles over its own vertices.</summary>
    public static TheoryData<int, (int vertices, int tag)[], int[]> Pieces() => new()
    {
        // Run size, pieces, vertices in each run expected.
        { 10, new[] { (4, 0), (4, 0), (4, 0) }, new[] { 8, 4 } },
        { 8, new[] { (4, 0), (4, 0), (4, 0) }, new[] { 8, 4 } },
        { 64, new[] { (4, 0), (4, 1), (4, 1), (4, 0) }, new[] { 4, 8, 4 } },
        { 64, new[] { (3, 0), (0, 0), (5, 0) }, new[] { 8 } },
        { TriangleStream<int>.k_MaxRunVertices, new[] { (40000, 0), (30000, 0), (30000, 0) }, new[] { 40000, 60000 } },
    };

    /// <summary>
    /// A new run starts when the tag changes or the next piece would overflow the run size. With
    /// size 10, pieces of 4, 4 and 4 give runs of 8 and 4, as the third would make 12; with size 8
    /// the first two fit exactly. An empty piece starts no run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pieces))]
    public void Every_index_of_a_run_reaches_its_own_vertex(int runVertices, (int vertices, int tag)[] pieces, int[] expectedRuns)
    {
        var stream = new TriangleStream<int>(runVertices);
        var next = 0;
        foreach (var (count, tag) in pieces)
        {
            // A fan of n vertices has n - 2 triangles; the clamp keeps an empty piece from asking
            // for a negative count.
            var triangles = Math.Max(0, count - 2);
            // The returned value is the piece's first vertex counted from the start of its run, so
            // it must be added to each index. Commit then takes the same counts that were
            // reserved.
            var first = stream.Reserve(count, triangles * 3, tag, out var vertices, out var indices);
            for (var i = 0; i < count; i++)
                vertices[i] = next + i;
            // With five vertices this writes (0,1,2), (0,2,3) and (0,3,4), each shifted by first.
            for (var t = 0; t < triangles; t++)
            {
                indices[t * 3] = (ushort)(first + 0);
                indices[t * 3 + 1] = (ushort)(first + t + 1);
                indices[t * 3 + 2] = (ushort)(first + t + 2);
            }
            stream.Commit(count, triangles * 3);
            next += count;
        }
        // The last run has no successor to end it, so it is closed before the runs are read.
        stream.CloseRun();

        var runs = stream.runs;
        Assert.Equal(expectedRuns.Length, runs.Count);
        var indicesSeen = 0;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            // A run stores no vertex count; it ends where the next begins, or at the end of the
            // stream.
            var end = r + 1 < runs.Count ? runs[r + 1].firstVertex : stream.vertexCount;
            Assert.Equal(expectedRuns[r], end - run.firstVertex);
            Assert.Equal(indicesSeen, run.firstIndex);
            for (var i = run.firstIndex; i < run.firstIndex + run.indexCount; i++)
            {
                var absolute = run.firstVertex + stream.indices[i];
                Assert.True(absolute < end, $"index {i} leaves its run");
                // Vertices hold their own number, so a wrong base shows as a mismatch.
                Assert.Equal(absolute, stream.vertices[absolute]);
            }
            indicesSeen += run.indexCount;
        }
        // Together with the firstIndex check above, this shows that the runs cover the indices
        // without a gap or overlap.
        Assert.Equal(stream.indexCount, indicesSeen);
    }

    [Fact]
    public void A_piece_larger_than_a_run_is_refused()
    {
        // 17 vertices are one more than the run holds, and no split could keep the piece's indices
        // within one run.
        var stream = new TriangleStream<int>(16);
        Assert.Throws<ArgumentOutOfRangeException>(() => stream.Reserve(17, 3, 0, out _, out _));
    }

    static readonly MeshCache.Geometry s_Cube = Geometry(PrimitiveGeometry.Cube());
    static readonly MeshCache.Geometry s_Sphere = Geometry(PrimitiveGeometry.Sphere(12));

    /// <summary>
    /// Copies the builder's lists into the arrays that ShapeDrawer reads.
    /// </summary>
    static MeshCache.Geometry Geometry(MeshBuilder m) => new()
    {
        positions = m.positions.ToArray(),
        normals = m.normals.ToArray(),
        indices = m.indices.ToArray(),
    };

    /// <summary>
    /// The mirrored case has a negative scale, which reverses the winding of each triangle and so
    /// tests the facing check as well as the normals.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Placements() => new()
    {
        { "plain", Matrix4x4.CreateTranslation(1f, 2f, 3f) },
        { "stretched and turned", Matrix4x4.CreateScale(2f, 0.5f, 1.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f) * Matrix4x4.CreateTranslation(1f, 2f, 3f) },
        { "mirrored", Matrix4x4.CreateScale(-1.5f, 1f, 1f) * Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(-2f, 0f, 1f) },
    };

    /// <summary>
    /// Writes one copy of the mesh with no pixel culling, so only facing decides which triangles
    /// are kept. With a single copy in the stream, indices keep the mesh's own numbering and
    /// callers can compare them directly.
    /// </summary>
    static ShadeVertex[] Written(MeshCache.Geometry mesh, Matrix4x4 placed, in Facing viewer, out List<(int a, int b, int c)> triangles)
    {
        var stream = new TriangleStream<ShadeVertex>();
        ShapeDrawer.WriteShaded(stream, mesh, new[] { placed }, new Raylib_cs.Color(10, 20, 30, 255), 0, viewer, PixelGrid.none);
        triangles = new List<(int, int, int)>();
        for (var i = 0; i < stream.indexCount; i += 3)
            triangles.Add((stream.indices[i], stream.indices[i + 1], stream.indices[i + 2]));
        return stream.vertices.ToArray();
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void Written_normals_stay_square_to_the_surface_and_point_out(string placement, Matrix4x4 placed)
    {
        // The viewer does not matter here: only vertices are read, and they are written even where
        // their triangles are left out.
        var vertices = Written(s_Cube, placed, Facing.FromPoint(new Vector3(0f, 0f, 1e6f)), out _);
        var centre = placed.Translation;
        // Each face of the cube is four corners in a row with one normal.
        for (var face = 0; face < vertices.Length; face += 4)
        {
            var n = Vector3.Normalize(vertices[face].normal);
            var mid = Vector3.Zero;
            for (var k = 0; k < 4; k++)
            {
                var v = vertices[face + k];
                Assert.Equal(vertices[face].normal, v.normal);
                mid += v.position / 4f;
                // The corner after the last is the first again, so all four edges of the face are
                // checked.
                var edge = Vector3.Normalize(vertices[face + (k + 1) % 4].position - v.position);
                Assert.True(FloatMath.Abs(Vector3.Dot(n, edge)) < 1e-4f, $"{placement}: normal leans along an edge of face {face / 4}");
            }
            Assert.True(Vector3.Dot(n, mid - centre) > 0f, $"{placement}: face {face / 4} is lit from inside");
        }
    }

    /// <summary>
    /// Doubles each placement: true views it from a point, false along a fixed direction.
    /// </summary>
    public static TheoryData<string, Matrix4x4, bool> Views()
    {
        var data = new TheoryData<string, Matrix4x4, bool>();
        foreach (var row in Placements())
        {
            data.Add((string)row[0], (Matrix4x4)row[1], true);
            data.Add((string)row[0], (Matrix4x4)row[1], false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void Only_the_triangles_OpenGL_would_show_are_written(string placement, Matrix4x4 placed, bool fromPoint)
    {
        var eye = new Vector3(4f, 5f, -6f);
        var direction = Vector3.Normalize(placed.Translation - eye);
        var viewer = fromPoint ? Facing.FromPoint(eye) : Facing.Along(direction);
        var vertices = Written(s_Sphere, placed, viewer, out var kept);
        // The test OpenGL makes: counter-clockwise on the screen, through the mirrored view.
        var view = GlView.View(eye, MathUtil.LookRotation(direction));
        var toClip = view * (fromPoint ? GlView.Perspective(60f, 1f, 0.1f, 100f) : GlView.Orthographic(-5f, 5f, -5f, 5f, 0.1f, 100f));
        // Projects as the graphics pipeline does. Under the orthographic matrix W is 1, so the
        // division changes nothing.
        Vector2 Screen(Vector3 p)
        {
            var c = Vector4.Transform(new Vector4(p, 1f), toClip);
            return new Vector2(c.X, c.Y) / c.W;
        }
        var shown = 0;
        for (var i = 0; i < s_Sphere.indices.Length; i += 3)
        {
            // Relies on vertices being written in mesh order, culled or not, and on kept triangles
            // holding their index order even when mirrored.
            int a = s_Sphere.indices[i], b = s_Sphere.indices[i + 1], c = s_Sphere.indices[i + 2];
            var (sa, sb, sc) = (Screen(vertices[a].position), Screen(vertices[b].position), Screen(vertices[c].position));
            // Twice the signed area, positive when counter-clockwise: (0,0), (1,0), (0,1) gives 1.
            var area = (sb.X - sa.X) * (sc.Y - sa.Y) - (sc.X - sa.X) * (sb.Y - sa.Y);
            // Triangles seen edge-on may go either way.
            if (FloatMath.Abs(area) < 1e-5f)
                continue;
            Assert.True(area > 0f == kept.Contains((a, b, c)), $"{placement}: triangle {a} {b} {c} {(area > 0f ? "left out" : "written")}");
            if (area > 0f)
                shown++;
        }
        // There are Length / 3 triangles, so this asks for a quarter to three quarters of them to
        // be shown, which stops the loop from passing on an empty or wholly edge-on view.
        Assert.InRange(shown, s_Sphere.indices.Length / 12, s_Sphere.indices.Length / 4);
    }

    // A 10 × 10 target seen straight through: world x and y from −1 to 1 cover it.
    static readonly PixelGrid s_Grid = new(Matrix4x4.Identity, 10, 10);

    /// <summary>
    /// Turns pixel units into the world range of the grid: 0 becomes -1, 5 becomes 0 and 10 becomes
    /// 1. Pixel centres lie at halves, such as 0.5.
    /// </summary>
    static Vector3 AtPixel(float x, float y) => s_Grid.Place(new Vector3(x / 5f - 1f, y / 5f - 1f, 0f));

    /// <summary>
    /// Corners are listed as x, y pairs in pixels. In the last case the slanted edge is x + y = 3,
    /// which runs exactly through the centre (1.5, 1.5), and touching counts as covering.
    /// </summary>
    public static TheoryData<string, float[], bool> Triangles() => new()
    {
        { "inside one pixel, off its centre", new[] { 0.6f, 0.6f, 0.9f, 0.6f, 0.6f, 0.9f }, false },
        { "round a centre", new[] { 0.4f, 0.4f, 0.6f, 0.4f, 0.4f, 0.6f }, true },
        { "touching a centre", new[] { 0.5f, 0.5f, 0.9f, 0.5f, 0.5f, 0.9f }, true },
        { "a sliver between two rows of centres", new[] { 0f, 2.6f, 9f, 2.7f, 5f, 2.9f }, false },
        { "a sliver across a row of centres", new[] { 0f, 2.4f, 9f, 2.6f, 5f, 2.6f }, true },
        { "left of the target", new[] { -3f, 1f, -1f, 1f, -2f, 3f }, false },
        { "right of the last centre", new[] { 9.6f, 1f, 12f, 1f, 11f, 3f }, false },
        { "larger than the target", new[] { -50f, -50f, 50f, -50f, 0f, 50f }, true },
        { "a slanted sliver whose box holds centres it misses", new[] { 0.7f, 0.2f, 2.8f, 2.3f, 2.9f, 2.2f }, false },
        { "a slanted triangle round the one centre of its box", new[] { 1f, 1f, 2.2f, 1f, 1f, 2.2f }, true },
        { "a slanted edge through a centre", new[] { 1f, 1f, 2f, 1f, 1f, 2f }, true },
    };

    /// <summary>
    /// The test may keep a triangle needlessly but must not drop one that covers a centre. The
    /// slanted sliver shows that a bounding box alone is not enough: its box holds (1.5, 1.5),
    /// which the triangle misses.
    /// </summary>
    [Theory]
    [MemberData(nameof(Triangles))]
    public void A_triangle_is_kept_when_a_pixel_centre_may_fall_in_it(string triangle, float[] corners, bool kept)
    {
        var (a, b, c) = (AtPixel(corners[0], corners[1]), AtPixel(corners[2], corners[3]), AtPixel(corners[4], corners[5]));
        Assert.True(kept == s_Grid.MayCover(a, b, c), triangle);
    }

    [Fact]
    public void A_triangle_reaching_behind_the_eye_is_kept()
    {
        var view = GlView.View(Vector3.Zero, Quaternion.Identity) * GlView.Perspective(60f, 1f, 0.1f, 100f);
        var grid = new PixelGrid(view, 10, 10);
        // Two corners far ahead a hair apart, one behind the eye.
        var ahead = grid.Place(new Vector3(0.001f, 0.001f, 50f));
        var beside = grid.Place(new Vector3(0.0011f, 0.001f, 50f));
        // Behind the eye W is not positive, so the projected position says nothing about where the
        // triangle reaches.
        var behind = grid.Place(new Vector3(0f, 0f, -1f));
        // The control case: the same two corners with a third close by fall between pixel centres
        // and are dropped, so the result below is due to the corner behind.
        Assert.False(grid.MayCover(ahead, beside, grid.Place(new Vector3(0.001f, 0.0011f, 50f))));
        Assert.True(grid.MayCover(ahead, beside, behind));
    }
}
