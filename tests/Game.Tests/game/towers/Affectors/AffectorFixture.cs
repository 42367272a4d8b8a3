using System.Numerics;
using ActionGameFramework.Health;
using Bastionfall.Engine;
using TowerDefense.Affectors;
using TowerDefense.Targetting;
using TowerDefense.Towers;

namespace Bastionfall.Game.Tests.Game.Towers.Affectors;

/// <summary>A launcher that writes down each order it gets, with the game time and a copy of the target list.</summary>
public sealed class OrderLauncher : Behaviour, ILauncher
{
    public readonly List<(float time, string kind, Targetable enemy, List<Targetable> enemies, List<Targetable> given,
        SceneObject attack, Transform[] points)> orders = new();

    public void Launch(Targetable enemy, SceneObject attack, Transform firingPoint) =>
        orders.Add((Clock.time, "prepared", enemy, null, null, attack, new[] { firingPoint }));

    public void Launch(Targetable enemy, SceneObject attack, Transform[] firingPoints) =>
        orders.Add((Clock.time, "one", enemy, null, null, attack, firingPoints));

    public void Launch(List<Targetable> enemies, SceneObject attack, Transform[] firingPoints) =>
        orders.Add((Clock.time, "many", null, new List<Targetable>(enemies), enemies, attack, firingPoints));

    public List<float> times => orders.Select(o => o.time).ToList();
}

/// <summary>Range sensors and affectors put together the way tower level templates hold them.</summary>
public static class AffectorFixture
{
    /// <summary>A child "range" object with a sphere trigger of <paramref name="radius"/> and a targetter on it.</summary>
    public static Targetter RangeSensor(SceneObject owner, float radius)
    {
        var obj = new SceneObject("range", owner.transform);
        var range = obj.AddComponent<SphereCollider>();
        range.radius = radius;
        range.isTrigger = true;
        var targetter = obj.AddComponent<Targetter>();
        targetter.attachedCollider = range;
        return targetter;
    }

    /// <summary>
    /// An attack part on <paramref name="owner"/>: a range sensor child, the affector and a
    /// recording launcher on a "gun" object with one firing point.
    /// </summary>
    public static AttackAffector AttackPart(SceneObject owner, float radius = 5f, float fireRate = 4f,
        SceneObject projectile = null, Color? color = null, bool launcher = true)
    {
        var gun = new SceneObject("gun", owner.transform);
        var affector = gun.AddComponent<AttackAffector>();
        if (launcher)
            gun.AddComponent<OrderLauncher>();
        affector.towerTargetter = RangeSensor(gun, radius);
        affector.fireRate = fireRate;
        affector.projectile = projectile ?? SceneObject.CreateTemplate("shell");
        affector.projectilePoints = new[] { new SceneObject("muzzle", gun.transform).transform };
        affector.radiusEffectColor = color ?? Color.white;
        return affector;
    }

    /// <summary>A slow part on <paramref name="owner"/>: a range sensor child and the slow affector.</summary>
    public static SlowAffector SlowPart(SceneObject owner, float radius, float factor, Color? color = null)
    {
        var obj = new SceneObject("frost", owner.transform);
        var slow = obj.AddComponent<SlowAffector>();
        slow.towerTargetter = RangeSensor(obj, radius);
        slow.slowFactor = factor;
        slow.radiusEffectColor = color ?? Color.white;
        return slow;
    }

    /// <summary>A stand-alone scene object holding whatever <paramref name="parts"/> adds, switched on at the end.</summary>
    public static SceneObject Standing(Vector3 at, Action<SceneObject> parts)
    {
        var obj = new SceneObject("stand");
        obj.transform.position = at;
        obj.SetActive(false);
        parts(obj);
        obj.SetActive(true);
        return obj;
    }

    public static OrderLauncher Launcher(this AttackAffector affector) => affector.GetComponent<OrderLauncher>();
}
