/*
 * Create builds the whole tower once: a root with its levels, then for each level a pooled blast,
 * a pooled shell that carries the blast, and the visible model with its targeting and launcher.
 * The order matters, because each step takes the object made by the one before. Build assembles
 * the shapes and attack for one level, and Shell makes the projectile with its direct hit, splash
 * and ballistic flight. The two tables are read side by side by level index, and the materials are
 * shared by all levels.
 */
using System.Numerics;
using ActionGameFramework.Projectiles;
using Bastionfall.Content.Sounds;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using TowerDefense.Towers;
using TowerDefense.Towers.Projectiles;
using TowerDefense.Towers.TowerLaunchers;

namespace Bastionfall.Content.Templates.Towers;

/// <summary>
/// A squat bronze drum with one fat barrel: lobbed shells that lead their target under gravity
/// and burst where they land, hurting everything close by. Slow, far-reaching, good on crowds.
/// </summary>
public static class Cannon
{
    /// <summary>
    /// Also the prefix of the blast and shell names, which number levels from 1 while the code
    /// counts from 0.
    /// </summary>
    public const string k_Name = "Cannon";

    /// <summary>
    /// One entry a level, in order. Create loops over this table and indexes s_Weapon with the same
    /// number, so a level added here needs a row there too, or Create throws.
    /// </summary>
    static readonly TowerLevelStats[] s_Levels =
    {
        new(120, 70, 100, "Lobs shells that burst on a crowd.", ""),
        new(140, 150, 140, "Bigger shells, a wider burst.", "Bigger shells and a wider burst."),
        new(180, 260, 190, "Siege shells that level a crowd.", "Siege shells, faster loading."),
    };

    // Direct hit, splash damage and radius, shots a second, reach.
    static readonly (float direct, float splash, float radius, float fireRate, float range)[] s_Weapon =
    {
        (10f, 14f, 1.8f, 0.6f, 8.5f), (14f, 20f, 2.1f, 0.7f, 9f), (20f, 28f, 2.4f, 0.8f, 9.5f),
    };

    static readonly Material s_Body = new("Cannon", new Color(0.5f, 0.36f, 0.22f));
    static readonly Material s_Barrel = new("Cannon barrel", new Color(0.16f, 0.15f, 0.14f));
    static readonly Material s_Shell = new("Cannon shell", new Color(0.1f, 0.1f, 0.1f));
    static readonly Material s_Trim = new("Cannon hoop", new Color(0.72f, 0.45f, 0.2f));

    internal static Tower Create(TowerSet set)
    {
        var tower = TowerParts.Root(set, k_Name, s_Levels, barHeight: 2.6f);
        for (var i = 0; i < s_Levels.Length; i++)
        {
            var (direct, splash, radius, fireRate, range) = s_Weapon[i];
            // The same radius sizes the explosion and, through Shell, the splash damage, so
            // changing it in the table keeps what is seen and what is hurt in step.
            var blast = set.Pool(GameAudio.WithSound(CombatEffects.Explosion($"{k_Name} blast {i + 1}", radius), GameSounds.cannonHit), perTower: 3f, level: i);
            var shell = set.Pool(Shell(set, $"{k_Name} shell {i + 1}", direct, splash, radius, blast), perTower: 1f, level: i);
            Build(tower.levels[i].transform, i, shell, fireRate, range);
        }
        return tower;
    }

