using System.Numerics;

namespace Bastionfall.Content.LevelFiles;

/// <summary>A node's trigger volume, in the node's local space (it turns with the node).</summary>
public sealed class VolumeData
{
    public static readonly Vector3 k_DefaultCenter = new(0f, 1f, 0f);
    public static readonly Vector3 k_DefaultSize = new(2f, 2f, 2f);
    public const float k_DefaultRadius = 1f;

    public VolumeShape shape = VolumeShape.Box;
    public Vector3 center = k_DefaultCenter;

    /// <summary>Box edge lengths along local x, y and z.</summary>
    public Vector3 size = k_DefaultSize;

    /// <summary>Sphere radius.</summary>
    public float radius = k_DefaultRadius;
}
