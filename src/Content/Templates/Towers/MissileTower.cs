/*
 * Builds the template of a tower that fires homing missiles, and the base that flying shots are
 * made from. Create pools the hit sparks and the smoke trail first, because each level's missile
 * template holds references to both. It then pools one missile per level and passes it to Build,
 * which adds the shapes, the turret with its tubes, the targetter and the launcher. Missile starts
 * from Projectile, which supplies collision, damage and lifetime, and adds the homing flight and
 * the visible body. s_Levels and s_Weapon are matched by index and must stay the same length.
 */
using System.Numerics;
using ActionGameFramework.Health;
using ActionGameFramework.Projectiles;
using Bastionfall.Content.Sounds;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Core.Utilities;
using TowerDefense.Effects;
using TowerDefense.Towers;
using TowerDefense.Towers.Projectiles;
using TowerDefense.Towers.TowerLaunchers;

namespace Bastionfall.Content.Templates.Towers;

/// <summary>
/// A steel-blue block with a pair of launch tubes: homing missiles that lead their target and
/// then chase it, trailing smoke. Good all-round damage at a fair reach.
/// </summary>
public static class MissileTower
{
    public const string k_Name = "Missile Tower";

    static readonly TowerLevelStats[] s_Levels =
    {
        new(100, 60, 80, "Homing missiles that chase their target.", ""),
        new(120, 130, 110, "Faster missiles that hit harder.", "Heavier warheads, quicker reload."),
        new(160, 230, 150, "Twin salvoes of heavy missiles.", "Heavy warheads and a wider reach."),
    };

    /// <summary>
    /// Damage times fire rate gives 14, 25 and 42 a second for the three levels, if each missile
    /// hits.
    /// </summary>
    static readonly (float damage, float fireRate, float range)[] s_Weapon = { (14f, 1f, 7f), (20f, 1.25f, 7.5f), (28f, 1.5f, 8f) };

    static readonly Material s_Body = new("Missile tower", new Color(0.3f, 0.42f, 0.62f));
    static readonly Material s_Head = new("Missile tower head", new Color(0.22f, 0.28f, 0.38f));
    static readonly Material s_Tube = new("Missile tube", new Color(0.14f, 0.15f, 0.17f));
    static readonly Material s_Warhead = new("Warhead", new Color(0.9f, 0.2f, 0.15f));
    static readonly Material s_Shell = new("Missile body", new Color(0.88f, 0.88f, 0.85f));

    internal static Tower Create(TowerSet set)
    {
        var tower = TowerParts.Root(set, k_Name, s_Levels, barHeight: 3f);
        var hit = set.Pool(GameAudio.WithSound(CombatEffects.Sparks("Missile hit", new Color(1f, 0.6f, 0.2f), 20, 0.28f), GameSounds.missileHit, 0.8f), perTower: 3f);
        // One trail template serves the three levels, since nothing in it depends on damage or
        // range.
        var trail = set.Pool(CombatEffects.MissileTrail("Missile trail", new Color(0.92f, 0.9f, 0.86f, 0.85f)), perTower: 2f);
        for (var i = 0; i < s_Levels.Length; i++)
        {
            var (damage, fireRate, range) = s_Weapon[i];
            var missile = set.Pool(Missile(set, $"{k_Name} missile {i + 1}", damage, hit, trail), perTower: 2f, level: i);
            Build(tower.levels[i].transform, i, missile, fireRate, range);
        }
        return tower;
    }

