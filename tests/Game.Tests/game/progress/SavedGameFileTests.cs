using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Core.Game;
using TowerDefense.Game;
using Xunit;

namespace Bastionfall.Game.Tests.Progress;

public sealed class SavedGameFileTests
{
    internal static readonly LevelList s_Levels = new(new[]
    {
        new LevelItem { id = "level1", name = "Level 1", sceneName = "Level 1" },
        new LevelItem { id = "Level1", name = "Other", sceneName = "Other" },
        new LevelItem { id = "level2", name = "Level 2", sceneName = "Test" },
        new LevelItem { id = "level2b", name = "Level 2 again", sceneName = "Test" },
    });

    internal static GameManager StartManager(AudioMixer mixer = null, string parameters = "master,sfx,music")
    {
        var root = new SceneObject("Game Manager");
        root.SetActive(false);
        var gm = root.AddComponent<GameManager>();
        gm.levelList = s_Levels;
        gm.gameMixer = mixer;
        var names = parameters.Split(',');
        gm.masterVolumeParameter = names[0];
        gm.sfxVolumeParameter = names[1];
        gm.musicVolumeParameter = names[2];
        root.SetActive(true);
        return gm;
    }

    const string k_Defaults = "{\"masterVolume\":1,\"sfxVolume\":1,\"musicVolume\":1,\"completedLevels\":[]}";

    [Fact]
    public void A_first_start_writes_the_default_record_at_once_enciphered_under_the_device_key()
    {
        using var w = new ProgressWorld("device-a");
        using var log = Log.Capture();
        StartManager();

        var bytes = File.ReadAllBytes(w.savePath);
        Assert.Equal(0, (bytes.Length - 16) % 16);
        Assert.Equal(k_Defaults, SaveFileCrypto.Decrypt(bytes, "device-a"));
        Assert.Empty(log.entries);
        Assert.Empty(w.Files("save."));
    }

    [Fact]
    public void Results_and_volumes_are_written_in_the_fixed_layout_and_read_back_by_the_next_start()
    {
        var w = new ProgressWorld("device-a") { keepFolder = true };
        try
        {
            var mixer = new AudioMixer("master", "sfx", "music");
            var gm = StartManager(mixer);
            w.Step();
            gm.CompleteLevel("level2", 2);
            gm.CompleteLevel("level1", 3);
            gm.SetVolumes(0.5f, 0.25f, 0f, true);
            var written = File.ReadAllBytes(w.savePath);
            Assert.Equal(
                "{\"masterVolume\":0.5,\"sfxVolume\":0.25,\"musicVolume\":0,\"completedLevels\":[{\"id\":\"level2\",\"numberOfStars\":2},{\"id\":\"level1\",\"numberOfStars\":3}]}",
                SaveFileCrypto.Decrypt(written, "device-a"));
            w.Dispose();

            using var again = new ProgressWorld("device-a", w.dataDirectory);
            var mixer2 = new AudioMixer("master", "sfx", "music");
            var gm2 = StartManager(mixer2);
            again.Step();
            Assert.Equal(2, gm2.GetStarsForLevel("level2"));
            Assert.Equal(3, gm2.GetStarsForLevel("level1"));
            float m = 0, s = 0, mu = 0;
            gm2.GetVolumes(ref m, ref s, ref mu);
            Assert.Equal((0.5f, 0.25f, 0f), (m, s, mu));
            Assert.True(mixer2.GetFloat("sfx", out var sfxDb));
            Assert.Equal(GameManager.LogarithmicDbTransform(0.25f), sfxDb);
            // Loading and applying the volumes writes nothing.
            Assert.Equal(written, File.ReadAllBytes(again.savePath));
        }
        finally
        {
            Directory.Delete(w.dataDirectory, true);
        }
    }

    [Fact]
    public void Every_save_draws_a_fresh_initialisation_vector()
    {
        using var w = new ProgressWorld();
        var gm = StartManager();
        var first = File.ReadAllBytes(w.savePath);
        gm.SaveData();
        var second = File.ReadAllBytes(w.savePath);
        Assert.NotEqual(first[..16], second[..16]);
        Assert.Equal(SaveFileCrypto.Decrypt(first, "device-a"), SaveFileCrypto.Decrypt(second, "device-a"));
    }

    [Fact]
    public void A_file_enciphered_elsewhere_is_read_by_name_with_missing_keys_left_at_their_defaults()
    {
        using var w = new ProgressWorld("device-a");
        File.WriteAllBytes(w.savePath, SaveFileCrypto.Encrypt(
            "{ \"completedLevels\": [ { \"numberOfStars\": 1, \"id\": \"level1\" } ], \"musicVolume\": 0.75, \"unknown\": [1, 2] }", "device-a"));
        var gm = StartManager();
        Assert.True(gm.IsLevelCompleted("level1"));
        Assert.Equal(1, gm.GetStarsForLevel("level1"));
        float m = 0, s = 0, mu = 0;
        gm.GetVolumes(ref m, ref s, ref mu);
        Assert.Equal((1f, 1f, 0.75f), (m, s, mu));
        Assert.Empty(w.Files("save."));
    }

