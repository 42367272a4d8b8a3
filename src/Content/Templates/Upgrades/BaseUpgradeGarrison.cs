using System.Numerics;
using Bastionfall.Engine;
using TowerDefense.Towers;

namespace Bastionfall.Content.Templates.Upgrades;

/// <summary>
/// The bought base upgrades of one level: made from their templates and set down in their places
/// when the level starts, once the level manager they answer to exists. They stand on no
/// placement area, so they take no cells from the player's grids.
/// </summary>
public sealed class BaseUpgradeGarrison : Behaviour
{
    public List<Tower> templates = new();
    public List<Vector3> positions = new();
    public List<Quaternion> rotations = new();

    readonly List<Tower> m_Standing = new();

    /// <summary>The upgrades set down so far, in upgrade order (one may have fallen since).</summary>
    public IReadOnlyList<Tower> standing => m_Standing;

    protected override void OnStart()
    {
        base.OnStart();
        for (var i = 0; i < templates.Count; i++)
        {
            var tower = Instantiate(templates[i], positions[i], rotations[i], transform);
            tower.Initialize(null, default);
            m_Standing.Add(tower);
        }
    }
}
