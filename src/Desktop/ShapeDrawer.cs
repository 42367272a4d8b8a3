using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Raylib_cs;
using Color = Bastionfall.Engine.Color;

namespace Bastionfall.Desktop;

/// <summary>
/// Draws every enabled shape renderer that the camera can see, one instanced draw per mesh and
/// surface (colour and lighting). Round shapes get a mesh as detailed as their size on screen
/// needs; a capsule is one mesh. Opaque batches go first; see-through ones follow without writing
/// depth. Batches keep their matrices and their GPU buffer from frame to frame, so steady drawing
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
        public uint buffer;
        public int bufferCapacity;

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
    Vector3 m_Eye;
    // Pixels across per world unit at one unit's distance (perspective) or at any (orthographic).
    float m_PixelScale;
    bool m_Orthographic;

    public ShapeDrawer(MeshCache meshes, LitShader shader)
    {
        m_Meshes = meshes;
        m_Shader = shader;
    }

    public int drawCalls { get; private set; }
    public int instances { get; private set; }
    public int triangles { get; private set; }
    public int culled { get; private set; }

    /// <summary>
    /// Gathers what the camera sees into batches and hands their matrices to the GPU; the shadow
    /// and colour passes that follow draw from the same buffers.
    /// </summary>
    public void Collect(RenderWorld rw, Camera camera, float aspect, int screenHeight)
    {
        foreach (var b in m_Order)
        {
            b.count = 0;
            b.reach = 0f;
        }
        SetView(camera, aspect, screenHeight);
        culled = 0;
        casterMin = new Vector3(float.MaxValue);
        casterMax = new Vector3(float.MinValue);
        foreach (var r in rw.renderers.items)
            Collect(r);
        Upload();
    }

    /// <summary>Draws the collected solid lit shapes into the current depth target, at their coarsest detail.</summary>
    public void DrawShadowCasters(in Matrix4x4 worldToShadow)
    {
        var shader = m_Shader.depth;
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(m_Shader.depthMvp, GlView.ToRaylib(worldToShadow));
        foreach (var b in m_Order)
        {
            if (b.count == 0 || !b.key.castsShadow || b.key.color.a < 0.999f || !m_Meshes.CastsShadow(b.key.mesh))
                continue;
            DrawMesh(m_Meshes.Coarse(b.key.mesh), b);
            shadowCasters += b.count;
        }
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

        drawCalls = 0;
        instances = 0;
        triangles = 0;
        DrawPass(transparent: false);
        Rlgl.DisableDepthMask();
        DrawPass(transparent: true);
        Rlgl.EnableDepthMask();
        DropIdleBatches();
    }

    /// <summary>Draws an icon's shapes (into whatever target and view are current), lit by a light of its own.</summary>
    public void DrawShapes(IReadOnlyList<IconShape> shapes, Vector3 lightDirection)
    {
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
        Upload();
        m_Shader.SetLight(Vector3.Normalize(lightDirection), Vector3.One, 0.45f, new Vector3(0.5f), new Vector3(0.35f));
        m_Shader.SetShadows(false, Matrix4x4.Identity, 1f, 0f);
        drawCalls = 0;
        instances = 0;
        triangles = 0;
        DrawPass(transparent: false);
        DrawPass(transparent: true);
    }

    /// <summary>Instances the shadow pass drew last.</summary>
    public int shadowCasters { get; set; }

    void SetView(Camera camera, float aspect, int screenHeight)
    {
        var viewProjection = GlView.View(camera) * GlView.Projection(camera, aspect);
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

    void DrawPass(bool transparent)
    {
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()),
            Rlgl.GetMatrixProjection());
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
            var c = b.key.color;
            m_Shader.Use(b.key.unlit, mvp);
            m_Shader.SetColor(new Vector4(c.r, c.g, c.b, c.a));
            DrawMesh(b.key.mesh, b);
            drawCalls++;
            instances += b.count;
            triangles += b.count * m_Meshes.Triangles(b.key.mesh);
        }
        m_Shader.End();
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
    /// What raylib's instanced upload does, but into each batch's own buffer, grown when the batch
    /// outgrows it and otherwise only rewritten.
    /// </summary>
    void Upload()
    {
        foreach (var b in m_Order)
        {
            if (b.count == 0)
                continue;
            var bytes = b.count * sizeof(Matrix4x4);
            fixed (Matrix4x4* data = b.matrices)
            {
                if (b.buffer == 0 || b.count > b.bufferCapacity)
                {
                    if (b.buffer != 0)
                        Rlgl.UnloadVertexBuffer(b.buffer);
                    b.bufferCapacity = b.matrices.Length;
                    b.buffer = Rlgl.LoadVertexBuffer(null, b.bufferCapacity * sizeof(Matrix4x4), true);
                }
                Rlgl.UpdateVertexBuffer(b.buffer, data, bytes, 0);
            }
        }
    }

    /// <summary>One instanced draw of <paramref name="meshId"/> with the batch's matrices, under the shader already bound.</summary>
    void DrawMesh(int meshId, Batch b)
    {
        var mesh = m_Meshes[meshId];
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(b.buffer);
        const uint at = LitShader.k_InstanceLocation;
        for (var i = 0u; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(at + i);
            Rlgl.SetVertexAttribute(at + i, 4, Rlgl.FLOAT, false, sizeof(Matrix4x4), (int)(i * sizeof(Vector4)));
            Rlgl.SetVertexAttributeDivisor(at + i, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, b.count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    void DropIdleBatches()
    {
        // Colours that came and went (a flashing effect) should not pile up batches for ever.
        for (var i = m_Order.Count - 1; i >= 0; i--)
        {
            var b = m_Order[i];
            if (b.count > 0 || ++b.idleFrames < k_DropAfterIdleFrames)
                continue;
            if (b.buffer != 0)
                Rlgl.UnloadVertexBuffer(b.buffer);
            m_Batches.Remove(b.key);
            m_Order.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var b in m_Order)
        {
            if (b.buffer != 0)
                Rlgl.UnloadVertexBuffer(b.buffer);
            b.buffer = 0;
        }
    }
}
