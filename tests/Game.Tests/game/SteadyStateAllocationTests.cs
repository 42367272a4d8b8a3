using System.Numerics;
using ActionGameFramework.Audio;
using ActionGameFramework.Health;
using ActionGameFramework.Projectiles;
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Bastionfall.Engine.Rendering;
using Bastionfall.Game.Tests.Game.Level;
using Bastionfall.Game.Tests.Game.Towers.Launchers;
using Bastionfall.Game.Tests.Game.Towers.Projectiles;
using Bastionfall.Game.Tests.Game.Towers.Targetting;
using Core.Health;
using Core.Utilities;
using TowerDefense.Agents;
using TowerDefense.Economy;
using TowerDefense.Level;
using TowerDefense.Towers;
using TowerDefense.Towers.Projectiles;
using TowerDefense.Towers.TowerLaunchers;
using Xunit;
using static Bastionfall.Game.Tests.Game.Agents.AgentFixture;

namespace Bastionfall.Game.Tests.Game;

/// <summary>
/// What a fight does over and over allocates nothing once its pools and lists have grown. Each
/// test runs the same round a few times to warm up and then counts the bytes the next rounds
/// allocate on this thread: a count of bytes, not a time, and the same on every run.
/// </summary>
public sealed class SteadyStateAllocationTests : IDisposable
{
    readonly GameTestWorld m_Tw = new(seed: 5);

    public void Dispose() => m_Tw.Dispose();

    static long BytesAllocatedBy(Action round, int warmUp = 3, int measured = 10)
    {
        for (var i = 0; i < warmUp; i++)
            round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < measured; i++)
            round();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void An_enemy_taken_from_the_pool_hit_with_a_wired_sound_and_killed_for_loot_allocates_nothing()
    {
        var (player, enemies, _) = WeaponFixture.Sides();
        Ground();
        // A bare level: the level fixture's own listeners write down every change as text.
        var level = new SceneObject("level");
        level.SetActive(false);
        level.AddComponent<ScriptedWaves>();
        level.AddComponent<LevelManager>();
        level.SetActive(true);
        new SceneObject("pools").AddComponent<PoolManager>();
        var start = Node("start", new Vector3(-10f, 0f, 0f)).Activate();

        var template = Template(health: 10f, poolable: true, capacity: 1);
        var agent = template.GetComponent<Agent>();
        agent.configuration.alignment = WeaponFixture.Side(enemies);
        template.AddComponent<LootDrop>().lootDropped = 1;
        template.AddComponent<AudioSource>();
        var sound = template.AddComponent<HealthChangeAudioSource>();
        sound.soundSelector.healthChangeSounds.Add(new HealthChangeSound { healthChange = 100f, sound = new AudioClip() });
        var listener = template.AddComponent<DamageableListener>();
        listener.damaged.calls.Add(new WiredCall { target = sound, method = nameof(HealthChangeAudioSource.PlayHealthChangeSound) });
        listener.died.calls.Add(new WiredCall { target = sound, method = nameof(HealthChangeAudioSource.PlaySound) });
        var death = template.AddComponent<DeathEffect>();
        death.damageableBehaviour = agent;
        death.deathParticleSystemPrefab = Burst();
        var bar = new SceneObject("bar", template.transform).AddComponent<HealthVisualizer>();
        bar.damageableBehaviour = agent;

        var money = LevelManager.instance.currency;
        var startMoney = money.currentCurrency;
        void Life()
        {
            var enemy = Spawn(template, start);
            m_Tw.Step(3);
            enemy.TakeDamage(4f, enemy.position, player);
            enemy.TakeDamage(4f, enemy.position, player);
            m_Tw.Step();
            enemy.TakeDamage(4f, enemy.position, player);
            // The death effect goes back to its pool before the next life.
            m_Tw.Step(12);
        }

        Assert.Equal(0, BytesAllocatedBy(Life));
        Assert.Equal(startMoney + 13, money.currentCurrency);
        Assert.Equal(0, LevelManager.instance.numberOfEnemies);
    }

    [Fact]
    public void A_tower_range_and_its_missiles_with_enemies_coming_and_going_allocate_nothing()
    {
        ProjectileFixture.Pools();
        var targetter = WeaponFixture.Targetter(Vector3.Zero, radius: 5f);
        var launcher = targetter.sceneObject.AddComponent<HomingLauncher>();
        var points = LauncherFixture.FiringPoints(targetter.sceneObject, 2);
        var missile = LauncherFixture.Attack<HomingLinearProjectile>("missile", t =>
        {
            t.AddComponent<SphereCollider>().radius = 0.1f;
            t.AddComponent<Body>().useGravity = false;
            t.AddComponent<Damager>().damage = 1f;
            t.AddComponent<ContactDestroyer>();
            t.AddComponent<SelfDestroyTimer>().time = 2f;
        }).Configure<HomingLinearProjectile>(m => m.startSpeed = 15f);
        var north = ProjectileFixture.ArmouredTarget(new Vector3(-20f, 0f, 1f), health: 1000f);
        var south = ProjectileFixture.ArmouredTarget(new Vector3(-20f, 0f, -1f), health: 1000f);
        var lost = 0;
        targetter.lostTarget += () => lost++;

        void Pass()
        {
            north.configuration.SetHealth(1000f);
            south.configuration.SetHealth(1000f);
            // Both cross the range; the tower fires at its target every tenth step; the one it
            // aims at is taken out of play halfway, the other walks out.
            for (var step = 0; step < 60; step++)
            {
                north.GetComponent<Body>().MovePosition(new Vector3(-15f + step * 0.5f, 0f, 1f));
                south.GetComponent<Body>().MovePosition(new Vector3(-15f + step * 0.5f, 0f, -1f));
                m_Tw.PhysicsStep();
                if (step == 30)
                    targetter.GetTarget()?.Remove();
                if (step % 10 == 0 && targetter.GetTarget() is { } target)
                    launcher.Launch(target, missile, points);
            }
            north.GetComponent<Body>().position = new Vector3(-20f, 0f, 1f);
            south.GetComponent<Body>().position = new Vector3(-20f, 0f, -1f);
            // Whatever is still in the air goes back to its pool.
            m_Tw.PhysicsStep(120);
        }
        var pass = (Action)Pass;
        pass();
        var hurt = 1000f - south.configuration.currentHealth;
        var lostInOnePass = lost;

        Assert.Equal(0, BytesAllocatedBy(pass));
        Assert.True(hurt > 0f, "the missiles hit");
        // The target is lost when it is taken out and when it walks out, every pass alike.
        Assert.Equal(2, lostInOnePass);
        Assert.Equal(14 * lostInOnePass, lost);
        Assert.Empty(targetter.GetAllTargets());
    }

    static ParticleSystem Burst()
    {
        var t = SceneObject.CreateTemplate("burst");
        t.AddComponent<Poolable>().initialPoolCapacity = 1;
        var ps = t.AddComponent<ParticleSystem>();
        ps.looping = false;
        ps.duration = 0.1f;
        ps.bursts = new[] { new ParticleBurst(0f, 4) };
        t.AddComponent<SelfDestroyTimer>().time = 0.1f;
        return ps;
    }
}
