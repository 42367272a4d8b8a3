using System.Numerics;

namespace Bastionfall.Bench.Scale;

/// <summary>
/// The floor a frame is compared with: N points walk a polyline at their own speeds (wrapping at
/// its end), then every point's nearest tower distance among M is found, vectorised over the
/// towers. No objects, no events, nothing but the two loops a crowd fight must at least do.
/// </summary>
public sealed class BareLoop
{
    readonly Vector2[] m_Line;
    readonly float[] m_SegmentLength;
    readonly float[] m_X;
    readonly float[] m_Z;
    readonly float[] m_Along;
    readonly int[] m_Segment;
    readonly float[] m_Speed;
    readonly float[] m_TowerX;
    readonly float[] m_TowerZ;
    readonly float[] m_Nearest;

    public BareLoop(int points, int towers, int seed = 7)
    {
        var random = new Random(seed);
        m_Line = new Vector2[6];
        for (var i = 0; i < m_Line.Length; i++)
            m_Line[i] = new Vector2(-100f + i * 40f, i % 2 == 0 ? -3f : 3f);
        m_SegmentLength = new float[m_Line.Length - 1];
        for (var i = 0; i < m_SegmentLength.Length; i++)
            m_SegmentLength[i] = Vector2.Distance(m_Line[i], m_Line[i + 1]);

        m_X = new float[points];
        m_Z = new float[points];
        m_Along = new float[points];
        m_Segment = new int[points];
        m_Speed = new float[points];
        m_Nearest = new float[points];
        for (var i = 0; i < points; i++)
        {
            m_Segment[i] = random.Next(m_SegmentLength.Length);
            m_Along[i] = (float)random.NextDouble() * m_SegmentLength[m_Segment[i]];
            m_Speed[i] = 1.7f + (float)random.NextDouble() * 2.5f;
        }

        // Padded to whole vectors with towers far away, so the inner loop has no tail.
        var padded = (towers + Vector<float>.Count - 1) / Vector<float>.Count * Vector<float>.Count;
        m_TowerX = new float[Math.Max(padded, Vector<float>.Count)];
        m_TowerZ = new float[m_TowerX.Length];
        Array.Fill(m_TowerX, 1e6f);
        Array.Fill(m_TowerZ, 1e6f);
        for (var i = 0; i < towers; i++)
        {
            m_TowerX[i] = -90f + (float)random.NextDouble() * 180f;
            m_TowerZ[i] = random.Next(2) == 0 ? 4f : -4f;
        }
    }

    /// <summary>Points within <paramref name="range"/> of some tower after the last step, so the work cannot be skipped.</summary>
    public int Step(float dt, float range = 7f)
    {
        Move(dt);
        return Measure(range * range);
    }

    void Move(float dt)
    {
        var last = m_SegmentLength.Length;
        for (var i = 0; i < m_X.Length; i++)
        {
            var s = m_Segment[i];
            var along = m_Along[i] + m_Speed[i] * dt;
            while (along > m_SegmentLength[s])
            {
                along -= m_SegmentLength[s];
                s = s + 1 == last ? 0 : s + 1;
            }
            m_Segment[i] = s;
            m_Along[i] = along;
            var p = Vector2.Lerp(m_Line[s], m_Line[s + 1], along / m_SegmentLength[s]);
            m_X[i] = p.X;
            m_Z[i] = p.Y;
        }
    }

    int Measure(float rangeSquared)
    {
        var inRange = 0;
        for (var i = 0; i < m_X.Length; i++)
        {
            var px = new Vector<float>(m_X[i]);
            var pz = new Vector<float>(m_Z[i]);
            var best = new Vector<float>(float.MaxValue);
            for (var t = 0; t < m_TowerX.Length; t += Vector<float>.Count)
            {
                var dx = new Vector<float>(m_TowerX, t) - px;
                var dz = new Vector<float>(m_TowerZ, t) - pz;
                best = Vector.Min(best, dx * dx + dz * dz);
            }
            var nearest = float.MaxValue;
            for (var k = 0; k < Vector<float>.Count; k++)
                nearest = FloatMath.Min(nearest, best[k]);
            m_Nearest[i] = nearest;
            if (nearest <= rangeSquared)
                inRange++;
        }
        return inRange;
    }
}
