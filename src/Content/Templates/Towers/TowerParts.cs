using System.Numerics;
using Bastionfall.Content.Sounds;
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Bastionfall.Engine.Navigation;
using Bastionfall.Engine.Rendering;
using Core.Health;
using Core.Utilities;
using TowerDefense.Affectors;
using TowerDefense.Targetting;
using TowerDefense.Towers;
using TowerDefense.Towers.Data;
using TowerDefense.Towers.TowerLaunchers;

namespace Bastionfall.Content.Templates.Towers;

/// <summary>One level of a tower: its price from the level below, what it sells for once waves run, its health and texts.</summary>
internal readonly record struct TowerLevelStats(int cost, int sell, int health, string description, string upgradeDescription);

/// <summary>
/// The pieces every tower template is put together from. A tower's root is its footing: the
/// solid box attacking agents find, the cells it carves out of the navigation grid, a stone
/// plinth, its health bar and the rubble it leaves. Each level is a template of its own that
/// carries the tower's body and working parts, so an upgrade changes how the tower looks.
/// </summary>
internal static class TowerParts
{
    /// <summary>Footprint in grid cells of every tower: two by two.</summary>
    public static readonly IntVector2 s_Dimensions = new(2, 2);

    /// <summary>Width of a tower's solid box and of the ground it takes from agents, world units.</summary>
    public const float k_Width = 1.6f;

    static readonly Material s_Plinth = new("Tower plinth", new Color(0.56f, 0.55f, 0.52f));
    static readonly Material s_PlinthTop = new("Tower plinth top", new Color(0.45f, 0.44f, 0.42f));

    // Level bands: bronze, silver, gold.
    static readonly Material[] s_Trim =
    {
        new("Trim bronze", new Color(0.72f, 0.45f, 0.2f)),
        new("Trim silver", new Color(0.82f, 0.84f, 0.88f)),
        new("Trim gold", new Color(1f, 0.8f, 0.15f)),
    };

    /// <param name="plinth">False for what stands on its own feet or wheels (soldiers, a truck): no stone plinth under it.</param>
    public static Tower Root(TowerSet set, string name, TowerLevelStats[] levels, float barHeight, bool plinth = true)
    {
        var t = SceneObject.CreateTemplate(name);
        t.layer = ContentLayers.k_Towers;
        var tower = t.AddComponent<Tower>();
        tower.towerName = name;
        tower.dimensions = s_Dimensions;
        tower.enemyLayerMask = set.enemyMask;
        // The live level sets the real maximum.
        tower.configuration = new Damageable { maxHealth = 1f, startingHealth = 1f, alignment = set.alignment };

        var box = t.AddComponent<BoxCollider>();
        box.size = new Vector3(k_Width, 2f, k_Width);
        box.centre = new Vector3(0f, 1f, 0f);
        var obstacle = t.AddComponent<NavObstacle>();
        obstacle.size = new Vector3(k_Width, 1f, k_Width);

        if (plinth)
        {
            Shapes.Add(t.transform, "Plinth", PrimitiveShape.Cylinder, s_Plinth, new Vector3(0f, 0.12f, 0f),
                new Vector3(1.85f, 0.24f, 1.85f));
            Shapes.Add(t.transform, "Plinth top", PrimitiveShape.Cylinder, s_PlinthTop, new Vector3(0f, 0.26f, 0f),
                new Vector3(1.6f, 0.06f, 1.6f));
        }
        HealthBars.Add(t.transform, tower, barHeight, 1.3f, showWhenFull: false);
        var wreck = t.AddComponent<DeathEffect>();
        wreck.damageableBehaviour = tower;
        wreck.deathParticleSystemPrefab = set.wreck;
        wreck.deathEffectOffset = new Vector3(0f, 0.8f, 0f);

        tower.levels = new TowerLevel[levels.Length];
        for (var i = 0; i < levels.Length; i++)
            tower.levels[i] = Level($"{name} {i + 1}", i, levels[i]);
        return tower;
    }

    static TowerLevel Level(string name, int index, TowerLevelStats stats)
    {
        var template = SceneObject.CreateTemplate(name);
        var level = template.AddComponent<TowerLevel>();
        // Each level is a fresh copy, so its coming into play is the moment a tower is built or upgraded.
        GameAudio.AddRandom(template, GameAudio.fightGroup, true, 0.9f, index == 0 ? GameSounds.towerBuilt : GameSounds.upgrade);
        level.levelData = new TowerLevelData
        {
            name = name,
            cost = stats.cost,
            sell = stats.sell,
            maxHealth = stats.health,
            startingHealth = stats.health,
            description = stats.description,
            upgradeDescription = stats.upgradeDescription,
        };
        return level;
    }

    /// <summary>The size factor of level <paramref name="level"/>'s body: each level stands a little taller and broader.</summary>
    public static float Grow(int level) => 1f + 0.1f * level;