    static void Build(Transform root, int level, SceneObject missile, float fireRate, float range)
    {
        var g = TowerParts.Grow(level);
        Shapes.Add(root, "Body", PrimitiveShape.Cube, s_Body, new Vector3(0f, 0.3f + 0.55f * g, 0f), new Vector3(1.2f, 1.1f * g, 1.2f));
        TowerParts.Trim(root, level, 1.3f, 0.45f);
        TowerParts.Ranks(root, level, new Color(0.4f, 0.6f, 1f));
        var turret = TowerParts.Turret(root, 0.3f + 1.3f * g);
        Shapes.Add(turret, "Head", PrimitiveShape.Cube, s_Head, Vector3.Zero, new Vector3(1f, 0.45f, 0.9f));
        var points = new List<Vector3>();
        // Level counts from 0, so 2 is the third and last level, the one with four tubes.
        var tubes = level == 2 ? 4 : 2;
        for (var i = 0; i < tubes; i++)
        {
            var x = (i % 2 == 0 ? -0.3f : 0.3f);
            // Four tubes form two rows: i of 0 and 1 sit at y 0.12, 2 and 3 at -0.12, with even i
            // on the left at x -0.3. Two tubes sit side by side at y 0.
            var y = tubes == 4 ? (i < 2 ? 0.12f : -0.12f) : 0f;
            var tube = Shapes.Add(turret, "Tube", PrimitiveShape.Cylinder, s_Tube, new Vector3(x, y, 0.2f), new Vector3(0.2f, 0.9f, 0.2f));
            // A cylinder stands along y; the quarter turn about x lays it along z, the way the
            // turret faces.
            tube.localRotation = MathUtil.Euler(90f, 0f, 0f);
            // The tube is 0.9 long and centred at z 0.2, so it ends at 0.65. The muzzle lies 0.05
            // beyond that, and missiles appear just outside the tube.
            points.Add(new Vector3(x, y, 0.7f));
        }
        var muzzles = TowerParts.Muzzles(turret, points.ToArray());
        var targetter = TowerParts.Range(root, range, turret);
        var launcher = TowerParts.Attack<HomingLauncher>(root, targetter, missile, fireRate, muzzles, new Color(0.4f, 0.6f, 1f, 0.5f),
            shot: GameSounds.missileShot);
        launcher.fireParticleSystem = CombatEffects.MuzzleFlash(root, new Color(1f, 0.85f, 0.5f));
    }

    /// <summary>
    /// The damage, sparks and trail are fixed into the template, so the missiles handed out for a
    /// level share them.
    /// </summary>
    static SceneObject Missile(TowerSet set, string name, float damage, ParticleSystem hit, SceneObject trail)
    {
        // Gravity is off because HomingLinearProjectile steers the flight, and a fall would pull
        // the missile off its course.
        var t = Projectile(set, name, 0.18f, damage, hit, gravity: false);
        var m = t.AddComponent<HomingLinearProjectile>();
        // At constant acceleration a missile covers the longest range of 8 in about 0.65 seconds,
        // far inside the 4 second limit set in Projectile.
        m.startSpeed = 9f;
        m.acceleration = 10f;
        m.leadTarget = true;
        // The trail is a pooled object of its own and not a child shape, so it can stay behind and
        // fade after the missile has gone.
        t.AddComponent<ProjectileEffect>().effectPrefab = trail;
        var body = Shapes.Add(t.transform, "Body", PrimitiveShape.Cylinder, s_Shell, Vector3.Zero, new Vector3(0.14f, 0.5f, 0.14f));
        body.localRotation = MathUtil.Euler(90f, 0f, 0f);
        // The body reaches z 0.25 and the cone starts at 0.21, so the small overlap hides the seam
        // between them.
        var nose = Shapes.Add(t.transform, "Nose", PrimitiveShape.Cone, s_Warhead, new Vector3(0f, 0f, 0.3f), new Vector3(0.15f, 0.18f, 0.15f));
        nose.localRotation = MathUtil.Euler(90f, 0f, 0f);
        return t;
    }

    /// <summary>
    /// What every shot that flies shares: a small solid sphere on the projectile layer, a body, the
    /// damager (the towers' side, sparks on contact), a contact destroyer and a time limit, pooled.
    /// </summary>
    internal static SceneObject Projectile(TowerSet set, string name, float radius, float damage, ParticleSystem hit, bool gravity)
    {
        var t = SceneObject.CreateTemplate(name);
        t.layer = ContentLayers.k_Projectiles;
        t.AddComponent<Poolable>().initialPoolCapacity = 8;
        t.AddComponent<SphereCollider>().radius = radius;
        t.AddComponent<Body>().useGravity = gravity;
        var damager = t.AddComponent<Damager>();
        damager.damage = damage;
        // The side comes from the tower set, so it is not repeated in each tower's code.
        damager.alignment = set.alignment;
        damager.collisionParticles = hit;
        // Catches shots that drop below the ground without touching anything, which matters most
        // when gravity is on.
        t.AddComponent<ContactDestroyer>().yDestroyPoint = -5f;
        // Ends a shot that never meets anything, so that it goes back to its pool and does not fly
        // on for good.
        t.AddComponent<SelfDestroyTimer>().time = 4f;
        return t;
    }
}
