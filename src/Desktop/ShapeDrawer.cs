using System.Numerics;
using System.Runtime.InteropServices;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Raylib_cs;
using Color = Bastionfall.Engine.Color;

namespace Bastionfall.Desktop;

/// <summary>One corner of a shape as the colour pass draws it: in world space, with its surface's colour.</summary>
[StructLayout(LayoutKind.Sequential)]
struct ShadeVertex
{
    public Vector3 position;
    public Vector3 normal;
    public uint color;
}

/// <summary>
/// Where a view is seen from, to tell the triangles it sees the front of: from a point (a
/// perspective view) or from afar along a direction (an orthographic one).
/// </summary>
/// <remarks>
/// PERF: the driver would cull back faces anyway, but a software driver shades their corners and
/// sets each one up before it finds out; written out here they cost a cross product.
/// </remarks>
readonly struct Facing
{
    readonly Vector3 m_Eye;
    readonly Vector3 m_Towards;
    readonly bool m_FromPoint;

    Facing(Vector3 eye, Vector3 towards, bool fromPoint)
    {
        m_Eye = eye;
        m_Towards = towards;
        m_FromPoint = fromPoint;
    }

    public static Facing FromPoint(Vector3 eye) => new(eye, default, true);

    /// <summary>A view looking along <paramref name="direction"/> from afar.</summary>
    public static Facing Along(Vector3 direction) => new(default, -direction, false);

    /// <summary>
    /// Whether the triangle a, b, c is seen from its front. Meshes wind their triangles clockwise
    /// seen from outside in the world's own space (see <see cref="MeshBuilder"/>), and OpenGL,
    /// through the mirrored view, agrees: it culls exactly what this leaves out.
    /// </summary>
    public bool Sees(Vector3 a, Vector3 b, Vector3 c)
    {
        var towards = m_FromPoint ? m_Eye - a : m_Towards;
        return Vector3.Dot(towards, Vector3.Cross(b - a, c - a)) < 0f;
    }
}

