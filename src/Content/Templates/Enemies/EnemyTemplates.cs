using Bastionfall.Engine;

namespace Bastionfall.Content.Templates.Enemies;

/// <summary>
/// The enemies that fight back: each call makes a fresh template, so a level can give it its own
/// speeds, health and loot without touching another level's copy.
/// </summary>
public static class EnemyTemplates
{
    static readonly string[] s_Names =
    {
        Raider.k_Name, Hornet.k_Name, Juggernaut.k_Name, Bulwark.k_Name, Mite.k_Name, Mender.k_Name, Warlord.k_Name,
    };

    public static IReadOnlyList<string> names => s_Names;

    public static bool Exists(string name) => Array.IndexOf(s_Names, name) >= 0;

    /// <summary>A new template of the named enemy, or null for a name that is not one of these.</summary>
    public static SceneObject TryCreate(string name) => name switch
    {
        Raider.k_Name => Raider.Create(),
        Hornet.k_Name => Hornet.Create(),
        Juggernaut.k_Name => Juggernaut.Create(),
        Bulwark.k_Name => Bulwark.Create(),
        Mite.k_Name => Mite.Create(),
        Mender.k_Name => Mender.Create(),
        Warlord.k_Name => Warlord.Create(),
        _ => null,
    };
}
