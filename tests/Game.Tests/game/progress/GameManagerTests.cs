/*
 * Checks how the game manager records level results, turns volumes into mixer decibels and finds
 * the level for the current scene. The tests open a ProgressWorld with its own save folder and
 * start a manager through StartManager, then look at its answers and often at the decrypted save
 * file too, so that what is stored is checked as well as what is in memory.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using TowerDefense.Game;
using Xunit;
using static Bastionfall.Game.Tests.Progress.SavedGameFileTests;

namespace Bastionfall.Game.Tests.Progress;

public sealed class GameManagerTests
{
    [Fact]
    public void A_level_keeps_its_best_stars_and_zero_stars_still_completes_it()
    {
        using var w = new ProgressWorld();
        var gm = StartManager();
        gm.CompleteLevel("level1", 2);
        // The lower second result must not replace the 2 stars.
        gm.CompleteLevel("level1", 1);
        Assert.Equal(2, gm.GetStarsForLevel("level1"));
        gm.CompleteLevel("level2", 0);
        // With 0 stars the star count cannot tell a completed level from an open one, so
        // completion is asked for separately.
        Assert.True(gm.IsLevelCompleted("level2"));
        Assert.Equal(0, gm.GetStarsForLevel("level2"));
        Assert.Contains("[{\"id\":\"level1\",\"numberOfStars\":2},{\"id\":\"level2\",\"numberOfStars\":0}]",
            SaveFileCrypto.Decrypt(File.ReadAllBytes(w.savePath), "device-a"));
    }

    [Fact]
    public void Ids_that_differ_only_in_case_are_different_levels()
    {
        using var w = new ProgressWorld();
        var gm = StartManager();
        gm.CompleteLevel("level1", 3);
        Assert.False(gm.IsLevelCompleted("Level1"));
        gm.CompleteLevel("Level1", 1);
        Assert.Equal(3, gm.GetStarsForLevel("level1"));
        Assert.Equal(1, gm.GetStarsForLevel("Level1"));
    }

    [Fact]
    public void Ids_not_in_the_level_list_are_warned_about_and_change_nothing()
    {
        using var w = new ProgressWorld();
        var gm = StartManager();
        // Read after the start, which has already written a save file, so a difference later can
        // only come from the calls below.
        var before = File.ReadAllBytes(w.savePath);
        using var log = Log.Capture();

        gm.CompleteLevel("LEVEL1", 3);
        Assert.False(gm.IsLevelCompleted("nope"));
        // Asking for stars goes through the completion check, which is why the third warning
        // speaks of completion.
        Assert.Equal(0, gm.GetStarsForLevel("LEVEL1"));

        Assert.Equal(new[]
        {
            "[GAME] Cannot complete level with id = LEVEL1. Not in level list",
            "[GAME] Cannot check if level with id = nope is completed. Not in level list",
            "[GAME] Cannot check if level with id = LEVEL1 is completed. Not in level list",
        }, log.Messages(LogLevel.Warning));
        Assert.Equal(before, File.ReadAllBytes(w.savePath));
    }

    /// <summary>
    /// The ends are exact: 0 gives ln 1 = 0 and so -80, and 1 gives ln 90 / ln 90 = 1 and so 0. For
    /// 0.5 it is ln 45.5 / ln 90, about 0.8484, times 80 less 80, about -12.127.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -12.12669f)]
    [InlineData(0.1f, -39.2421f)]
    public void Volumes_become_decibels_on_a_logarithmic_curve(float volume, float decibels)
    {
        // (ln(1 + 89 v) / ln 90) · 80 − 80, worked out by hand.
        Assert.Equal(decibels, GameManager.LogarithmicDbTransform(volume), 3);
    }

    [Fact]
    public void Set_volumes_clamps_what_the_mixer_gets_but_stores_what_it_was_given()
    {
        using var w = new ProgressWorld();
        var mixer = new AudioMixer("master", "sfx", "music");
        var gm = StartManager(mixer);
        // 1.5 is above the range, so the mixer gets the 0 dB of volume 1 while the file keeps 1.5.
        gm.SetVolumes(1.5f, 0.5f, 0f, true);

        Assert.True(mixer.GetFloat("master", out var master));
        Assert.True(mixer.GetFloat("sfx", out var sfx));
        Assert.True(mixer.GetFloat("music", out var music));
        Assert.Equal(0f, master, 4);
        Assert.Equal(GameManager.LogarithmicDbTransform(0.5f), sfx);
        Assert.Equal(-80f, music, 4);
        Assert.StartsWith("{\"masterVolume\":1.5,\"sfxVolume\":0.5,\"musicVolume\":0,", SaveFileCrypto.Decrypt(File.ReadAllBytes(w.savePath), "device-a"));
    }

    [Fact]
    public void Without_a_mixer_set_volumes_stores_and_saves_nothing()
    {
        using var w = new ProgressWorld();
        var gm = StartManager();
        var before = File.ReadAllBytes(w.savePath);
        gm.SetVolumes(0.2f, 0.3f, 0.4f, true);
        // Start at 0, so the ones below show that GetVolumes filled them in.
        float m = 0, s = 0, mu = 0;
        gm.GetVolumes(ref m, ref s, ref mu);
        Assert.Equal((1f, 1f, 1f), (m, s, mu));
        Assert.Equal(before, File.ReadAllBytes(w.savePath));
    }

    [Fact]
    public void A_parameter_without_a_name_is_skipped()
    {
        using var w = new ProgressWorld();
        var mixer = new AudioMixer("master", "sfx", "music");
        // A value that SetVolumes would not give for volume 0, so it survives only if the
        // parameter is left alone.
        mixer.SetFloat("sfx", 5f);
        // The middle name is empty. The music and master names keep their places, and master must
        // still go to -80.
        var gm = StartManager(mixer, "master,,music");
        gm.SetVolumes(0f, 0f, 0f, false);
        Assert.True(mixer.GetFloat("sfx", out var sfx));
        Assert.Equal(5f, sfx);
        Assert.True(mixer.GetFloat("master", out var master));
        Assert.Equal(-80f, master, 4);
    }

    [Fact]
    public void The_current_scene_resolves_to_the_first_level_that_plays_it()
    {
        using var w = new ProgressWorld();
        var gm = StartManager();
        Assert.Equal("level2", gm.GetLevelForCurrentScene().id);
        // No level in the list plays this scene, so the answer is null.
        w.world.scenes.NewEmptyScene("Nowhere");
        Assert.Null(gm.GetLevelForCurrentScene());
    }

    [Fact]
    public void A_second_game_manager_removes_its_own_object_and_the_first_stays()
    {
        using var w = new ProgressWorld();
        var first = StartManager();
        var second = StartManager();
        // The removal is checked after a frame, when objects marked for destruction are gone.
        w.Step();
        Assert.Same(first, GameManager.instance);
        Assert.False(EngineObject.IsAlive(second.sceneObject));
        Assert.True(EngineObject.IsAlive(first.sceneObject));
    }
}