/// <summary>
/// The pixels of the target a view draws into, to tell the triangles that cover none of their
/// centres: those draw nothing (OpenGL fills a pixel only when its centre is inside).
/// </summary>
/// <remarks>
/// PERF: the crowd's smallest parts are mostly such triangles, and a software driver sets each
/// up on the drawing thread before finding it empty.
/// </remarks>
readonly struct PixelGrid
{
    // A margin round each triangle, in pixels: far wider than the driver's snapping of corners.
    const float k_Margin = 1f / 64f;

    readonly Matrix4x4 m_WorldToClip;
    readonly float m_Width, m_Height;

    /// <param name="worldToClip">World to clip space (row vectors).</param>
    public PixelGrid(in Matrix4x4 worldToClip, int width, int height)
    {
        m_WorldToClip = worldToClip;
        m_Width = width;
        m_Height = height;
    }

    /// <summary>A grid that keeps every triangle.</summary>
    public static PixelGrid none => default;

    public bool on => m_Width > 0f && m_Height > 0f;

    /// <summary>Where a point falls in pixels (x, y) and whether it is in front of the eye (z above 0).</summary>
    public Vector3 Place(Vector3 world)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), m_WorldToClip);
        if (c.W <= 1e-6f)
            return default;
        return new Vector3((c.X / c.W + 1f) * 0.5f * m_Width, (c.Y / c.W + 1f) * 0.5f * m_Height, 1f);
    }

    /// <summary>Whether the triangle of three placed corners may cover a pixel centre (always, when a corner is behind the eye).</summary>
    public bool MayCover(Vector3 a, Vector3 b, Vector3 c)
    {
        if (a.Z <= 0f || b.Z <= 0f || c.Z <= 0f)
            return true;
        if (!Spans(FloatMath.Min(a.X, FloatMath.Min(b.X, c.X)), FloatMath.Max(a.X, FloatMath.Max(b.X, c.X)), m_Width, out var left, out var right) ||
            !Spans(FloatMath.Min(a.Y, FloatMath.Min(b.Y, c.Y)), FloatMath.Max(a.Y, FloatMath.Max(b.Y, c.Y)), m_Height, out var bottom, out var top))
            return false;
        // PERF: a small triangle's box often holds a centre its slanted edges leave out; the few
        // centres are tried one by one. Larger ones are kept as their box says.
        if ((right - left + 1f) * (top - bottom + 1f) > k_MostCentresTried)
            return true;
        var area = Cross(a, b, c);
        if (FloatMath.Abs(area) < 1e-12f)
            return true;
        var sign = area > 0f ? 1f : -1f;
        // How far outside an edge a centre may lie and still be kept: at least the margin across it.
        var reachAB = k_Margin * Across(a, b);
        var reachBC = k_Margin * Across(b, c);
        var reachCA = k_Margin * Across(c, a);
        for (var y = bottom; y <= top; y++)
        {
            for (var x = left; x <= right; x++)
            {
                var p = new Vector3(x + 0.5f, y + 0.5f, 0f);
                if (Cross(a, b, p) * sign >= -reachAB && Cross(b, c, p) * sign >= -reachBC && Cross(c, a, p) * sign >= -reachCA)
                    return true;
            }
        }
        return false;
    }

    // Pixel centres a small triangle's box may hold for them to be tried one by one.
    const float k_MostCentresTried = 6f;

    // At least an edge's length on the screen, without a root.
    static float Across(Vector3 a, Vector3 b) => FloatMath.Abs(b.X - a.X) + FloatMath.Abs(b.Y - a.Y);

    // Twice the signed area of a, b, p on the screen.
    static float Cross(Vector3 a, Vector3 b, Vector3 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    // The first and last pixel (centres at i + 0.5, for i from 0 to size − 1) between low and high, if any.
    static bool Spans(float low, float high, float size, out float first, out float last)
    {
        first = FloatMath.Max(FloatMath.Ceiling(low - k_Margin - 0.5f), 0f);
        last = FloatMath.Min(FloatMath.Floor(high + k_Margin - 0.5f), size - 1f);
        return first <= last;
    }
}

/// <summary>
/// Draws every enabled shape renderer that the camera can see. Shapes are gathered into batches
/// by mesh and surface (colour and lighting); round shapes get a mesh as detailed as their size on
/// screen needs, and a capsule is one mesh. Each frame the batches are written out as world-space
/// triangles into one stream for the colour pass and one for the shadow pass, drawn with a call
/// per program change. Opaque shapes go first; see-through ones follow without writing depth.
/// Batches, streams and their GPU buffers are kept from frame to frame, so steady drawing
/// allocates nothing and makes no GPU buffers.
/// </summary>
sealed unsafe class ShapeDrawer : IDisposable
{
    readonly record struct BatchKey(int mesh, Color color, bool unlit, bool castsShadow = false);

    sealed class Batch
    {
        public BatchKey key;
        public Matrix4x4[] matrices = new Matrix4x4[16];
        public int count;
        public int idleFrames;
        // The largest bounding radius among this frame's shapes, and the batch's place in the order.
        public float reach;
        public int index;

        public void Add(in Matrix4x4 shapeToWorld, float radius = 0f)
        {
            if (radius > reach)
                reach = radius;
            if (count == matrices.Length)
                Array.Resize(ref matrices, count * 2);
            matrices[count++] = shapeToWorld;
        }
    }

    const int k_DropAfterIdleFrames = 600;

    // Diameters on screen, in pixels, from which the finer levels of detail are used.
    const float k_FinestFrom = 90f;
    const float k_MiddleFrom = 32f;
    const float k_CoarseFrom = 16f;

