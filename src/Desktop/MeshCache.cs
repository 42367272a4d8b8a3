using Bastionfall.Engine.Rendering;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>
/// The GPU meshes shapes are drawn with, by a small number each: every primitive at every level
/// of detail made when the window opens, and capsules (whose caps depend on their proportions)
/// made the first time a proportion is drawn. All are kept until the window closes.
/// </summary>
sealed unsafe class MeshCache : IDisposable
{
    /// <summary>Capsule cap heights are rounded to this many steps, so a crowd shares a few meshes.</summary>
    const int k_CapSteps = 32;

    static readonly int s_Shapes = Enum.GetValues<PrimitiveShape>().Length;
    static readonly PrimitiveShape[] s_Round = { PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Cone };

    readonly List<Mesh> m_Meshes = new();
    readonly List<int> m_Triangles = new();
    // The mesh the same shape casts its shadow with: the coarsest level, or for shapes drawn at
    // that level already (a few pixels across) a cruder stand-in still.
    readonly List<int> m_Coarse = new();
    readonly int[] m_Primitives;
    // Capsule meshes by cap step and level of detail; -1 until first drawn.
    readonly int[] m_Capsules;
    // Capsule shadow stand-ins by cap step; -1 until first drawn.
    readonly int[] m_CapsuleCasters;
    readonly int m_Quad = -1;

    public MeshCache()
    {
        var levels = PrimitiveGeometry.levelsOfDetail;
        m_Primitives = new int[s_Shapes * levels];
        m_Capsules = new int[(k_CapSteps + 1) * levels];
        m_CapsuleCasters = new int[k_CapSteps + 1];
        Array.Fill(m_Primitives, -1);
        Array.Fill(m_Capsules, -1);
        Array.Fill(m_CapsuleCasters, -1);
        try
        {
            for (var lod = 0; lod < levels; lod++)
            {
                var segments = PrimitiveGeometry.segmentsByDetail[lod];
                m_Primitives[Slot(PrimitiveShape.Sphere, lod)] = Load(PrimitiveGeometry.Sphere(segments));
                m_Primitives[Slot(PrimitiveShape.Cylinder, lod)] = Load(PrimitiveGeometry.Cylinder(segments));
                m_Primitives[Slot(PrimitiveShape.Cone, lod)] = Load(PrimitiveGeometry.Cone(segments));
            }
            var casters = new[]
            {
                Load(PrimitiveGeometry.Sphere(PrimitiveGeometry.k_CasterSegments)),
                Load(PrimitiveGeometry.Cylinder(PrimitiveGeometry.k_CasterSegments)),
                Load(PrimitiveGeometry.Cone(PrimitiveGeometry.k_CasterSegments)),
            };
            for (var lod = 0; lod < levels; lod++)
            {
                for (var i = 0; i < s_Round.Length; i++)
                    m_Coarse[m_Primitives[Slot(s_Round[i], lod)]] = lod == levels - 1 ? casters[i] : m_Primitives[Slot(s_Round[i], levels - 1)];
            }
            var cube = Load(PrimitiveGeometry.Cube());
            var quad = Load(PrimitiveGeometry.Quad());
            m_Quad = quad;
            for (var lod = 0; lod < levels; lod++)
            {
                m_Primitives[Slot(PrimitiveShape.Cube, lod)] = cube;
                m_Primitives[Slot(PrimitiveShape.Quad, lod)] = quad;
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public Mesh this[int id] => m_Meshes[id];

    public int Triangles(int id) => m_Triangles[id];

    /// <summary>The same shape at the coarsest level of detail.</summary>
    public int Coarse(int id) => m_Coarse[id];

    /// <summary>Flat squares (ground tiles, roads) lie on what they would shadow, so they cast none.</summary>
    public bool CastsShadow(int id) => id != m_Quad;

    /// <summary>The flat square: ground tiles, roads, pads.</summary>
    public bool IsFlat(int id) => id == m_Quad;

    /// <summary>The mesh of a primitive other than the capsule at a level of detail (0 is the finest).</summary>
    public int Primitive(PrimitiveShape shape, int lod) => m_Primitives[Slot(shape, lod)];

    /// <summary>The capsule whose caps take <paramref name="capHeight"/> of its height, made on first use.</summary>
    public int Capsule(float capHeight, int lod)
    {
        var step = Math.Max((int)FloatMath.Round(Math.Clamp(capHeight, 0f, 1f) * k_CapSteps), 1);
        var slot = step * PrimitiveGeometry.levelsOfDetail + lod;
        if (m_Capsules[slot] < 0)
        {
            m_Capsules[slot] = Load(PrimitiveGeometry.Capsule(PrimitiveGeometry.segmentsByDetail[lod], (float)step / k_CapSteps));
            var coarsest = PrimitiveGeometry.levelsOfDetail - 1;
            if (lod != coarsest)
                m_Coarse[m_Capsules[slot]] = Capsule(capHeight, coarsest);
            else
            {
                if (m_CapsuleCasters[step] < 0)
                    m_CapsuleCasters[step] = Load(PrimitiveGeometry.Capsule(PrimitiveGeometry.k_CasterSegments, (float)step / k_CapSteps));
                m_Coarse[m_Capsules[slot]] = m_CapsuleCasters[step];
            }
        }
        return m_Capsules[slot];
    }

    static int Slot(PrimitiveShape shape, int lod) => (int)shape * PrimitiveGeometry.levelsOfDetail + lod;

    int Load(MeshBuilder geometry)
    {
        var mesh = new Mesh(geometry.positions.Count, geometry.indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<float>();
        var n = mesh.NormalsAs<float>();
        for (var i = 0; i < geometry.positions.Count; i++)
        {
            var p = geometry.positions[i];
            var q = geometry.normals[i];
            v[i * 3] = p.X;
            v[i * 3 + 1] = p.Y;
            v[i * 3 + 2] = p.Z;
            n[i * 3] = q.X;
            n[i * 3 + 1] = q.Y;
            n[i * 3 + 2] = q.Z;
        }
        mesh.TexCoordsAs<float>().Clear();
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < geometry.indices.Count; i++)
            idx[i] = geometry.indices[i];
        Raylib.UploadMesh(ref mesh, false);
        m_Meshes.Add(mesh);
        m_Triangles.Add(geometry.indices.Count / 3);
        m_Coarse.Add(m_Meshes.Count - 1);
        return m_Meshes.Count - 1;
    }

    public void Dispose()
    {
        foreach (var mesh in m_Meshes)
            Raylib.UnloadMesh(mesh);
        m_Meshes.Clear();
        m_Triangles.Clear();
        m_Coarse.Clear();
    }
}
