using System.Numerics;

namespace Bastionfall.Engine.Rendering;

/// <summary>
/// The effects' own random numbers: seeded, so a seeded run draws the same particles, and apart
/// from the world's, so effects never change how a game plays.
/// </summary>
/// <remarks>
/// PERF: a burst of sparks draws a dozen numbers a particle. xorshift64* is a few instructions a
/// number, where the seeded <see cref="System.Random"/> is a virtual call into a 56-word table;
/// and the shapes' points come from rejection in a square or cube, with no trigonometry.
/// </remarks>
internal sealed class EffectRandom
{
    ulong m_State;

    public EffectRandom(int seed)
    {
        // SplitMix64 spreads a small seed over the state; xorshift needs a non-zero one.
        var z = unchecked((ulong)seed + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        m_State = z == 0 ? 0x9E3779B97F4A7C15UL : z;
    }

    /// <summary>A float in [0, 1), from the top 24 bits.</summary>
    public float value
    {
        get
        {
            var x = m_State;
            x ^= x >> 12;
            x ^= x << 25;
            x ^= x >> 27;
            m_State = x;
            return (unchecked(x * 0x2545F4914F6CDD1DUL) >> 40) * (1f / (1 << 24));
        }
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A point uniformly inside the unit sphere, never the centre itself.</summary>
    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(value * 2f - 1f, value * 2f - 1f, value * 2f - 1f);
                var lengthSquared = v.LengthSquared();
                if (lengthSquared <= 1f && lengthSquared > 1e-12f)
                    return v;
            }
        }
    }

    /// <summary>A point uniformly inside the unit circle, never the centre itself.</summary>
    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(value * 2f - 1f, value * 2f - 1f);
                var lengthSquared = v.LengthSquared();
                if (lengthSquared <= 1f && lengthSquared > 1e-12f)
                    return v;
            }
        }
    }
}