    readonly MeshCache m_Meshes;
    readonly LitShader m_Shader;
    readonly Dictionary<BatchKey, Batch> m_Batches = new();
    readonly List<Batch> m_Order = new();
    readonly Vector4[] m_Planes = new Vector4[6];
    // PERF: runs of half what 16-bit indices reach, each handed to the driver once drawn (see DriverQueue).
    readonly TriangleStream<ShadeVertex> m_Colour = new(TriangleStream<ShadeVertex>.k_MaxRunVertices / 2);
    readonly TriangleStream<Vector3> m_Shadow = new();
    readonly Action<int> m_PointColour;
    readonly Action<int> m_PointShadow;
    readonly Helper m_Helper = new("Shape writer");
    readonly Action m_WriteColourJob;
    Facing m_Viewer;
    PixelGrid m_Grid;
    Vector3 m_Eye;
    // Pixels across per world unit at one unit's distance (perspective) or at any (orthographic).
    float m_PixelScale;
    bool m_Orthographic;

    public ShapeDrawer(MeshCache meshes, LitShader shader)
    {
        m_Meshes = meshes;
        m_Shader = shader;
        m_PointColour = PointColour;
        m_PointShadow = PointShadow;
        m_WriteColourJob = () => WriteColour(m_Viewer, m_Grid);
    }

    public int drawCalls { get; private set; }

    /// <summary>The pixels of the frame's target, as gathered last (see <see cref="PixelGrid"/>).</summary>
    public PixelGrid grid => m_Grid;
    public int instances { get; private set; }
    public int triangles { get; private set; }
    public int culled { get; private set; }

    /// <summary>
    /// Gathers what the camera sees into batches and hands the colour pass's triangles to the GPU;
    /// the shadow pass writes its own when it is drawn.
    /// </summary>
    /// <param name="target">The pixels the frame is drawn into, or (0, 0) to keep triangles of any size.</param>
    public void Collect(RenderWorld rw, Camera camera, float aspect, int screenHeight, (int width, int height) target)
    {
        m_Helper.Wait();
        foreach (var b in m_Order)
        {
            b.count = 0;
            b.reach = 0f;
        }
        SetView(camera, aspect, screenHeight, target);
        culled = 0;
        casterMin = new Vector3(float.MaxValue);
        casterMax = new Vector3(float.MinValue);
        foreach (var r in rw.renderers.items)
            Collect(r);
        // PERF: the colour pass's triangles are written on the helper while this thread writes and
        // draws the shadow pass; Draw waits for them.
        m_Viewer = m_Orthographic ? Facing.Along(camera.transform.forward) : Facing.FromPoint(m_Eye);
        m_Helper.Start(m_WriteColourJob);
    }

    /// <summary>
    /// Draws the collected solid lit shapes into the current depth target, at their coarsest
    /// detail, for a sun shining along <paramref name="lightTravel"/>: their back faces, which
    /// keeps lit faces clear of themselves.
    /// </summary>
    public void DrawShadowCasters(in Matrix4x4 worldToShadow, Vector3 lightTravel)
    {
        m_Shadow.Clear();
        // Seen from behind the casters, as the light sees their back faces.
        var casting = Facing.Along(-lightTravel);
        foreach (var b in m_Order)
        {
            if (b.count == 0 || !b.key.castsShadow || b.key.color.a < 0.999f || !m_Meshes.CastsShadow(b.key.mesh))
                continue;
            WritePositions(m_Shadow, m_Meshes[m_Meshes.Coarse(b.key.mesh)], b.matrices.AsSpan(0, b.count), casting);
            shadowCasters += b.count;
        }
        m_Shadow.Upload();
        var shader = m_Shader.depth;
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(m_Shader.depthMvp, GlView.ToRaylib(worldToShadow));
        m_Shadow.Bind();
        foreach (var run in m_Shadow.runs)
            m_Shadow.Draw(run, m_PointShadow);
        TriangleStream<Vector3>.Unbind();
        Rlgl.DisableShader();
    }