    /// <summary>The coloured band that tells a tower's level at a glance.</summary>
    public static void Trim(Transform levelRoot, int level, float width, float y) =>
        Shapes.Add(levelRoot, "Level band", PrimitiveShape.Cylinder, s_Trim[Math.Clamp(level, 0, s_Trim.Length - 1)],
            new Vector3(0f, y, 0f), new Vector3(width, 0.14f, width));

    static readonly Material s_Buttress = new("Tower buttress", new Color(0.5f, 0.49f, 0.47f));

    /// <summary>
    /// What an upgraded tower adds to its footing, so a glance tells its level: at the second,
    /// four stone buttresses at the plinth's corners; at the third, taller ones capped in gold
    /// flying a pennant in the tower's own colour.
    /// </summary>
    public static void Ranks(Transform levelRoot, int level, Color pennant)
    {
        if (level < 1)
            return;
        var height = level == 1 ? 0.55f : 0.95f;
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.72f : 0.72f, 0f, (i & 2) == 0 ? -0.72f : 0.72f);
            Shapes.Add(levelRoot, "Buttress", PrimitiveShape.Cube, s_Buttress, corner + new Vector3(0f, 0.28f + height * 0.5f, 0f),
                new Vector3(0.26f, height, 0.26f));
            if (level >= 2)
                Shapes.Add(levelRoot, "Buttress cap", PrimitiveShape.Cone, s_Trim[2], corner + new Vector3(0f, 0.28f + height + 0.14f, 0f),
                    new Vector3(0.3f, 0.28f, 0.3f));
        }
        if (level < 2)
            return;
        Shapes.Add(levelRoot, "Pennant pole", PrimitiveShape.Cylinder, s_Trim[1], new Vector3(-0.72f, 0.28f + height + 0.75f, -0.72f),
            new Vector3(0.05f, 1.2f, 0.05f));
        Shapes.Add(levelRoot, "Pennant", PrimitiveShape.Cube, new Material("Pennant", pennant), new Vector3(-0.72f, 0.28f + height + 1.15f, -0.5f),
            new Vector3(0.03f, 0.3f, 0.42f));
    }

    /// <summary>The part that turns to aim, <paramref name="height"/> above the footing.</summary>
    public static Transform Turret(Transform levelRoot, float height)
    {
        var turret = new SceneObject("Turret", levelRoot);
        turret.transform.localPosition = new Vector3(0f, height, 0f);
        return turret.transform;
    }

    /// <summary>Firing points on the turret, each at a local place; shots leave along the turret's facing.</summary>
    public static Transform[] Muzzles(Transform turret, params Vector3[] places)
    {
        var points = new Transform[places.Length];
        for (var i = 0; i < places.Length; i++)
        {
            var point = new SceneObject($"Muzzle {i + 1}", turret);
            point.transform.localPosition = places[i];
            points[i] = point.transform;
        }
        return points;
    }

    /// <summary>
    /// A range sensor: a sphere trigger of <paramref name="radius"/> on the tower-range layer (it
    /// sees agents and nothing else) with the targetter that tracks them and turns <paramref name="turret"/>.
    /// </summary>
    public static Targetter Range(Transform levelRoot, float radius, Transform turret = null, float searchRate = 0.2f)
    {
        var obj = new SceneObject("Range", levelRoot);
        obj.layer = ContentLayers.k_TowerRanges;
        obj.transform.localPosition = new Vector3(0f, 1f, 0f);
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = true;
        var targetter = obj.AddComponent<Targetter>();
        targetter.attachedCollider = sphere;
        targetter.searchRate = searchRate;
        targetter.turret = turret;
        // Pitch the head a little towards what it aims at, never into the ground.
        targetter.turretXRotationRange = new Vector2(-40f, 40f);
        return targetter;
    }

    /// <summary>
    /// The attack part: an attack affector and its launcher on one object, firing
    /// <paramref name="projectile"/> from <paramref name="muzzles"/> at what <paramref name="range"/> tracks.
    /// </summary>
    public static TLauncher Attack<TLauncher>(Transform levelRoot, Targetter range, SceneObject projectile, float fireRate,
        Transform[] muzzles, Color ring, bool multiAttack = false, AudioClip shot = null, float shotVolume = 0.8f)
        where TLauncher : Launcher, new()
    {
        var weapon = new SceneObject("Weapon", levelRoot);
        var affector = weapon.AddComponent<AttackAffector>();
        affector.projectile = projectile;
        affector.projectilePoints = muzzles;
        affector.epicenter = range.transform;
        affector.isMultiAttack = multiAttack;
        affector.fireRate = fireRate;
        affector.towerTargetter = range;
        affector.radiusEffectColor = ring;
        if (shot is not null)
            affector.randomAudioSource = GameAudio.AddRandom(weapon, GameAudio.fightGroup, false, shotVolume, shot);
        return weapon.AddComponent<TLauncher>();
    }
}
