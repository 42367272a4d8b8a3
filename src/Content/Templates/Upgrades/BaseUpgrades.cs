/*
 * Builds the tower template for each base upgrade out of primitive shapes, effects and launchers.
 * `Create` checks the index, makes a one-level root from the stat tables, then hands that level to
 * one builder, which adds the shapes and whatever shoots or pays. The names, descriptions, health
 * and gun figures sit in parallel arrays read by the same index, so their order must match the
 * cases in `Create`. Builders of plain bullet weapons end in `Gun`, which adds range, launcher and
 * muzzle flash; the energy, star and twin laser towers wire up their own parts. Hit effects,
 * trails and projectiles go through the set's `Pool`, innermost first, because each shot is built
 * from the effect it uses.
 */
using System.Numerics;
using Bastionfall.Content.Templates.Towers;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Core.Utilities;
using TowerDefense.Affectors;
using TowerDefense.Economy;
using TowerDefense.Towers;
using TowerDefense.Towers.TowerLaunchers;

namespace Bastionfall.Content.Templates.Upgrades;

/// <summary>
/// The eight base upgrades bought with `energy` on the upgrade page. Each bought one stands in
/// every level beside the first keep, free, and helps: the soldiers, the truck and the gun, laser
/// and soldier towers shoot, the energy tower pays income, the star tower fights while it lasts.
/// They are towers with a single level that costs and sells for nothing, so selling one pays nothing.
/// </summary>
public static class BaseUpgrades
{
    /// <summary>How many upgrades there are; upgrade k is stored under `UpgradeBase.KeyOf(k)`.</summary>
    public const int k_Count = 8;

    /// <summary>What each upgrade is called in play, in upgrade order.</summary>
    static readonly string[] s_Names =
    {
        "Veteran Rifleman", "Crouching Rifleman", "Soldier Truck", "Gun Tower", "Energy Tower", "Star Tower", "Twin Laser",
        "Soldier Tower",
    };

    /// <summary>
    /// Indexed like `s_Names`; `Create` puts entry k into the single level's stats.
    /// </summary>
    static readonly string[] s_Descriptions =
    {
        "A seasoned rifleman guarding the keep.", "A rifleman firing from cover by the keep.",
        "A truck with a mounted gun, parked by the keep.", "A free gun tower by the keep.",
        "Pays money into the level while waves run.", "A star that rains missiles for a while, then burns out.",
        "A free laser tower with twin crystals.", "Four riflemen on a timber tower.",
    };

    /// <summary>Damage of one hit, hits a second, reach; the energy and star towers use theirs elsewhere.</summary>
    internal static readonly (float damage, float fireRate, float range)[] s_Guns =
    {
        (14f, 1.5f, 8.5f), (16f, 1f, 8.5f), (6f, 3f, 8f), (7f, 2f, 9f), (0f, 0f, 0f), (45f, 1.2f, 11f), (8f, 3.5f, 8.5f), (7f, 2.5f, 9f),
    };

    /// <summary>The energy tower's payment and payments a second.</summary>
    public static readonly (int amount, float rate) s_Income = (5, 0.25f);

    /// <summary>Seconds of waves the star tower lasts.</summary>
    public const float k_StarLifeSpan = 40f;

    /// <summary>
    /// Health of the one level, by upgrade. A ninth upgrade needs an entry here and in the names,
    /// descriptions and guns, a higher `k_Count` and its own case: with only the count raised, k =
    /// 8 passes the range check and then fails on `s_Health[8]`.
    /// </summary>
    static readonly int[] s_Health = { 60, 50, 120, 160, 120, 200, 130, 180 };

