using System.Numerics;
using Bastionfall.Content.Sounds;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using TowerDefense.Affectors;
using TowerDefense.Towers;

namespace Bastionfall.Content.Templates.Towers;

/// <summary>
/// A pale spire with an ice crystal: everything inside its ring walks slower, wearing a band of
/// frost and shedding snow, for as long as it stays inside. It does no damage itself.
/// </summary>
public static class FrostTower
{
    public const string k_Name = "Frost Tower";

    static readonly TowerLevelStats[] s_Levels =
    {
        new(80, 45, 70, "Slows every enemy in range.", ""),
        new(100, 105, 95, "A colder, wider chill.", "Colder and wider."),
        new(130, 180, 130, "Deep frost.", "Deep frost over a wide ring."),
    };

    /// <summary>Speed multiplier of slowed agents and the ring's radius, per level.</summary>
    internal static readonly (float slowFactor, float range)[] s_Chill = { (0.6f, 5f), (0.5f, 5.5f), (0.4f, 6f) };

    static readonly Material s_Spire = new("Frost spire", new Color(0.32f, 0.56f, 0.9f));
    static readonly Material s_Snow = new("Frost snowcap", new Color(0.95f, 0.97f, 1f));
    static readonly Material s_Ice = new("Frost crystal", new Color(0.6f, 0.92f, 1f), unlit: true);

    internal static Tower Create(TowerSet set)
    {
        var tower = TowerParts.Root(set, k_Name, s_Levels, barHeight: 3f);
        var shackle = set.Pool(FrostShackleWithSound(), perTower: 24f);
        for (var i = 0; i < s_Levels.Length; i++)
            Build(tower.levels[i].transform, i, shackle);
        return tower;
    }

    static void Build(Transform root, int level, SceneObject shackle)
    {
        var g = TowerParts.Grow(level);
        Shapes.Add(root, "Spire", PrimitiveShape.Cone, s_Spire, new Vector3(0f, 0.3f + 0.9f * g, 0f), new Vector3(1.3f, 1.8f * g, 1.3f));
        Shapes.Add(root, "Snowcap", PrimitiveShape.Cone, s_Snow, new Vector3(0f, 0.3f + 1.45f * g, 0f), new Vector3(0.6f, 0.7f * g, 0.6f));
        // More ice grows round it at each level.
        var shards = 3 + 2 * level;
        for (var i = 0; i < shards; i++)
        {
            var a = (i * 360f / shards + 30f) * MathUtil.Deg2Rad;
            Shapes.Add(root, "Shard", PrimitiveShape.Cone, s_Ice, new Vector3(FloatMath.Sin(a) * 0.62f, 0.55f, FloatMath.Cos(a) * 0.62f),
                new Vector3(0.22f, 0.6f * g, 0.22f));
        }
        TowerParts.Trim(root, level, 1.1f, 0.55f);
        TowerParts.Ranks(root, level, new Color(0.6f, 0.9f, 1f));
        Shapes.Add(root, "Crystal", PrimitiveShape.Sphere, s_Ice, new Vector3(0f, 0.4f + 1.9f * g, 0f), new Vector3(0.45f, 0.7f, 0.45f) * g);

        var (factor, range) = s_Chill[level];
        var frost = new SceneObject("Frost", root);
        var slow = frost.AddComponent<SlowAffector>();
        slow.towerTargetter = TowerParts.Range(root, range);
        slow.slowFactor = factor;
        slow.radiusEffectColor = new Color(0.6f, 0.9f, 1f, 0.5f);
        slow.slowFxPrefab = shackle;
        // A puff of frost at the crystal whenever it catches another enemy.
        var puff = CombatEffects.Burst(root, "Chill", 18, new Color(0.85f, 0.97f, 1f, 0.9f), new Color(0.5f, 0.8f, 1f, 0f),
            new FloatRange(1f, 2.5f), new FloatRange(0.4f, 0.8f), new FloatRange(0.15f, 0.3f), coneAngle: 180f, endSize: 1.5f);
        puff.transform.localPosition = new Vector3(0f, 0.4f + 1.9f * g, 0f);
        puff.shape = ParticleEmitterShape.Sphere;
        slow.enterParticleSystem = puff;
        slow.audioSource = GameAudio.AddSource(frost, GameAudio.fightGroup, GameSounds.frostShot, 0.8f);
    }

    /// <summary>The shackle cracks with ice as it closes on an enemy.</summary>
    static SceneObject FrostShackleWithSound()
    {
        var shackle = CombatEffects.FrostShackle("Frost shackle");
        GameAudio.AddRandom(shackle, GameAudio.fightGroup, true, 0.7f, GameSounds.frostHit);
        return shackle;
    }
}
