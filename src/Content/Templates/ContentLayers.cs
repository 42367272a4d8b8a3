using Bastionfall.Engine;

namespace Bastionfall.Content.Templates;

/// <summary>The layers the game's content puts objects on. Names are project-wide, so they are set once.</summary>
public static class ContentLayers
{
    /// <summary>Agents. They pass through each other without contact events, so a crowd costs nothing.</summary>
    public const int k_Enemies = 8;

    public const string k_EnemiesName = "Enemies";

    /// <summary>Names the layers (again harmlessly) and sets the current world's collision matrix.</summary>
    public static void Apply(World world)
    {
        if (Layers.LayerToName(k_Enemies) != k_EnemiesName)
            Layers.SetName(k_Enemies, k_EnemiesName);
        PhysicsWorld.Of(world).IgnoreLayerCollision(k_Enemies, k_Enemies);
    }
}
