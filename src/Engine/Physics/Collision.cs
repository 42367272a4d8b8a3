using System.Numerics;

namespace Bastionfall.Engine;

/// <summary>One point where two solid colliders touch.</summary>
public readonly struct ContactPoint
{
    public readonly Vector3 point;
    public readonly Vector3 normal;
    public readonly float separation;

    public ContactPoint(Vector3 point, Vector3 normal, float separation)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
    }
}

/// <summary>What a behaviour is told when its collider starts or stops touching another.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; }

    /// <summary>The collider on the receiving side.</summary>
    public Collider thisCollider { get; internal set; }

    public SceneObject sceneObject => collider?.sceneObject;

    public Transform transform => collider?.transform;

    public Vector3 relativeVelocity { get; internal set; }

    internal readonly List<ContactPoint> m_Contacts = new(4);

    public IReadOnlyList<ContactPoint> contacts => m_Contacts;

    public int contactCount => m_Contacts.Count;

    public ContactPoint GetContact(int index) => m_Contacts[index];
}
