/*
 * Gives the physics tests short calls for building colliders, adding bodies, running steps and
 * recording contacts. A collider helper creates a new scene object and returns its collider; the
 * body and log helpers then add their component to that same object. The log fills its lists as
 * contact callbacks arrive during the steps, and the tests read them afterwards.
 */
using System.Numerics;
using Bastionfall.Engine;

namespace Bastionfall.Engine.Tests.Physics;

/// <summary>Builds small scenes of colliders and steps them one fixed step per frame.</summary>
internal static class PhysicsFixture
{
    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public static void FixedSteps(this TestWorld tw, int steps = 1)
    {
        // Each frame is given exactly one fixed delta of time, so the number of frames equals the
        // number of steps.
        for (var i = 0; i < steps; i++)
            tw.world.Frame(TimeState.k_FixedDelta);
    }

    public static SphereCollider Sphere(string name, Vector3 at, float radius = 0.5f, bool trigger = false,
        Transform parent = null)
    {
        var o = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        // The position is set after parenting and is a world position, so the local one follows
        // from wherever the parent stands.
        o.transform.position = at;
        var c = o.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    public static BoxCollider Box(string name, Vector3 at, Vector3 size, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>
    /// The height includes both round caps: radius 0.5 and height 3 reach 1.5 from the centre. Axis
    /// 0 lies along x, 1 along y and 2 along z.
    /// </summary>
    public static CapsuleCollider Capsule(string name, Vector3 at, float radius, float height, int axis = 1,
        bool trigger = false)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        var c = o.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        c.axis = axis;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Gravity is switched off too, so the body stays where the test puts it.
    /// </summary>
    public static Body Kinematic(this Component c)
    {
        var b = c.sceneObject.AddComponent<Body>();
        b.isKinematic = true;
        b.useGravity = false;
        return b;
    }

    public static Body Dynamic(this Component c, Vector3 velocity, bool gravity = false)
    {
        var b = c.sceneObject.AddComponent<Body>();
        b.useGravity = gravity;
        b.velocity = velocity;
        return b;
    }

    /// <summary>
    /// Pass the same list to several logs to see the order of events across objects.
    /// </summary>
    public static ContactLog Log(this Component c, List<string> shared = null)
    {
        var log = c.sceneObject.AddComponent<ContactLog>();
        log.shared = shared;
        return log;
    }
}

/// <summary>Writes down every contact event it hears, as "enter trigger other" and so on.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> events = new();
    /// <summary>
    /// Points of successive collisions are appended to one flat list, while relativeVelocities
    /// gains one entry per collision, so their indexes match only when each collision has a single
    /// point.
    /// </summary>
    public readonly List<ContactPoint> contacts = new();
    public readonly List<Vector3> relativeVelocities = new();
    public List<string> shared;
    public Action<Collider> onEnter;

    void Add(string e)
    {
        events.Add(e);
        // Only the shared list needs the listener's name, since its entries come from different
        // objects.
        shared?.Add($"{name}: {e}");
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Add($"enter trigger {other.name}");
        // Called after the event is written down, so a handler that reads the log already finds it
        // there.
        onEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Add($"exit trigger {other.name}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Add($"enter collision {collision.collider.name}");
        for (var i = 0; i < collision.contactCount; i++)
            contacts.Add(collision.GetContact(i));
        relativeVelocities.Add(collision.relativeVelocity);
        onEnter?.Invoke(collision.collider);
    }

    protected internal override void OnCollisionExit(Collision collision) => Add($"exit collision {collision.collider.name}");
}
