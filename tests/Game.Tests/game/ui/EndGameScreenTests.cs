/*
 * Checks the star score, the panel that shows it, and the end screen a finished level brings up.
 * The scene tests load a level, end it through Finish, and then find the EndGameScreen to read its
 * texts or press on to another scene. An ended level has its time scale at 0, so the ways out are
 * also checked for setting it back to 1. One test carries its results over into a second world
 * that uses the same data folder.
 */
using Bastionfall.Content.Scenes;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;
using TowerDefense.Game;
using TowerDefense.Level;
using TowerDefense.UI;
using TowerDefense.UI.HUD;
using Xunit;

namespace Bastionfall.Game.Tests.Screens;

public sealed class EndGameScreenTests
{
    /// <summary>
    /// Full health gives 3 stars, half or more gives 2, anything above zero gives 1, and zero or
    /// less gives 0. The row with a maximum of 0 must give 0 rather than trip over the division 0 /
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 3)]
    [InlineData(9.5f, 10f, 2)] // between 0.9 and full: 2, not none
    [InlineData(9.99f, 10f, 2)]
    [InlineData(9f, 10f, 2)]
    [InlineData(5f, 10f, 2)]
    [InlineData(4.99f, 10f, 1)]
    [InlineData(0.01f, 10f, 1)]
    [InlineData(0f, 10f, 0)]
    [InlineData(0f, 0f, 0)]
    [InlineData(-1f, 10f, 0)]
    public void Stars_follow_the_share_of_health_left(float remaining, float max, int stars) =>
        Assert.Equal(stars, EndGameScreen.CalculateScore(remaining, max));

    [Theory]
    [InlineData(5, 3)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    public void The_star_panel_marks_the_first_stars_only(int score, int marked)
    {
        using var w = new GameTestWorld();
        var panel = new SceneObject("Stars").AddComponent<ScorePanel>();
        // Two separate sprites, so the final check can tell by identity which images were changed.
        var off = new Sprite();
        var on = new Sprite();
        panel.starImages = Enumerable.Range(0, 3).Select(_ => new SceneObject("Star").AddComponent<UIImage>()).ToArray();
        foreach (var s in panel.starImages)
            s.sprite = off;
        panel.achievedStarSprite = on;

        panel.SetStars(score);

        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < marked ? on : off), panel.starImages.Select(s => s.sprite));
    }

    /// <summary>
    /// Ends the loaded level and steps so that the end screen can react. A defeat comes from
    /// killing the home bases; a win is forced by calling ChangeLevelState through reflection,
    /// without playing the waves. The bases keep their health in that case, so a forced win earns
    /// full stars.
    /// </summary>
    static void Finish(ScreensWorld w, bool win)
    {
        var level = LevelManager.instance;
        if (!win)
        {
            foreach (var b in level.homeBases)
                b.Kill();
        }
        else
        {
            typeof(LevelManager).GetMethod("ChangeLevelState", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)!
                .Invoke(level, new object[] { LevelState.Win });
        }
        w.Step(2);
    }

    [Fact]
    public void A_defeat_pays_the_small_reward_records_the_level_and_a_later_win_raises_its_stars()
    {
        // The data folder must outlive this world, because the second world below reads it; the
        // test deletes it itself at the end.
        using var w = new ScreensWorld { keepFolder = true };
        w.Load("Level 1");
        Finish(w, win: false);

        var end = w.Find<EndGameScreen>();
        Assert.True(end.endGameCanvas.enabled);
        Assert.Equal("LEVEL 1 FAILED!", end.endGameMessageText.text);
        Assert.Equal("+10", end.DollarText.text);
        Assert.Equal("+1", end.EnergyText.text);
        Assert.Equal(GameUI.State.GameOver, GameUI.instance.state);
        Assert.Equal(0f, w.world.time.timeScale);
        // A defeat also counts as completed, but with 0 stars, which leaves the later win room to
        // raise the record to 3.
        Assert.True(GameManager.instance.IsLevelCompleted("level1"));
        Assert.Equal(0, GameManager.instance.GetStarsForLevel("level1"));

        w.Load("Level 1");
        Assert.Equal(1f, w.world.time.timeScale);
        Finish(w, win: true);
        end = w.Find<EndGameScreen>();
        Assert.Equal("LEVEL 1 COMPLETE!", end.endGameMessageText.text);
        Assert.Equal(3, end.starsEarned);
        w.Step();

        // A second start of the game over the same folder finds the result and both rewards.
        w.world.Dispose();
        using var again = new ScreensWorld(w.dataDirectory);
        again.Load(MainMenuScene.k_Name);
        Assert.Equal(3, GameManager.instance.GetStarsForLevel("level1"));
        var market = again.Find<Market>();
        // The defeat's 10 and 1 are part of these totals, so a reward lost between the scenes or
        // on saving would show here.
        Assert.Equal(110f, market.towercash);
        Assert.Equal(6f, market.energy);
        Directory.Delete(w.dataDirectory, true);
    }

    /// <summary>
    /// A null next marks the last entry in the level list, where the call must leave the current
    /// scene active.
    /// </summary>
    [Theory]
    [InlineData("Level 1", "Level 2")]
    [InlineData("VIP Level", null)]
    public void Next_level_loads_the_following_entry_and_nothing_after_the_last(string scene, string next)
    {
        using var w = new ScreensWorld();
        w.Load(scene);
        Finish(w, win: true);
        w.Find<EndGameScreen>().GoToNextLevel();
        w.Step();
        Assert.Equal(next ?? scene, w.world.scenes.activeSceneName);
    }

    [Fact]
    public void Main_menu_and_restart_leave_the_level_with_time_running()
    {
        using var w = new ScreensWorld();
        w.Load("Level 1");
        Finish(w, win: true);
        w.Find<EndGameScreen>().RestartLevel();
        w.Step(2);
        Assert.Equal("Level 1", w.world.scenes.activeSceneName);
        Assert.Equal(1f, w.world.time.timeScale);
        // The reload makes a new end screen, so it is looked up again; it must start hidden.
        Assert.False(w.Find<EndGameScreen>().endGameCanvas.enabled);

        Finish(w, win: true);
        w.Find<EndGameScreen>().GoToMainMenu();
        w.Step();
        Assert.Equal(MainMenuScene.k_Name, w.world.scenes.activeSceneName);
        Assert.Equal(1f, w.world.time.timeScale);
    }
}