    /// <summary>
    /// The materials are made once and shared by the builders, so a changed colour shows on each
    /// model using it: this one dresses both riflemen, the truck's gunner and the four soldiers on
    /// the timber tower.
    /// </summary>
    static readonly Material s_Uniform = new("Soldier uniform", new Color(0.28f, 0.36f, 0.2f));
    static readonly Material s_Skin = new("Soldier face", new Color(0.86f, 0.68f, 0.52f));
    static readonly Material s_Helmet = new("Soldier helmet", new Color(0.22f, 0.27f, 0.16f));
    /// <summary>
    /// Used for the soldiers' rifles, the truck's mounted gun, and the gun tower's house and
    /// barrels.
    /// </summary>
    static readonly Material s_Gunmetal = new("Gunmetal", new Color(0.14f, 0.14f, 0.15f));
    static readonly Material s_Sandbag = new("Sandbags", new Color(0.72f, 0.64f, 0.46f));
    static readonly Material s_Truck = new("Truck", new Color(0.34f, 0.4f, 0.26f));
    static readonly Material s_Tyre = new("Tyre", new Color(0.1f, 0.1f, 0.1f));
    static readonly Material s_Stone = new("Gun tower stone", new Color(0.6f, 0.58f, 0.54f));
    static readonly Material s_Timber = new("Watchtower timber", new Color(0.48f, 0.33f, 0.2f));
    static readonly Material s_Pylon = new("Energy pylon", new Color(0.25f, 0.3f, 0.36f));
    static readonly Material s_Charge = new("Energy charge", new Color(0.55f, 1f, 0.35f), unlit: true);
    static readonly Material s_Gold = new("Star tower gold", new Color(0.95f, 0.75f, 0.2f));
    static readonly Material s_Star = new("Star tower orb", new Color(1f, 0.95f, 0.5f), unlit: true);
    static readonly Material s_Spire = new("Twin laser spire", new Color(0.86f, 0.9f, 0.96f));
    static readonly Material s_Crystal = new("Twin laser crystal", new Color(0.4f, 1f, 0.75f), unlit: true);
    static readonly Material s_Rod = new("Twin laser beam", new Color(0.5f, 1f, 0.8f, 0.85f), unlit: true);

    static readonly Color s_MuzzleHot = new(1f, 0.85f, 0.45f);
    /// <summary>
    /// Handed to `TowerParts.Attack` by `Gun` and `StarTower`; the twin laser passes a green of its
    /// own instead.
    /// </summary>
    static readonly Color s_Ring = new(1f, 0.9f, 0.5f, 0.5f);

    /// <summary>What upgrade <paramref name="k"/> is called in play.</summary>
    public static string NameOf(int k) => s_Names[k];

    /// <summary>
    /// The tower template of upgrade <paramref name="k"/> (0..7), fighting on <paramref name="set"/>'s
    /// side; what it pools joins the set's list.
    /// </summary>
    public static Tower Create(TowerSet set, int k)
    {
        // Both checks run before anything is built or pooled, so a bad index throws and leaves the
        // set as it was. They also mean the switch's default branch can only be reached with k =
        // 7.
        ArgumentOutOfRangeException.ThrowIfNegative(k);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(k, k_Count);
        // One stats entry makes one level, which is why `levels[0]` is the level used below. The
        // two zeros are what make the tower free and worth nothing when sold.
        var stats = new[] { new TowerLevelStats(0, 0, s_Health[k], s_Descriptions[k], "") };
        // The two riflemen and the truck stand straight on the ground: no plinth, and a health bar
        // at 2 instead of 3.6 because their models are lower.
        var onFoot = k is 0 or 1 or 2;
        var tower = TowerParts.Root(set, s_Names[k], stats, barHeight: onFoot ? 2f : 3.6f, plinth: !onFoot);
        var root = tower.levels[0].transform;
        switch (k)
        {
            case 0: Rifleman(set, root, kneeling: false); break;
            case 1: Rifleman(set, root, kneeling: true); break;
            case 2: Truck(set, root); break;
            case 3: GunTower(set, root); break;
            case 4: EnergyTower(root); break;
            case 5: StarTower(set, tower.levels[0]); break;
            case 6: TwinLaser(set, root); break;
            default: SoldierTower(set, root); break;
        }
        // Comes after the switch, when the chosen builder has already put its shapes under the
        // level.
        TowerLooks.Add(tower);
        return tower;
    }

