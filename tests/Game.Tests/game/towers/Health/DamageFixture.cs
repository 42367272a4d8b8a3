using System.Numerics;
using ActionGameFramework.Health;
using Bastionfall.Engine;
using Core.Health;

namespace Bastionfall.Game.Tests.Game.Towers.Health;

/// <summary>A target that notes every damage request it gets before taking it.</summary>
public sealed class RecordingTarget : Targetable
{
    public readonly List<(float amount, Vector3 point, IAlignmentProvider alignment)> requests = new();

    public override void TakeDamage(float damageValue, Vector3 damagePoint, IAlignmentProvider alignment)
    {
        requests.Add((damageValue, damagePoint, alignment));
        base.TakeDamage(damageValue, damagePoint, alignment);
    }
}

/// <summary>Targets, zones and shells for contact-damage scenes, stepped one physics step per frame.</summary>
public static class DamageFixture
{
    public static SerializableIAlignmentProvider Side(SimpleAlignment alignment) =>
        alignment is null ? null : new SerializableIAlignmentProvider { objectReference = alignment };

    /// <summary>A static solid ball at the origin with a health record and a zone of <paramref name="zone"/> type.</summary>
    public static RecordingTarget Target(float health, float damageScale = 1f, SimpleAlignment alignment = null,
        bool trigger = false)
    {
        var obj = new SceneObject("target");
        obj.SetActive(false);
        var target = obj.AddComponent<RecordingTarget>();
        target.configuration = new Damageable { maxHealth = health, startingHealth = health, alignment = Side(alignment) };
        var collider = obj.AddComponent<SphereCollider>();
        collider.radius = 0.5f;
        collider.isTrigger = trigger;
        DamageZone zone = trigger ? obj.AddComponent<DamageTrigger>() : obj.AddComponent<DamageCollider>();
        zone.damageScale = damageScale;
        obj.SetActive(true);
        return target;
    }

    /// <summary>A small ball flying along +X towards the origin, carrying a damager.</summary>
    public static Damager Shell(float damage, SimpleAlignment alignment = null, float startX = -2f, float speed = 20f)
    {
        var obj = new SceneObject("shell");
        obj.transform.position = new Vector3(startX, 0f, 0f);
        var damager = obj.AddComponent<Damager>();
        damager.damage = damage;
        damager.alignment = Side(alignment);
        obj.AddComponent<SphereCollider>().radius = 0.1f;
        var body = obj.AddComponent<Body>();
        body.useGravity = false;
        body.velocity = new Vector3(speed, 0f, 0f);
        return damager;
    }

    public static void PhysicsSteps(this GameTestWorld tw, int steps)
    {
        for (var i = 0; i < steps; i++)
            tw.StepBy(TimeState.k_FixedDelta);
    }
}
