using System.Numerics;
using ActionGameFramework.Health;
using Bastionfall.Engine;
using Core.Health;
using Core.Utilities;
using TowerDefense.Towers.Projectiles;

namespace Bastionfall.Game.Tests.Game.Towers.Projectiles;

/// <summary>Projectile templates and the scene pool manager they are copied through.</summary>
public static class ProjectileFixture
{
    public static PoolManager Pools()
    {
        var obj = new SceneObject("pools");
        obj.transform.position = new Vector3(0f, -10f, 0f);
        return obj.AddComponent<PoolManager>();
    }

    /// <summary>
    /// A poolable template of a small ball with a body (no gravity unless asked) and a projectile
    /// component of type T; <paramref name="configure"/> adds or sets more on it.
    /// </summary>
    public static T Template<T>(string name = "projectile", bool gravity = false, float radius = 0.1f,
        Action<SceneObject> configure = null) where T : Behaviour, new()
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<Poolable>().initialPoolCapacity = 2;
        template.AddComponent<SphereCollider>().radius = radius;
        template.AddComponent<Body>().useGravity = gravity;
        var projectile = template.AddComponent<T>();
        configure?.Invoke(template);
        return projectile;
    }

    /// <summary>A copy of the template taken as a launcher takes it.</summary>
    public static T Copy<T>(T template) where T : Component =>
        Poolable.TryGetPoolable<T>(template.sceneObject);

    /// <summary>A damageable ball that takes contact damage, on a kinematic body.</summary>
    public static Targetable ArmouredTarget(Vector3 at, float health = 100f, SimpleAlignment alignment = null,
        float radius = 0.5f)
    {
        var target = Targetting.WeaponFixture.Target(at, health, alignment, radius: radius);
        target.sceneObject.AddComponent<DamageCollider>();
        return target;
    }

    public static bool IsPooled(Component c) => !c.sceneObject.activeSelf && c.transform.parent == PoolManager.instance.transform;
}

/// <summary>Walks its kinematic body at a constant velocity, one physics step at a time.</summary>
public sealed class Walker : Behaviour
{
    public Vector3 velocity;

    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        var body = GetComponent<Body>();
        body.MovePosition(body.position + velocity * Clock.fixedDeltaTime);
    }
}
