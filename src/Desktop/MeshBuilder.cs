using System.Numerics;

namespace Bastionfall.Desktop;

/// <summary>
/// Collects the vertices and triangles of one primitive in the engine's own (left-handed) space.
/// Every triangle is wound so that it faces outwards once the host mirrors the world for OpenGL,
/// whatever order the caller gives its corners in: the winding follows from the outward normal.
/// </summary>
sealed class MeshBuilder
{
    readonly List<Vector3> m_Positions = new();
    readonly List<Vector3> m_Normals = new();
    readonly List<ushort> m_Indices = new();
    readonly Dictionary<(Vector3, Vector3), int> m_Seen = new();

    public IReadOnlyList<Vector3> positions => m_Positions;
    public IReadOnlyList<Vector3> normals => m_Normals;
    public IReadOnlyList<ushort> indices => m_Indices;

    /// <summary>The vertex at <paramref name="position"/> with <paramref name="normal"/>, shared with an earlier one that is the same.</summary>
    public int Vertex(Vector3 position, Vector3 normal)
    {
        normal = Vector3.Normalize(normal);
        // PERF: neighbouring faces that meet smoothly share their corners, so the vertex stage shades each once.
        if (m_Seen.TryGetValue((position, normal), out var earlier))
            return earlier;
        if (m_Positions.Count >= ushort.MaxValue)
            throw new InvalidOperationException("A primitive mesh has at most 65535 vertices.");
        m_Positions.Add(position);
        m_Normals.Add(normal);
        m_Seen.Add((position, normal), m_Positions.Count - 1);
        return m_Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var pa = m_Positions[a];
        var face = Vector3.Cross(m_Positions[b] - pa, m_Positions[c] - pa);
        var outward = m_Normals[a] + m_Normals[b] + m_Normals[c];
        // Mirroring Z turns the winding over, so a triangle that must show in OpenGL's
        // counter-clockwise convention is clockwise (face · outward < 0) here.
        if (Vector3.Dot(face, outward) > 0f)
            (b, c) = (c, b);
        m_Indices.Add((ushort)a);
        m_Indices.Add((ushort)b);
        m_Indices.Add((ushort)c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A flat four-cornered face with one normal.</summary>
    public void Face(Vector3 normal, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3) =>
        Quad(Vertex(p0, normal), Vertex(p1, normal), Vertex(p2, normal), Vertex(p3, normal));
}