    /// <summary>Draws the collected shapes into the frame, lit by the world's sun.</summary>
    public void Draw(DirectionalLight light, Camera camera)
    {
        if (light is not null && light.isActiveAndEnabled)
        {
            var c = light.color;
            var k = FloatMath.Max(light.intensity, 0f);
            var ambient = MathUtil.Clamp01(light.ambient);
            // The sky's share of the ambient is tinted by the sky; what comes up from the ground is warmer and dimmer.
            var bg = camera.backgroundColor;
            var sky = Vector3.Lerp(Vector3.One, new Vector3(bg.r, bg.g, bg.b) / FloatMath.Max(FloatMath.Max(bg.r, bg.g), FloatMath.Max(bg.b, 1e-3f)), 0.3f);
            m_Shader.SetLight(Vector3.Normalize(light.transform.forward), new Vector3(c.r, c.g, c.b) * k, ambient,
                sky * (ambient * 1.1f), new Vector3(0.85f, 0.78f, 0.68f) * (ambient * 0.7f));
        }
        else
        {
            // No sun: every lit surface shows its own colour, as an unlit one would.
            m_Shader.SetLight(-Axes.up, Vector3.Zero, 1f, Vector3.One, Vector3.One);
        }

        m_Helper.Wait();
        m_Colour.Upload();
        DrawColour(writeDepthWhenSeeThrough: false);
        DropIdleBatches();
    }

    /// <summary>Draws an icon's shapes (into whatever target and view are current, seen from <paramref name="eye"/>), lit by a light of its own.</summary>
    public void DrawShapes(IReadOnlyList<IconShape> shapes, Vector3 eye, Vector3 lightDirection)
    {
        m_Helper.Wait();
        foreach (var b in m_Order)
        {
            b.count = 0;
            b.reach = 0f;
        }
        // Icons are drawn large: the finest meshes.
        foreach (var s in shapes)
        {
            var size = new Vector3(Row(s.matrix, 1).Length(), Row(s.matrix, 2).Length(), Row(s.matrix, 3).Length());
            BatchFor(new BatchKey(MeshFor(s.shape, size, 0), s.color, s.unlit)).Add(s.matrix);
        }
        WriteColour(Facing.FromPoint(eye), PixelGrid.none);
        m_Colour.Upload();
        m_Shader.SetLight(Vector3.Normalize(lightDirection), Vector3.One, 0.45f, new Vector3(0.5f), new Vector3(0.35f));
        m_Shader.SetShadows(false, Matrix4x4.Identity, 1f, 0f);
        DrawColour(writeDepthWhenSeeThrough: true);
    }

    /// <summary>Instances the shadow pass drew last.</summary>
    public int shadowCasters { get; set; }

    void SetView(Camera camera, float aspect, int screenHeight, (int width, int height) target)
    {
        var viewProjection = GlView.View(camera) * GlView.Projection(camera, aspect);
        m_Grid = new PixelGrid(viewProjection, target.width, target.height);
        // Clip-space planes of a row-vector matrix: the fourth column plus or minus each other one.
        var m = viewProjection;
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        m_Planes[0] = Normalised(w + x);
        m_Planes[1] = Normalised(w - x);
        m_Planes[2] = Normalised(w + y);
        m_Planes[3] = Normalised(w - y);
        m_Planes[4] = Normalised(w + z);
        m_Planes[5] = Normalised(w - z);
        m_Eye = camera.transform.position;
        m_Orthographic = camera.orthographic;
        m_PixelScale = m_Orthographic
            ? screenHeight * 0.5f / FloatMath.Max(camera.orthographicSize, 1e-4f)
            : screenHeight * 0.5f / FloatMath.Tan(MathUtil.Clamp(camera.fieldOfView, 1e-2f, 179f) * 0.5f * MathUtil.Deg2Rad);
    }

    static Vector4 Normalised(Vector4 p)
    {
        var l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 1e-12f ? p / l : p;
    }

