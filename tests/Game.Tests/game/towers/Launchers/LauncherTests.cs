/*
 * Checks how launchers turn a launch request into shots: which firing point is used, where the
 * attack copy comes from, and what happens when an input is missing. The firing-point tests use a
 * RecordingLauncher, which only lists its shots, so the choices made by the base launcher can be
 * read back without anything flying. The hit-scan tests use the real launcher and step the world
 * until damage would have landed. xUnit builds a new instance for each test, so every test gets
 * its own world, then the pools, and Dispose ends that world afterwards.
 */
using System.Numerics;
using ActionGameFramework.Health;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Bastionfall.Game.Tests.Game.Towers.Projectiles;
using Bastionfall.Game.Tests.Game.Towers.Targetting;
using Core.Utilities;
using TowerDefense.Towers.Projectiles;
using TowerDefense.Towers.TowerLaunchers;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Towers.Launchers;

public sealed class LauncherTests : IDisposable
{
    readonly GameTestWorld m_Tw = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the world already exists when the
    /// pools are set up in it.
    /// </summary>
    public LauncherTests() => ProjectileFixture.Pools();

    public void Dispose() => m_Tw.Dispose();

    /// <summary>
    /// The points are children of the tower, and their array order is the index order that the
    /// assertions rely on.
    /// </summary>
    static (RecordingLauncher launcher, Transform[] points) Tower(int points)
    {
        var tower = new SceneObject("tower");
        return (tower.AddComponent<RecordingLauncher>(), LauncherFixture.FiringPoints(tower, points));
    }

    /// <summary>
    /// Targets stand one unit apart along X and five units ahead, and their numbered names tell
    /// them apart when an assertion fails.
    /// </summary>
    static List<Targetable> Targets(int count)
    {
        var targets = new List<Targetable>();
        for (var i = 0; i < count; i++)
            targets.Add(WeaponFixture.Target(new Vector3(i, 0f, 5f), name: $"target {i}"));
        return targets;
    }

    [Fact]
    public void Three_targets_and_two_firing_points_fire_from_points_0_1_0_in_target_order()
    {
        var (launcher, points) = Tower(2);
        var targets = Targets(3);
        var attack = LauncherFixture.Attack<Damager>();

        launcher.Launch(targets, attack, points);

        Assert.Equal(targets, launcher.launches.Select(l => l.enemy));
        // The list overload walks the points in step with the targets and wraps round: target 2
        // with two points gives 2 % 2 = 0, so points[0] fires again.
        Assert.Equal(new[] { points[0], points[1], points[0] }, launcher.launches.Select(l => l.point));
        // Each target gets a copy of its own, from the pool.
        Assert.Equal(3, launcher.launches.Select(l => l.attack).Distinct().Count());
        Assert.All(launcher.launches, l => Assert.NotNull(l.attack.GetComponent<Poolable>().pool));
    }

    /// <summary>
    /// The single-target overload picks its point at random, unlike the list overload. With 4000
    /// shots over 4 points, 1000 are expected at each, with a standard deviation of about 27, so
    /// the band of 150 either way is over five deviations wide and a chance failure is very
    /// unlikely.
    /// </summary>
    [Fact]
    public void A_single_target_launch_picks_each_of_four_firing_points_about_a_quarter_of_the_time()
    {
        var (launcher, points) = Tower(4);
        var target = Targets(1)[0];
        var attack = LauncherFixture.Attack<Damager>();

        for (var i = 0; i < 4000; i++)
        {
            launcher.Launch(target, attack, points);
            // The newest copy goes back before the next shot, so the loop does not leave 4000
            // attacks active in the world.
            Poolable.TryPool(launcher.launches[^1].attack);
        }

        foreach (var point in points)
            Assert.InRange(launcher.launches.Count(l => l.point == point), 850, 1150);
    }

    [Fact]
    public void An_attack_template_that_is_not_poolable_fires_nothing_and_leaves_no_copy()
    {
        var (launcher, points) = Tower(2);
        var targets = Targets(3);
        // Built by hand because LauncherFixture.Attack would add the Poolable that this test needs
        // to be absent.
        var template = SceneObject.CreateTemplate("loose");
        template.AddComponent<Damager>();

        // Both overloads are tried, since each takes its own route to a copy of the template.
        launcher.Launch(targets[0], template, points);
        launcher.Launch(targets, template, points);

        Assert.Empty(launcher.launches);
        // A copy made and then abandoned would be found here through its Damager.
        Assert.Null(SceneObject.FindFirst<Damager>());
    }