    /// <summary>
    /// The hit effect is pooled first because the shot is built with it, then the shot itself is
    /// pooled. Damage goes into the shot here, which is why `Gun` reads only rate and range from
    /// the same table entry.
    /// </summary>
    static SceneObject Bullet(TowerSet set, int k) =>
        set.Pool(LaserTower.Shot(set, $"{s_Names[k]} bullet", s_Guns[k].damage, set.Pool(BulletHit())));

    static ParticleSystem BulletHit() => CombatEffects.Sparks("Bullet hit", new Color(1f, 0.8f, 0.4f), 8, 0.14f);

    /// <summary>
    /// Arms a finished model: the caller must already have made the turret and its muzzles. The
    /// targetter is made before the launcher, which needs it, and takes the turret it is to aim.
    /// </summary>
    static void Gun(TowerSet set, int k, Transform root, Transform turret, Transform[] muzzles)
    {
        var (_, fireRate, range) = s_Guns[k];
        var targetter = TowerParts.Range(root, range, turret, searchRate: 0.2f);
        var launcher = TowerParts.Attack<HitscanLauncher>(root, targetter, Bullet(set, k), fireRate, muzzles, s_Ring);
        launcher.fireParticleSystem = CombatEffects.MuzzleFlash(root, s_MuzzleHot);
    }

    /// <summary>A soldier's figure on <paramref name="at"/>: legs, body, head and helmet, the rifle forward.</summary>
    static Transform Figure(Transform parent, Vector3 at, bool kneeling, float scale = 1f)
    {
        var body = new SceneObject("Soldier", parent).transform;
        body.localPosition = at;
        body.localScale = new Vector3(scale);
        // Everything above the legs is placed from the hip, so kneeling lowers body, head and
        // rifle together by 0.25. `Rifleman` repeats these two heights to place its muzzle, so
        // change both places together.
        var hip = kneeling ? 0.35f : 0.6f;
        // Centred at half the hip height so the feet rest on the figure's origin; kneeling makes
        // the legs deeper and moves them forward.
        Shapes.Add(body, "Legs", PrimitiveShape.Cube, s_Uniform, new Vector3(0f, hip * 0.5f, kneeling ? 0.1f : 0f),
            new Vector3(0.34f, hip, kneeling ? 0.5f : 0.22f));
        Shapes.Add(body, "Body", PrimitiveShape.Capsule, s_Uniform, new Vector3(0f, hip + 0.3f, 0f), new Vector3(0.4f, 0.65f, 0.3f));
        Shapes.Add(body, "Head", PrimitiveShape.Sphere, s_Skin, new Vector3(0f, hip + 0.72f, 0f), new Vector3(0.24f, 0.26f, 0.24f));
        Shapes.Add(body, "Helmet", PrimitiveShape.Sphere, s_Helmet, new Vector3(0f, hip + 0.8f, 0f), new Vector3(0.3f, 0.16f, 0.3f));
        var rifle = Shapes.Add(body, "Rifle", PrimitiveShape.Cylinder, s_Gunmetal, new Vector3(0.12f, hip + 0.45f, 0.3f),
            new Vector3(0.07f, 0.7f, 0.07f));
        // The cylinder stands upright by default; a quarter turn about X lays it along Z, the way
        // the soldier faces.
        rifle.transform.localRotation = MathUtil.Euler(90f, 0f, 0f);
        return body;
    }

