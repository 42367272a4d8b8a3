using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>
/// One frame's triangles, already in world space, in one vertex and one index buffer kept between
/// frames, cut into runs that are drawn with one call each. A run ends where its program changes
/// or where its vertices would no longer fit 16-bit indices; each run's indices count from its
/// own first vertex.
/// </summary>
/// <remarks>
/// PERF: a software driver (llvmpipe) runs its whole vertex pipeline once per instance of an
/// instanced draw, clearing its vertex cache each time, so a crowd of small shapes costs far more
/// as instances than as the same triangles written out once into a plain draw.
/// </remarks>
sealed unsafe class TriangleStream<T> : IDisposable where T : unmanaged
{
    /// <summary>Vertices one run can address with 16-bit indices.</summary>
    public const int k_MaxRunVertices = 65536;

    readonly int m_RunVertices;

    public readonly record struct Run(int firstIndex, int indexCount, int firstVertex, int tag);

    T[] m_Vertices = new T[4096];
    ushort[] m_Indices = new ushort[8192];
    readonly List<Run> m_Runs = new();
    int m_VertexCount;
    int m_IndexCount;
    // The open run: where it starts and what it is drawn with.
    int m_RunIndex;
    int m_RunVertex;
    int m_RunTag = -1;

    uint m_Vao, m_VertexBuffer, m_IndexBuffer;
    int m_VertexCapacity, m_IndexCapacity;

    /// <param name="runVertices">The most vertices a run holds (at most <see cref="k_MaxRunVertices"/>).</param>
    public TriangleStream(int runVertices = k_MaxRunVertices)
    {
        if (runVertices is < 1 or > k_MaxRunVertices)
            throw new ArgumentOutOfRangeException(nameof(runVertices));
        m_RunVertices = runVertices;
    }

    public int vertexCount => m_VertexCount;

    public int indexCount => m_IndexCount;

    public IReadOnlyList<Run> runs => m_Runs;

    public Span<T> vertices => m_Vertices.AsSpan(0, m_VertexCount);

    public Span<ushort> indices => m_Indices.AsSpan(0, m_IndexCount);

    public void Clear()
    {
        m_Runs.Clear();
        m_VertexCount = m_IndexCount = 0;
        m_RunIndex = m_RunVertex = 0;
        m_RunTag = -1;
    }

    /// <summary>
    /// Room for a piece of <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/>
    /// indices drawn with <paramref name="tag"/>: where its vertices and indices go, and what its
    /// indices add to its own vertex numbers (returned). <see cref="Commit"/> then takes it in.
    /// </summary>
    public ushort Reserve(int vertexCount, int indexCount, int tag, out Span<T> vertices, out Span<ushort> indices)
    {
        if (vertexCount > m_RunVertices)
            throw new ArgumentOutOfRangeException(nameof(vertexCount), "A piece is larger than a run.");
        if (tag != m_RunTag || m_VertexCount + vertexCount - m_RunVertex > m_RunVertices)
        {
            CloseRun();
            m_RunTag = tag;
        }
        if (m_VertexCount + vertexCount > m_Vertices.Length)
            Array.Resize(ref m_Vertices, Math.Max(m_VertexCount + vertexCount, m_Vertices.Length * 2));
        if (m_IndexCount + indexCount > m_Indices.Length)
            Array.Resize(ref m_Indices, Math.Max(m_IndexCount + indexCount, m_Indices.Length * 2));
        vertices = m_Vertices.AsSpan(m_VertexCount, vertexCount);
        indices = m_Indices.AsSpan(m_IndexCount, indexCount);
        return (ushort)(m_VertexCount - m_RunVertex);
    }

    /// <summary>Takes in the piece last reserved.</summary>
    public void Commit(int vertexCount, int indexCount)
    {
        m_VertexCount += vertexCount;
        m_IndexCount += indexCount;
    }

    /// <summary>Ends the open run; the next piece starts a new one.</summary>
    public void CloseRun()
    {
        if (m_IndexCount > m_RunIndex)
            m_Runs.Add(new Run(m_RunIndex, m_IndexCount - m_RunIndex, m_RunVertex, m_RunTag));
        m_RunIndex = m_IndexCount;
        m_RunVertex = m_VertexCount;
        m_RunTag = -1;
    }

    /// <summary>Ends the open run and hands the stream to the GPU, growing its buffers when it outgrew them.</summary>
    public void Upload()
    {
        CloseRun();
        if (m_Vao == 0)
            m_Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(m_Vao);
        if (m_VertexCount > m_VertexCapacity)
        {
            if (m_VertexBuffer != 0)
                Rlgl.UnloadVertexBuffer(m_VertexBuffer);
            m_VertexCapacity = m_Vertices.Length;
            m_VertexBuffer = Rlgl.LoadVertexBuffer(null, m_VertexCapacity * sizeof(T), true);
        }
        if (m_IndexCount > m_IndexCapacity)
        {
            if (m_IndexBuffer != 0)
                Rlgl.UnloadVertexBuffer(m_IndexBuffer);
            m_IndexCapacity = m_Indices.Length;
            m_IndexBuffer = Rlgl.LoadVertexBufferElement(null, m_IndexCapacity * sizeof(ushort), true);
        }
        if (m_VertexCount > 0)
        {
            fixed (T* v = m_Vertices)
                Rlgl.UpdateVertexBuffer(m_VertexBuffer, v, m_VertexCount * sizeof(T), 0);
            fixed (ushort* i = m_Indices)
                Rlgl.UpdateVertexBufferElements(m_IndexBuffer, i, m_IndexCount * sizeof(ushort), 0);
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>Binds the stream for drawing; <see cref="Draw"/> then draws its runs.</summary>
    public void Bind()
    {
        Rlgl.EnableVertexArray(m_Vao);
        Rlgl.EnableVertexBuffer(m_VertexBuffer);
        Rlgl.EnableVertexBufferElement(m_IndexBuffer);
    }

    /// <summary>
    /// Draws one run under the bound program; <paramref name="point"/> points the program's
    /// attributes at the run's first vertex (a byte offset into the vertex buffer).
    /// </summary>
    public void Draw(in Run run, Action<int> point)
    {
        point(run.firstVertex * sizeof(T));
        Rlgl.DrawVertexArrayElements(run.firstIndex, run.indexCount, null);
    }

    public static void Unbind()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
    }

    public void Dispose()
    {
        if (m_VertexBuffer != 0)
            Rlgl.UnloadVertexBuffer(m_VertexBuffer);
        if (m_IndexBuffer != 0)
            Rlgl.UnloadVertexBuffer(m_IndexBuffer);
        if (m_Vao != 0)
            Rlgl.UnloadVertexArray(m_Vao);
        m_Vao = m_VertexBuffer = m_IndexBuffer = 0;
        m_VertexCapacity = m_IndexCapacity = 0;
    }
}
