/*
 * Builds a new template of the giant boss enemy on each call to Create. It takes the same path as
 * the common attackers, with EnemyParts.Root for the agent, shapes for the look and
 * EnemyParts.Weapon for the tower attack, so its weight comes from its numbers and not from
 * special behaviour. Only the death burst is its own. Colours and materials are static and shared
 * by all copies.
 */
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using TowerDefense.Agents;

namespace Bastionfall.Content.Templates.Enemies;

/// <summary>
/// The enemy's warlord: a towering black-and-crimson giant under a gold crown, slow, with the
/// health of a regiment; it smashes any tower that blocks it and a keep it reaches.
/// </summary>
public static class Warlord
{
    public const string k_Name = "Warlord";

    /// <summary>
    /// The radius of 0.85 would give a health bar 1.53 wide, which Root clamps to 1.5. The damage
    /// of 10 is what the base attack deals; towers take the weapon's figure instead.
    /// </summary>
    internal static readonly EnemyStats s_Stats = new(speed: 1.3f, acceleration: 5f, angularSpeed: 180f, radius: 0.85f, height: 3f,
        health: 1500f, damage: 10f, loot: 150);

    static readonly Color s_Colour = new(0.62f, 0.08f, 0.1f);
    /// <summary>
    /// Used twice, for the crown and axe material and for the gold in the death burst, so the two
    /// stay matched.
    /// </summary>
    static readonly Color s_GoldColour = new(1f, 0.8f, 0.2f);
    static readonly Material s_Body = new("Warlord", s_Colour);
    static readonly Material s_Armour = new("Warlord armour", new Color(0.12f, 0.1f, 0.12f));
    static readonly Material s_Gold = new("Warlord gold", s_GoldColour);
    static readonly Material s_Eyes = new("Warlord eyes", new Color(1f, 0.55f, 0.1f), unlit: true);

    public static SceneObject Create()
    {
        // Because a burst is passed, Root never builds its plain debris, and s_Colour goes unused
        // there.
        var agent = EnemyParts.Root<AttackingAgent>(k_Name, s_Stats, s_Colour, deathBurst: EnemyDeaths.Downfall($"{k_Name} downfall", s_GoldColour));
        var t = agent.transform;
        Shapes.Add(t, "Legs", PrimitiveShape.Cube, s_Armour, new Vector3(0f, 0.5f, 0f), new Vector3(1.2f, 1f, 0.8f));
        Shapes.Add(t, "Body", PrimitiveShape.Cube, s_Body, new Vector3(0f, 1.65f, 0f), new Vector3(1.7f, 1.4f, 1.1f));
        Shapes.Add(t, "Cape", PrimitiveShape.Cube, s_Body, new Vector3(0f, 1.4f, -0.6f), new Vector3(1.6f, 2.2f, 0.08f));
        Shapes.Add(t, "Left pauldron", PrimitiveShape.Sphere, s_Armour, new Vector3(-0.95f, 2.25f, 0f), new Vector3(0.75f, 0.6f, 0.85f));
        Shapes.Add(t, "Right pauldron", PrimitiveShape.Sphere, s_Armour, new Vector3(0.95f, 2.25f, 0f), new Vector3(0.75f, 0.6f, 0.85f));
        Shapes.Add(t, "Head", PrimitiveShape.Sphere, s_Armour, new Vector3(0f, 2.6f, 0.05f), new Vector3(0.7f, 0.7f, 0.7f));
        Shapes.Add(t, "Eyes", PrimitiveShape.Cube, s_Eyes, new Vector3(0f, 2.65f, 0.36f), new Vector3(0.42f, 0.08f, 0.05f));
        Shapes.Add(t, "Crown", PrimitiveShape.Cylinder, s_Gold, new Vector3(0f, 2.98f, 0.05f), new Vector3(0.62f, 0.22f, 0.62f));
        // Runs over -1, 0 and 1, giving spikes 1 to 3 at x -0.22, 0 and 0.22. Their tips reach
        // about 3.33, just under the health bar at 3.35.
        for (var i = -1; i <= 1; i++)
            Shapes.Add(t, $"Crown spike {i + 2}", PrimitiveShape.Cone, s_Gold, new Vector3(i * 0.22f, 3.2f, 0.22f),
                new Vector3(0.12f, 0.25f, 0.12f));
        Shapes.Add(t, "Axe haft", PrimitiveShape.Cylinder, s_Armour, new Vector3(1.15f, 1.3f, 0.45f), new Vector3(0.1f, 2.4f, 0.1f));
        Shapes.Add(t, "Axe head", PrimitiveShape.Cube, s_Gold, new Vector3(1.15f, 2.35f, 0.7f), new Vector3(0.08f, 0.6f, 0.55f));
        // Needs the root object itself, since the sensor switch added there looks for an Agent
        // beside it. A strike of 40 every 2 s makes 20 damage a second.
        EnemyParts.Weapon(agent.sceneObject, reach: 3.4f, damage: 40f, fireRate: 0.5f, new Vector3(1.15f, 2f, 1f),
            new Color(1f, 0.55f, 0.2f));
        return agent.sceneObject;
    }
}
