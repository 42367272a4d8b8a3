/*
 * Fires the ballistic and homing launchers at a real target and follows the shot until it lands. A
 * test sets up a tower with one firing point and a muzzle effect, builds a poolable attack
 * template, launches it at a Walker, then steps physics and reads the target's health. Health
 * starts at 100 and a shot does 10 damage, so 90 means exactly one hit. Attacks that lack the
 * projectile part a launcher needs must end in one logged error. The Configure extension at the
 * end sets up a template's projectile after it has been added.
 */
using System.Numerics;
using ActionGameFramework.Health;
using ActionGameFramework.Projectiles;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Bastionfall.Game.Tests.Game.Level;
using Bastionfall.Game.Tests.Game.Towers.Projectiles;
using Bastionfall.Game.Tests.Game.Towers.Targetting;
using Core.Utilities;
using TowerDefense.Towers.Projectiles;
using TowerDefense.Towers.TowerLaunchers;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Towers.Launchers;

public sealed class ProjectileLauncherTests : IDisposable
{
    readonly GameTestWorld m_Tw = new();

    public ProjectileLauncherTests() => ProjectileFixture.Pools();

    public void Dispose() => m_Tw.Dispose();

    /// <summary>An armoured target eight units ahead, walking sideways.</summary>
    Targetable Walker(Vector3 velocity)
    {
        var target = ProjectileFixture.ArmouredTarget(new Vector3(0f, 0f, 8f));
        target.sceneObject.AddComponent<Walker>().velocity = velocity;
        // Physics runs a few steps before the target is handed back, so the launcher meets a
        // target already under way. Its position has shifted by then, so tests compare with
        // target.position and not with the starting point.
        m_Tw.PhysicsStep(3);
        return target;
    }

    /// <summary>
    /// The single firing point sits at (0, 1, 0), one unit above the tower's origin. The muzzle is
    /// returned but not connected, so a test that wants the effect must assign fireParticleSystem
    /// itself.
    /// </summary>
    static (T launcher, Transform point, ParticleSystem muzzle) Tower<T>() where T : Launcher, new()
    {
        var tower = new SceneObject("tower");
        var launcher = tower.AddComponent<T>();
        var muzzle = new SceneObject("muzzle", tower.transform).AddComponent<ParticleSystem>();
        muzzle.playOnEnable = false;
        return (launcher, LauncherFixture.FiringPoints(tower, 1)[0], muzzle);
    }

    /// <summary>
    /// Speed and angle can both be given, because the fire mode decides which one is the input:
    /// with UseLaunchSpeed the angle is worked out, and with UseLaunchAngle the speed is. The
    /// collider, body and damage parts are added before the projectile itself.
    /// </summary>
    static SceneObject Shell(BallisticFireMode mode, float speed = 0f, float angle = 0f) =>
        LauncherFixture.Attack<BallisticProjectile>("shell", t =>
        {
            t.AddComponent<SphereCollider>().radius = 0.1f;
            t.AddComponent<Body>();
            t.AddComponent<Damager>().damage = 10f;
            t.AddComponent<ContactDestroyer>();
        }).Configure<BallisticProjectile>(b =>
        {
            b.fireMode = mode;
            b.startSpeed = speed;
            b.firingAngle = angle;
            b.arcPreference = BallisticArcHeight.UseLow;
        });

    [Theory]
    [InlineData(BallisticFireMode.UseLaunchSpeed)]
    [InlineData(BallisticFireMode.UseLaunchAngle)]
    public void A_ballistic_shell_leads_a_walking_target_and_hits_it(BallisticFireMode mode)
    {
        var (launcher, point, muzzle) = Tower<BallisticLauncher>();
        launcher.fireParticleSystem = muzzle;
        var target = Walker(new Vector3(2f, 0f, 0f));

        launcher.Launch(target, Shell(mode, speed: 12f, angle: 30f), new[] { point });
        Assert.True(muzzle.isPlaying);
        Assert.Equal(point.position, muzzle.transform.position);
        // The muzzle points ahead of the target, at the leading point.
        Assert.True(muzzle.transform.forward.X > 0.05f);
        // 150 steps of 0.02 s make 3 s, well beyond the time of flight.
        m_Tw.PhysicsStep(150);

        Assert.Equal(90f, target.configuration.currentHealth);
    }

