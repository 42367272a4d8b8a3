using System.Numerics;

namespace Bastionfall.Engine;

/// <summary>
/// The collision world of the current world, for game code: gravity, which layers and pairs
/// collide, and queries. Each world has its own <see cref="PhysicsWorld"/>, made on first use.
/// Queries see colliders where their transforms are now; a cast that starts inside a collider
/// does not report it.
/// </summary>
public static class Physics
{
    public static PhysicsWorld world => PhysicsWorld.Of(World.current);

    /// <summary>Acceleration of dynamic bodies that use gravity; (0, −9.81, 0) unless changed.</summary>
    public static Vector3 gravity
    {
        get => world.gravity;
        set => world.gravity = value;
    }

    /// <summary>Whether queries with <see cref="QueryTriggers.Default"/> see triggers.</summary>
    public static bool queriesHitTriggers
    {
        get => world.queriesHitTriggers;
        set => world.queriesHitTriggers = value;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        world.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => world.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Makes two colliders pass through each other without events (or stop doing so).</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true) =>
        PhysicsWorld.IgnoreCollision(collider1, collider2, ignore);

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) =>
        PhysicsWorld.GetIgnoreCollision(collider1, collider2);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllMask, QueryTriggers triggers = QueryTriggers.Default) =>
        world.Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask,
        QueryTriggers triggers = QueryTriggers.Default) =>
        world.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask,
        QueryTriggers triggers = QueryTriggers.Default) =>
        world.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/>; the number stored.</summary>
    public static int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllMask, QueryTriggers triggers = QueryTriggers.Default) =>
        world.RaycastAll(ray.origin, ray.direction, results, maxDistance, layerMask, triggers);

    /// <summary>Moves a sphere along the ray; the first collider it touches.</summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllMask, QueryTriggers triggers = QueryTriggers.Default) =>
        world.SphereCast(ray.origin, radius, ray.direction, out hit, maxDistance, layerMask, triggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask,
        QueryTriggers triggers = QueryTriggers.Default) =>
        world.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Colliders touching the sphere, into <paramref name="results"/> (no allocation); the number stored.</summary>
    public static int OverlapSphere(Vector3 centre, float radius, Collider[] results, int layerMask = Layers.AllMask,
        QueryTriggers triggers = QueryTriggers.Default) =>
        world.OverlapSphere(centre, radius, results, layerMask, triggers);

    /// <summary>Whether any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 centre, float radius, int layerMask = Layers.AllMask,
        QueryTriggers triggers = QueryTriggers.Default) =>
        world.CheckSphere(centre, radius, layerMask, triggers);
}
