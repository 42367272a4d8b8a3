using System.Numerics;
using Bastionfall.Engine;

namespace Bastionfall.Content.LevelFiles;

/// <summary>The level's sun.</summary>
public sealed class LightData
{
    public static readonly Vector3 k_DefaultRotation = new(50f, -30f, 0f);

    /// <summary>Euler angles in degrees; the light shines along its forward direction.</summary>
    public Vector3 rotation = k_DefaultRotation;

    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>Light that reaches surfaces facing away from the sun, 0 to 1.</summary>
    public float ambient = 0.35f;
}