    [Fact]
    public void A_ballistic_attack_without_a_shell_is_reported_and_gone_at_once()
    {
        var (launcher, point, _) = Tower<BallisticLauncher>();
        var target = Walker(Vector3.Zero);
        using var log = Log.Capture();

        launcher.Launch(target, LauncherFixture.Attack<Damager>("not a shell"), new[] { point });

        Assert.Equal(1, log.Count(LogLevel.Error, "No ballistic projectile attached to projectile"));
        // The copy must be out of reach straight after the launch, before another frame has run.
        Assert.Null(SceneObject.FindFirst<Damager>());
        // One frame later it must be gone altogether. Passing true counts switched-off objects
        // too, so a copy merely put back in the pool would fail here.
        m_Tw.Step();
        Assert.Empty(PoolManager.instance.sceneObject.GetComponentsInChildren<Damager>(true));
    }

    [Fact]
    public void A_ballistic_shell_passes_through_the_levels_scenery_on_its_way_out()
    {
        var rampart = new SceneObject("rampart");
        // The wall spans y from 1 to 2 and z from 0.5 to 0.7. A shell leaving (0, 1, 0) at 45
        // degrees is at about y = 1.6 when z = 0.6, so it would strike the wall if the collision
        // were not ignored.
        rampart.transform.position = new Vector3(0f, 1.5f, 0.6f);
        var wall = rampart.AddComponent<BoxCollider>();
        wall.size = new Vector3(4f, 1f, 0.2f);
        // The level has to exist before the launch, since the wall counts as scenery only through
        // its environmentColliders.
        LevelFixture.Build(configure: m => m.environmentColliders = new Collider[] { wall });
        var (launcher, point, _) = Tower<BallisticLauncher>();
        var target = Walker(Vector3.Zero);

        launcher.Launch(target, Shell(BallisticFireMode.UseLaunchAngle, angle: 45f), new[] { point });
        m_Tw.PhysicsStep(150);

        Assert.Equal(90f, target.configuration.currentHealth);
    }

    [Fact]
    public void A_homing_launcher_fires_at_the_leading_point_with_the_target_set()
    {
        var (launcher, point, muzzle) = Tower<HomingLauncher>();
        launcher.fireParticleSystem = muzzle;
        var target = Walker(new Vector3(3f, 0f, 0f));
        var missile = LauncherFixture.Attack<HomingLinearProjectile>("missile", t =>
        {
            t.AddComponent<SphereCollider>().radius = 0.1f;
            // Without gravity the missile keeps its launch velocity, which the aim calculation
            // below depends on.
            t.AddComponent<Body>().useGravity = false;
            t.AddComponent<Damager>().damage = 10f;
            t.AddComponent<ContactDestroyer>();
        }).Configure<HomingLinearProjectile>(m => m.startSpeed = 8f);

        launcher.Launch(target, missile, new[] { point });
        var copy = PoolManager.instance.sceneObject.GetComponentInChildren<HomingLinearProjectile>();

        Assert.Same(target, copy.homingTarget);
        var velocity = copy.GetComponent<Body>().velocity;
        Assert.Equal(8f, velocity.Length(), 3);
        // About a second of flight: aimed some three units to the side the target walks.
        var aim = point.position + velocity / velocity.Z * (target.position.Z - point.position.Z);
        Assert.InRange(aim.X - target.position.X, 2.5f, 3.5f);
        Assert.True(Vector3.Distance(Vector3.Normalize(velocity), muzzle.transform.forward) < 1e-4f);
        m_Tw.PhysicsStep(100);
        Assert.Equal(90f, target.configuration.currentHealth);
    }

    [Fact]
    public void A_homing_launcher_reports_an_attack_without_a_missile()
    {
        var (launcher, point, _) = Tower<HomingLauncher>();
        using var log = Log.Capture();
        launcher.Launch(Walker(Vector3.Zero), LauncherFixture.Attack<Damager>(), new[] { point });
        Assert.Equal(1, log.Count(LogLevel.Error, "No HomingLinearProjectile attached to attack object"));
    }
}

public static class TemplateExtensions
{
    /// <summary>
    /// The part T must already be on the template, because its fields are set through GetComponent.
    /// Call this before the first launch, so that pooled copies are made from the finished
    /// template. Returning the template lets the call follow LauncherFixture.Attack directly.
    /// </summary>
    public static SceneObject Configure<T>(this SceneObject template, Action<T> configure)
    {
        configure(template.GetComponent<T>());
        return template;
    }
}
