using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Raylib_cs;
using Color = Bastionfall.Engine.Color;

namespace Bastionfall.Desktop;

/// <summary>
/// Draws every enabled shape renderer, one instanced draw per shape and surface (colour and
/// lighting). Opaque batches go first; see-through ones follow without writing depth.
/// Batches are kept from frame to frame so steady drawing allocates nothing.
/// </summary>
sealed class ShapeDrawer
{
    readonly record struct BatchKey(PrimitiveShape shape, Color color, bool unlit);

    sealed class Batch
    {
        public BatchKey key;
        public Matrix4x4[] matrices = new Matrix4x4[16];
        public int count;
        public int idleFrames;

        public void Add(in Matrix4x4 shapeToWorld)
        {
            if (count == matrices.Length)
                Array.Resize(ref matrices, count * 2);
            matrices[count++] = GlView.ToRaylib(shapeToWorld);
        }
    }

    const int k_DropAfterIdleFrames = 600;

    readonly MeshCache m_Meshes;
    readonly LitShader m_Shader;
    readonly Dictionary<BatchKey, Batch> m_Batches = new();
    readonly List<Batch> m_Order = new();

    public ShapeDrawer(MeshCache meshes, LitShader shader)
    {
        m_Meshes = meshes;
        m_Shader = shader;
    }

    public int drawCalls { get; private set; }
    public int instances { get; private set; }

    public void Draw(RenderWorld rw)
    {
        foreach (var b in m_Order)
            b.count = 0;
        foreach (var r in rw.renderers.items)
            Collect(r);
        DrawCollected(rw.light);
    }

    /// <summary>Draws an icon's shapes (into whatever target and view are current), lit by a light of its own.</summary>
    public void DrawShapes(IReadOnlyList<IconShape> shapes, Vector3 lightDirection)
    {
        foreach (var b in m_Order)
            b.count = 0;
        foreach (var s in shapes)
            BatchFor(new BatchKey(s.shape, s.color, s.unlit)).Add(s.matrix);
        m_Shader.SetLight(Vector3.Normalize(lightDirection), Vector3.One, 0.45f);
        drawCalls = 0;
        instances = 0;
        DrawPass(transparent: false);
        DrawPass(transparent: true);
    }

    void DrawCollected(DirectionalLight light)
    {
        if (light is not null && light.isActiveAndEnabled)
        {
            var c = light.color;
            var k = FloatMath.Max(light.intensity, 0f);
            m_Shader.SetLight(Vector3.Normalize(light.transform.forward), new Vector3(c.r, c.g, c.b) * k,
                MathUtil.Clamp01(light.ambient));
        }
        else
        {
            // No sun: every lit surface shows its own colour, as an unlit one would.
            m_Shader.SetLight(-Axes.up, Vector3.Zero, 1f);
        }

        drawCalls = 0;
        instances = 0;
        DrawPass(transparent: false);
        Rlgl.DisableDepthMask();
        DrawPass(transparent: true);
        Rlgl.EnableDepthMask();
        DropIdleBatches();
    }

    void Collect(ShapeRenderer r)
    {
        var key = new BatchKey(r.shape, r.color, r.unlit);
        if (r.shape != PrimitiveShape.Capsule)
        {
            BatchFor(key).Add(r.worldMatrix);
            return;
        }
        // A capsule is a cylinder with a half sphere at each end, fitted to its size box: the caps
        // are as tall as the capsule is thin, the body takes what height is left.
        var size = r.size;
        var capHeight = FloatMath.Min(FloatMath.Min(size.X, size.Z), size.Y);
        var body = size.Y - capHeight;
        var place = Matrix4x4.CreateFromQuaternion(r.localRotation) * Matrix4x4.CreateTranslation(r.offset) *
                    r.transform.localToWorldMatrix;
        var sphere = BatchFor(key with { shape = PrimitiveShape.Sphere });
        var capScale = Matrix4x4.CreateScale(size.X, capHeight, size.Z);
        sphere.Add(capScale * Matrix4x4.CreateTranslation(0f, body * 0.5f, 0f) * place);
        sphere.Add(capScale * Matrix4x4.CreateTranslation(0f, -body * 0.5f, 0f) * place);
        if (body > 1e-4f)
            BatchFor(key with { shape = PrimitiveShape.Cylinder }).Add(Matrix4x4.CreateScale(size.X, body, size.Z) * place);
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
        foreach (var b in m_Order)
        {
            if (b.count == 0 || (b.key.color.a < 0.999f) != transparent)
                continue;
            var c = b.key.color;
            m_Shader.SetSurface(new Vector4(c.r, c.g, c.b, c.a), b.key.unlit);
            Raylib.DrawMeshInstanced(m_Meshes[b.key.shape], m_Shader.material, b.matrices, b.count);
            drawCalls++;
            instances += b.count;
        }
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
}
