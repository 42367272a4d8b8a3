/*
 * Builds the templates of a tower that lives for a limited time, one set of them per `TowerSet`.
 * `Create` gets the footing and bare levels from `TowerParts.Root`, then for each level pools a
 * missile with that level's damage and lets `Build` add the obelisk, orb, range sensor and
 * launcher. The launcher holds the life span, and its death event is wired to the level's `Kill`,
 * so the weapon decides when the tower ends. The stats and weapon tables share one index and must
 * stay equally long.
 */
using System.Numerics;
using ActionGameFramework.Projectiles;
using Bastionfall.Content.Sounds;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using TowerDefense.Effects;
using TowerDefense.Towers;
using TowerDefense.Towers.TowerLaunchers;

namespace Bastionfall.Content.Templates.Towers;

/// <summary>
/// A dark obelisk round a glowing orb: heavy missiles that leave steeply upward and dive onto a
/// random enemy in a wide reach. It burns out: a set number of seconds after waves start, its
/// launcher's death event brings the tower down.
/// </summary>
public static class SuperTower
{
    public const string k_Name = "Super Tower";

    /// <summary>
    /// Each row starts with cost, sale value and health: the first level costs 160, sells for 40
    /// once waves run and has 150 health.
    /// </summary>
    static readonly TowerLevelStats[] s_Levels =
    {
        new(160, 40, 150, "Devastating missiles, for a short while.", ""),
        new(180, 120, 200, "Burns hotter and longer.", "Burns hotter and longer."),
        new(220, 200, 260, "A blazing star.", "A blazing star that lasts longer still."),
    };

    // Missile damage, shots a second, reach, seconds of waves it lives.
    internal static readonly (float damage, float fireRate, float range, float lifeSpan)[] s_Weapon =
    {
        (40f, 1.2f, 10f, 20f), (55f, 1.3f, 10.5f, 26f), (75f, 1.4f, 11f, 32f),
    };

    static readonly Material s_Stone = new("Super tower", new Color(0.2f, 0.16f, 0.26f));
    static readonly Material s_Orb = new("Super tower orb", new Color(1f, 0.35f, 0.9f), unlit: true);
    static readonly Material s_Missile = new("Super missile", new Color(0.95f, 0.4f, 1f), unlit: true);

    internal static Tower Create(TowerSet set)
    {
        var tower = TowerParts.Root(set, k_Name, s_Levels, barHeight: 4f);
        // The hit gets its sound before it is pooled, so every pooled copy is made from a template
        // that already carries it.
        var hit = set.Pool(GameAudio.WithSound(CombatEffects.Sparks("Super hit", new Color(1f, 0.5f, 1f), 26, 0.32f), GameSounds.superHit, 0.8f), perTower: 4f);
        var trail = set.Pool(CombatEffects.MissileTrail("Super trail", new Color(1f, 0.45f, 1f, 0.9f), 0.22f), perTower: 3f);
        for (var i = 0; i < s_Levels.Length; i++)
        {
            var (damage, fireRate, range, lifeSpan) = s_Weapon[i];
            // Listed under level i alone, so reserving for a second-level tower (i = 1) takes the
            // 55-damage missile and leaves the other two out.
            var missile = set.Pool(Missile(set, $"{k_Name} missile {i + 1}", damage, hit, trail), perTower: 2f, level: i);
            Build(tower.levels[i], i, missile, fireRate, range, lifeSpan);
        }
        return tower;
    }

    static void Build(TowerLevel level, int index, SceneObject missile, float fireRate, float range, float lifeSpan)
    {
        var root = level.transform;
        var g = TowerParts.Grow(index);
        // The centre rises by half the height, which keeps the foot at 0.3 on every level while
        // the top climbs from 2.9 to 3.42.
        Shapes.Add(root, "Obelisk", PrimitiveShape.Cube, s_Stone, new Vector3(0f, 0.3f + 1.3f * g, 0f), new Vector3(0.9f, 2.6f * g, 0.9f));
        for (var i = 0; i < 4; i++)
        {
            // Angles of 45, 135, 225 and 315 degrees put the fins on the diagonals, about 0.53 out
            // along both x and z.
            var a = i * 90f + 45f;
            var d = new Vector3(FloatMath.Sin(a * MathUtil.Deg2Rad), 0f, FloatMath.Cos(a * MathUtil.Deg2Rad)) * 0.75f;
            Shapes.Add(root, "Fin", PrimitiveShape.Cube, s_Stone, d + new Vector3(0f, 0.8f, 0f), new Vector3(0.25f, 1.2f, 0.25f));
        }
        TowerParts.Trim(root, index, 1.05f, 0.4f);
        TowerParts.Ranks(root, index, new Color(1f, 0.4f, 1f));
        // This is the obelisk's top plus 0.3, so the orb stays seated on the tip as the levels
        // grow; change both heights together.
        var turret = TowerParts.Turret(root, 0.6f + 2.6f * g);
        Shapes.Add(turret, "Orb", PrimitiveShape.Sphere, s_Orb, Vector3.Zero, new Vector3(0.7f, 0.7f, 0.7f) * g);
        // The muzzle hangs on the turret, so it swings round with the orb as the sensor aims it.
        var muzzles = TowerParts.Muzzles(turret, new Vector3(0f, 0.3f, 0.3f));
        var targetter = TowerParts.Range(root, range, turret);
        var launcher = TowerParts.Attack<SuperTowerLauncher>(root, targetter, missile, fireRate, muzzles, new Color(1f, 0.4f, 1f, 0.5f),
            multiAttack: true, shot: GameSounds.superShot);
        launcher.fireParticleSystem = CombatEffects.MuzzleFlash(root, new Color(1f, 0.6f, 1f));
        // Seconds from the weapon table, 20 at the first level and 32 at the third; the death
        // event wired below is what turns their end into the tower's fall.
        launcher.towerLifeSpan = lifeSpan;
        // Its time is up: the level brings its tower down, through the tower's ordinary death.
        launcher.death.calls.Add(new WiredCall { target = level, method = nameof(TowerLevel.Kill) });
    }

    /// <summary>
    /// Only builds the template: the caller must pool the result, and passes in a hit and a trail
    /// that are already pooled.
    /// </summary>
    internal static SceneObject Missile(TowerSet set, string name, float damage, ParticleSystem hit, SceneObject trail)
    {
        var t = MissileTower.Projectile(set, name, 0.2f, damage, hit, gravity: false);
        var m = t.AddComponent<HomingLinearProjectile>();
        m.startSpeed = 10f;
        m.acceleration = 12f;
        m.leadTarget = true;
        t.AddComponent<ProjectileEffect>().effectPrefab = trail;
        // The capsule is long in y, so a quarter turn about x lays it along z, pointing the way
        // the missile faces.
        Shapes.Add(t.transform, "Missile", PrimitiveShape.Capsule, s_Missile, Vector3.Zero, new Vector3(0.2f, 0.55f, 0.2f)).localRotation =
            MathUtil.Euler(90f, 0f, 0f);
        return t;
    }
}