    void Collect(ShapeRenderer r)
    {
        var world = r.worldMatrix;
        // The unit box's bounding sphere: half the length of its scaled diagonal.
        var centre = world.Translation;
        var radius = 0.5f * FloatMath.Sqrt(Row(world, 1).LengthSquared() + Row(world, 2).LengthSquared() +
                                           Row(world, 3).LengthSquared());
        foreach (var plane in m_Planes)
        {
            if (plane.X * centre.X + plane.Y * centre.Y + plane.Z * centre.Z + plane.W < -radius)
            {
                culled++;
                return;
            }
        }
        var unlit = r.unlit;
        // PERF: small parts (visors, feelers, stripes) leave no shadow worth its vertices; the body beside them casts one.
        var casts = !unlit && radius >= k_CasterMinRadius;
        BatchFor(new BatchKey(MeshFor(r.shape, r.size, Detail(centre, radius)), r.color, unlit, casts)).Add(world, radius);
        // Where the things that can cast shadows stand; ground slabs and tiles are far larger and cast none worth the map.
        if (!unlit && radius < k_CasterMaxRadius)
        {
            casterMin = Vector3.Min(casterMin, centre - new Vector3(radius));
            casterMax = Vector3.Max(casterMax, centre + new Vector3(radius));
        }
    }

    const float k_CasterMaxRadius = 6f;
    const float k_CasterMinRadius = 0.4f;

    /// <summary>Bounds of the lit shapes of ordinary size collected this frame (empty when min exceeds max).</summary>
    public Vector3 casterMin { get; private set; }

    public Vector3 casterMax { get; private set; }

    int MeshFor(PrimitiveShape shape, Vector3 size, int lod)
    {
        if (shape != PrimitiveShape.Capsule)
            return m_Meshes.Primitive(shape, lod);
        // Caps as tall as the capsule is thin; the side takes what height is left.
        var capHeight = FloatMath.Min(FloatMath.Min(size.X, size.Z), size.Y);
        return m_Meshes.Capsule(size.Y > 0f ? capHeight / size.Y : 1f, lod);
    }

    static Vector3 Row(in Matrix4x4 m, int row) => row switch
    {
        1 => new Vector3(m.M11, m.M12, m.M13),
        2 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    int Detail(Vector3 centre, float radius)
    {
        var distance = m_Orthographic ? 1f : FloatMath.Max(Vector3.Distance(centre, m_Eye), 1e-3f);
        var pixels = 2f * radius * m_PixelScale / distance;
        return pixels >= k_FinestFrom ? 0 : pixels >= k_MiddleFrom ? 1 : pixels >= k_CoarseFrom ? 2 : 3;
    }

    Batch BatchFor(BatchKey key)
    {
        if (!m_Batches.TryGetValue(key, out var b))
        {
            b = new Batch { key = key };
            m_Batches.Add(key, b);
            m_Order.Add(b);
        }
        b.idleFrames = 0;
        return b;
    }

    // Run tags of the colour stream: the program (lit or unlit) and whether the shapes are see-through.
    const int k_Unlit = 1;
    const int k_SeeThrough = 2;

    /// <summary>Writes the collected batches into the colour stream in the order they are drawn, as <paramref name="viewer"/> sees them.</summary>
    void WriteColour(in Facing viewer, in PixelGrid grid)
    {
        m_Colour.Clear();
        instances = 0;
        triangles = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            var transparent = pass == 1;
            m_Pass.Clear();
            for (var i = 0; i < m_Order.Count; i++)
            {
                var b = m_Order[i];
                b.index = i;
                if (b.count > 0 && (b.key.color.a < 0.999f) == transparent)
                    m_Pass.Add(b);
            }
            // PERF: small solid shapes (parts of enemies and towers) go first, so the ground, roads
            // and slabs drawn after them skip the pixels already covered (the depth test runs before
            // shading); lit before unlit among them keeps program changes few. Everything larger, and
            // every flat square, keeps its own order: roads, verges and pads lie flush on each other
            // and the later one shows. See-through shapes keep their order.
            if (!transparent)
                m_Pass.Sort(m_SmallFirst ??= SmallFirst);
            foreach (var b in m_Pass)
            {
                var tag = (b.key.unlit ? k_Unlit : 0) | (transparent ? k_SeeThrough : 0);
                triangles += WriteShaded(m_Colour, m_Meshes[b.key.mesh], b.matrices.AsSpan(0, b.count), GlView.ToRaylib(b.key.color), tag, viewer, grid);
                instances += b.count;
            }
        }
        m_Colour.CloseRun();
    }

