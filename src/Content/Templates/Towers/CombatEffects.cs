using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Core.Utilities;
using TowerDefense.Effects;
using TowerDefense.Towers;

namespace Bastionfall.Content.Templates.Towers;

/// <summary>
/// The particle and trail effects of a fight. Parts of a tower (muzzle flashes, a laser's streak,
/// a mine's coins) are played where they stand by the tower's own code; effects that appear where
/// something is hit or dies are pooled templates that give themselves back when they have played.
/// </summary>
public static class CombatEffects
{
    /// <summary>A one-shot burst on a tower, played (and aimed) by its launcher or affector.</summary>
    public static ParticleSystem Burst(Transform parent, string name, int count, Color start, Color end, FloatRange speed,
        FloatRange lifetime, FloatRange size, float coneAngle = 25f, float endSize = 0.3f, float gravity = 0f)
    {
        var obj = new SceneObject(name, parent);
        var ps = obj.AddComponent<ParticleSystem>();
        OneShot(ps, count, start, end, speed, lifetime, size, coneAngle, endSize, gravity);
        return ps;
    }

    /// <summary>The flash at a gun's mouth: a quick hot puff along the shot.</summary>
    public static ParticleSystem MuzzleFlash(Transform parent, Color hot) =>
        Burst(parent, "Muzzle flash", 12, hot, new Color(0.35f, 0.3f, 0.28f, 0f), new FloatRange(2f, 6f),
            new FloatRange(0.12f, 0.28f), new FloatRange(0.25f, 0.45f), coneAngle: 22f, endSize: 0.2f);

    /// <summary>
    /// A laser's streak: bright dots leaving the emitter along a hair-thin cone at speeds that
    /// spread them from muzzle to target within a few frames.
    /// </summary>
    public static ParticleSystem Beam(Transform parent, Color color, float reach) =>
        Burst(parent, "Beam", 26, color, color.WithAlpha(0.25f), new FloatRange(reach * 2f, reach * 12f),
            new FloatRange(0.07f, 0.1f), new FloatRange(0.16f, 0.24f), coneAngle: 0.6f, endSize: 0.6f);

    /// <summary>A pooled burst of sparks where a shot lands.</summary>
    public static ParticleSystem Sparks(string name, Color color, int count = 14, float size = 0.2f) =>
        Pooled(name, count, color, color.WithAlpha(0f), new FloatRange(2f, 5f), new FloatRange(0.2f, 0.45f),
            new FloatRange(size * 0.7f, size * 1.3f), endSize: 0.2f, gravity: 0.8f, sphere: true);

    /// <summary>A pooled fireball with smoke where a shell bursts; <paramref name="radius"/> is its splash.</summary>
    public static ParticleSystem Explosion(string name, float radius)
    {
        var fire = Pooled(name, 28, new Color(1f, 0.85f, 0.35f), new Color(0.85f, 0.2f, 0.05f, 0f),
            new FloatRange(radius * 1.5f, radius * 3.5f), new FloatRange(0.25f, 0.5f), new FloatRange(0.35f, 0.7f),
            endSize: 1.4f, gravity: 0.2f, sphere: true);
        Flourish(fire, "Smoke", 10, new Color(0.32f, 0.3f, 0.28f, 0.8f), new Color(0.5f, 0.48f, 0.46f, 0f),
            new FloatRange(0.4f, 1.2f), new FloatRange(0.6f, 1.1f), new FloatRange(0.5f, 0.9f), endSize: 2.2f, gravity: -0.05f,
            sphereRadius: radius * 0.4f);
        return fire;
    }

    /// <summary>
    /// A second burst that plays with a pooled effect whenever it is handed out: smoke with a
    /// fireball, shards with debris. It must fade before its owner gives itself back.
    /// </summary>
    public static ParticleSystem Flourish(ParticleSystem owner, string name, int count, Color start, Color end, FloatRange speed,
        FloatRange lifetime, FloatRange size, float endSize, float gravity, float sphereRadius, float coneAngle = 25f)
    {
        var ps = new SceneObject(name, owner.transform).AddComponent<ParticleSystem>();
        OneShot(ps, count, start, end, speed, lifetime, size, coneAngle, endSize, gravity);
        ps.shape = ParticleEmitterShape.Sphere;
        ps.shapeRadius = sphereRadius;
        ps.playOnEnable = true;
        return ps;
    }

    /// <summary>A pooled burst of debris in the colours of what died.</summary>
    public static ParticleSystem Debris(string name, Color body, int count = 22, float size = 0.25f) =>
        Pooled(name, count, body, Color.Lerp(body, new Color(0.2f, 0.18f, 0.16f), 0.6f).WithAlpha(0f), new FloatRange(2.5f, 6f),
            new FloatRange(0.45f, 0.9f), new FloatRange(size * 0.6f, size * 1.4f), endSize: 0.5f, gravity: 1.2f, sphere: true);

