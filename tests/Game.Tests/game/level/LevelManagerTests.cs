/*
 * Checks the level manager's path from Intro through Building, SpawningEnemies and
 * AllEnemiesSpawned to Win or Lose, with its enemy and home base counters and its passive income.
 * LevelFixture.Build supplies a level whose waves end when a test calls FinishSpawning; the tests
 * drive it with BuildingCompleted, the enemy counter and Kill on a base. The fixture's event list
 * records announcements in order, so comparing it checks sequence as well as content. Each test
 * makes its own game world first and disposes it on leaving.
 */
using Bastionfall.Engine;
using Core.Utilities;
using TowerDefense.Level;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Level;

public sealed class LevelManagerTests
{
    /// <summary>An intro that ends when the test says so.</summary>
    sealed class ManualIntro : LevelIntro
    {
    }

    [Fact]
    public void Without_an_intro_the_level_is_building_when_creation_ends()
    {
        using var w = new GameTestWorld();
        var level = LevelFixture.Build();
        Assert.Same(level.manager, LevelManager.instance);
        Assert.Equal(LevelState.Building, level.manager.levelState);
        // The fixture attaches its listeners before it activates the level, which is why a change
        // made during creation is in the list.
        Assert.Equal(new[] { "state Intro->Building" }, level.events);
        Assert.Same(level.waves, level.manager.waveManager);
        Assert.Equal(1, level.manager.numberOfHomeBases);
        Assert.Equal(1, level.manager.numberOfHomeBasesLeft);
    }

    [Theory]
    // intro time, seconds the intro really lasts
    [InlineData(5f, 5f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0.1f)]
    [InlineData(-2f, 0.1f)]
    public void A_timed_intro_hands_over_to_building_once_after_its_time(float time, float lasts)
    {
        using var w = new GameTestWorld();
        var introObject = new SceneObject("intro");
        // The time is set while the object is inactive, so the intro's creation step already sees
        // it.
        introObject.SetActive(false);
        var intro = introObject.AddComponent<TimedLevelIntro>();
        intro.time = time;
        introObject.SetActive(true);
        var level = LevelFixture.Build(configure: m => m.intro = intro);
        Assert.Equal(LevelState.Intro, level.manager.levelState);

        // Twenty steps make up the expected length. For 5 s a step is 0.25 s: after 19 steps, at
        // 4.75 s, the intro still runs. The last step is 1% longer, reaching 5.0025 s, so that
        // float rounding cannot leave it just short.
        var step = lasts / 20f;
        for (var i = 0; i < 19; i++)
            w.StepBy(step);
        Assert.Equal(LevelState.Intro, level.manager.levelState);
        w.StepBy(step * 1.01f);
        Assert.Equal(LevelState.Building, level.manager.levelState);
        // Lets more time pass after the end, so that a second hand-over would show up as an extra
        // entry in the list.
        w.StepBy(0.3f);
        Assert.Equal(new[] { "state Intro->Building" }, level.events);
    }

    [Fact]
    public void Starting_the_waves_announces_the_state_first_and_never_restarts_them()
    {
        using var w = new GameTestWorld();
        var level = LevelFixture.Build();
        level.manager.BuildingCompleted();
        level.manager.BuildingCompleted();
        // startedIn holds the state seen inside StartWaves, so this value proves that the state
        // changed before the waves began, and the single entry proves that the second press
        // started nothing.
        Assert.Equal(new[] { LevelState.SpawningEnemies }, level.waves.startedIn);
        Assert.Equal(new[] { "state Intro->Building", "state Building->SpawningEnemies" }, level.events);
    }

    [Fact]
    public void Spawning_done_with_agents_alive_waits_for_the_last_one_then_wins_once()
    {
        using var w = new GameTestWorld();
        var level = LevelFixture.Build();
        // Starts at -1, so that the Win asserted below can come only from the handler, which reads
        // the state at the moment of the announcement.
        var stateWhenCompleted = (LevelState)(-1);
        level.manager.levelCompleted += () => stateWhenCompleted = level.manager.levelState;
        level.manager.BuildingCompleted();
        level.manager.IncrementNumberOfEnemies();
        level.manager.IncrementNumberOfEnemies();
        level.waves.FinishSpawning();
        Assert.Equal(LevelState.AllEnemiesSpawned, level.manager.levelState);

        level.events.Clear();
        level.manager.DecrementNumberOfEnemies();
        Assert.Equal(LevelState.AllEnemiesSpawned, level.manager.levelState);
        level.manager.DecrementNumberOfEnemies();

        // The order matters to listeners: the count is reported before the state changes, and the
        // state has changed before completion is announced.
        Assert.Equal(new[] { "enemies 1", "enemies 0", "state AllEnemiesSpawned->Win", "completed" }, level.events);
        Assert.Equal(LevelState.Win, stateWhenCompleted);
        Assert.True(level.manager.isGameOver);
    }

