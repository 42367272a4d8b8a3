using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using TowerDefense.Agents;

namespace Bastionfall.Content.Templates.Enemies;

/// <summary>
/// A steel-blue soldier behind a tall tower shield: its shield blunts every hit, so rapid light
/// beams barely scratch it while shells and missiles still bite. Hacks at towers that block it.
/// </summary>
public static class Bulwark
{
    public const string k_Name = "Bulwark";

    internal static readonly EnemyStats s_Stats = new(speed: 2.4f, acceleration: 10f, angularSpeed: 360f, radius: 0.5f, height: 1.7f,
        health: 90f, damage: 2f, loot: 12);

    /// <summary>Taken off each hit, and the share of a hit that always gets through.</summary>
    public const float k_ShieldBlock = 4f;
    public const float k_MinimumFraction = 0.3f;

    static readonly Color s_Colour = new(0.28f, 0.45f, 0.62f);
    static readonly Color s_ShieldColour = new(0.75f, 0.88f, 1f);
    static readonly Material s_Body = new("Bulwark", s_Colour);
    static readonly Material s_Shield = new("Bulwark shield", new Color(0.68f, 0.74f, 0.8f));
    static readonly Material s_Boss = new("Bulwark shield boss", new Color(0.95f, 0.8f, 0.3f));
    static readonly Material s_Helm = new("Bulwark helm", new Color(0.2f, 0.24f, 0.3f));

    public static SceneObject Create()
    {
        var agent = EnemyParts.Root<ShieldedAgent>(k_Name, s_Stats, s_Colour,
            deathBurst: EnemyDeaths.Shatter($"{k_Name} shatter", s_Colour, s_ShieldColour));
        agent.shieldBlock = k_ShieldBlock;
        agent.minimumDamageFraction = k_MinimumFraction;
        var t = agent.transform;
        Shapes.Add(t, "Body", PrimitiveShape.Capsule, s_Body, new Vector3(0f, 0.8f, 0f), new Vector3(0.9f, 1.6f, 0.85f));
        Shapes.Add(t, "Helm", PrimitiveShape.Sphere, s_Helm, new Vector3(0f, 1.45f, 0.02f), new Vector3(0.58f, 0.5f, 0.58f));
        Shapes.Add(t, "Shield", PrimitiveShape.Cube, s_Shield, new Vector3(0f, 0.85f, 0.55f), new Vector3(1.05f, 1.45f, 0.1f));
        Shapes.Add(t, "Shield boss", PrimitiveShape.Sphere, s_Boss, new Vector3(0f, 0.9f, 0.62f), new Vector3(0.26f, 0.26f, 0.12f));
        EnemyParts.Weapon(agent.sceneObject, reach: 2.6f, damage: 7f, fireRate: 0.8f, new Vector3(-0.45f, 0.9f, 0.6f),
            new Color(0.8f, 0.9f, 1f));
        return agent.sceneObject;
    }
}
