/*
 * Drives a projectile's trail effect through its life: launched, followed, released and reused
 * from the pool. A test opens a GameTestWorld first, because LiveEffect searches the current
 * world's active scene. Build then makes the pool manager and two templates, and Launch takes a
 * missile from the pool, poses it and fires it, which brings out the trail. Returning the missile
 * with Poolable.TryPool ends the following, and what happens next depends on whether the trail
 * template carries a SelfDestroyTimer.
 */
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Core.Utilities;
using TowerDefense.Effects;
using TowerDefense.Towers;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Towers.Effects;

public sealed class ProjectileEffectTests
{
    sealed class Scene
    {
        public SceneObject effectTemplate;
        public SceneObject projectileTemplate;
        public PoolManager pools;
    }

    /// <summary>
    /// The timer is optional because it selects the ending: with one the trail outlives its missile
    /// by timerTime seconds, without one it is pooled together with the missile. timerTime has no
    /// effect when withTimer is false.
    /// </summary>
    static Scene Build(bool withTimer, float timerTime = 0.5f)
    {
        var s = new Scene { pools = new SceneObject("pools").AddComponent<PoolManager>() };

        // Both templates get a pool capacity of 1, so a second launch after a return can be
        // expected to hand back the very same objects.
        s.effectTemplate = SceneObject.CreateTemplate("trail");
        s.effectTemplate.AddComponent<PoolableEffect>().initialPoolCapacity = 1;
        s.effectTemplate.AddComponent<ParticleSystem>();
        s.effectTemplate.AddComponent<TrailRenderer>();
        if (withTimer)
            s.effectTemplate.AddComponent<SelfDestroyTimer>().time = timerTime;

        s.projectileTemplate = SceneObject.CreateTemplate("missile");
        s.projectileTemplate.AddComponent<Poolable>().initialPoolCapacity = 1;
        s.projectileTemplate.AddComponent<FakeProjectile>();
        s.projectileTemplate.AddComponent<ProjectileEffect>().effectPrefab = s.effectTemplate;
        return s;
    }

    /// <summary>
    /// The pose is set before Fire, since the effect is expected at the missile's position and
    /// rotation as soon as this returns, with no frame run in between.
    /// </summary>
    static SceneObject Launch(Scene s, Vector3 at, Quaternion facing)
    {
        var missile = Poolable.TryGetPoolable(s.projectileTemplate);
        missile.transform.SetParent(null);
        missile.transform.SetPositionAndRotation(at, facing);
        missile.GetComponent<FakeProjectile>().Fire();
        return missile;
    }

    /// <summary>
    /// Single throws unless exactly one root is called "trail". A pooled trail hangs under the pool
    /// manager and is no root, so this finds a trail only while it is out.
    /// </summary>
    static SceneObject LiveEffect(Scene s) =>
        World.current.scenes.activeScene.roots.Single(r => r.name == "trail");

    [Fact]
    public void Firing_places_a_switched_on_effect_that_follows_the_position_but_not_the_turn()
    {
        using var w = new GameTestWorld();
        var s = Build(withTimer: true);
        var facing = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        var missile = Launch(s, new Vector3(1, 2, 3), facing);

        var effect = LiveEffect(s);
        Assert.Null(effect.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), effect.transform.position);
        Assert.Equal(facing, effect.transform.rotation);
        Assert.False(effect.GetComponent<SelfDestroyTimer>().enabled);
        Assert.True(effect.GetComponent<ParticleSystem>().emissionEnabled);
        Assert.True(effect.GetComponent<TrailRenderer>().enabled);