    static void Rifleman(TowerSet set, Transform root, bool kneeling)
    {
        // The pose picks the table entry: 0 standing, 1 kneeling, matching the cases in `Create`.
        var k = kneeling ? 1 : 0;
        // The sandbags hang on the root rather than the turret, so they stay put when the soldier
        // turns to aim.
        if (kneeling)
        {
            // Cover to fire from.
            Shapes.Add(root, "Sandbags", PrimitiveShape.Capsule, s_Sandbag, new Vector3(0f, 0.2f, 0.55f), new Vector3(1.3f, 0.4f, 0.4f))
                .transform.localRotation = MathUtil.Euler(0f, 0f, 90f);
        }
        var turret = TowerParts.Turret(root, 0f);
        Figure(turret, Vector3.Zero, kneeling);
        var hip = kneeling ? 0.35f : 0.6f;
        // Same side and height as the rifle in `Figure`, and 0.4 ahead of its centre, just past
        // the tip of a rifle 0.7 long. Standing gives a height of 0.6 + 0.45 = 1.05, kneeling 0.8.
        Gun(set, k, root, turret, TowerParts.Muzzles(turret, new Vector3(0.12f, hip + 0.45f, 0.7f)));
    }

    static void Truck(TowerSet set, Transform root)
    {
        Shapes.Add(root, "Bed", PrimitiveShape.Cube, s_Truck, new Vector3(0f, 0.55f, -0.2f), new Vector3(1.1f, 0.5f, 1.6f));
        Shapes.Add(root, "Cab", PrimitiveShape.Cube, s_Truck, new Vector3(0f, 0.75f, 0.85f), new Vector3(1.05f, 0.9f, 0.6f));
        for (var i = 0; i < 4; i++)
        {
            // Bit 0 of i picks the side and bit 1 the axle, so 0 to 3 give rear left, rear right,
            // front left and front right.
            var x = (i & 1) == 0 ? -0.55f : 0.55f;
            var z = (i & 2) == 0 ? -0.6f : 0.75f;
            Shapes.Add(root, "Wheel", PrimitiveShape.Cylinder, s_Tyre, new Vector3(x, 0.25f, z), new Vector3(0.5f, 0.2f, 0.5f))
                .transform.localRotation = MathUtil.Euler(0f, 0f, 90f);
        }
        var turret = TowerParts.Turret(root, 0.85f);
        // Keeps the height but moves the turret back over the bed, whose top is at 0.55 + 0.25 =
        // 0.8, behind the cab.
        turret.localPosition = new Vector3(0f, 0.85f, -0.3f);
        Figure(turret, new Vector3(0f, 0f, -0.25f), kneeling: false, scale: 0.8f);
        Shapes.Add(turret, "Mounted gun", PrimitiveShape.Cylinder, s_Gunmetal, new Vector3(0f, 0.55f, 0.35f), new Vector3(0.12f, 0.8f, 0.12f))
            .transform.localRotation = MathUtil.Euler(90f, 0f, 0f);
        // Shots leave from the mounted gun's tip, not from the gunner's rifle: the gun is centred
        // at 0.35 and 0.8 long, so it ends at 0.75.
        Gun(set, 2, root, turret, TowerParts.Muzzles(turret, new Vector3(0f, 0.55f, 0.8f)));
    }

    static void GunTower(TowerSet set, Transform root)
    {
        Shapes.Add(root, "Tower", PrimitiveShape.Cube, s_Stone, new Vector3(0f, 1.2f, 0f), new Vector3(1.2f, 1.9f, 1.2f));
        Shapes.Add(root, "Parapet", PrimitiveShape.Cube, s_Stone, new Vector3(0f, 2.25f, 0f), new Vector3(1.45f, 0.25f, 1.45f));
        var turret = TowerParts.Turret(root, 2.6f);
        Shapes.Add(turret, "Gun house", PrimitiveShape.Cube, s_Gunmetal, Vector3.Zero, new Vector3(0.7f, 0.45f, 0.8f));
        for (var i = 0; i < 2; i++)
        {
            Shapes.Add(turret, "Barrel", PrimitiveShape.Cylinder, s_Gunmetal, new Vector3(i == 0 ? -0.18f : 0.18f, 0f, 0.7f),
                new Vector3(0.1f, 0.7f, 0.1f)).transform.localRotation = MathUtil.Euler(90f, 0f, 0f);
        }
        // One muzzle per barrel, at its tip: centre 0.7 plus half the length of 0.7 is 1.05. The
        // side offsets must follow those in the loop above.
        Gun(set, 3, root, turret, TowerParts.Muzzles(turret, new Vector3(-0.18f, 0f, 1.05f), new Vector3(0.18f, 0f, 1.05f)));
    }