    /// <summary>
    /// A pooled smoke trail for a missile: a fading ribbon and a few puffs. It follows its missile
    /// and, once the missile is gone, lingers until its ribbon has faded.
    /// </summary>
    public static SceneObject MissileTrail(string name, Color ribbon, float width = 0.16f)
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<PoolableEffect>().initialPoolCapacity = 8;
        t.AddComponent<SelfDestroyTimer>().time = 0.7f;
        var trail = t.AddComponent<TrailRenderer>();
        trail.time = 0.45f;
        trail.startWidth = width;
        trail.endWidth = width * 0.2f;
        trail.startColor = ribbon;
        trail.endColor = ribbon.WithAlpha(0f);
        trail.minVertexDistance = 0.2f;
        trail.maxPoints = 32;
        var puffs = t.AddComponent<ParticleSystem>();
        puffs.looping = true;
        puffs.emissionRate = 24f;
        puffs.startLifetime = new FloatRange(0.3f, 0.55f);
        puffs.startSpeed = new FloatRange(0.1f, 0.4f);
        puffs.startSize = new FloatRange(0.1f, 0.18f);
        puffs.endSizeScale = 2.5f;
        puffs.startColor = new Color(0.8f, 0.78f, 0.74f, 0.6f);
        puffs.endColor = new Color(0.6f, 0.6f, 0.6f, 0f);
        puffs.shape = ParticleEmitterShape.Sphere;
        puffs.shapeRadius = 0.05f;
        puffs.maxParticles = 24;
        return t;
    }

    /// <summary>
    /// What a slowed agent wears: a ring of frost round its middle and snow drifting off it. Pooled;
    /// the slow puts it on and takes it off.
    /// </summary>
    public static SceneObject FrostShackle(string name)
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<Poolable>().initialPoolCapacity = 8;
        Shapes.Add(t.transform, "Ring", PrimitiveShape.Cylinder, s_Frost, Vector3.Zero, new Vector3(1.25f, 0.1f, 1.25f));
        Shapes.Add(t.transform, "Glow", PrimitiveShape.Cylinder, s_FrostGlow, Vector3.Zero, new Vector3(1.5f, 0.04f, 1.5f));
        var snow = t.AddComponent<ParticleSystem>();
        snow.looping = true;
        snow.emissionRate = 14f;
        snow.startLifetime = new FloatRange(0.5f, 0.9f);
        snow.startSpeed = new FloatRange(0.3f, 0.8f);
        snow.startSize = new FloatRange(0.08f, 0.16f);
        snow.startColor = new Color(0.85f, 0.96f, 1f, 0.95f);
        snow.endColor = new Color(0.6f, 0.85f, 1f, 0f);
        snow.gravityModifier = 0.05f;
        snow.shape = ParticleEmitterShape.Sphere;
        snow.shapeRadius = 0.5f;
        snow.maxParticles = 24;
        return t;
    }

    static readonly Material s_Frost = new("Frost ring", new Color(0.55f, 0.9f, 1f), unlit: true);
    static readonly Material s_FrostGlow = new("Frost glow", new Color(0.6f, 0.9f, 1f, 0.35f), unlit: true);

    /// <summary>A pooled one-shot effect on a template root that gives itself back once its particles are gone.</summary>
    static ParticleSystem Pooled(string name, int count, Color start, Color end, FloatRange speed, FloatRange lifetime,
        FloatRange size, float endSize, float gravity, bool sphere)
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<Poolable>().initialPoolCapacity = 6;
        t.AddComponent<SelfDestroyTimer>().time = lifetime.max + 0.6f;
        var ps = t.AddComponent<ParticleSystem>();
        OneShot(ps, count, start, end, speed, lifetime, size, 30f, endSize, gravity);
        // Pooled copies play as they are handed out.
        ps.playOnEnable = true;
        if (sphere)
        {
            ps.shape = ParticleEmitterShape.Sphere;
            ps.shapeRadius = 0.15f;
        }
        return ps;
    }

    static void OneShot(ParticleSystem ps, int count, Color start, Color end, FloatRange speed, FloatRange lifetime,
        FloatRange size, float coneAngle, float endSize, float gravity)
    {
        ps.looping = false;
        ps.playOnEnable = false;
        ps.duration = 0.05f;
        ps.emissionRate = 0f;
        ps.bursts = new[] { new ParticleBurst(0f, count) };
        ps.startSpeed = speed;
        ps.startLifetime = lifetime;
        ps.startSize = size;
        ps.endSizeScale = endSize;
        ps.startColor = start;
        ps.endColor = end;
        ps.coneAngle = coneAngle;
        ps.gravityModifier = gravity;
        ps.maxParticles = count * 2;
    }
}