    [Fact]
    public void No_targets_fire_nothing_and_no_firing_points_are_an_error()
    {
        var (launcher, points) = Tower(1);
        var attack = LauncherFixture.Attack<Damager>();
        // An empty target list is a normal case that does nothing, even though a firing point is
        // there.
        launcher.Launch(new List<Targetable>(), attack, points);
        Assert.Empty(launcher.launches);

        var target = Targets(1)[0];
        // Assert.Throws accepts exactly ArgumentException and not a derived type, so a change to a
        // more specific exception breaks this test.
        Assert.Throws<ArgumentException>(() => launcher.Launch(target, attack, Array.Empty<Transform>()));
        Assert.Throws<ArgumentException>(() => launcher.Launch(new List<Targetable> { target }, attack,
            Array.Empty<Transform>()));
        Assert.Empty(launcher.launches);
    }

    [Fact]
    public void The_muzzle_effect_is_moved_to_the_firing_point_turned_to_the_aim_and_played()
    {
        var tower = new SceneObject("tower");
        var launcher = tower.AddComponent<RecordingLauncher>();
        var muzzle = new SceneObject("muzzle", tower.transform).AddComponent<ParticleSystem>();
        muzzle.playOnEnable = false;

        // The aim runs from the first point to the second: (1, 2, 8) - (1, 2, 3) = (0, 0, 5),
        // which normalises to the unit Z expected below.
        launcher.PlayParticles(muzzle, new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 8f));
        // A launcher may have no muzzle effect, so null has to pass without an exception.
        launcher.PlayParticles(null, Vector3.Zero, Vector3.One);

        Assert.Equal(new Vector3(1f, 2f, 3f), muzzle.transform.position);
        Assert.True(Vector3.Distance(Vector3.UnitZ, muzzle.transform.forward) < 1e-5f);
        Assert.True(muzzle.isPlaying);
    }

    [Fact]
    public void The_hit_scan_launcher_sends_the_attack_from_the_firing_point_at_the_enemy()
    {
        var tower = new SceneObject("tower");
        var launcher = tower.AddComponent<HitscanLauncher>();
        var points = LauncherFixture.FiringPoints(tower, 1);
        var target = ProjectileFixture.ArmouredTarget(new Vector3(0f, 0f, 5f));
        // The configure step runs before the HitscanAttack is added, so the Damager is already on
        // the object when the attack part arrives.
        var attack = LauncherFixture.Attack<HitscanAttack>(configure: t => t.AddComponent<Damager>().damage = 4f);
        attack.GetComponent<HitscanAttack>().delay = 0.2f;

        launcher.Launch(target, attack, points);
        // Launch returns nothing, so the copy is looked up under the pool manager, where active
        // copies are found.
        var zap = PoolManager.instance.sceneObject.GetComponentInChildren<HitscanAttack>();
        Assert.Equal(points[0].position, zap.transform.position);
        Assert.Equal(points[0].position, zap.origin);
        // 0.3 s outlasts the 0.2 s delay, so the hit has landed by now: 100 - 4 = 96 health.
        m_Tw.StepSeconds(0.3f);

        Assert.Equal(96f, target.configuration.currentHealth);
    }

    [Fact]
    public void The_hit_scan_launcher_ignores_an_attack_without_a_hit_scan_part()
    {
        var tower = new SceneObject("tower");
        var launcher = tower.AddComponent<HitscanLauncher>();
        var target = ProjectileFixture.ArmouredTarget(new Vector3(0f, 0f, 5f));
        using var log = Log.Capture();

        launcher.Launch(target, LauncherFixture.Attack<Damager>(), LauncherFixture.FiringPoints(tower, 1));
        m_Tw.StepSeconds(0.5f);

        // The missing part is passed over silently here, whereas the ballistic and homing
        // launchers log an error for it.
        Assert.Empty(log.entries);
        Assert.Equal(100f, target.configuration.currentHealth);
    }
}
