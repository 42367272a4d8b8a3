/*
 * Loads a small level into a LevelSceneWorld, steps simulated time, and checks when the state goes
 * from Building to SpawningEnemies under the autostart setting, and what the world's summary
 * reports. Where a test uses the setting, it writes it into the world's settings before the scene
 * loads. The tests then advance the world with StepSeconds and read the outcome from the static
 * LevelManager.instance, the logs or the summary. xUnit makes a new instance, and so a new world,
 * for every test case and disposes it afterwards.
 */
using Bastionfall.Content.LevelFiles;
using Bastionfall.Content.Scenes;
using Bastionfall.Engine;
using TowerDefense.Level;
using Xunit;

namespace Bastionfall.Game.Tests.Levels;

public sealed class LevelAutostartTests : IDisposable
{
    readonly LevelSceneWorld m_W = new();

    public void Dispose() => m_W.Dispose();

    /// <summary>The setting (null: absent), whether the level has its intro, and the game seconds from building to the waves (null: never).</summary>
    public static TheoryData<string, bool, float?> Settings => new()
    {
        { "2", true, 2f },
        { "0", true, 0f },
        { "0.5", false, 0.5f }, // building before the autostart component exists
        { "7.25", true, 7.25f },
        { null, true, null },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void The_waves_start_the_given_game_seconds_after_building_begins(string setting, bool intro, float? after)
    {
        if (setting is not null)
            m_W.world.settings[LevelAutostart.k_Setting] = setting;
        var file = LevelSceneWorld.WalkerLevelFile();
        if (!intro)
            file.intro = null;
        var changes = new List<(LevelState state, float time)>();
        var building = float.NaN;
        // The scene is built by hand so that the handler is attached as soon as Build returns. A
        // change raised inside Build is missed, which is why the state is read once more after
        // LoadNow.
        m_W.world.scenes.Register("Autostart", _ =>
        {
            var built = LevelSceneBuilder.Build(file);
            built.levelManager.levelStateChanged += (_, now) => changes.Add((now, Clock.time));
        });
        m_W.world.scenes.LoadNow("Autostart");
        var manager = LevelManager.instance;
        // Without an intro the level is building as soon as it is created.
        if (manager.levelState == LevelState.Building)
            building = Clock.time;

        // Thirty seconds outlast the intro and the longest delay, 7.25, so in the null case an
        // empty list means that nothing started, not that the time was too short.
        m_W.StepSeconds(30f);

        if (float.IsNaN(building))
            building = changes.First(c => c.state == LevelState.Building).time;
        var started = changes.Where(c => c.state == LevelState.SpawningEnemies).Select(c => c.time).ToList();
        if (after is null)
        {
            Assert.Empty(started);
            Assert.Equal(LevelState.Building, manager.levelState);
            return;
        }
        // Single also fails when the waves start twice. For a setting of 2 the accepted gap is
        // 1.999 to about 2.018 seconds.
        var at = Assert.Single(started);
        // Frames are a 60th of a second: the waves start on the first frame at or past the time.
        Assert.InRange(at - building, after.Value - 1e-3f, after.Value + 1f / 60f + 1e-3f);
    }

    [Fact]
    public void A_setting_that_is_not_a_number_is_an_error_and_the_waves_wait_for_the_player()
    {
        m_W.world.settings[LevelAutostart.k_Setting] = "soon";
        using var log = Log.Capture();
        m_W.LoadWalkerLevel();

        m_W.StepSeconds(20f);

        Assert.Equal(
            "The setting \"autostart\" takes a number of seconds, 0 or more, not 'soon'; the waves wait for the player.",
            Assert.Single(log.Messages(LogLevel.Error)));
        Assert.Equal(LevelState.Building, LevelManager.instance.levelState);
    }

    [Fact]
    public void Pressing_start_before_the_autostart_leaves_the_waves_started_once()
    {
        m_W.world.settings[LevelAutostart.k_Setting] = "4";
        m_W.LoadWalkerLevel();
        var waves = 0;
        LevelManager.instance.waveManager.waveChanged += () => waves++;
        m_W.StepSeconds(4f); // the intro is over
        Assert.Equal(LevelState.Building, LevelManager.instance.levelState);

        // Building began at 4 seconds at the latest, so the autostart falls due by 8; stepping on
        // to 10 passes that moment and would expose a second start.
        LevelManager.instance.BuildingCompleted();
        m_W.StepSeconds(6f);

        Assert.Equal(1, waves);
        Assert.Equal(LevelState.SpawningEnemies, LevelManager.instance.levelState);
    }

    [Fact]
    public void The_summary_carries_the_levels_values_only_while_the_level_is_loaded()
    {
        m_W.LoadWalkerLevel();
        m_W.StepSeconds(4f);
        var s = m_W.world.summary;

        s.Collect();
        Assert.Equal(
            ("Building", 0, 3, 0, 0, 0, 200, 10f),
            (s.Get("levelState").ToString(), s.Get("wave"), s.Get("waves"), s.Get("enemiesSpawned"), s.Get("enemiesAlive"),
                s.Get("enemiesAtEnd"), s.Get("money"), s.Get("homeBaseHealth")));

        // Gone with the level: nothing sets the level's keys any more.
        m_W.world.scenes.LoadNow(SceneCatalog.k_SafeScene);
        // The key is cleared before collecting, so a level value that something still supplied
        // would show up again as non-null.
        s.Set("levelState", null);
        s.Collect();
        Assert.Null(s.Get("levelState"));
    }
}
