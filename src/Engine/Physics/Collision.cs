using System.Numerics;

namespace Bastionfall.Engine;

/// <summary>One point where two solid colliders touch.</summary>
public readonly struct ContactPoint
{
    public readonly Vector3 point;

    /// <summary>Unit normal pointing from the other collider towards the receiving one.</summary>
    public readonly Vector3 normal;

    /// <summary>Distance between the surfaces along the normal; negative when they interpenetrate.</summary>
    public readonly float separation;

    public ContactPoint(Vector3 point, Vector3 normal, float separation)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
    }

    public override string ToString() => $"Contact({point}, normal {normal}, separation {separation})";
}

/// <summary>
/// What a behaviour is told when its collider starts or stops touching another. The collision
/// world reuses one instance for every event (so a step allocates nothing): read it inside the
/// call and keep copies of what is needed later, never the object itself.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; }

    /// <summary>The collider on the receiving side.</summary>
    public Collider thisCollider { get; internal set; }

    public SceneObject sceneObject => collider?.sceneObject;

    public Transform transform => collider?.transform;

    /// <summary>The other collider's body (null when it is static).</summary>
    public Body body => collider?.attachedBody;

    /// <summary>Velocity of the other collider minus this one's, over the last step.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    internal readonly List<ContactPoint> m_Contacts = new(4);

    /// <summary>Where they touch (one point for an enter, none for an exit).</summary>
    public IReadOnlyList<ContactPoint> contacts => m_Contacts;

    public int contactCount => m_Contacts.Count;

    public ContactPoint GetContact(int index) => m_Contacts[index];
}
