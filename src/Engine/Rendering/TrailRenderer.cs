using System.Numerics;

namespace Bastionfall.Engine.Rendering;

/// <summary>
/// Leaves a fading ribbon behind a moving object: the positions it passed through in the last
/// <see cref="time"/> seconds, kept in a ring buffer, widest and brightest at the object. The
/// effects system samples it once a frame after the late steps; the host draws the strip.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    /// <summary>Seconds a point stays on the trail.</summary>
    public float time = 0.5f;

    public float startWidth = 0.2f;
    public float endWidth;
    public Color startColor = Color.white;
    public Color endColor = Color.white.WithAlpha(0f);

    /// <summary>A new point is added once the object has moved this far from the last one.</summary>
    public float minVertexDistance = 0.1f;

    /// <summary>When off, no points are added; those there run out their time.</summary>
    public bool emitting = true;

    /// <summary>Points kept at most; the oldest give way.</summary>
    public int maxPoints = 64;

    Vector3[] m_Points;
    float[] m_Times;
    int m_Oldest;
    int m_Count;
    float m_Now;
    Vector3 m_Last;
    bool m_HasLast;
    EffectSimulation m_Effects;

    internal int m_Slot = -1;

    public int pointCount => m_Count;

    /// <summary>Point <paramref name="index"/> from the oldest (0) to the newest.</summary>
    public Vector3 GetPoint(int index) => m_Points[Ring(index)];

    /// <summary>Seconds since point <paramref name="index"/> was laid, at the last sample.</summary>
    public float GetAge(int index) => m_Now - m_Times[Ring(index)];

    /// <summary>0 for a point laid now, 1 for one about to expire.</summary>
    public float GetNormalizedAge(int index) => time > 0f ? MathUtil.Clamp01(GetAge(index) / time) : 1f;

    public Color ColorAt(float normalizedAge) => Color.Lerp(startColor, endColor, normalizedAge);

    public float WidthAt(float normalizedAge) => MathUtil.Lerp(startWidth, endWidth, normalizedAge);

    /// <summary>Forgets every point (a pooled effect handed out again starts with no trail).</summary>
    public void Clear()
    {
        m_Count = 0;
        m_Oldest = 0;
        m_HasLast = false;
    }

    /// <summary>Drops points older than <see cref="time"/> and lays a new one if the object has moved far enough.</summary>
    public void Sample(float now)
    {
        EnsureStorage();
        m_Now = now;
        var times = m_Times;
        while (m_Count > 0 && now - times[m_Oldest] > time)
            DropOldest();
        if (!emitting)
            return;
        var p = transform.position;
        // Compared with the last point laid even once it has expired, so a resting object leaves nothing.
        if (m_HasLast && Vector3.DistanceSquared(m_Last, p) < minVertexDistance * minVertexDistance)
            return;
        m_Last = p;
        m_HasLast = true;
        if (m_Count == m_Points.Length)
            DropOldest();
        var slot = m_Oldest + m_Count;
        if (slot >= m_Points.Length)
            slot -= m_Points.Length;
        m_Points[slot] = p;
        times[slot] = now;
        m_Count++;
    }

    // PERF: the ring wraps by comparison; a modulo is an integer division, twice a frame per trail.
    void DropOldest()
    {
        if (++m_Oldest == m_Points.Length)
            m_Oldest = 0;
        m_Count--;
    }

    /// <summary>
    /// What sampling reads first, for the effects system to overlap a batch's cache misses: the
    /// trail and its transform, then the ring's ends.
    /// </summary>
    internal float WarmSelf() => time + m_Count + minVertexDistance + m_Last.X + transform.localPosition.X;

    internal float WarmPoints()
    {
        var times = m_Times;
        var sum = (float)transform.version;
        if (times is null)
            return sum;
        var next = m_Oldest + m_Count;
        if (next >= times.Length)
            next -= times.Length;
        return sum + times[m_Oldest] + times[next] + m_Points[next].X;
    }

    int Ring(int index)
    {
        if ((uint)index >= (uint)m_Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"A trail point index is from 0 to {m_Count - 1}, not {index}.");
        return (m_Oldest + index) % m_Points.Length;
    }

    void EnsureStorage()
    {
        var capacity = Math.Max(2, maxPoints);
        if (m_Points is not null && m_Points.Length == capacity)
            return;
        m_Points = new Vector3[capacity];
        m_Times = new float[capacity];
        Clear();
    }

    protected internal override void OnCreate()
    {
        EnsureStorage();
        m_Effects ??= EffectSimulation.Of(World.current);
        m_Effects.trails.CountMembers(1);
    }

    protected internal override void OnDestroyed() => m_Effects?.trails.CountMembers(-1);

    protected internal override void OnEnable()
    {
        // A trail switched back on starts where the object is now, not where it was when switched off.
        Clear();
        m_Effects.trails.Add(this);
    }

    protected internal override void OnDisable() => m_Effects?.trails.Remove(this);
}
