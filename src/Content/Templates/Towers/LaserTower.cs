/*
 * Builds the template of a tower whose shots strike without flying. Create pools one spark effect
 * that the three levels share, then for each level pools a shot carrying that level's damage and
 * lets Build assemble the shapes, turret, targetter and launcher. The launcher sends out the shot,
 * whose HitscanAttack lands the hit after a short delay; the streak and the rod are only its look.
 * s_Levels and s_Weapon are read by the same index, so a new level needs a row in both.
 */
using System.Numerics;
using ActionGameFramework.Health;
using Bastionfall.Content.Sounds;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Core.Utilities;
using TowerDefense.Towers;
using TowerDefense.Towers.Projectiles;
using TowerDefense.Towers.TowerLaunchers;

namespace Bastionfall.Content.Templates.Towers;

/// <summary>
/// A slim white spire crowned with a cyan crystal: rapid instant hits that never miss, at a
/// short reach. The beam streaks from the crystal and sparks where it lands.
/// </summary>
public static class LaserTower
{
    public const string k_Name = "Laser Tower";

    static readonly TowerLevelStats[] s_Levels =
    {
        new(90, 50, 70, "Rapid beams that never miss.", ""),
        new(110, 115, 95, "Hotter beams.", "Hotter, faster beams."),
        new(150, 200, 130, "A searing beam.", "A searing beam with a longer reach."),
    };

    /// <summary>
    /// Damage times fire rate gives 15, 24.5 and 40 a second for the three levels. Range also feeds
    /// the streak's speed in Build, so changing it alters the look as well as the reach.
    /// </summary>
    static readonly (float damage, float fireRate, float range)[] s_Weapon = { (5f, 3f, 6f), (7f, 3.5f, 6.5f), (10f, 4f, 7f) };

    static readonly Material s_Spire = new("Laser spire", new Color(0.9f, 0.92f, 0.95f));
    static readonly Material s_Collar = new("Laser collar", new Color(0.3f, 0.34f, 0.4f));
    static readonly Material s_Crystal = new("Laser crystal", new Color(0.35f, 0.95f, 1f), unlit: true);

    static readonly Color s_Beam = new(0.5f, 1f, 1f);
    static readonly Material s_Rod = new("Laser beam", new Color(0.6f, 1f, 1f, 0.85f), unlit: true);

    internal static Tower Create(TowerSet set)
    {
        var tower = TowerParts.Root(set, k_Name, s_Levels, barHeight: 3.4f);
        // Sparks live at most 0.45 seconds, so each effect is given back after 1.05. At the top
        // rate of 4 shots a second about 4.2 are out at once, which the 5 per tower covers.
        var hit = set.Pool(GameAudio.WithSound(CombatEffects.Sparks("Laser hit", s_Beam, 12, 0.18f), GameSounds.laserHit, 0.7f), perTower: 5f);
        for (var i = 0; i < s_Levels.Length; i++)
        {
            var (damage, fireRate, range) = s_Weapon[i];
            // Damage sits on the shot's Damager and not on the launcher, so each level needs its
            // own template.
            var shot = set.Pool(Shot(set, $"{k_Name} beam {i + 1}", damage, hit), perTower: 1f, level: i);
            Build(tower.levels[i].transform, i, shot, fireRate, range);
        }
        return tower;
    }

    /// <summary>
    /// The ring loop runs level times: none on the first level, and two on the third, at heights
    /// 0.3 + 0.9 * g and 0.3 + 1.35 * g.
    /// </summary>
    static void Build(Transform root, int level, SceneObject shot, float fireRate, float range)
    {
        var g = TowerParts.Grow(level);
        Shapes.Add(root, "Spire", PrimitiveShape.Cylinder, s_Spire, new Vector3(0f, 0.3f + 1f * g, 0f), new Vector3(0.55f, 2f * g, 0.55f));
        Shapes.Add(root, "Foot", PrimitiveShape.Cone, s_Spire, new Vector3(0f, 0.75f, 0f), new Vector3(1.2f, 0.9f, 1.2f));
        TowerParts.Trim(root, level, 0.75f, 0.3f + 1.6f * g);
        TowerParts.Ranks(root, level, new Color(0.5f, 1f, 1f));
        // Focusing rings climb the spire as it is upgraded.
        for (var i = 0; i < level; i++)
            Shapes.Add(root, "Focus ring", PrimitiveShape.Cylinder, s_Collar, new Vector3(0f, 0.3f + (0.9f + 0.45f * i) * g, 0f),
                new Vector3(0.85f, 0.08f, 0.85f));
        // Collar, crystal and muzzle are children of the turret, so they turn with it while the
        // spire stays still.
        var turret = TowerParts.Turret(root, 0.45f + 2f * g);
        Shapes.Add(turret, "Collar", PrimitiveShape.Cylinder, s_Collar, new Vector3(0f, -0.12f, 0f), new Vector3(0.7f, 0.12f, 0.7f));
        Shapes.Add(turret, "Crystal", PrimitiveShape.Sphere, s_Crystal, Vector3.Zero, new Vector3(0.42f, 0.55f, 0.42f) * g);
        var muzzles = TowerParts.Muzzles(turret, new Vector3(0f, 0f, 0.25f));
        var targetter = TowerParts.Range(root, range, turret, searchRate: 0.1f);
        var launcher = TowerParts.Attack<HitscanLauncher>(root, targetter, shot, fireRate, muzzles, new Color(0.5f, 1f, 1f, 0.5f),
            shot: GameSounds.laserShot, shotVolume: 0.6f);
        // At a range of 6 the dots leave at 12 to 72 units a second and live 0.07 to 0.1 seconds,
        // so they end between 0.84 and 7.2 units out and fill the whole line.
        var streak = CombatEffects.Beam(root, s_Beam, range);
        // The rod shows a little longer than the streak's burst.
        streak.duration = 0.12f;
        launcher.fireParticleSystem = streak;
        // Takes the same particle system the launcher plays, so the streak must exist first. The
        // last argument goes 0.08, 0.11, 0.14 over the levels.
        BeamLook.Add(root, streak, targetter, s_Rod, 0.08f + 0.03f * level);
    }

    /// <summary>
    /// Has no collider or body, because the hit comes from HitscanAttack and not from contact. The
    /// 0.1 second delay equals the longest life of a streak dot, so change the two together.
    /// </summary>
    internal static SceneObject Shot(TowerSet set, string name, float damage, ParticleSystem hit)
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<Poolable>().initialPoolCapacity = 6;
        var damager = t.AddComponent<Damager>();
        damager.damage = damage;
        damager.alignment = set.alignment;
        damager.collisionParticles = hit;
        // The beam takes a moment to arrive; the hit lands as its streak does.
        t.AddComponent<HitscanAttack>().delay = 0.1f;
        return t;
    }
}
