/*
 * Draws random numbers and vectors from one seeded generator. Each draw moves the same sequence
 * on, so the number and order of calls decide what later callers receive. The static wrapper keeps
 * no state of its own: it looks up the current world's source on every call, and so follows a
 * change of world.
 */
using System.Numerics;

namespace Bastionfall.Engine;

/// <summary>The world's one random source; seeded, a headless run repeats exactly.</summary>
public sealed class RandomSource
{
    Random m_Random;

    public RandomSource(int seed) => Reseed(seed);

    public int seed { get; private set; }

    public void Reseed(int newSeed)
    {
        seed = newSeed;
        // A new generator restarts the sequence, so reseeding with the same number replays the
        // same values.
        m_Random = new Random(newSeed);
    }

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : m_Random.Next(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * (float)m_Random.NextDouble();

    /// <summary>A float in [0, 1).</summary>
    public float value => (float)m_Random.NextDouble();

    public double NextDouble() => m_Random.NextDouble();

    public Vector3 insideUnitSphere
    {
        get
        {
            // Draws points in the enclosing cube until one falls within radius 1, which keeps the
            // spread even. About 52% of tries pass (4.19 of 8 by volume) at three draws each, so
            // the draws used vary from call to call.
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                    return v;
            }
        }
    }

    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                    return v;
            }
        }
    }

    public Vector3 onUnitSphere
    {
        get
        {
            var v = insideUnitSphere;
            var len = v.Length();
            // Dividing by a length near zero would give no dependable direction.
            return len < 1e-6f ? Axes.up : v / len;
        }
    }
}

/// <summary>The current world's random source, for game code.</summary>
public static class Rng
{
    static RandomSource r => World.current.random;

    public static int Range(int min, int maxExclusive) => r.Range(min, maxExclusive);
    public static float Range(float min, float max) => r.Range(min, max);
    public static float value => r.value;
    public static Vector3 insideUnitSphere => r.insideUnitSphere;
    public static Vector2 insideUnitCircle => r.insideUnitCircle;
    public static Vector3 onUnitSphere => r.onUnitSphere;
}