    public static TheoryData<string> DamagedFiles() => new()
    {
        "another device", "truncated to a few blocks", "cut inside a block", "only an IV", "empty", "garbage",
        "not JSON", "a JSON array", "null list", "an entry without id", "stars beyond an int",
    };

    static byte[] Damaged(string kind)
    {
        var good = SaveFileCrypto.Encrypt("{\"masterVolume\":0.5,\"completedLevels\":[{\"id\":\"level1\",\"numberOfStars\":3}]}", "device-a");
        return kind switch
        {
            "another device" => SaveFileCrypto.Encrypt(k_Defaults, "device-b"),
            "truncated to a few blocks" => good[..48],
            "cut inside a block" => good[..(good.Length - 5)],
            "only an IV" => good[..16],
            "empty" => Array.Empty<byte>(),
            "garbage" => Enumerable.Range(0, 200).Select(i => (byte)(i * 37 + 11)).ToArray(),
            "not JSON" => SaveFileCrypto.Encrypt("{\"masterVolume\":", "device-a"),
            "a JSON array" => SaveFileCrypto.Encrypt("[1,2,3]", "device-a"),
            "null list" => SaveFileCrypto.Encrypt("{\"completedLevels\":null}", "device-a"),
            "an entry without id" => SaveFileCrypto.Encrypt("{\"completedLevels\":[{\"numberOfStars\":3}]}", "device-a"),
            "stars beyond an int" => SaveFileCrypto.Encrypt("{\"completedLevels\":[{\"id\":\"a\",\"numberOfStars\":1e20}]}", "device-a"),
            _ => throw new ArgumentException(kind),
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void An_unreadable_file_is_kept_aside_under_a_dated_name_and_the_game_starts_from_defaults(string kind)
    {
        using var w = new ProgressWorld("device-a");
        var damaged = Damaged(kind);
        File.WriteAllBytes(w.savePath, damaged);
        using var log = Log.Capture();

        var gm = StartManager();

        const string kept = "save.damaged-20260314T150926Z";
        Assert.Equal(new[] { kept }, w.Files("save."));
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(w.dataDirectory, kept)));
        Assert.True(log.Contains(LogLevel.Info, "Failed to load data, resetting"));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("[GAME] The saved game could not be read", StringComparison.Ordinal) && m.Contains(kept));
        Assert.Equal(k_Defaults, SaveFileCrypto.Decrypt(File.ReadAllBytes(w.savePath), "device-a"));
        Assert.False(gm.IsLevelCompleted("level1"));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_replace_the_first_one_kept()
    {
        var w = new ProgressWorld("device-a") { keepFolder = true };
        try
        {
            File.WriteAllBytes(w.savePath, new byte[] { 1, 2, 3 });
            StartManager();
            w.Dispose();
            using var again = new ProgressWorld("device-b", w.dataDirectory);
            StartManager();
            Assert.Equal(new[] { "save.damaged-20260314T150926Z", "save.damaged-20260314T150926Z-2" }, again.Files("save."));
            Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(w.dataDirectory, "save.damaged-20260314T150926Z")));
        }
        finally
        {
            Directory.Delete(w.dataDirectory, true);
        }
    }

    [Fact]
    public void A_write_left_half_done_by_a_crash_is_ignored_and_replaced_by_the_next_save()
    {
        using var w = new ProgressWorld("device-a");
        File.WriteAllBytes(w.savePath, SaveFileCrypto.Encrypt("{\"completedLevels\":[{\"id\":\"level1\",\"numberOfStars\":2}]}", "device-a"));
        File.WriteAllBytes(w.savePath + ".tmp", new byte[] { 9, 9, 9 });
        var gm = StartManager();
        Assert.Equal(2, gm.GetStarsForLevel("level1"));
        gm.CompleteLevel("level1", 3);
        Assert.False(File.Exists(w.savePath + ".tmp"));
        Assert.Contains("\"numberOfStars\":3", SaveFileCrypto.Decrypt(File.ReadAllBytes(w.savePath), "device-a"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_reaches_the_caller_and_the_result_stays_in_memory()
    {
        using var w = new ProgressWorld();
        var gm = StartManager();
        File.Delete(w.savePath);
        Directory.CreateDirectory(w.savePath);
        Assert.ThrowsAny<IOException>(() => gm.CompleteLevel("level1", 1));
        Assert.True(gm.IsLevelCompleted("level1"));
    }
}
