using System.Numerics;

namespace Bastionfall.Engine;

/// <summary>What a ray or sphere cast met: the touched point, the surface normal there, the distance travelled and the collider.</summary>
public readonly struct RaycastHit
{
    public readonly Vector3 point;
    public readonly Vector3 normal;
    public readonly float distance;
    public readonly Collider collider;

    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.collider = collider;
    }

    public Transform transform => collider?.transform;

    public SceneObject sceneObject => collider?.sceneObject;

    public Body body => collider?.attachedBody;

    public override string ToString() => $"Hit({collider?.name} at {point}, normal {normal}, distance {distance})";
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>As <see cref="Physics.queriesHitTriggers"/> says (true unless changed).</summary>
    Default,
    Ignore,
    Include,
}
