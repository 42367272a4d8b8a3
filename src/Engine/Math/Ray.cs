using System.Numerics;

namespace Bastionfall.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = MathUtil.NormalizedOrZero(direction);
    }

    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => $"Ray({origin} → {direction})";
}

/// <summary>A plane n·p + d = 0 with a unit normal.</summary>
public readonly struct Plane3
{
    public readonly Vector3 normal;
    public readonly float distance;

    public Plane3(Vector3 normal, Vector3 pointOnPlane)
    {
        this.normal = Vector3.Normalize(normal);
        distance = -Vector3.Dot(this.normal, pointOnPlane);
    }

    public Plane3(Vector3 normal, float distance)
    {
        this.normal = Vector3.Normalize(normal);
        this.distance = distance;
    }

    public float GetDistanceToPoint(Vector3 p) => Vector3.Dot(normal, p) + distance;

    /// <summary>
    /// Distance along the ray to the plane. False when the ray is parallel (distance 0) or the
    /// plane lies behind the origin (distance negative).
    /// </summary>
    public bool Raycast(Ray ray, out float enter)
    {
        var denom = Vector3.Dot(ray.direction, normal);
        var num = -Vector3.Dot(ray.origin, normal) - distance;
        if (FloatMath.Abs(denom) < 1e-6f)
        {
            enter = 0f;
            return false;
        }
        enter = num / denom;
        return enter > 0f;
    }
}
