using System.Numerics;

namespace Bastionfall.Engine.Rendering;

/// <summary>One live particle; positions are world or object space as its system simulates.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float normalizedAge => lifetime > 0f ? MathUtil.Clamp01(age / lifetime) : 1f;
}
