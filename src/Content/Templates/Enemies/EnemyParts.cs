using System.Numerics;
using ActionGameFramework.Health;
using Bastionfall.Content.Sounds;
using Bastionfall.Content.Templates.Towers;
using Bastionfall.Engine;
using Bastionfall.Engine.Navigation;
using Bastionfall.Engine.Rendering;
using Core.Health;
using Core.Utilities;
using TowerDefense.Affectors;
using TowerDefense.Agents;
using TowerDefense.Economy;
using TowerDefense.Targetting;
using TowerDefense.Towers.Projectiles;
using TowerDefense.Towers.TowerLaunchers;

namespace Bastionfall.Content.Templates.Enemies;

/// <summary>The values an enemy template starts with; a level's agent type may change most of them.</summary>
internal readonly record struct EnemyStats(float speed, float acceleration, float angularSpeed, float radius, float height,
    float health, float damage, int loot);

/// <summary>
/// What every enemy template is made of. Its root carries the navigation agent, the agent, a solid
/// capsule on a kinematic body (node volumes and shots notice colliders that belong to a body),
/// the damage zone shots hurt it through, the damager its base attack hits with, the base attack
/// itself, its loot, its death burst and the pool marker; its look and health bar hang below.
/// </summary>
internal static class EnemyParts
{
    public static T Root<T>(string name, EnemyStats stats, Color debris, float capsuleBase = 0f, ParticleSystem deathBurst = null)
        where T : Agent, new()
    {
        var t = SceneObject.CreateTemplate(name);
        t.layer = ContentLayers.k_Enemies;

        var nav = t.AddComponent<NavAgent>();
        nav.speed = stats.speed;
        nav.acceleration = stats.acceleration;
        nav.angularSpeed = stats.angularSpeed;
        nav.radius = stats.radius;

        var agent = t.AddComponent<T>();
        agent.configuration = new Damageable { maxHealth = stats.health, startingHealth = stats.health };
        var aim = new SceneObject("Aim", t.transform);
        aim.transform.localPosition = new Vector3(0f, capsuleBase + stats.height * 0.55f, 0f);
        agent.targetTransform = aim.transform;
        agent.appliedEffectOffset = new Vector3(0f, capsuleBase + stats.height * 0.45f, 0f);
        agent.appliedEffectScale = stats.radius / 0.45f;

        var capsule = t.AddComponent<CapsuleCollider>();
        capsule.radius = stats.radius;
        capsule.height = stats.height;
        capsule.centre = new Vector3(0f, capsuleBase + stats.height * 0.5f, 0f);
        var body = t.AddComponent<Body>();
        body.isKinematic = true;
        body.useGravity = false;
        t.AddComponent<DamageCollider>().damageableBehaviour = agent;

        t.AddComponent<Damager>().damage = stats.damage;
        t.AddComponent<HomeBaseAttacker>();
        t.AddComponent<LootDrop>().lootDropped = stats.loot;
        var death = t.AddComponent<DeathEffect>();
        death.damageableBehaviour = agent;
        death.deathParticleSystemPrefab = GameAudio.WithSound(deathBurst ?? CombatEffects.Debris($"{name} debris", debris), GameSounds.enemyDeath, 0.8f);
        // A burst lasts about a second and a half; even a crowd under heavy fire shows one per few dozen.
        death.deathParticleSystemPrefab.sceneObject.GetComponent<Poolable>().copiesPerUser = 1f / 64f;
        death.deathEffectOffset = agent.appliedEffectOffset;
        t.AddComponent<Poolable>().initialPoolCapacity = 6;

        // Small, and only once hurt: a crowd at full health is not a field of green bars.
        HealthBars.Add(t.transform, agent, capsuleBase + stats.height + 0.35f, Math.Clamp(stats.radius * 1.8f, 0.55f, 1.5f),
            showWhenFull: false);
        t.AddComponent<HitFlash>().damageableBehaviour = agent;
        return agent;
    }

    /// <summary>
    /// The weapon an attacking agent turns on a tower that blocks it: a short-reach sensor on a
    /// child (it is moved to where the blocked way ends, so it must not be the agent's own object)
    /// that sees towers only, and instant hits of <paramref name="damage"/> every 1 / <paramref name="fireRate"/> s.
    /// </summary>
    public static AttackAffector Weapon(SceneObject agent, float reach, float damage, float fireRate, Vector3 muzzle, Color flash)
    {
        var weapon = new SceneObject("Weapon", agent.transform);
        var affector = weapon.AddComponent<AttackAffector>();
        var launcher = weapon.AddComponent<HitscanLauncher>();

        var sensor = new SceneObject("Sensor", weapon.transform);
        sensor.layer = ContentLayers.k_EnemyRanges;
        var sphere = sensor.AddComponent<SphereCollider>();
        sphere.radius = reach;
        sphere.isTrigger = true;
        // Off until the way is blocked; the switch below turns it on when it is needed.
        sphere.enabled = false;
        var targetter = sensor.AddComponent<Targetter>();
        targetter.attachedCollider = sphere;
        targetter.searchRate = 0.25f;

        var point = new SceneObject("Muzzle", weapon.transform);
        point.transform.localPosition = muzzle;

        affector.towerTargetter = targetter;
        affector.fireRate = fireRate;
        affector.projectilePoints = new[] { point.transform };
        affector.epicenter = weapon.transform;
        affector.radiusEffectColor = new Color(1f, 0.3f, 0.2f, 0.5f);
        affector.projectile = Strike($"{agent.name} strike", damage, flash);
        var sensorSwitch = agent.AddComponent<TowerSensorSwitch>();
        sensorSwitch.sensor = sphere;
        sensorSwitch.targetter = targetter;
        launcher.fireParticleSystem = CombatEffects.Burst(weapon.transform, "Strike flash", 10, flash, flash.WithAlpha(0f),
            new FloatRange(3f, 7f), new FloatRange(0.1f, 0.2f), new FloatRange(0.15f, 0.3f), coneAngle: 12f);
        return affector;
    }

    /// <summary>The enemy weapon's attack: an instant hit on the tower, with sparks where it lands. Pooled.</summary>
    static SceneObject Strike(string name, float damage, Color flash)
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<Poolable>().initialPoolCapacity = 2;
        var damager = t.AddComponent<Damager>();
        damager.damage = damage;
        damager.collisionParticles = GameAudio.WithSound(CombatEffects.Sparks($"{name} sparks", flash, 10, 0.2f), GameSounds.rocketHit, 0.5f);
        t.AddComponent<HitscanAttack>().delay = 0.1f;
        return t;
    }
}
