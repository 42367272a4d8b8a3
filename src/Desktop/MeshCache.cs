using System.Numerics;
using Bastionfall.Engine.Rendering;

namespace Bastionfall.Desktop;

/// <summary>
/// The meshes shapes are drawn with, by a small number each: every primitive at every level of
/// detail made when the window opens, and capsules (whose caps depend on their proportions) made
/// the first time a proportion is drawn. They stay on the CPU: each frame's shapes are written
/// out in world space from them (see <see cref="ShapeDrawer"/>).
/// </summary>
sealed class MeshCache
{
    /// <summary>One mesh's corners (in the unit box) and triangles.</summary>
    public sealed class Geometry
    {
        public Vector3[] positions;
        public Vector3[] normals;
        public ushort[] indices;
    }

    /// <summary>Capsule cap heights are rounded to this many steps, so a crowd shares a few meshes.</summary>
    const int k_CapSteps = 32;

    static readonly int s_Shapes = Enum.GetValues<PrimitiveShape>().Length;
    static readonly PrimitiveShape[] s_Round = { PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Cone };

    readonly List<Geometry> m_Meshes = new();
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

    public Geometry this[int id] => m_Meshes[id];

    public int Triangles(int id) => m_Meshes[id].indices.Length / 3;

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
        m_Meshes.Add(new Geometry
        {
            positions = geometry.positions.ToArray(),
            normals = geometry.normals.ToArray(),
            indices = geometry.indices.ToArray(),
        });
        m_Coarse.Add(m_Meshes.Count - 1);
        return m_Meshes.Count - 1;
    }
}
