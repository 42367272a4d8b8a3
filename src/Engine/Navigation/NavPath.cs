using System.Numerics;

namespace Bastionfall.Engine.Navigation;

/// <summary>
/// A planned path: its corners from start to end, its status and its length. Agents own one each
/// and reuse its buffers, so planning again allocates nothing once the buffers have grown.
/// </summary>
public sealed class NavPath
{
    // PERF: room for a way that winds round a field of towers from the start: a crowd of agents
    // each growing its buffers the first time its way gets long would allocate for minutes.
    const int k_StartCorners = 32;

    Vector3[] m_Corners = new Vector3[k_StartCorners];

    // Distance from each corner to the end, so remaining distance is one lookup.
    float[] m_ToEnd = new float[k_StartCorners];

    public NavPathStatus status { get; internal set; } = NavPathStatus.Invalid;

    public int cornerCount { get; private set; }

    public ReadOnlySpan<Vector3> corners => new(m_Corners, 0, cornerCount);

    public Vector3 this[int index]
    {
        get
        {
            if ((uint)index >= (uint)cornerCount)
                throw new ArgumentOutOfRangeException(nameof(index));
            return m_Corners[index];
        }
    }

    /// <summary>The last corner, or zero for an empty path.</summary>
    public Vector3 end => cornerCount > 0 ? m_Corners[cornerCount - 1] : Vector3.Zero;

    /// <summary>Length along the ground plane from the first corner to the last.</summary>
    public float length => cornerCount > 0 ? m_ToEnd[0] : 0f;

    public void Clear()
    {
        cornerCount = 0;
        status = NavPathStatus.Invalid;
    }

    internal float DistanceToEnd(int corner) => m_ToEnd[corner];

    internal Vector3 CornerAt(int corner) => m_Corners[corner];

    /// <summary>The box on the ground plane (x, z) of the corners from <paramref name="first"/> on.</summary>
    internal void Bounds(int first, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        for (var i = first; i < cornerCount; i++)
        {
            var c = new Vector2(m_Corners[i].X, m_Corners[i].Z);
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
    }

    internal void Add(Vector3 corner)
    {
        if (cornerCount == m_Corners.Length)
        {
            Array.Resize(ref m_Corners, m_Corners.Length * 2);
            Array.Resize(ref m_ToEnd, m_Corners.Length);
        }
        m_Corners[cornerCount++] = corner;
    }

    /// <summary>Fills in the distances to the end once every corner is in.</summary>
    internal void Seal()
    {
        var total = 0f;
        for (var i = cornerCount - 1; i >= 0; i--)
        {
            if (i < cornerCount - 1)
                total += FlatDistance(m_Corners[i], m_Corners[i + 1]);
            m_ToEnd[i] = total;
        }
    }

    internal void CopyFrom(NavPath other)
    {
        cornerCount = 0;
        for (var i = 0; i < other.cornerCount; i++)
            Add(other.m_Corners[i]);
        status = other.status;
        Seal();
    }

    internal static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        return FloatMath.Sqrt(dx * dx + dz * dz);
    }
}
