using System.Numerics;

namespace Bastionfall.Engine.Navigation;

/// <summary>The answer of a line test or a nearest-point query.</summary>
public struct NavHit
{
    /// <summary>Line test: where the segment stops (its end when nothing cut it). Nearest point: the point found.</summary>
    public Vector3 position;

    /// <summary>Distance on the ground plane from the query's start point to <see cref="position"/>.</summary>
    public float distance;

    /// <summary>Line test: the segment was cut off before its end. Nearest point: a point was found.</summary>
    public bool hit;

    /// <summary>Area type of the cell at <see cref="position"/>, or −1 off the walkable ground.</summary>
    public int area;
}
