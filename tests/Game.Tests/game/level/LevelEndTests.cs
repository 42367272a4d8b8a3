/*
 * Runs one theory over pairs of an ending and a late call, and checks that the call moves neither
 * the state nor the count of wave starts. Each case holds the level in its intro, drives it to Win
 * or Lose, clears the recorded events, makes the late call and compares.
 */
using Bastionfall.Engine;
using TowerDefense.Level;
using Xunit;

namespace Bastionfall.Game.Tests.Game.Level;

/// <summary>A won or lost level stays won or lost, whatever reaches its manager afterwards.</summary>
public sealed class LevelEndTests
{
    /// <summary>
    /// Adds nothing to LevelIntro, so the intro lasts until the test calls
    /// SafelyCallIntroCompleted.
    /// </summary>
    sealed class HeldIntro : LevelIntro
    {
    }

    public enum End
    {
        Win,
        Lose,
    }

    public enum Late
    {
        IntroEnds,
        StartPressed,
        SpawningCompletes,
        LastEnemyLeaves,
    }

    /// <summary>
    /// Win is not paired with LastEnemyLeaves: a win already needs the enemy count at zero, so
    /// there is no last enemy left to go.
    /// </summary>
    [Theory]
    [InlineData(End.Lose, Late.IntroEnds)]
    [InlineData(End.Lose, Late.StartPressed)]
    [InlineData(End.Lose, Late.SpawningCompletes)]
    [InlineData(End.Lose, Late.LastEnemyLeaves)]
    [InlineData(End.Win, Late.IntroEnds)]
    [InlineData(End.Win, Late.StartPressed)]
    [InlineData(End.Win, Late.SpawningCompletes)]
    public void A_finished_level_ignores_whatever_comes_after(End end, Late late)
    {
        using var w = new GameTestWorld();
        var introObject = new SceneObject("intro");
        var intro = introObject.AddComponent<HeldIntro>();
        var level = LevelFixture.Build(configure: m => m.intro = intro);
        Assert.Equal(LevelState.Intro, level.manager.levelState);

        // Both ends are reached while the intro still runs, so a late intro is possible too.
        level.manager.IncrementNumberOfEnemies();
        if (end == End.Lose)
        {
            // The fixture builds one home base by default, so killing it loses the level.
            level.bases[0].Kill();
        }
        else
        {
            level.manager.BuildingCompleted();
            level.waves.FinishSpawning();
            // Spawning is already reported complete, so taking the count from 1 to 0 is what
            // brings the win.
            level.manager.DecrementNumberOfEnemies();
        }
        var ended = end == End.Win ? LevelState.Win : LevelState.Lose;
        Assert.Equal(ended, level.manager.levelState);
        var startsBefore = level.waves.startedIn.Count;
        level.events.Clear();

        switch (late)
        {
            case Late.IntroEnds:
                intro.SafelyCallIntroCompleted();
                break;
            case Late.StartPressed:
                level.manager.BuildingCompleted();
                break;
            case Late.SpawningCompletes:
                level.waves.FinishSpawning();
                break;
            case Late.LastEnemyLeaves:
                level.manager.DecrementNumberOfEnemies();
                break;
        }

        Assert.Equal(ended, level.manager.levelState);
        Assert.True(level.manager.isGameOver);
        // Enemy count entries are allowed here, since an enemy may still leave a lost level; a
        // state change or a second ending is not.
        Assert.DoesNotContain(level.events, e => e.StartsWith("state") || e is "completed" or "failed");
        Assert.Equal(startsBefore, level.waves.startedIn.Count);
    }
}
