/*
 * Builds the template of a tower that earns money instead of shooting. Create makes the root from
 * s_Levels, then runs Build once for each level to add its shapes and a CurrencyAffector. Build
 * reads s_Income by the same index, so the two tables must keep the same number of rows in the
 * same order. The wiring is done once here; paying out, with the coins and the sound, is then the
 * affector's work.
 */
using System.Numerics;
using Bastionfall.Content.Sounds;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using TowerDefense.Affectors;
using TowerDefense.Economy;
using TowerDefense.Towers;

namespace Bastionfall.Content.Templates.Towers;

/// <summary>
/// A timber mine head on a heap of gold: while waves run it pays money into the level every few
/// seconds, throwing up a spray of coins each time. It does not fight.
/// </summary>
public static class GoldMine
{
    public const string k_Name = "Gold Mine";

    static readonly TowerLevelStats[] s_Levels =
    {
        new(100, 50, 60, "Earns money while waves run.", ""),
        new(120, 110, 85, "Deeper shafts, more gold.", "Deeper shafts: more gold."),
        new(150, 190, 115, "A rich seam.", "A rich seam: still more gold."),
    };

    /// <summary>Money per payment and payments per second, per level.</summary>
    internal static readonly (int amount, float rate)[] s_Income = { (6, 0.4f), (8, 0.45f), (10, 0.5f) };

    static readonly Material s_Timber = new("Mine timber", new Color(0.42f, 0.28f, 0.16f));
    static readonly Material s_Roof = new("Mine roof", new Color(0.3f, 0.2f, 0.12f));
    static readonly Material s_Gold = new("Gold", new Color(1f, 0.78f, 0.12f));

    internal static Tower Create(TowerSet set)
    {
        var tower = TowerParts.Root(set, k_Name, s_Levels, barHeight: 2.5f);
        for (var i = 0; i < s_Levels.Length; i++)
            Build(tower.levels[i].transform, i);
        return tower;
    }

    static void Build(Transform root, int level)
    {
        var g = TowerParts.Grow(level);
        Shapes.Add(root, "Heap", PrimitiveShape.Sphere, s_Gold, new Vector3(0.25f, 0.3f, 0.25f), new Vector3(1.1f, 0.5f, 1.1f) * g);
        // With g at 1 the hut spans heights 0.3 to 1.2 and the roof's cone starts at 1.2. The hut
        // grows about a fixed centre, while the roof's centre rises with g.
        Shapes.Add(root, "Hut", PrimitiveShape.Cube, s_Timber, new Vector3(-0.25f, 0.75f, -0.25f), new Vector3(0.9f, 0.9f, 0.9f) * g);
        Shapes.Add(root, "Roof", PrimitiveShape.Cone, s_Roof, new Vector3(-0.25f, 0.3f + 1.2f * g, -0.25f), new Vector3(1.2f, 0.6f, 1.2f) * g);
        TowerParts.Trim(root, level, 1.2f, 0.32f);
        TowerParts.Ranks(root, level, new Color(1f, 0.8f, 0.15f));
        Shapes.Add(root, "Winch", PrimitiveShape.Cylinder, s_Timber, new Vector3(0.45f, 0.9f, -0.45f), new Vector3(0.15f, 1.3f * g, 0.15f));

        // The first level pays 6 every 2.5 seconds, or 2.4 a second; the third pays 10 every 2
        // seconds, or 5 a second.
        var (amount, rate) = s_Income[level];
        var mine = new SceneObject("Mine", root);
        var affector = mine.AddComponent<CurrencyAffector>();
        affector.currencyGainer = new CurrencyGainer { constantCurrencyAddition = amount, constantCurrencyGainRate = rate };
        // Burst leaves playOnEnable off, so no coins fly until the affector plays the system.
        var coins = CombatEffects.Burst(root, "Coins", 14, new Color(1f, 0.88f, 0.25f), new Color(1f, 0.7f, 0.1f, 0f),
            new FloatRange(2.5f, 4.5f), new FloatRange(0.6f, 0.9f), new FloatRange(0.14f, 0.22f), coneAngle: 25f, endSize: 0.8f,
            gravity: 1f);
        // Shares the heap's x and z, so the coins rise out of the gold and not the hut.
        coins.transform.localPosition = new Vector3(0.25f, 0.6f, 0.25f);
        // Up from the heap.
        coins.transform.localRotation = MathUtil.Euler(-90f, 0f, 0f);
        affector.currencyParticleSystem = coins;
        affector.audioSource = GameAudio.AddSource(mine, GameAudio.fightGroup, GameSounds.mint, 0.8f);
    }
}