    /// <summary>Draws the colour stream, run by run, under the program each run asks for.</summary>
    void DrawColour(bool writeDepthWhenSeeThrough)
    {
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()),
            Rlgl.GetMatrixProjection());
        drawCalls = 0;
        var depthOff = false;
        m_Colour.Bind();
        foreach (var run in m_Colour.runs)
        {
            var seeThrough = (run.tag & k_SeeThrough) != 0;
            if (seeThrough && !writeDepthWhenSeeThrough && !depthOff)
            {
                Rlgl.DisableDepthMask();
                depthOff = true;
            }
            m_Shader.Use((run.tag & k_Unlit) != 0, mvp);
            m_Colour.Draw(run, m_PointColour);
            drawCalls++;
            // PERF: see DriverQueue; the driver's threads fill this run while the next is sorted.
            DriverQueue.Flush();
        }
        TriangleStream<ShadeVertex>.Unbind();
        m_Shader.End();
        if (depthOff)
            Rlgl.EnableDepthMask();
    }

    const int k_UnsignedByte = 0x1401;

    static void PointColour(int offset)
    {
        Rlgl.SetVertexAttribute(LitShader.k_PositionLocation, 3, Rlgl.FLOAT, false, sizeof(ShadeVertex), offset);
        Rlgl.EnableVertexAttribute(LitShader.k_PositionLocation);
        Rlgl.SetVertexAttribute(LitShader.k_NormalLocation, 3, Rlgl.FLOAT, false, sizeof(ShadeVertex), offset + sizeof(Vector3));
        Rlgl.EnableVertexAttribute(LitShader.k_NormalLocation);
        Rlgl.SetVertexAttribute(LitShader.k_ColorLocation, 4, k_UnsignedByte, true, sizeof(ShadeVertex), offset + 2 * sizeof(Vector3));
        Rlgl.EnableVertexAttribute(LitShader.k_ColorLocation);
    }

    static void PointShadow(int offset)
    {
        Rlgl.SetVertexAttribute(LitShader.k_PositionLocation, 3, Rlgl.FLOAT, false, sizeof(Vector3), offset);
        Rlgl.EnableVertexAttribute(LitShader.k_PositionLocation);
    }

    readonly List<Batch> m_Pass = new();

    // Bounding radius under which a solid shape is drawn ahead of the rest.
    const float k_AheadUnder = 1f;

    Comparison<Batch> m_SmallFirst;

    bool Ahead(Batch b) => b.reach < k_AheadUnder && !m_Meshes.IsFlat(b.key.mesh);

    int SmallFirst(Batch a, Batch b)
    {
        var aheadA = Ahead(a);
        var byGroup = Ahead(b).CompareTo(aheadA);
        if (byGroup != 0)
            return byGroup;
        var byProgram = aheadA ? a.key.unlit.CompareTo(b.key.unlit) : 0;
        return byProgram != 0 ? byProgram : a.index.CompareTo(b.index);
    }

    /// <summary>
    /// Writes each placed copy of <paramref name="mesh"/> into <paramref name="stream"/> in world
    /// space, with its normals turned as the surface turns and the surface's colour, and only the
    /// triangles that face <paramref name="viewer"/> and may cover a pixel of <paramref name="grid"/>;
    /// returns how many were written.
    /// </summary>
    internal static int WriteShaded(TriangleStream<ShadeVertex> stream, MeshCache.Geometry mesh, ReadOnlySpan<Matrix4x4> placed,
        Raylib_cs.Color color, int tag, in Facing viewer, in PixelGrid grid)
    {
        var placing = grid.on && mesh.positions.Length <= k_MaxPlaced;
        Span<Vector3> onScreen = stackalloc Vector3[placing ? mesh.positions.Length : 0];
        var packed = (uint)color.R | (uint)color.G << 8 | (uint)color.B << 16 | (uint)color.A << 24;
        var positions = mesh.positions;
        var normals = mesh.normals;
        var source = mesh.indices;
        var written = 0;
        foreach (ref readonly var m in placed)
        {
            var first = stream.Reserve(positions.Length, source.Length, tag, out var vertices, out var indices);
            var x = new Vector3(m.M11, m.M12, m.M13);
            var y = new Vector3(m.M21, m.M22, m.M23);
            var z = new Vector3(m.M31, m.M32, m.M33);
            var t = new Vector3(m.M41, m.M42, m.M43);
            // Cofactors: the inverse transpose up to scale, right under non-uniform sizes; a
            // mirroring placement flips them back out.
            var handed = Vector3.Dot(x, Vector3.Cross(y, z)) < 0f ? -1f : 1f;
            var nx = Vector3.Cross(y, z) * handed;
            var ny = Vector3.Cross(z, x) * handed;
            var nz = Vector3.Cross(x, y) * handed;
            for (var i = 0; i < positions.Length; i++)
            {
                var p = positions[i];
                var n = normals[i];
                ref var v = ref vertices[i];
                v.position = x * p.X + y * p.Y + z * p.Z + t;
                v.normal = nx * n.X + ny * n.Y + nz * n.Z;
                v.color = packed;
                if (placing)
                    onScreen[i] = grid.Place(v.position);
            }
            var kept = 0;
            for (var i = 0; i < source.Length; i += 3)
            {
                int a = source[i], b = source[i + 1], c = source[i + 2];
                if (!viewer.Sees(vertices[a].position, vertices[b].position, vertices[c].position))
                    continue;
                if (placing && !grid.MayCover(onScreen[a], onScreen[b], onScreen[c]))
                    continue;
                indices[kept++] = (ushort)(a + first);
                indices[kept++] = (ushort)(b + first);
                indices[kept++] = (ushort)(c + first);
            }
            stream.Commit(positions.Length, kept);
            written += kept / 3;
        }
        return written;
    }

    // The largest mesh whose corners are placed on screen (on the helper's stack).
    const int k_MaxPlaced = 2048;

    /// <summary>
    /// Writes the corners of each placed copy of <paramref name="mesh"/> into <paramref name="stream"/>
    /// in world space, and the triangles that face <paramref name="viewer"/>; returns how many were written.
    /// </summary>
    internal static int WritePositions(TriangleStream<Vector3> stream, MeshCache.Geometry mesh, ReadOnlySpan<Matrix4x4> placed, in Facing viewer)
    {
        var positions = mesh.positions;
        var source = mesh.indices;
        var written = 0;
        foreach (ref readonly var m in placed)
        {
            var first = stream.Reserve(positions.Length, source.Length, 0, out var vertices, out var indices);
            for (var i = 0; i < positions.Length; i++)
                vertices[i] = Vector3.Transform(positions[i], m);
            var kept = 0;
            for (var i = 0; i < source.Length; i += 3)
            {
                int a = source[i], b = source[i + 1], c = source[i + 2];
                if (!viewer.Sees(vertices[a], vertices[b], vertices[c]))
                    continue;
                indices[kept++] = (ushort)(a + first);
                indices[kept++] = (ushort)(b + first);
                indices[kept++] = (ushort)(c + first);
            }
            stream.Commit(positions.Length, kept);
            written += kept / 3;
        }
        return written;
    }

    void DropIdleBatches()
    {
        // Colours that came and went (a flashing effect) should not pile up batches for ever.
        for (var i = m_Order.Count - 1; i >= 0; i--)
        {
            var b = m_Order[i];
            if (b.count > 0 || ++b.idleFrames < k_DropAfterIdleFrames)
                continue;
            m_Batches.Remove(b.key);
            m_Order.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        m_Helper.Dispose();
        m_Colour.Dispose();
        m_Shadow.Dispose();
    }
}