    [Fact]
    public void Spawning_done_with_no_agent_alive_wins_inside_the_same_change()
    {
        using var w = new GameTestWorld();
        var level = LevelFixture.Build();
        level.manager.BuildingCompleted();
        level.events.Clear();
        // No enemy was ever counted, so both changes happen within this call, without a step of
        // the world.
        level.waves.FinishSpawning();
        Assert.Equal(new[] { "state SpawningEnemies->AllEnemiesSpawned", "state AllEnemiesSpawned->Win", "completed" },
            level.events);
    }

    [Fact]
    public void An_extra_decrement_is_logged_reported_as_minus_one_and_corrected_to_zero()
    {
        using var w = new GameTestWorld();
        using var log = Log.Capture();
        var level = LevelFixture.Build();
        level.events.Clear();
        level.manager.DecrementNumberOfEnemies();

        Assert.Equal(0, level.manager.numberOfEnemies);
        Assert.Equal(new[] { "enemies -1" }, level.events);
        Assert.True(log.Contains(LogLevel.Error, "[LEVEL] There should never be a negative number of enemies. Something broke!"));
        Assert.Equal(LevelState.Building, level.manager.levelState);
        // Counting up from the corrected 0 gives 1; had -1 been kept, this would give 0 and the
        // level would be one enemy behind.
        level.manager.IncrementNumberOfEnemies();
        Assert.Equal(1, level.manager.numberOfEnemies);
    }

    [Fact]
    public void The_level_is_lost_only_when_the_last_home_base_dies()
    {
        using var w = new GameTestWorld();
        var level = LevelFixture.Build(homeBases: 2);
        level.manager.BuildingCompleted();
        level.events.Clear();

        level.bases[0].Kill();
        Assert.Equal(new[] { "base destroyed" }, level.events);
        Assert.Equal(1, level.manager.numberOfHomeBasesLeft);

        level.bases[1].Kill();
        // The list was not cleared between the two kills, so it still begins with the first base's
        // entry. The last base's own event comes before the loss it causes.
        Assert.Equal(new[] { "base destroyed", "base destroyed", "state SpawningEnemies->Lose", "failed" }, level.events);
        Assert.Equal(0, level.manager.numberOfHomeBasesLeft);
    }

    [Fact]
    public void A_base_dying_after_victory_changes_only_the_counter()
    {
        using var w = new GameTestWorld();
        var level = LevelFixture.Build();
        level.manager.BuildingCompleted();
        // With no enemies counted, this wins the level at once, so the base below dies after the
        // victory.
        level.waves.FinishSpawning();
        level.events.Clear();
        level.bases[0].Kill();
        Assert.Equal(new[] { "base destroyed" }, level.events);
        Assert.Equal(LevelState.Win, level.manager.levelState);
        Assert.Equal(0, level.manager.numberOfHomeBasesLeft);
    }

    [Theory]
    // always gain, money after 2 s of building, money after 1 s more of waves
    [InlineData(false, 0, 10)]
    [InlineData(true, 20, 30)]
    public void Passive_income_runs_before_the_waves_only_when_asked(bool always, int afterBuilding, int afterWaves)
    {
        using var w = new GameTestWorld();
        var level = LevelFixture.Build(configure: m =>
        {
            m.startingCurrency = 0;
            m.alwaysGainCurrency = always;
            m.currencyGainer.constantCurrencyAddition = 10;
            m.currencyGainer.constantCurrencyGainRate = 1f;
        });
        // Eight steps of 0.25 s make 2 s, worth 20 at 10 per second if income runs while building,
        // otherwise 0. The four steps after the waves start add 10 in both cases.
        for (var i = 0; i < 8; i++)
            w.StepBy(0.25f);
        Assert.Equal(afterBuilding, level.manager.currency.currentCurrency);

        level.manager.BuildingCompleted();
        for (var i = 0; i < 4; i++)
            w.StepBy(0.25f);
        Assert.Equal(afterWaves, level.manager.currency.currentCurrency);
    }

    [Fact]
    public void Income_goes_on_after_the_game_is_over_while_game_time_runs_and_stops_with_it()
    {
        using var w = new GameTestWorld();
        var level = LevelFixture.Build(configure: m =>
        {
            m.startingCurrency = 50;
            m.currencyGainer.constantCurrencyAddition = 5;
            m.currencyGainer.constantCurrencyGainRate = 2f;
        });
        Assert.Equal(50, level.manager.currency.currentCurrency);
        level.manager.BuildingCompleted();
        // The level is won here, so the two steps that follow run after the game is over. At a
        // rate of 2 per second, their 0.5 s brings one payment of 5, from 50 to 55.
        level.waves.FinishSpawning();
        w.StepBy(0.25f);
        w.StepBy(0.25f);
        Assert.Equal(55, level.manager.currency.currentCurrency);

        // With game time stopped, ten steps must pay nothing; at normal speed their 2.5 s would
        // bring five payments and a balance of 80.
        Clock.timeScale = 0f;
        for (var i = 0; i < 10; i++)
            w.StepBy(0.25f);
        Assert.Equal(55, level.manager.currency.currentCurrency);
    }

