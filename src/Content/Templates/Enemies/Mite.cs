using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using TowerDefense.Agents;

namespace Bastionfall.Content.Templates.Enemies;

/// <summary>
/// A tiny acid-green beetle that comes in swarms: frail alone, but dozens arrive at once, spread
/// single-target towers thin and nibble at any tower that blocks them.
/// </summary>
public static class Mite
{
    public const string k_Name = "Mite";

    internal static readonly EnemyStats s_Stats = new(speed: 3.8f, acceleration: 20f, angularSpeed: 720f, radius: 0.25f, height: 0.6f,
        health: 10f, damage: 1f, loot: 2);

    const float k_LookScale = 1.35f;

    static readonly Color s_Colour = new(0.55f, 0.85f, 0.15f);
    static readonly Material s_Shell = new("Mite", s_Colour);
    static readonly Material s_Dark = new("Mite legs", new Color(0.12f, 0.16f, 0.06f));

    public static SceneObject Create()
    {
        var agent = EnemyParts.Root<AttackingAgent>(k_Name, s_Stats, s_Colour, deathBurst: EnemyDeaths.Pop($"{k_Name} pop", s_Colour));
        // Drawn a size up from its body, so a swarm still reads at the default zoom.
        var look = new SceneObject("Look", agent.transform);
        look.transform.localScale = new Vector3(k_LookScale);
        var t = look.transform;
        Shapes.Add(t, "Shell", PrimitiveShape.Sphere, s_Shell, new Vector3(0f, 0.28f, -0.03f), new Vector3(0.48f, 0.34f, 0.6f));
        Shapes.Add(t, "Head", PrimitiveShape.Sphere, s_Dark, new Vector3(0f, 0.25f, 0.3f), new Vector3(0.24f, 0.2f, 0.2f));
        for (var side = -1; side <= 1; side += 2)
        {
            Shapes.Add(t, side < 0 ? "Left legs" : "Right legs", PrimitiveShape.Cube, s_Dark, new Vector3(side * 0.26f, 0.1f, 0f),
                new Vector3(0.14f, 0.06f, 0.5f));
            Shapes.Add(t, side < 0 ? "Left feeler" : "Right feeler", PrimitiveShape.Cube, s_Dark, new Vector3(side * 0.09f, 0.36f, 0.45f),
                new Vector3(0.03f, 0.03f, 0.22f)).localRotation = MathUtil.Euler(-30f, side * 20f, 0f);
        }
        EnemyParts.Weapon(agent.sceneObject, reach: 2f, damage: 1.5f, fireRate: 1.5f, new Vector3(0f, 0.25f, 0.4f),
            new Color(0.8f, 1f, 0.4f));
        return agent.sceneObject;
    }
}
