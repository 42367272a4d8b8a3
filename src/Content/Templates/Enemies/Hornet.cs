using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using TowerDefense.Agents;

namespace Bastionfall.Content.Templates.Enemies;

/// <summary>
/// A striped flyer hovering above its shadow: fast and frail, and where towers close the way it
/// leaves the ground's paths and flies straight over them.
/// </summary>
public static class Hornet
{
    public const string k_Name = "Hornet";

    /// <summary>How high its body hovers.</summary>
    public const float k_Hover = 1.2f;

    internal static readonly EnemyStats s_Stats = new(speed: 4.2f, acceleration: 18f, angularSpeed: 720f, radius: 0.35f, height: 1.1f,
        health: 28f, damage: 1f, loot: 5);

    static readonly Color s_Colour = new(0.98f, 0.78f, 0.1f);
    static readonly Material s_Body = new("Hornet", s_Colour);
    static readonly Material s_Stripe = new("Hornet stripe", new Color(0.1f, 0.09f, 0.08f));
    static readonly Material s_Wing = new("Hornet wing", new Color(0.85f, 0.95f, 1f, 0.55f), unlit: true);
    static readonly Material s_Shadow = new("Hornet shadow", new Color(0f, 0f, 0f, 0.3f), unlit: true);

    public static SceneObject Create()
    {
        // The capsule spans from a little above the ground to the body, so node volumes still notice it.
        var agent = EnemyParts.Root<FlyingAgent>(k_Name, s_Stats, s_Colour, capsuleBase: 0.7f);
        var t = agent.transform;
        var y = k_Hover + 0.2f;
        Shapes.Add(t, "Body", PrimitiveShape.Sphere, s_Body, new Vector3(0f, y, 0f), new Vector3(0.6f, 0.55f, 0.9f));
        Shapes.Add(t, "Stripe", PrimitiveShape.Cylinder, s_Stripe, new Vector3(0f, y, -0.12f), new Vector3(0.58f, 0.12f, 0.58f))
            .localRotation = MathUtil.Euler(90f, 0f, 0f);
        Shapes.Add(t, "Head", PrimitiveShape.Sphere, s_Stripe, new Vector3(0f, y + 0.05f, 0.45f), new Vector3(0.36f, 0.34f, 0.34f));
        Shapes.Add(t, "Sting", PrimitiveShape.Cone, s_Stripe, new Vector3(0f, y - 0.05f, -0.55f), new Vector3(0.16f, 0.3f, 0.16f))
            .localRotation = MathUtil.Euler(-90f, 0f, 0f);
        Shapes.Add(t, "Left wing", PrimitiveShape.Cube, s_Wing, new Vector3(-0.45f, y + 0.3f, 0f), new Vector3(0.7f, 0.03f, 0.4f))
            .localRotation = MathUtil.Euler(0f, 0f, 18f);
        Shapes.Add(t, "Right wing", PrimitiveShape.Cube, s_Wing, new Vector3(0.45f, y + 0.3f, 0f), new Vector3(0.7f, 0.03f, 0.4f))
            .localRotation = MathUtil.Euler(0f, 0f, -18f);
        Shapes.Add(t, "Shadow", PrimitiveShape.Cylinder, s_Shadow, new Vector3(0f, 0.03f, 0f), new Vector3(0.8f, 0.01f, 0.8f));
        return agent.sceneObject;
    }
}
