using System.Numerics;
using ActionGameFramework.Health;
using Bastionfall.Content.Templates.Enemies;
using Bastionfall.Engine;
using Bastionfall.Engine.Navigation;
using Bastionfall.Engine.Rendering;
using Core.Health;
using Core.Utilities;
using TowerDefense.Agents;

namespace Bastionfall.Content.Templates;

/// <summary>
/// The agent templates level files name in their agent types. Each call makes a fresh template,
/// so a level can give it its own speeds and health without touching another level's copy.
/// A template's root carries the navigation agent, the walking agent, a solid capsule on a
/// kinematic body (node volumes only notice colliders that belong to a body), a damager for the
/// home base and the pool marker; its look hangs below it.
/// </summary>
public static class AgentTemplates
{
    public const string k_Light = "LightAgent";
    public const string k_Heavy = "HeavyAgent";

    // The walkers below, then the enemies that fight back.
    static readonly string[] s_Names = new[] { k_Light, k_Heavy }.Concat(EnemyTemplates.names).ToArray();

    static readonly Material s_LightBody = new("Light agent", new Color(0.96f, 0.62f, 0.14f));
    static readonly Material s_LightVisor = new("Light agent visor", new Color(0.16f, 0.12f, 0.1f));
    static readonly Material s_HeavyBody = new("Heavy agent", new Color(0.58f, 0.13f, 0.12f));
    static readonly Material s_HeavyArmour = new("Heavy agent armour", new Color(0.46f, 0.47f, 0.5f));

    public static IReadOnlyList<string> names => s_Names;

    public static bool Exists(string name) => Array.IndexOf(s_Names, name) >= 0;

    /// <summary>A new template of the named agent; an unknown name is an argument error.</summary>
    public static SceneObject Create(string name) => name switch
    {
        k_Light => Light(),
        k_Heavy => Heavy(),
        _ => EnemyTemplates.TryCreate(name) ?? throw new ArgumentException(
            $"There is no agent template named \"{name}\"; the templates are {string.Join(", ", s_Names.Select(n => $"\"{n}\""))}.",
            nameof(name)),
    };

    /// <summary>Quick and frail: a slim orange walker.</summary>
    static SceneObject Light()
    {
        var t = Root(k_Light, speed: 4f, acceleration: 16f, angularSpeed: 540f, radius: 0.4f, health: 30f, damage: 1f,
            height: 1.5f);
        Shapes.Add(t.transform, "Body", PrimitiveShape.Capsule, s_LightBody, new Vector3(0f, 0.75f, 0f),
            new Vector3(0.75f, 1.5f, 0.75f));
        Shapes.Add(t.transform, "Visor", PrimitiveShape.Cube, s_LightVisor, new Vector3(0f, 1.18f, 0.3f),
            new Vector3(0.5f, 0.16f, 0.2f));
        var agent = t.GetComponent<Agent>();
        agent.appliedEffectOffset = new Vector3(0f, 0.7f, 0f);
        agent.appliedEffectScale = 0.8f;
        return t;
    }

    /// <summary>Slow and tough: a broad red block in grey armour.</summary>
    static SceneObject Heavy()
    {
        var t = Root(k_Heavy, speed: 1.8f, acceleration: 6f, angularSpeed: 240f, radius: 0.6f, health: 120f, damage: 3f,
            height: 1.8f);
        Shapes.Add(t.transform, "Body", PrimitiveShape.Cube, s_HeavyBody, new Vector3(0f, 0.65f, 0f),
            new Vector3(1.15f, 1.2f, 1f));
        Shapes.Add(t.transform, "Helmet", PrimitiveShape.Sphere, s_HeavyArmour, new Vector3(0f, 1.45f, 0.05f),
            new Vector3(0.7f, 0.62f, 0.7f));
        Shapes.Add(t.transform, "Left shoulder", PrimitiveShape.Cube, s_HeavyArmour, new Vector3(-0.68f, 1.15f, 0f),
            new Vector3(0.36f, 0.32f, 0.8f));
        Shapes.Add(t.transform, "Right shoulder", PrimitiveShape.Cube, s_HeavyArmour, new Vector3(0.68f, 1.15f, 0f),
            new Vector3(0.36f, 0.32f, 0.8f));
        var agent = t.GetComponent<Agent>();
        agent.appliedEffectOffset = new Vector3(0f, 0.9f, 0f);
        agent.appliedEffectScale = 1.3f;
        return t;
    }

    static SceneObject Root(string name, float speed, float acceleration, float angularSpeed, float radius, float health,
        float damage, float height)
    {
        var t = SceneObject.CreateTemplate(name);
        t.layer = ContentLayers.k_Enemies;

        var nav = t.AddComponent<NavAgent>();
        nav.speed = speed;
        nav.acceleration = acceleration;
        nav.angularSpeed = angularSpeed;
        nav.radius = radius;

        var agent = t.AddComponent<AttackingAgent>();
        agent.configuration = new Damageable { maxHealth = health, startingHealth = health };
        var aim = new SceneObject("Aim", t.transform);
        aim.transform.localPosition = new Vector3(0f, height * 0.55f, 0f);
        agent.targetTransform = aim.transform;

        var capsule = t.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = height;
        capsule.centre = new Vector3(0f, height * 0.5f, 0f);
        var body = t.AddComponent<Body>();
        body.isKinematic = true;
        body.useGravity = false;

        t.AddComponent<Damager>().damage = damage;
        t.AddComponent<Poolable>().initialPoolCapacity = 4;
        return t;
    }
}
