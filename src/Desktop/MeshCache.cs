using Bastionfall.Engine.Rendering;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>One GPU mesh per primitive shape, made when the window opens and kept until it closes.</summary>
sealed unsafe class MeshCache : IDisposable
{
    readonly Mesh[] m_Meshes = new Mesh[Enum.GetValues<PrimitiveShape>().Length];
    readonly bool[] m_Loaded = new bool[Enum.GetValues<PrimitiveShape>().Length];

    public MeshCache()
    {
        Load(PrimitiveShape.Cube, PrimitiveGeometry.Cube());
        Load(PrimitiveShape.Sphere, PrimitiveGeometry.Sphere());
        Load(PrimitiveShape.Cylinder, PrimitiveGeometry.Cylinder());
        Load(PrimitiveShape.Cone, PrimitiveGeometry.Cone());
        Load(PrimitiveShape.Quad, PrimitiveGeometry.Quad());
        // Capsules are drawn as a cylinder between two spheres (see ShapeDrawer), so they fit any size box.
    }

    public Mesh this[PrimitiveShape shape] => m_Meshes[(int)shape];

    void Load(PrimitiveShape shape, MeshBuilder geometry)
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
        m_Meshes[(int)shape] = mesh;
        m_Loaded[(int)shape] = true;
    }

    public void Dispose()
    {
        for (var i = 0; i < m_Meshes.Length; i++)
        {
            if (!m_Loaded[i])
                continue;
            Raylib.UnloadMesh(m_Meshes[i]);
            m_Loaded[i] = false;
        }
    }
}
