/*
 * Covers the two things that set the super tower's launcher apart: how it fires and how it ages. A
 * launch sends one homing missile along the turret's facing at a fixed tilt, even when a list of
 * targets is given. Its life count depends on the level: it waits while the player builds, starts
 * with the waves, restarts when the last wave has spawned, and then raises death on every frame.
 * SuperTower assembles the object, and the ageing tests record death events against Clock.time.
 * The order of building the level and the tower matters, since it decides which state the tower is
 * enabled in.
 */
using System.Numerics;
using ActionGameFramework.Health;
using ActionGameFramework.Projectiles;
using Bastionfall.Engine;
using Bastionfall.Game.Tests.Game.Level;
using Bastionfall.Game.Tests.Game.Towers.Projectiles;
using Bastionfall.Game.Tests.Game.Towers.Targetting;
using Core.Utilities;
using TowerDefense.Affectors;
using TowerDefense.Targetting;
using TowerDefense.Towers.TowerLaunchers;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Towers.Launchers;

public sealed class SuperTowerLauncherTests : IDisposable
{
    readonly GameTestWorld m_Tw = new();

    public SuperTowerLauncherTests() => ProjectileFixture.Pools();

    public void Dispose() => m_Tw.Dispose();

    /// <summary>
    /// A super tower: attack affector, its targetter with a turret, and the launcher, on one object
    /// assembled switched off so that it is enabled in one go.
    /// </summary>
    static (SuperTowerLauncher launcher, Targetter targetter, Transform[] points) SuperTower(bool active = true)
    {
        var tower = new SceneObject("super tower");
        // Switched off first, so that no part is enabled before the affector has its targetter and
        // the firing points exist.
        tower.SetActive(false);
        var targetter = WeaponFixture.Targetter(Vector3.Zero, radius: 20f);
        targetter.transform.SetParent(tower.transform);
        var affector = tower.AddComponent<AttackAffector>();
        // The launcher reaches the turret through this link. Without an affector a launch throws,
        // as the last test shows.
        affector.towerTargetter = targetter;
        var launcher = tower.AddComponent<SuperTowerLauncher>();
        var points = LauncherFixture.FiringPoints(tower, 2);
        tower.SetActive(active);
        return (launcher, targetter, points);
    }

    /// <summary>
    /// There is no Damager on this missile, so the tests look only at its flight and its target.
    /// </summary>
    static SceneObject Missile() =>
        LauncherFixture.Attack<HomingLinearProjectile>("missile", t =>
        {
            t.AddComponent<SphereCollider>().radius = 0.1f;
            t.AddComponent<Body>().useGravity = false;
        }).Configure<HomingLinearProjectile>(m => m.startSpeed = 10f);

    /// <summary>
    /// Takes the first active missile under the pool manager, so it is only meaningful while a
    /// single one is out.
    /// </summary>
    static HomingLinearProjectile LastOut() =>
        PoolManager.instance.sceneObject.GetComponentInChildren<HomingLinearProjectile>();

    [Theory]
    [InlineData(0f, 45f, 45f)]
    [InlineData(90f, 45f, 45f)]
    [InlineData(0f, 20f, 20f)]
    [InlineData(0f, -10f, -10f)]
    public void The_missile_leaves_tilted_from_the_turrets_facing_even_at_a_level_target(float turretYaw,
        float adjustment, float expectedElevation)
    {
        var (launcher, targetter, points) = SuperTower();
        // The adjustment alone sets the elevation. The target is level with the firing point at y
        // = 1, so an aimed shot would leave flat.
        launcher.fireVectorXRotationAdjustment = adjustment;
        targetter.turret.rotation = MathUtil.Euler(0f, turretYaw, 0f);
        // The target stands off to the left, away from both turret facings tested, which shows
        // that the first heading comes from the turret and not from the target.
        var target = WeaponFixture.Target(new Vector3(-6f, 1f, 8f));

        // This overload expects an attack already taken from its pool, so the test does the step
        // that the list overload does by itself.
        launcher.Launch(target, Poolable.TryGetPoolable(Missile()), points[0]);

        var missile = LastOut();
        var velocity = missile.GetComponent<Body>().velocity;
        var horizontal = velocity with { Y = 0f };
        // Elevation is the angle between the velocity and its flat part: at speed 10 and 45
        // degrees both are about 7.07, and Atan2 gives 45 back. A downward tilt comes out
        // negative.
        Assert.Equal(expectedElevation, FloatMath.Atan2(velocity.Y, horizontal.Length()) * MathUtil.Rad2Deg, 2);
        Assert.True(MathUtil.Angle(targetter.turret.forward, horizontal) < 0.01f);
        Assert.Equal(10f, velocity.Length(), 3);
        Assert.Same(target, missile.homingTarget);
        Assert.Equal(points[0].position, missile.transform.position);
    }