        // Position and rotation change together, so one frame shows that the effect takes the
        // first and keeps the launch facing.
        missile.transform.SetPositionAndRotation(new Vector3(4, 2, 3), Quaternion.Identity);
        w.Step();
        Assert.Equal(new Vector3(4, 2, 3), effect.transform.position);
        Assert.Equal(facing, effect.transform.rotation);
    }

    [Fact]
    public void The_effect_fades_out_on_its_own_timer_after_the_projectile_goes()
    {
        using var w = new GameTestWorld();
        var s = Build(withTimer: true, timerTime: 0.5f);
        var missile = Launch(s, Vector3.Zero, Quaternion.Identity);
        var effect = LiveEffect(s);
        // Had the 0.5 s timer run during this third of a second, it would be over at 0.33 + 0.25 =
        // 0.58 s, before the first check that the effect is still active below.
        w.StepBy(1f / 3f); // the timer is held while the effect follows

        Poolable.TryPool(missile);
        Assert.True(effect.GetComponent<SelfDestroyTimer>().enabled);
        Assert.False(effect.GetComponent<ParticleSystem>().isPlaying); // stopped: particles fade out
        Assert.True(effect.activeSelf);

        // The missile is already back in the pool; moving it far away shows whether the effect
        // still hangs on to it.
        missile.transform.position = new Vector3(50, 0, 0);
        w.StepBy(0.25f);
        Assert.True(effect.activeSelf);
        Assert.NotEqual(new Vector3(50, 0, 0), effect.transform.position); // no longer followed
        // The second quarter second brings the time since release to 0.5 s, the timer's full
        // length, so the effect goes inactive and back under the pool manager.
        w.StepBy(0.25f);
        Assert.False(effect.activeSelf);
        Assert.Same(s.pools.transform, effect.transform.parent);
    }

    [Fact]
    public void Without_a_timer_the_effect_is_pooled_the_moment_the_projectile_is_disabled()
    {
        using var w = new GameTestWorld();
        var s = Build(withTimer: false);
        var missile = Launch(s, Vector3.Zero, Quaternion.Identity);
        var effect = LiveEffect(s);
        var particles = effect.GetComponent<ParticleSystem>();
        // Live particles are needed here, or the count of 0 after pooling would hold even if
        // nothing had been cleared.
        particles.Emit(12);

        Poolable.TryPool(missile);

        Assert.False(effect.activeSelf);
        Assert.False(particles.emissionEnabled);
        Assert.Equal(0, particles.particleCount);
    }

    [Fact]
    public void The_next_launch_gets_the_effect_back_switched_on_with_cleared_particles()
    {
        using var w = new GameTestWorld();
        var s = Build(withTimer: false);
        var missile = Launch(s, Vector3.Zero, Quaternion.Identity);
        var effect = LiveEffect(s);
        Poolable.TryPool(missile);
        // Particles emitted after the return can't have been removed by it, so the count of 0
        // further down must come from the new launch.
        effect.GetComponent<ParticleSystem>().Emit(3); // left over while it sat in the pool

        var again = Launch(s, Vector3.One, Quaternion.Identity);

        Assert.Same(missile, again);
        Assert.Same(effect, LiveEffect(s));
        Assert.True(effect.activeSelf);
        Assert.True(effect.GetComponent<ParticleSystem>().emissionEnabled);
        Assert.Equal(0, effect.GetComponent<ParticleSystem>().particleCount);
    }

    [Fact]
    public void An_explicit_follow_transform_is_kept_in_copies()
    {
        using var w = new GameTestWorld();
        var s = Build(withTimer: false);
        // The nozzle is a child of the template, so each copy has a nozzle of its own. The copied
        // reference has to lead to that one: missile at X 10 plus local Z 2 gives (10, 0, 2),
        // while the template's nozzle would know nothing of the 10.
        var nozzle = new SceneObject("nozzle", s.projectileTemplate.transform);
        nozzle.transform.localPosition = new Vector3(0, 0, 2);
        s.projectileTemplate.GetComponent<ProjectileEffect>().followTransform = nozzle.transform;

        Launch(s, new Vector3(10, 0, 0), Quaternion.Identity);

        Assert.Equal(new Vector3(10, 0, 2), LiveEffect(s).transform.position);
    }

    [Fact]
    public void A_projectile_effect_without_a_projectile_says_what_is_missing()
    {
        using var w = new GameTestWorld();
        // The exception comes out of AddComponent itself, so the missing component is reported on
        // adding and not at the first launch.
        var e = Assert.Throws<InvalidOperationException>(() => new SceneObject("orphan").AddComponent<ProjectileEffect>());
        Assert.Contains("projectile", e.Message);
    }
}