    /// <summary>
    /// Takes no set because it pools nothing, and has no turret or targetter because it only pays.
    /// </summary>
    static void EnergyTower(Transform root)
    {
        Shapes.Add(root, "Pylon", PrimitiveShape.Cone, s_Pylon, new Vector3(0f, 1.3f, 0f), new Vector3(1.1f, 2.2f, 1.1f));
        Shapes.Add(root, "Charge", PrimitiveShape.Sphere, s_Charge, new Vector3(0f, 2.6f, 0f), new Vector3(0.7f, 0.7f, 0.7f));
        var affector = new SceneObject("Generator", root).AddComponent<CurrencyAffector>();
        // With 5 a payment and 0.25 payments a second, this brings 1.25 a second, or one payment
        // every four seconds.
        affector.currencyGainer = new CurrencyGainer { constantCurrencyAddition = s_Income.amount, constantCurrencyGainRate = s_Income.rate };
        var sparks = CombatEffects.Burst(root, "Charge sparks", 12, new Color(0.7f, 1f, 0.4f), new Color(0.4f, 1f, 0.3f, 0f),
            new FloatRange(2f, 4f), new FloatRange(0.4f, 0.7f), new FloatRange(0.12f, 0.2f), coneAngle: 40f, endSize: 0.5f);
        // Puts the sparks at the centre of the charge sphere, 2.6 up; the turn after it tips the
        // burst from horizontal to vertical.
        sparks.transform.localPosition = new Vector3(0f, 2.6f, 0f);
        sparks.transform.localRotation = MathUtil.Euler(-90f, 0f, 0f);
        affector.currencyParticleSystem = sparks;
    }

    /// <summary>
    /// Takes the level rather than its transform, since the end of the star's life has to be wired
    /// to the level itself.
    /// </summary>
    static void StarTower(TowerSet set, TowerLevel level)
    {
        var root = level.transform;
        var (damage, fireRate, range) = s_Guns[5];
        Shapes.Add(root, "Spire", PrimitiveShape.Cone, s_Gold, new Vector3(0f, 1.6f, 0f), new Vector3(1.2f, 2.8f, 1.2f));
        var turret = TowerParts.Turret(root, 3.3f);
        Shapes.Add(turret, "Star", PrimitiveShape.Sphere, s_Star, Vector3.Zero, new Vector3(0.8f, 0.8f, 0.8f));
        var hit = set.Pool(CombatEffects.Sparks("Star hit", new Color(1f, 0.9f, 0.4f), 22, 0.3f));
        var trail = set.Pool(CombatEffects.MissileTrail("Star trail", new Color(1f, 0.9f, 0.45f, 0.9f), 0.2f));
        // Built last of the three because the missile takes both the pooled hit effect and the
        // pooled trail.
        var missile = set.Pool(SuperTower.Missile(set, "Star missile", damage, hit, trail));
        var targetter = TowerParts.Range(root, range, turret);
        var launcher = TowerParts.Attack<SuperTowerLauncher>(root, targetter, missile, fireRate,
            TowerParts.Muzzles(turret, new Vector3(0f, 0.35f, 0.3f)), s_Ring, multiAttack: true);
        launcher.fireParticleSystem = CombatEffects.MuzzleFlash(root, new Color(1f, 0.95f, 0.6f));
        launcher.towerLifeSpan = k_StarLifeSpan;
        // When its life span runs out the launcher raises `death`, and this call then kills the
        // level. The method is wired by name, so `nameof` keeps it in step with a rename.
        launcher.death.calls.Add(new WiredCall { target = level, method = nameof(TowerLevel.Kill) });
    }

