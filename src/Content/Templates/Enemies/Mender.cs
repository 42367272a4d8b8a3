/*
 * Builds a new template of a support enemy on each call to Create. EnemyParts.Root makes the agent
 * from s_Stats with its own death burst, shapes dress it, and an AgentHealer on the root object
 * pulses health to agents on the enemies layer. EnemyParts.Weapon then adds a light tower attack,
 * which runs apart from the healing. The healing figures are constants here and not part of
 * EnemyStats.
 */
using System.Numerics;
using Bastionfall.Content.Templates.Towers;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Core.Utilities;
using TowerDefense.Agents;

namespace Bastionfall.Content.Templates.Enemies;

/// <summary>
/// A robed white figure with a glowing green staff: every pulse of its staff restores the enemies
/// round it, so it is the one to bring down first. Fights blocking towers only weakly.
/// </summary>
public static class Mender
{
    /// <summary>
    /// EnemyTemplates uses this as a switch case, so it must stay a compile-time constant and
    /// differ from the other enemies' names.
    /// </summary>
    public const string k_Name = "Mender";

    internal static readonly EnemyStats s_Stats = new(speed: 2.6f, acceleration: 12f, angularSpeed: 480f, radius: 0.42f, height: 1.6f,
        health: 60f, damage: 1f, loot: 12);

    /// <summary>Reach, health given back per pulse and seconds between pulses.</summary>
    public const float k_HealRadius = 3.5f;
    public const float k_HealAmount = 7f;
    /// <summary>
    /// With 7 health a pulse, this gives back about 4.7 health a second.
    /// </summary>
    public const float k_HealInterval = 1.5f;

    /// <summary>
    /// Both colours must stay above the materials, which read them as static fields initialise in
    /// textual order.
    /// </summary>
    static readonly Color s_Robe = new(0.92f, 0.92f, 0.86f);
    static readonly Color s_Light = new(0.45f, 1f, 0.55f);
    static readonly Material s_Body = new("Mender", s_Robe);
    static readonly Material s_Sash = new("Mender sash", new Color(0.2f, 0.55f, 0.3f));
    static readonly Material s_Staff = new("Mender staff", new Color(0.45f, 0.32f, 0.2f));
    static readonly Material s_Orb = new("Mender orb", s_Light, unlit: true);

    public static SceneObject Create()
    {
        var agent = EnemyParts.Root<AttackingAgent>(k_Name, s_Stats, s_Robe,
            deathBurst: EnemyDeaths.Release($"{k_Name} release", s_Robe, s_Light));
        var t = agent.transform;
        Shapes.Add(t, "Robe", PrimitiveShape.Cone, s_Body, new Vector3(0f, 0.7f, 0f), new Vector3(0.85f, 1.4f, 0.85f));
        Shapes.Add(t, "Hood", PrimitiveShape.Sphere, s_Body, new Vector3(0f, 1.42f, 0f), new Vector3(0.46f, 0.46f, 0.46f));
        Shapes.Add(t, "Sash", PrimitiveShape.Cylinder, s_Sash, new Vector3(0f, 0.85f, 0f), new Vector3(0.5f, 0.1f, 0.5f));
        Shapes.Add(t, "Staff", PrimitiveShape.Cylinder, s_Staff, new Vector3(0.45f, 0.95f, 0.15f), new Vector3(0.07f, 1.9f, 0.07f));
        Shapes.Add(t, "Orb", PrimitiveShape.Sphere, s_Orb, new Vector3(0.45f, 1.95f, 0.15f), new Vector3(0.28f, 0.28f, 0.28f));

        var healer = agent.sceneObject.AddComponent<AgentHealer>();
        healer.healRadius = k_HealRadius;
        healer.healAmount = k_HealAmount;
        healer.healInterval = k_HealInterval;
        // Root puts the agent's object, which holds its capsule, on this layer, so towers are left
        // out.
        healer.mask = ContentLayers.enemiesMask;
        // The first range follows the reach: 3.5 gives 4.2 to 5.6, so a change to k_HealRadius
        // alters the pulse's look too.
        healer.healPulse = CombatEffects.Burst(t, "Heal pulse", 24, s_Light, s_Light.WithAlpha(0f), new FloatRange(k_HealRadius * 1.2f, k_HealRadius * 1.6f),
            new FloatRange(0.45f, 0.6f), new FloatRange(0.15f, 0.25f), coneAngle: 90f, endSize: 0.5f);
        healer.healPulse.transform.localPosition = new Vector3(0f, 0.4f, 0f);
        // A quarter turn about x points the effect's local z axis upwards.
        healer.healPulse.transform.localRotation = MathUtil.Euler(-90f, 0f, 0f);

        // The muzzle sits just in front of the orb, and s_Light makes the strike flash match it.
        EnemyParts.Weapon(agent.sceneObject, reach: 2.4f, damage: 3f, fireRate: 0.8f, new Vector3(0.45f, 1.9f, 0.3f), s_Light);
        return agent.sceneObject;
    }
}