    /// <summary>
    /// Parts added to root stay still, while those added to turret turn with the head when it aims;
    /// level is zero-based.
    /// </summary>
    static void Build(Transform root, int level, SceneObject shell, float fireRate, float range)
    {
        var g = TowerParts.Grow(level);
        // The centre rises by half the drum's height, so its base stays at 0.3 whatever the
        // growth. With g at 1 the drum spans 0.3 to 1.1, and the turret at 1.25 leaves the dome's
        // underside sunk into it.
        Shapes.Add(root, "Drum", PrimitiveShape.Cylinder, s_Body, new Vector3(0f, 0.3f + 0.4f * g, 0f), new Vector3(1.5f * g, 0.8f * g, 1.5f * g));
        TowerParts.Trim(root, level, 1.55f * g, 0.35f);
        TowerParts.Ranks(root, level, new Color(1f, 0.6f, 0.2f));
        var turret = TowerParts.Turret(root, 0.3f + 0.95f * g);
        Shapes.Add(turret, "Dome", PrimitiveShape.Sphere, s_Body, Vector3.Zero, new Vector3(0.95f, 0.8f, 0.95f) * g);
        var barrel = Shapes.Add(turret, "Barrel", PrimitiveShape.Cylinder, s_Barrel, new Vector3(0f, 0.05f, 0.45f * g),
            new Vector3(0.34f, 0.9f, 0.34f) * g);
        // A cylinder stands along +Y and 90 degrees would lay it flat along +Z; 80 leaves the
        // barrel pointing 10 degrees upwards. The hoop and muzzle brake copy this rotation to stay
        // in line with it.
        barrel.localRotation = MathUtil.Euler(80f, 0f, 0f);
        if (level >= 1)
        {
            // A reinforcing hoop, and at the top level a heavy muzzle.
            var hoop = Shapes.Add(turret, "Barrel hoop", PrimitiveShape.Cylinder, s_Trim, new Vector3(0f, 0.08f, 0.55f * g),
                new Vector3(0.42f, 0.1f, 0.42f) * g);
            hoop.localRotation = barrel.localRotation;
        }
        if (level >= 2)
        {
            var brake = Shapes.Add(turret, "Muzzle brake", PrimitiveShape.Cylinder, s_Barrel, new Vector3(0f, 0.13f, 0.88f * g),
                new Vector3(0.46f, 0.16f, 0.46f) * g);
            brake.localRotation = barrel.localRotation;
        }
        // Just beyond the barrel's tip, which lies near z 0.89 when g is 1, so shells appear at
        // the mouth. Moving or lengthening the barrel means moving this point as well.
        var muzzles = TowerParts.Muzzles(turret, new Vector3(0f, 0.15f, 0.95f * g));
        var targetter = TowerParts.Range(root, range, turret, searchRate: 0.3f);
        // Lobbed shots are aimed by the shell, so the head only turns about the vertical.
        targetter.onlyYTurretRotation = true;
        var launcher = TowerParts.Attack<BallisticLauncher>(root, targetter, shell, fireRate, muzzles, new Color(1f, 0.6f, 0.2f, 0.5f),
            shot: GameSounds.cannonShot);
        launcher.fireParticleSystem = CombatEffects.Burst(root, "Muzzle smoke", 16, new Color(1f, 0.8f, 0.45f),
            new Color(0.4f, 0.38f, 0.35f, 0f), new FloatRange(1.5f, 4f), new FloatRange(0.2f, 0.5f), new FloatRange(0.3f, 0.55f),
            coneAngle: 30f, endSize: 1.8f);
    }

    /// <summary>
    /// Builds one level's shell, which Create hands to the pool; the blast must already exist.
    /// </summary>
    static SceneObject Shell(TowerSet set, string name, float direct, float splash, float radius, ParticleSystem blast)
    {
        var t = MissileTower.Projectile(set, name, 0.22f, direct, blast, gravity: true);
        var splashDamager = t.AddComponent<SplashDamager>();
        splashDamager.attackRange = radius;
        splashDamager.damageAmount = splash;
        // Mask and alignment come from the set, so the splash follows the same sides as the tower
        // it belongs to.
        splashDamager.mask = set.enemyMask;
        splashDamager.alignment = set.alignment;
        var shell = t.AddComponent<BallisticProjectile>();
        // The launch speed is fixed, so the angle is what gets solved for. A target in reach
        // usually has a high and a low solution, and the low one lands sooner. With gravity at
        // 9.81, a speed of 15 carries about 23 units on level ground, well past the longest range
        // of 9.5; a much slower shell could fall short.
        shell.fireMode = BallisticFireMode.UseLaunchSpeed;
        shell.startSpeed = 15f;
        shell.arcPreference = BallisticArcHeight.PreferLow;
        Shapes.Add(t.transform, "Shell", PrimitiveShape.Sphere, s_Shell, Vector3.Zero, new Vector3(0.38f, 0.38f, 0.38f));
        return t;
    }
}
