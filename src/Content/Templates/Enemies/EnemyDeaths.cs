using Bastionfall.Content.Templates.Towers;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;

namespace Bastionfall.Content.Templates.Enemies;

/// <summary>The death bursts of the enemies that do not just fall to pieces. Each is a pooled effect.</summary>
internal static class EnemyDeaths
{
    /// <summary>Body debris and the shield flying apart in bright, fast shards.</summary>
    public static ParticleSystem Shatter(string name, Color body, Color shield)
    {
        var burst = CombatEffects.Debris(name, body, count: 18);
        CombatEffects.Flourish(burst, "Shards", 16, shield, shield.WithAlpha(0f), new FloatRange(5f, 9f),
            new FloatRange(0.3f, 0.6f), new FloatRange(0.12f, 0.22f), endSize: 0.4f, gravity: 1.5f, sphereRadius: 0.3f);
        return burst;
    }

    /// <summary>A small wet pop: a few bits and a puff, so a swarm dying does not bury the field in debris.</summary>
    public static ParticleSystem Pop(string name, Color body)
    {
        var burst = CombatEffects.Debris(name, body, count: 8, size: 0.12f);
        CombatEffects.Flourish(burst, "Puff", 5, body.WithAlpha(0.6f), body.WithAlpha(0f), new FloatRange(0.3f, 0.8f),
            new FloatRange(0.25f, 0.45f), new FloatRange(0.2f, 0.3f), endSize: 2f, gravity: -0.1f, sphereRadius: 0.1f);
        return burst;
    }

    /// <summary>Robes falling away and motes of its healing light drifting up.</summary>
    public static ParticleSystem Release(string name, Color robe, Color light)
    {
        var burst = CombatEffects.Debris(name, robe, count: 12);
        CombatEffects.Flourish(burst, "Motes", 18, light, light.WithAlpha(0f), new FloatRange(0.4f, 1.2f),
            new FloatRange(0.8f, 1.2f), new FloatRange(0.1f, 0.2f), endSize: 0.5f, gravity: -0.35f, sphereRadius: 0.5f,
            coneAngle: 60f);
        return burst;
    }

    /// <summary>A great blast with smoke, and the warlord's gold scattered through it.</summary>
    public static ParticleSystem Downfall(string name, Color gold)
    {
        var blast = CombatEffects.Explosion(name, 2.2f);
        CombatEffects.Flourish(blast, "Gold", 24, gold, gold.WithAlpha(0f), new FloatRange(3f, 7f),
            new FloatRange(0.5f, 0.8f), new FloatRange(0.15f, 0.3f), endSize: 0.4f, gravity: 1.4f, sphereRadius: 0.6f);
        return blast;
    }
}