    [Fact]
    public void A_volley_at_many_targets_is_one_missile_at_one_of_them_chosen_at_random()
    {
        var (launcher, _, points) = SuperTower();
        var targets = new List<Targetable>();
        for (var i = 0; i < 3; i++)
            targets.Add(WeaponFixture.Target(new Vector3(i * 2f, 0f, 8f), name: $"target {i}"));
        var missile = Missile();
        var chosen = new Dictionary<Targetable, int>();

        for (var i = 0; i < 600; i++)
        {
            launcher.Launch(targets, missile, points);
            var copies = PoolManager.instance.sceneObject.GetComponentsInChildren<HomingLinearProjectile>();
            // A launcher that served each target would have three missiles out here.
            var copy = Assert.Single(copies);
            chosen[copy.homingTarget] = chosen.GetValueOrDefault(copy.homingTarget) + 1;
            // The missile goes back before the next volley, otherwise Assert.Single would find
            // two.
            Poolable.TryPool(copy.sceneObject);
        }

        Assert.Equal(3, chosen.Count);
        // 600 volleys over 3 targets give 200 each on average, with a standard deviation of about
        // 11.5, so the band of 50 either way is over four deviations wide.
        Assert.All(chosen.Values, n => Assert.InRange(n, 150, 250));
    }

    [Fact]
    public void Built_before_the_waves_it_counts_its_life_from_the_start_of_the_waves()
    {
        // The level comes first, so the tower is enabled while the level is still in its building
        // phase.
        var level = LevelFixture.Build();
        var (launcher, _, points) = SuperTower();
        var deaths = new List<float>();
        launcher.death.AddListener(() => deaths.Add(Clock.time));

        // It fires normally while the player builds, and does not age.
        var target = WeaponFixture.Target(new Vector3(0f, 0f, 8f));
        launcher.Launch(target, Poolable.TryGetPoolable(Missile()), points[0]);
        // Twice the 10 s life span passes, so ageing during the building phase would show up as a
        // death.
        m_Tw.StepSeconds(20f);
        Assert.Empty(deaths);

        level.manager.BuildingCompleted();
        var wavesStarted = Clock.time;
        m_Tw.StepSeconds(9.9f);
        Assert.Empty(deaths);
        m_Tw.StepSeconds(0.2f);
        // The count is checked once a frame, so the first death may come up to one frame after the
        // full 10 s. The extra 1e-3 absorbs float rounding.
        Assert.InRange(deaths[0] - wavesStarted, 10f - 1e-3f, 10f + GameTestWorld.k_Frame + 1e-3f);

        // From then on, every frame.
        var count = deaths.Count;
        m_Tw.Step(5);
        // The death event is not raised just once: five more frames bring five more calls, so
        // listeners must cope with repeats.
        Assert.Equal(count + 5, deaths.Count);
    }

    [Fact]
    public void The_last_wave_spawning_restarts_the_life_count()
    {
        var level = LevelFixture.Build();
        var (launcher, _, _) = SuperTower();
        var deaths = new List<float>();
        launcher.death.AddListener(() => deaths.Add(Clock.time));

        level.manager.BuildingCompleted();
        m_Tw.StepSeconds(6f);
        level.waves.FinishSpawning();
        var restarted = Clock.time;
        // 6 + 9.9 = 15.9 s have passed since the waves began, well over 10 s. No death yet means
        // that the count went back to zero at the restart.
        m_Tw.StepSeconds(9.9f);
        Assert.Empty(deaths);
        m_Tw.StepSeconds(0.2f);
        Assert.InRange(deaths[0] - restarted, 10f - 1e-3f, 10f + GameTestWorld.k_Frame + 1e-3f);
    }

    [Fact]
    public void Built_while_the_waves_run_it_starts_ageing_at_once_and_a_disabled_one_is_silent()
    {
        var level = LevelFixture.Build();
        level.manager.BuildingCompleted();
        // Enabled while the waves are already running, so no later level event is needed to start
        // the count.
        var (launcher, _, _) = SuperTower();
        // Enabled again with a shorter life, which starts a fresh count.
        launcher.towerLifeSpan = 2f;
        launcher.enabled = false;
        launcher.enabled = true;
        var deaths = 0;
        launcher.death.AddListener(() => deaths++);

        m_Tw.StepSeconds(2.1f);
        // Only more than zero is asked for, because the event repeats each frame and the exact
        // number depends on the frame length.
        Assert.True(deaths > 0);

        launcher.enabled = false;
        var before = deaths;
        m_Tw.Step(10);
        Assert.Equal(before, deaths);
    }

    [Fact]
    public void Without_a_level_it_never_ages()
    {
        var (launcher, _, _) = SuperTower();
        var deaths = 0;
        launcher.death.AddListener(() => deaths++);
        // 15 s is longer than the 10 s life span, so a count started without a level would have
        // run out.
        m_Tw.StepSeconds(15f);
        Assert.Equal(0, deaths);
    }

    [Fact]
    public void Without_an_attack_affector_turret_the_launch_is_refused()
    {
        var tower = new SceneObject("bare");
        var launcher = tower.AddComponent<SuperTowerLauncher>();
        var point = LauncherFixture.FiringPoints(tower, 1)[0];
        var target = WeaponFixture.Target(new Vector3(0f, 0f, 8f));

        // The exception type is matched exactly, and the message must name the missing attack
        // affector so that a wrongly built tower can be put right.
        var e = Assert.Throws<InvalidOperationException>(() => launcher.Launch(target, Poolable.TryGetPoolable(Missile()), point));
        Assert.Contains("attack affector", e.Message, StringComparison.Ordinal);
    }
}