    [Fact]
    public void Home_base_health_is_summed()
    {
        using var w = new GameTestWorld();
        var level = LevelFixture.Build(homeBases: 3, baseHealth: 40f);
        level.bases[1].Kill();
        // The dead base counts as 0, so the sum is 40 + 0 + 40.
        Assert.Equal(80f, level.manager.GetAllHomeBasesHealth());
    }

    [Fact]
    public void A_destroyed_level_manager_no_longer_hears_its_home_bases_or_waves()
    {
        using var w = new GameTestWorld();
        var level = LevelFixture.Build();
        EngineObject.Destroy(level.manager.sceneObject);
        w.Step();
        Assert.False(LevelManager.instanceExists);
        level.events.Clear();

        // Nothing here detached the fixture's listeners, so a manager still hearing its base would
        // add an entry to the list.
        level.bases[0].Kill();
        Assert.Empty(level.events);
    }

    [Fact]
    public void A_level_object_without_a_wave_manager_is_refused_with_a_clear_message()
    {
        using var w = new GameTestWorld();
        // This object is active, so the creation step runs inside AddComponent and its exception
        // reaches the caller directly.
        var e = Assert.Throws<InvalidOperationException>(() => new SceneObject("bare level").AddComponent<LevelManager>());
        Assert.Contains("WaveManager", e.Message);
    }

    [Fact]
    public void A_level_whose_wave_manager_has_no_waves_is_won_as_soon_as_the_waves_start()
    {
        using var w = new GameTestWorld();
        using var log = Log.Capture();
        var level = new SceneObject("level");
        level.SetActive(false);
        // A plain WaveManager is needed here: ScriptedWaves overrides StartWaves and would not
        // report completion by itself.
        level.AddComponent<WaveManager>();
        var manager = level.AddComponent<LevelManager>();
        level.SetActive(true);
        var completed = 0;
        // Subscribing after activation is early enough, because the waves start only with
        // BuildingCompleted below.
        manager.levelCompleted += () => completed++;

        manager.BuildingCompleted();

        Assert.True(log.Contains(LogLevel.Warning, "[LEVEL] No Waves on wave manager. Calling spawningCompleted"));
        Assert.Equal(LevelState.Win, manager.levelState);
        Assert.Equal(1, completed);
    }
    [Theory]
    // how far the level got before the start button is pressed again
    [InlineData(LevelState.SpawningEnemies)]
    [InlineData(LevelState.AllEnemiesSpawned)]
    public void Pressing_start_again_once_the_waves_run_changes_nothing(LevelState reached)
    {
        using var w = new GameTestWorld();
        var level = LevelFixture.Build();
        level.manager.BuildingCompleted();
        // One living enemy keeps the level from being won when spawning finishes, so
        // AllEnemiesSpawned can be held.
        level.manager.IncrementNumberOfEnemies();
        if (reached == LevelState.AllEnemiesSpawned)
            level.waves.FinishSpawning();
        Assert.Equal(reached, level.manager.levelState);

        level.manager.BuildingCompleted();

        Assert.Equal(reached, level.manager.levelState);
        Assert.Single(level.waves.startedIn);
        // In the AllEnemiesSpawned case this reports completion a second time; the win must still
        // wait for the last enemy.
        level.waves.FinishSpawning();
        level.manager.DecrementNumberOfEnemies();
        Assert.Equal(LevelState.Win, level.manager.levelState);
    }

    [Fact]
    public void Start_pressed_during_the_intro_does_nothing()
    {
        using var w = new GameTestWorld();
        var intro = new SceneObject("intro").AddComponent<ManualIntro>();
        var level = LevelFixture.Build(configure: m => m.intro = intro);

        level.manager.BuildingCompleted();

        Assert.Equal(LevelState.Intro, level.manager.levelState);
        Assert.Empty(level.waves.startedIn);
    }

    [Fact]
    public void An_intro_that_ends_after_the_waves_started_leaves_the_level_spawning()
    {
        using var w = new GameTestWorld();
        var intro = new SceneObject("intro").AddComponent<ManualIntro>();
        var level = LevelFixture.Build(configure: m =>
        {
            m.intro = intro;
            // Set before the level is activated, so the waves start during creation and the level
            // goes from Intro to SpawningEnemies without passing through Building.
            m.GetComponent<WaveManager>().startWavesOnAwake = true;
        });
        Assert.Equal(LevelState.SpawningEnemies, level.manager.levelState);

        intro.SafelyCallIntroCompleted();

        Assert.Equal(LevelState.SpawningEnemies, level.manager.levelState);
        Assert.Equal(new[] { "state Intro->SpawningEnemies" }, level.events);
    }

    [Fact]
    public void Spawning_completed_after_a_loss_leaves_the_level_lost()
    {
        using var w = new GameTestWorld();
        var level = LevelFixture.Build();
        level.manager.BuildingCompleted();
        level.bases[0].Kill();

        // No enemy is alive, so this call would win a level that was still spawning; after the
        // loss it must not.
        level.waves.FinishSpawning();

        Assert.Equal(LevelState.Lose, level.manager.levelState);
    }
}
