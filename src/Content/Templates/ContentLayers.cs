using Bastionfall.Engine;

namespace Bastionfall.Content.Templates;

/// <summary>
/// The layers the game's content puts objects on. Names are project-wide, so they are set once.
/// Each kind of combat object meets only the kinds it has business with, so a crowd of agents,
/// towers and shells costs the collision world no more pairs than the fight needs.
/// </summary>
public static class ContentLayers
{
    /// <summary>Agents. They pass through each other without contact events, so a crowd costs nothing.</summary>
    public const int k_Enemies = 8;

    /// <summary>Towers' solid bodies: what attacking agents' sensors look for.</summary>
    public const int k_Towers = 9;

    /// <summary>Towers' range triggers: they see agents only.</summary>
    public const int k_TowerRanges = 10;

    /// <summary>Agents' tower sensors: they see towers only.</summary>
    public const int k_EnemyRanges = 11;

    /// <summary>Shells and missiles: they hit agents and the ground.</summary>
    public const int k_Projectiles = 12;

    /// <summary>Placement areas: found by ray casts only, touching nothing.</summary>
    public const int k_PlacementAreas = 13;

    /// <summary>The ground's collider, which only shells land on.</summary>
    public const int k_Ground = 14;

    /// <summary>Tower ghosts: their colliders answer taps on the ghost and touch nothing.</summary>
    public const int k_Ghosts = 15;

    public const string k_EnemiesName = "Enemies";

    static readonly (int layer, string name)[] s_Names =
    {
        (k_Enemies, k_EnemiesName),
        (k_Towers, "Towers"),
        (k_TowerRanges, "Tower ranges"),
        (k_EnemyRanges, "Enemy ranges"),
        (k_Projectiles, "Projectiles"),
        (k_PlacementAreas, "Placement areas"),
        (k_Ground, "Ground"),
        (k_Ghosts, "Ghosts"),
    };

    /// <summary>What each combat layer collides with; every other pair of these is ignored.</summary>
    static readonly (int layer, int[] with)[] s_Meets =
    {
        (k_Enemies, new[] { Layers.Default, k_TowerRanges, k_Projectiles }),
        (k_Towers, new[] { k_EnemyRanges }),
        (k_TowerRanges, new[] { k_Enemies }),
        (k_EnemyRanges, new[] { k_Towers }),
        (k_Projectiles, new[] { k_Enemies, k_Ground }),
        (k_PlacementAreas, Array.Empty<int>()),
        (k_Ground, new[] { k_Projectiles }),
        (k_Ghosts, Array.Empty<int>()),
    };

    public static int enemiesMask => 1 << k_Enemies;

    public static int placementAreasMask => 1 << k_PlacementAreas;

    public static int towersMask => 1 << k_Towers;

    public static int groundMask => 1 << k_Ground;

    /// <summary>Names the layers (again harmlessly) and sets the current world's collision matrix.</summary>
    public static void Apply(World world)
    {
        foreach (var (layer, name) in s_Names)
        {
            if (Layers.LayerToName(layer) != name)
                Layers.SetName(layer, name);
        }
        var physics = PhysicsWorld.Of(world);
        foreach (var (layer, with) in s_Meets)
        {
            for (var other = 0; other < Layers.Count; other++)
                physics.IgnoreLayerCollision(layer, other, Array.IndexOf(with, other) < 0 && !Meets(other, layer));
        }
    }

    // The matrix is symmetric: a pair collides when either side lists the other.
    static bool Meets(int layer, int other)
    {
        foreach (var (l, with) in s_Meets)
        {
            if (l == layer)
                return Array.IndexOf(with, other) >= 0;
        }
        return false;
    }
}
