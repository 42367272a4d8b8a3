/*
 * Loads the stress test scene with its sizes given as settings and checks that the field is
 * filled, stays filled while it fights, and logs no errors. Settings have to be written before
 * LoadNow, and one frame is stepped before anything is counted. The last test calls the command
 * line's own check of the same sizes without loading a scene.
 */
using Bastionfall.Content.Scenes;
using Bastionfall.Engine;
using Bastionfall.Game.Tests.Levels;
using TowerDefense.Level;
using TowerDefense.Towers;
using Xunit;

namespace Bastionfall.Game.Tests.Content;

public sealed class StressTestSceneTests : IDisposable
{
    readonly LevelSceneWorld m_W = new();

    public void Dispose() => m_W.Dispose();

    static List<Tower> Towers()
    {
        var towers = new List<Tower>();
        SceneObject.FindAll(towers);
        return towers;
    }

    [Theory]
    [InlineData("31", "90", 31, 90)]
    [InlineData("7", "30", 7, 30)]
    public void The_scene_builds_the_towers_asked_for_and_keeps_the_crowd_topped_up(string towers, string enemies,
        int towerCount, int enemyCount)
    {
        m_W.world.settings["towers"] = towers;
        m_W.world.settings["enemies"] = enemies;
        // The count may already be above zero, so the test compares it with this starting value
        // and not with zero.
        var errors = Log.errorCount;
        m_W.world.scenes.LoadNow(StressTestScene.k_Name);
        m_W.Step();

        Assert.Equal(towerCount, Towers().Count);
        Assert.Equal(enemyCount, LevelManager.instance.numberOfEnemies);
        Assert.Equal(LevelState.SpawningEnemies, LevelManager.instance.levelState);
        // A field for measuring: the window draws its frames back to back.
        Assert.False(m_W.world.time.vSync);

        // Thirty seconds of fighting: enemies die or arrive and are replaced, and nothing goes wrong.
        m_W.StepSeconds(30f);
        Assert.Equal(towerCount, Towers().Count);
        // The dead are not replaced at once, so up to 12 may be missing: a crowd of 30 may stand
        // at 18 to 30, but never above the size asked for.
        Assert.InRange(LevelManager.instance.numberOfEnemies, enemyCount - 12, enemyCount);
        // Some left play and were replaced, not just the first fill kept.
        var spawner = SceneObject.FindFirst<StressTestSpawner>();
        Assert.True(spawner.spawned > enemyCount, $"only {spawner.spawned} spawned");
        Assert.Equal(errors, Log.errorCount);
    }

    [Fact]
    public void A_size_that_is_not_a_number_is_told_and_the_default_is_used()
    {
        m_W.world.settings["towers"] = "many";
        // Capture starts before the load, or a warning given while loading would be lost.
        using var log = Log.Capture();
        m_W.world.scenes.LoadNow(StressTestScene.k_Name);
        m_W.Step();

        Assert.True(log.Contains(LogLevel.Warning,
            "The setting \"towers\" takes a whole number from 0 to 100000, not 'many'; using 100."));
        // The warning names 100 and the count is checked against the constant, so a new default
        // means changing the text above too.
        Assert.Equal(StressTestScene.k_DefaultTowers, Towers().Count);
    }

    /// <summary>
    /// Zero is allowed for towers but not for enemies.
    /// </summary>
    [Theory]
    [InlineData("--towers", "0", true)]
    [InlineData("--towers", "-3", false)]
    [InlineData("--enemies", "0", false)]
    [InlineData("--enemies", "10000", true)]
    [InlineData("--enemies", "ten", false)]
    [InlineData("--enemies", "100001", false)]
    public void The_command_line_refuses_sizes_the_scene_cannot_use(string option, string value, bool accepted)
    {
        var e = Record.Exception(() => StressTestScene.CheckOption(option, value));
        if (accepted)
            Assert.Null(e);
        else
            Assert.IsType<Bastionfall.Engine.Hosting.OptionsException>(e);
    }
}