    static void TwinLaser(TowerSet set, Transform root)
    {
        var (_, fireRate, range) = s_Guns[6];
        Shapes.Add(root, "Spire", PrimitiveShape.Cylinder, s_Spire, new Vector3(0f, 1.4f, 0f), new Vector3(0.6f, 2.3f, 0.6f));
        var turret = TowerParts.Turret(root, 2.7f);
        for (var i = 0; i < 2; i++)
        {
            Shapes.Add(turret, "Crystal", PrimitiveShape.Sphere, s_Crystal, new Vector3(i == 0 ? -0.25f : 0.25f, 0f, 0f),
                new Vector3(0.35f, 0.55f, 0.35f));
        }
        var hit = set.Pool(CombatEffects.Sparks("Twin laser hit", new Color(0.5f, 1f, 0.8f), 12, 0.18f));
        var shot = set.Pool(LaserTower.Shot(set, "Twin laser beam", s_Guns[6].damage, hit));
        // The same range sets the targetter's reach and, below, the beam's length, so the streak
        // is drawn as long as the tower can shoot.
        var targetter = TowerParts.Range(root, range, turret, searchRate: 0.1f);
        var launcher = TowerParts.Attack<HitscanLauncher>(root, targetter, shot, fireRate,
            TowerParts.Muzzles(turret, new Vector3(0f, 0f, 0.25f)), new Color(0.5f, 1f, 0.8f, 0.5f));
        var streak = CombatEffects.Beam(root, new Color(0.5f, 1f, 0.8f), range);
        // Shorter than the gap between shots, 1 / 3.5 or about 0.29 s, so one streak ends before
        // the next begins.
        streak.duration = 0.12f;
        launcher.fireParticleSystem = streak;
        // Needs both the streak and the targetter, so it comes after they are made.
        BeamLook.Add(root, streak, targetter, s_Rod, 0.1f);
    }

    static void SoldierTower(TowerSet set, Transform root)
    {
        for (var i = 0; i < 4; i++)
        {
            var x = (i & 1) == 0 ? -0.55f : 0.55f;
            var z = (i & 2) == 0 ? -0.55f : 0.55f;
            Shapes.Add(root, "Leg", PrimitiveShape.Cube, s_Timber, new Vector3(x, 1.1f, z), new Vector3(0.18f, 1.9f, 0.18f));
        }
        Shapes.Add(root, "Deck", PrimitiveShape.Cube, s_Timber, new Vector3(0f, 2.1f, 0f), new Vector3(1.6f, 0.15f, 1.6f));
        var turret = TowerParts.Turret(root, 2.2f);
        var muzzles = new Vector3[4];
        for (var i = 0; i < 4; i++)
        {
            var x = (i & 1) == 0 ? -0.4f : 0.4f;
            var z = (i & 2) == 0 ? -0.3f : 0.3f;
            Figure(turret, new Vector3(x, 0f, z), kneeling: false, scale: 0.7f);
            // Muzzles belong to the turret, not the scaled figure, so the rifle's offsets are
            // shrunk by hand: at scale 0.7 the rifle sits 0.12 × 0.7 ≈ 0.08 to the side and 1.05 ×
            // 0.7 ≈ 0.74 up. A new figure scale needs new numbers here.
            muzzles[i] = new Vector3(x + 0.08f, 0.75f, z + 0.5f);
        }
        // All four soldiers share one turret, targetter and launcher, so they turn together and
        // the table's rate belongs to the tower's launcher, not to each man.
        Gun(set, 7, root, turret, TowerParts.Muzzles(turret, muzzles));
    }
}
