using Bastionfall.Engine;
using Core.Health;
using Core.Utilities;
using TowerDefense.Affectors;
using TowerDefense.Towers;
using TowerDefense.Towers.Data;
using TowerDefense.Towers.Placement;

namespace Bastionfall.Game.Tests.Game.Towers;

/// <summary>An affector that notes how it was set up and counts the frames it ran.</summary>
public sealed class ProbeAffector : Affector
{
    public int frames;
    public int initializations;

    public override void Initialize(IAlignmentProvider affectorAlignment, int mask)
    {
        base.Initialize(affectorAlignment, mask);
        initializations++;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        frames++;
    }
}

/// <summary>One level of a tower template: its price, its sell value and its maximum health.</summary>
public readonly record struct LevelValues(int cost, int sell = 0, int health = 100);

/// <summary>Tower and level templates as the tower templates make them, and the build step of the build state machine.</summary>
public static class TowerFixture
{
    public static readonly SimpleAlignment s_Player = new() { name = "player" };
    public static readonly SimpleAlignment s_Enemy = new() { name = "enemy" };

    static TowerFixture() => s_Player.opponents.Add(s_Enemy);

    /// <summary>
    /// A template whose every level carries a <see cref="ProbeAffector"/> on a child object. The
    /// tower's footprint is 2 × 1 cells.
    /// </summary>
    public static Tower Template(string name, params LevelValues[] levels) => TemplateWith(name, null, levels);

    /// <summary>
    /// A template whose level i gets its working parts from <paramref name="parts"/> (given the level's
    /// root and i) instead of the probe.
    /// </summary>
    public static Tower TemplateWith(string name, Action<SceneObject, int> parts, params LevelValues[] levels)
    {
        var root = SceneObject.CreateTemplate(name);
        var tower = root.AddComponent<Tower>();
        tower.towerName = name;
        tower.dimensions = new IntVector2(2, 1);
        tower.enemyLayerMask = 1 << 8;
        tower.configuration = new Damageable
        {
            maxHealth = 1f,
            startingHealth = 1f,
            alignment = new SerializableIAlignmentProvider { objectReference = s_Player },
        };
        tower.levels = new TowerLevel[levels.Length];
        for (var i = 0; i < levels.Length; i++)
        {
            var index = i;
            tower.levels[i] = Level($"{name} {i}", levels[i], parts is null ? null : levelRoot => parts(levelRoot, index));
        }
        return tower;
    }

    public static TowerLevel Level(string name, LevelValues values, Action<SceneObject> parts = null)
    {
        var root = SceneObject.CreateTemplate(name);
        var level = root.AddComponent<TowerLevel>();
        level.levelData = new TowerLevelData
        {
            name = name,
            cost = values.cost,
            sell = values.sell,
            maxHealth = values.health,
            startingHealth = values.health,
        };
        if (parts is null)
            new SceneObject("turret", root.transform).AddComponent<ProbeAffector>();
        else
            parts(root);
        return level;
    }

    /// <summary>What the build state machine does once it has charged the price.</summary>
    public static Tower Build(Tower template, IPlacementArea area = null, IntVector2 cell = default)
    {
        var tower = EngineObject.Instantiate(template);
        tower.Initialize(area, cell);
        return tower;
    }

    public static ProbeAffector Probe(this Tower tower) => (ProbeAffector)tower.currentTowerLevel.Affectors[0];
}
