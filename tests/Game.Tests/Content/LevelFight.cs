using Bastionfall.Content.Builds;
using Bastionfall.Engine;
using Bastionfall.Game.Tests.Levels;
using TowerDefense.Level;

namespace Bastionfall.Game.Tests.Content;

/// <summary>A level scene played headless from its start to its end, with the waves started 2 s into the build phase.</summary>
public static class LevelFight
{
    /// <summary>Past every level's last wave; a level still running then is a fault the result shows.</summary>
    const float k_Limit = 420f;

    public readonly record struct End(LevelState state, float endedAt, int money, float homeBaseHealth, float homeBaseMaxHealth,
        int towersBuilt, int kills, int errors)
    {
        public int stars => Stars(homeBaseHealth, homeBaseMaxHealth);

        public override string ToString() =>
            $"{state} with {stars} stars at {endedAt:0} s, {money} left, home bases {homeBaseHealth}/{homeBaseMaxHealth}, " +
            $"{towersBuilt} towers, {kills} kills, {errors} errors";
    }

    /// <summary>
    /// The end-of-level stars: 3 with the home bases at full health, 2 from half, 1 above none.
    /// (Ratios between 0.9 and 1 count as 2 here; only the 3-star line matters to the balance.)
    /// </summary>
    public static int Stars(float left, float max)
    {
        var ratio = left / max;
        if (float.IsNaN(ratio) || ratio <= 0f)
            return 0;
        if (FloatMath.Abs(ratio - 1f) < 1e-6f * FloatMath.Max(FloatMath.Abs(ratio), 1f))
            return 3;
        return ratio >= 0.5f ? 2 : 1;
    }

    /// <summary>Plays <paramref name="scene"/> with <paramref name="build"/> ("demo", a build file, or null for none).</summary>
    public static End Play(string scene, int seed, string build)
    {
        // The errors counted are this fight's; earlier tests log some on purpose.
        Log.ResetCounts();
        using var w = new LevelSceneWorld(seed);
        w.world.settings["autostart"] = "2";
        if (build is not null)
            w.world.settings[BuildRunner.k_Setting] = build;
        w.world.scenes.LoadNow(scene);
        var level = LevelManager.instance;
        w.StepUntil(() => level.isGameOver, k_Limit);

        var guard = level.GetComponent<LevelEndGuard>();
        var fight = level.GetComponent<FightReport>();
        var max = 0f;
        foreach (var homeBase in level.homeBases)
            max += homeBase.configuration.maxHealth;
        return new End(level.levelState, guard?.endedAt ?? -1f, level.currency.currentCurrency, level.GetAllHomeBasesHealth(), max,
            fight?.towersBuilt ?? 0, fight?.kills ?? 0, Log.errorCount);
    }
}
