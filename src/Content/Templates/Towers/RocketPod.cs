/*
 * Builds the rocket tower's templates for one `TowerSet`, whose `Get` reaches `Create` through a
 * switch on the name. `TowerParts.Root` supplies the footing and one bare level per row of the
 * stats table. `Create` then pools a hit and a trail shared by the levels, makes a rocket for each
 * level, and has `Build` hang the body, turret, range sensor and launcher on it. Both tables are
 * read with the same index, so they must stay equally long.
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
/// An olive box of rocket cells: every volley sends one weaving rocket at each enemy in range, so
/// it shines against swarms and does little against one tough target.
/// </summary>
public static class RocketPod
{
    /// <summary>
    /// `TowerSet` finds the tower by this text, which also becomes its displayed name and the
    /// prefix of its level and rocket names.
    /// </summary>
    public const string k_Name = "Rocket Pod";

    static readonly TowerLevelStats[] s_Levels =
    {
        new(140, 80, 90, "A rocket at every enemy in range.", ""),
        new(150, 160, 125, "Heavier rockets.", "Heavier rockets, quicker volleys."),
        new(190, 270, 170, "A storm of heavy rockets.", "A storm of heavy rockets."),
    };

    /// <summary>
    /// Damage is per rocket, so one enemy takes 9 × 0.6 = 5.4 a second at the first level and 16 ×
    /// 0.8 = 12.8 at the third.
    /// </summary>
    static readonly (float damage, float fireRate, float range)[] s_Weapon = { (9f, 0.6f, 6.5f), (12f, 0.7f, 7f), (16f, 0.8f, 7.5f) };

    static readonly Material s_Body = new("Rocket pod", new Color(0.4f, 0.46f, 0.24f));
    static readonly Material s_Cells = new("Rocket cells", new Color(0.2f, 0.22f, 0.14f));
    static readonly Material s_Rocket = new("Rocket", new Color(0.95f, 0.75f, 0.2f));

    internal static Tower Create(TowerSet set)
    {
        var tower = TowerParts.Root(set, k_Name, s_Levels, barHeight: 2.7f);
        // Pooled with the default level of -1, so `ReservePools` includes the hit and the trail at
        // any level, but a rocket only at its own.
        var hit = set.Pool(GameAudio.WithSound(CombatEffects.Sparks("Rocket hit", new Color(1f, 0.75f, 0.3f), 16, 0.24f), GameSounds.rocketHit, 0.7f), perTower: 32f);
        var trail = set.Pool(CombatEffects.MissileTrail("Rocket trail", new Color(1f, 0.85f, 0.5f, 0.8f), 0.1f), perTower: 24f);
        for (var i = 0; i < s_Levels.Length; i++)
        {
            var (damage, fireRate, range) = s_Weapon[i];
            // Damage is fixed in the template, so each level needs its own rocket; names count
            // from 1, pool levels from 0.
            var rocket = set.Pool(Rocket(set, $"{k_Name} rocket {i + 1}", damage, hit, trail), perTower: 20f, level: i);
            Build(tower.levels[i].transform, i, rocket, fireRate, range);
        }
        return tower;
    }

    static void Build(Transform root, int level, SceneObject rocket, float fireRate, float range)
    {
        var g = TowerParts.Grow(level);
        Shapes.Add(root, "Base", PrimitiveShape.Cube, s_Body, new Vector3(0f, 0.55f, 0f), new Vector3(1.3f, 0.6f, 1.3f));
        TowerParts.Trim(root, level, 1.2f, 0.9f);
        TowerParts.Ranks(root, level, new Color(0.9f, 0.9f, 0.3f));
        // The base keeps its size while the pod grows, so the mount rises too: the pod's underside
        // sits at 0.95 × g, above the base's top at 0.85.
        var turret = TowerParts.Turret(root, 1.35f * g);
        Shapes.Add(turret, "Pod", PrimitiveShape.Cube, s_Body, Vector3.Zero, new Vector3(1.1f, 0.8f, 0.8f) * g);
        var places = new List<Vector3>();
        for (var row = 0; row < 2; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                // Columns give x of -0.32, 0 and 0.32, rows y of -0.16 and 0.16. At z 0.41 a cell
                // shows just in front of the pod's face at 0.4, and scaling by g keeps it there.
                var p = new Vector3((col - 1) * 0.32f, (row - 0.5f) * 0.32f, 0.41f) * g;
                Shapes.Add(turret, "Cell", PrimitiveShape.Cylinder, s_Cells, p, new Vector3(0.2f, 0.03f, 0.2f)).localRotation =
                    MathUtil.Euler(90f, 0f, 0f);
                places.Add(p + new Vector3(0f, 0f, 0.1f));
            }
        }
        var muzzles = TowerParts.Muzzles(turret, places.ToArray());
        // The sensor comes before the attack part, which takes it both as its targetter and as the
        // centre of its reach.
        var targetter = TowerParts.Range(root, range, turret);
        var launcher = TowerParts.Attack<HomingLauncher>(root, targetter, rocket, fireRate, muzzles, new Color(0.9f, 0.9f, 0.3f, 0.5f),
            multiAttack: true, shot: GameSounds.rocketShot);
        launcher.fireParticleSystem = CombatEffects.MuzzleFlash(root, new Color(1f, 0.9f, 0.55f));
    }

    static SceneObject Rocket(TowerSet set, string name, float damage, Bastionfall.Engine.Rendering.ParticleSystem hit, SceneObject trail)
    {
        var t = MissileTower.Projectile(set, name, 0.14f, damage, hit, gravity: false);
        var r = t.AddComponent<WobblingHomingProjectile>();
        r.startSpeed = 8f;
        r.acceleration = 14f;
        r.leadTarget = true;
        r.wobbleTimeRange = new Vector2(0.15f, 0.35f);
        r.wobbleMagnitude = 9f;
        r.turningTime = 0.2f;
        t.AddComponent<ProjectileEffect>().effectPrefab = trail;
        Shapes.Add(t.transform, "Rocket", PrimitiveShape.Capsule, s_Rocket, Vector3.Zero, new Vector3(0.12f, 0.36f, 0.12f)).localRotation =
            MathUtil.Euler(90f, 0f, 0f);
        return t;
    }
}
