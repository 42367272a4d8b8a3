using System.Numerics;
using ActionGameFramework.Health;
using Bastionfall.Engine;
using Core.Health;
using TowerDefense.Targetting;

namespace Bastionfall.Game.Tests.Game.Towers.Targetting;

/// <summary>Targets, targetters and alignments for weapon scenes, stepped one physics step per frame.</summary>
public static class WeaponFixture
{
    /// <summary>One frame of exactly one physics step.</summary>
    public static void PhysicsStep(this GameTestWorld tw, int steps = 1)
    {
        for (var i = 0; i < steps; i++)
            tw.StepBy(TimeState.k_FixedDelta);
    }

    public static SerializableIAlignmentProvider Side(SimpleAlignment alignment) =>
        alignment is null ? null : new SerializableIAlignmentProvider { objectReference = alignment };

    /// <summary>Two alignments that may hurt each other, and a third that neither lists.</summary>
    public static (SimpleAlignment player, SimpleAlignment enemy, SimpleAlignment neutral) Sides()
    {
        var player = new SimpleAlignment { name = "player" };
        var enemy = new SimpleAlignment { name = "enemy" };
        player.opponents.Add(enemy);
        enemy.opponents.Add(player);
        return (player, enemy, new SimpleAlignment { name = "neutral" });
    }

    /// <summary>A targetable ball with a kinematic body, moved by setting its transform.</summary>
    public static Targetable Target(Vector3 at, float health = 10f, SimpleAlignment alignment = null,
        string name = "target", float radius = 0.5f)
    {
        var obj = new SceneObject(name);
        obj.transform.position = at;
        obj.SetActive(false);
        var target = obj.AddComponent<Targetable>();
        target.configuration = new Damageable { maxHealth = health, startingHealth = health, alignment = Side(alignment) };
        obj.AddComponent<SphereCollider>().radius = radius;
        var body = obj.AddComponent<Body>();
        body.isKinematic = true;
        body.useGravity = false;
        obj.SetActive(true);
        return target;
    }

    /// <summary>A targetter with a sphere trigger of <paramref name="radius"/> and a turret child one unit up.</summary>
    public static Targetter Targetter(Vector3 at, float radius = 5f, float searchRate = 0f, bool turret = true)
    {
        var obj = new SceneObject("tower");
        obj.transform.position = at;
        obj.SetActive(false);
        var range = obj.AddComponent<SphereCollider>();
        range.radius = radius;
        range.isTrigger = true;
        var targetter = obj.AddComponent<Targetter>();
        targetter.attachedCollider = range;
        targetter.searchRate = searchRate;
        if (turret)
        {
            var head = new SceneObject("turret", obj.transform);
            head.transform.localPosition = new Vector3(0f, 1f, 0f);
            targetter.turret = head.transform;
        }
        obj.SetActive(true);
        return targetter;
    }

    /// <summary>Writes down the targetter's events in order, with the current target at each.</summary>
    public sealed class EventLog
    {
        public readonly List<string> events = new();

        public EventLog(Targetter targetter)
        {
            targetter.targetEntersRange += t => events.Add($"enters {t.name}");
            targetter.targetExitsRange += t => events.Add($"exits {t.name} (listed {targetter.GetAllTargets().Contains(t)})");
            targetter.acquiredTarget += t => events.Add($"acquired {t.name} (current {targetter.GetTarget()?.name})");
            targetter.lostTarget += () => events.Add($"lost (current {targetter.GetTarget()?.name})");
        }
    }
}
