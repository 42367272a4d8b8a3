using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using TowerDefense.Agents;

namespace Bastionfall.Content.Templates.Enemies;

/// <summary>
/// A crimson foot soldier with a dark visor and a short blade: quick, lightly armoured, and when
/// towers block its way it hacks at the one in front of it until it falls.
/// </summary>
public static class Raider
{
    public const string k_Name = "Raider";

    internal static readonly EnemyStats s_Stats = new(speed: 3.4f, acceleration: 14f, angularSpeed: 540f, radius: 0.4f, height: 1.5f,
        health: 40f, damage: 1f, loot: 6);

    static readonly Color s_Colour = new(0.78f, 0.16f, 0.14f);
    static readonly Material s_Body = new("Raider", s_Colour);
    static readonly Material s_Visor = new("Raider visor", new Color(0.1f, 0.08f, 0.08f));
    static readonly Material s_Blade = new("Raider blade", new Color(0.85f, 0.86f, 0.9f));

    public static SceneObject Create()
    {
        var agent = EnemyParts.Root<AttackingAgent>(k_Name, s_Stats, s_Colour);
        var t = agent.transform;
        Shapes.Add(t, "Body", PrimitiveShape.Capsule, s_Body, new Vector3(0f, 0.75f, 0f), new Vector3(0.75f, 1.5f, 0.75f));
        Shapes.Add(t, "Visor", PrimitiveShape.Cube, s_Visor, new Vector3(0f, 1.2f, 0.3f), new Vector3(0.52f, 0.16f, 0.2f));
        Shapes.Add(t, "Blade", PrimitiveShape.Cube, s_Blade, new Vector3(0.45f, 0.8f, 0.35f), new Vector3(0.08f, 0.12f, 0.75f));
        EnemyParts.Weapon(agent.sceneObject, reach: 2.6f, damage: 5f, fireRate: 1f, new Vector3(0.45f, 0.8f, 0.7f),
            new Color(1f, 0.85f, 0.6f));
        return agent.sceneObject;
    }
}
