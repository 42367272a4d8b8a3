using Bastionfall.Content.Templates.Towers;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Bastionfall.Engine.UI;
using Core.Health;

namespace Bastionfall.Content.Templates.Upgrades;

/// <summary>
/// The base upgrades as they look in a level, for showing them elsewhere (the upgrade page): only
/// their shapes, with nothing that fights, carves the ground or answers taps.
/// </summary>
public static class BaseUpgradeLooks
{
    /// <summary>
    /// A template of upgrade <paramref name="k"/> (0..7) standing at its origin, facing +Z, about
    /// two to four units tall. Copy it onto a page with `Instantiate`; its icon for a flat picture
    /// is <see cref="Icon"/>.
    /// </summary>
    public static SceneObject Create(int k)
    {
        var tower = BaseUpgrades.Create(new TowerSet(null), k);
        var look = SceneObject.CreateTemplate($"{BaseUpgrades.NameOf(k)} look");
        // Health bars and beams show only in a fight.
        TowerLooks.CopyShapes(look.transform, static r => r.enabled && r.GetComponentInParent<HealthVisualizer>(includeInactive: true) is null,
            static r => r.material, 0, tower.sceneObject, tower.levels[0].sceneObject);
        return look;
    }

    /// <summary>A flat picture of upgrade <paramref name="k"/> for a `UIImage`, as the build sidebar shows towers.</summary>
    public static Sprite Icon(int k) => (Sprite)BaseUpgrades.Create(new TowerSet(null), k).levels[0].levelData.icon;
}
