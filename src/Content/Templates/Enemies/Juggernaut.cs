/*
 * Builds a new template of a slow, heavily built enemy on each call to Create. EnemyParts.Root
 * turns s_Stats into a working agent with its collider, health, base attack and loot; shapes then
 * give it a look, and EnemyParts.Weapon arms it against towers. Root has to run first, because the
 * rest attaches to the object it makes. The materials are static, so all copies share them.
 */
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using TowerDefense.Agents;

namespace Bastionfall.Content.Templates.Enemies;

/// <summary>
/// A hulking slate-purple block in steel plate with a horned helm: slow, very hard to bring down,
/// hits the keep hard, and batters any tower that blocks it with a heavy maul.
/// </summary>
public static class Juggernaut
{
    public const string k_Name = "Juggernaut";

    /// <summary>
    /// Root derives more than the body from these: height 1.9 puts the aim point at 1.045 and the
    /// health bar at 2.25. The damage here is for the base attack only; the strike on towers has
    /// its own.
    /// </summary>
    internal static readonly EnemyStats s_Stats = new(speed: 1.7f, acceleration: 6f, angularSpeed: 220f, radius: 0.6f, height: 1.9f,
        health: 200f, damage: 3f, loot: 20);

    /// <summary>
    /// Must stay above s_Body: static fields initialise in textual order, so the material would
    /// otherwise take a default colour.
    /// </summary>
    static readonly Color s_Colour = new(0.42f, 0.32f, 0.55f);
    static readonly Material s_Body = new("Juggernaut", s_Colour);
    static readonly Material s_Plate = new("Juggernaut plate", new Color(0.55f, 0.57f, 0.62f));
    static readonly Material s_Horn = new("Juggernaut horn", new Color(0.92f, 0.88f, 0.76f));

    public static SceneObject Create()
    {
        var agent = EnemyParts.Root<AttackingAgent>(k_Name, s_Stats, s_Colour);
        var t = agent.transform;
        Shapes.Add(t, "Body", PrimitiveShape.Cube, s_Body, new Vector3(0f, 0.7f, 0f), new Vector3(1.2f, 1.3f, 1.05f));
        Shapes.Add(t, "Breastplate", PrimitiveShape.Cube, s_Plate, new Vector3(0f, 0.85f, 0.5f), new Vector3(0.95f, 0.8f, 0.1f));
        Shapes.Add(t, "Helm", PrimitiveShape.Sphere, s_Plate, new Vector3(0f, 1.55f, 0.05f), new Vector3(0.72f, 0.64f, 0.72f));
        // The horns mirror each other, so x and the roll change sign together.
        Shapes.Add(t, "Left horn", PrimitiveShape.Cone, s_Horn, new Vector3(-0.34f, 1.8f, 0.05f), new Vector3(0.16f, 0.4f, 0.16f))
            .localRotation = MathUtil.Euler(0f, 0f, 30f);
        Shapes.Add(t, "Right horn", PrimitiveShape.Cone, s_Horn, new Vector3(0.34f, 1.8f, 0.05f), new Vector3(0.16f, 0.4f, 0.16f))
            .localRotation = MathUtil.Euler(0f, 0f, -30f);
        Shapes.Add(t, "Left pauldron", PrimitiveShape.Sphere, s_Plate, new Vector3(-0.7f, 1.25f, 0f), new Vector3(0.5f, 0.4f, 0.6f));
        Shapes.Add(t, "Right pauldron", PrimitiveShape.Sphere, s_Plate, new Vector3(0.7f, 1.25f, 0f), new Vector3(0.5f, 0.4f, 0.6f));
        Shapes.Add(t, "Maul", PrimitiveShape.Cube, s_Plate, new Vector3(0.8f, 0.55f, 0.45f), new Vector3(0.3f, 0.3f, 0.45f));
        // A strike of 14 at 0.5 per second lands every 2 s, or 7 damage a second.
        EnemyParts.Weapon(agent.sceneObject, reach: 2.9f, damage: 14f, fireRate: 0.5f, new Vector3(0.8f, 0.6f, 0.8f),
            new Color(1f, 0.7f, 0.4f));
        return agent.sceneObject;
    }
}
