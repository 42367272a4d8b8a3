/*
 * Checks the delayed instant-hit attack against armoured targets that start with 100 health. The
 * constructor sets up the pool manager, which must exist before a test takes a copy of an attack.
 * A test then builds a template with Attack, takes a copy, sends it with AttackEnemy and steps the
 * world by hand past the delay. The outcome is read from the target's health, from whether the
 * attack is back in its pool, and from particle effects found under the pool manager.
 */
using System.Numerics;
using ActionGameFramework.Health;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Bastionfall.Game.Tests.Game.Towers.Targetting;
using Core.Utilities;
using TowerDefense.Towers.Projectiles;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Towers.Projectiles;

/// <summary>
/// xUnit creates a new instance for each test, so no world, pool or target carries over from one
/// case to the next.
/// </summary>
public sealed class HitscanAttackTests : IDisposable
{
    readonly GameTestWorld m_Tw = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the world already exists when the
    /// pool manager's scene object is made.
    /// </summary>
    public HitscanAttackTests() => ProjectileFixture.Pools();

    public void Dispose() => m_Tw.Dispose();

    static HitscanAttack Attack(float damage, float delay, ParticleSystem effect = null)
    {
        var template = SceneObject.CreateTemplate("zap");
        template.AddComponent<Poolable>().initialPoolCapacity = 1;
        var damager = template.AddComponent<Damager>();
        damager.damage = damage;
        damager.collisionParticles = effect;
        var attack = template.AddComponent<HitscanAttack>();
        attack.delay = delay;
        return attack;
    }

    /// <summary>
    /// The sparks neither start on enable nor loop, so one found playing was started by the hit.
    /// </summary>
    static ParticleSystem SparkTemplate()
    {
        var template = SceneObject.CreateTemplate("sparks");
        template.AddComponent<Poolable>().initialPoolCapacity = 1;
        var sparks = template.AddComponent<ParticleSystem>();
        sparks.playOnEnable = false;
        sparks.looping = false;
        return sparks;
    }

    [Fact]
    public void The_hit_lands_once_after_the_delay_with_the_attack_already_back_in_its_pool()
    {
        var target = ProjectileFixture.ArmouredTarget(new Vector3(0f, 0f, 4f));
        // A damage zone does not scale a hit-scan hit.
        target.GetComponent<DamageCollider>().damageScale = 3f;
        var zap = ProjectileFixture.Copy(Attack(12f, 0.25f));
        // Time and pool state are captured inside the damage event, since after the full second of
        // stepping they would only show the end state.
        var hits = new List<(float at, bool attackPooled)>();
        target.configuration.damaged += _ => hits.Add((Clock.time, ProjectileFixture.IsPooled(zap)));

        m_Tw.PhysicsStep();
        var start = Clock.time;
        zap.AttackEnemy(new Vector3(0f, 1f, 0f), target);
        Assert.Equal(new Vector3(0f, 1f, 0f), zap.origin);
        m_Tw.StepSeconds(1f);

        var hit = Assert.Single(hits);
        Assert.InRange(hit.at - start, 0.25f, 0.25f + 0.021f);
        Assert.True(hit.attackPooled);
        // 100 - 12 = 88; had the zone's scale of 3 applied, 64 would be left.
        Assert.Equal(88f, target.configuration.currentHealth);
    }

    [Fact]
    public void The_hit_plays_the_damagers_effect_at_the_enemy()
    {
        var target = ProjectileFixture.ArmouredTarget(new Vector3(2f, 0f, 4f));
        var sparks = SparkTemplate();
        var zap = ProjectileFixture.Copy(Attack(1f, 0.1f, sparks));
        zap.AttackEnemy(Vector3.Zero, target);
        m_Tw.StepSeconds(0.2f);

        var played = PoolManager.instance.sceneObject.GetComponentsInChildren<ParticleSystem>();
        var effect = Assert.Single(played);
        Assert.True(effect.isPlaying);
        Assert.Equal(target.position, effect.transform.position);
    }

    [Fact]
    public void An_enemy_gone_before_the_delay_is_not_hit_and_the_attack_still_goes_back()
    {
        var target = ProjectileFixture.ArmouredTarget(new Vector3(0f, 0f, 4f));
        var zap = ProjectileFixture.Copy(Attack(12f, 0.25f, SparkTemplate()));
        zap.AttackEnemy(Vector3.Zero, target);
        // Only 0.1 s of the 0.25 s delay has passed, so the hit is still pending when the enemy is
        // switched off.
        m_Tw.StepSeconds(0.1f);
        target.sceneObject.SetActive(false);
        var health = target.configuration.currentHealth;

        m_Tw.StepSeconds(0.5f);

        Assert.Equal(health, target.configuration.currentHealth);
        Assert.True(ProjectileFixture.IsPooled(zap));
        Assert.Empty(PoolManager.instance.sceneObject.GetComponentsInChildren<ParticleSystem>());
    }

    [Fact]
    public void A_pooled_attack_sent_again_hits_its_new_enemy_after_a_full_delay()
    {
        var first = ProjectileFixture.ArmouredTarget(new Vector3(0f, 0f, 4f));
        var second = ProjectileFixture.ArmouredTarget(new Vector3(0f, 0f, -4f));
        var template = Attack(10f, 0.25f);
        var zap = ProjectileFixture.Copy(template);
        zap.AttackEnemy(Vector3.Zero, first);
        m_Tw.StepSeconds(0.5f);

        // Getting the same instance back is the point of the test: state left from the first
        // attack would show in the second.
        Assert.Same(zap, ProjectileFixture.Copy(template));
        zap.AttackEnemy(Vector3.Zero, second);
        // 0.2 s is short of the delay and 0.3 s is past it, so time left over from the first use
        // would show as an early hit.
        m_Tw.StepSeconds(0.2f);
        Assert.Equal(100f, second.configuration.currentHealth);
        m_Tw.StepSeconds(0.1f);
        Assert.Equal(90f, second.configuration.currentHealth);
        Assert.Equal(90f, first.configuration.currentHealth);
    }
}
