/*
 * Tests the saved game through GameManager: what is written, when, and what happens when the file
 * cannot be read or replaced. StartManager brings a manager to life in the current ProgressWorld,
 * which at once loads the save or writes a default one. The tests put files in place beforehand or
 * read them afterwards, using SaveFileCrypto as a second implementation of the format. Tests that
 * start the game twice end the first world with Dispose and open another over the same folder.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Core.Game;
using TowerDefense.Game;
using Xunit;

namespace Bastionfall.Game.Tests.Progress;

public sealed class SavedGameFileTests
{
    /// <summary>
    /// Holds two ids that differ only in case and two levels that share the scene "Test".
    /// </summary>
    internal static readonly LevelList s_Levels = new(new[]
    {
        new LevelItem { id = "level1", name = "Level 1", sceneName = "Level 1" },
        new LevelItem { id = "Level1", name = "Other", sceneName = "Other" },
        new LevelItem { id = "level2", name = "Level 2", sceneName = "Test" },
        new LevelItem { id = "level2b", name = "Level 2 again", sceneName = "Test" },
    });

    /// <summary>
    /// Activating the root is what starts the manager, so a test that needs a file on disk must
    /// write it before this call. The parameters are mixer names in the order master, sfx, music;
    /// fewer than three would fail on the index.
    /// </summary>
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

    /// <summary>
    /// Compared as exact text, so the order of the keys and the lack of spaces are part of the
    /// expected format.
    /// </summary>
    const string k_Defaults = "{\"masterVolume\":1,\"sfxVolume\":1,\"musicVolume\":1,\"completedLevels\":[]}";

    [Fact]
    public void A_first_start_writes_the_default_record_at_once_enciphered_under_the_device_key()
    {
        using var w = new ProgressWorld("device-a");
        using var log = Log.Capture();
        // No frame is stepped: the file must exist as soon as the manager is active.
        StartManager();

        var bytes = File.ReadAllBytes(w.savePath);
        // After the vector come whole cipher blocks. The 69 characters of the default record are
        // padded to 80, so the file has 96 bytes.
        Assert.Equal(0, (bytes.Length - 16) % 16);
        Assert.Equal(k_Defaults, SaveFileCrypto.Decrypt(bytes, "device-a"));
        Assert.Empty(log.entries);
        // The dot keeps the save itself out of the search; a leftover .tmp or .damaged- file would
        // be found.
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
            // level2 is completed first on purpose: the record keeps the order of completion, not
            // that of the level list.
            gm.CompleteLevel("level2", 2);
            gm.CompleteLevel("level1", 3);
            // With true as the last argument the volumes are on disk when the call returns, as the
            // read below needs.
            gm.SetVolumes(0.5f, 0.25f, 0f, true);
            // Kept as raw bytes for the last check. Every save draws a new vector, so even writing
            // the same record again would change them.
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
            // The mixer holds decibels, not the stored fraction of 0.25.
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
        // The first 16 bytes are the vector; the texts below are equal, so the difference does not
        // come from the record.
        Assert.NotEqual(first[..16], second[..16]);
        Assert.Equal(SaveFileCrypto.Decrypt(first, "device-a"), SaveFileCrypto.Decrypt(second, "device-a"));
    }

    [Fact]
    public void A_file_enciphered_elsewhere_is_read_by_name_with_missing_keys_left_at_their_defaults()
    {
        using var w = new ProgressWorld("device-a");
        // Spaces, another key order and an unknown field must all be accepted. The master and sfx
        // volumes are absent and stay at 1.
        File.WriteAllBytes(w.savePath, SaveFileCrypto.Encrypt(
            "{ \"completedLevels\": [ { \"numberOfStars\": 1, \"id\": \"level1\" } ], \"musicVolume\": 0.75, \"unknown\": [1, 2] }", "device-a"));
        var gm = StartManager();
        Assert.True(gm.IsLevelCompleted("level1"));
        Assert.Equal(1, gm.GetStarsForLevel("level1"));
        float m = 0, s = 0, mu = 0;
        gm.GetVolumes(ref m, ref s, ref mu);
        Assert.Equal((1f, 1f, 0.75f), (m, s, mu));
        // Nothing was set aside, so the file was accepted rather than replaced by defaults.
        Assert.Empty(w.Files("save."));
    }

    /// <summary>
    /// Each name selects a case in Damaged, which throws ArgumentException for a name it does not
    /// know; add new kinds in both places.
    /// </summary>
    public static TheoryData<string> DamagedFiles() => new()
    {
        "another device", "truncated to a few blocks", "cut inside a block", "only an IV", "empty", "garbage",
        "not JSON", "a JSON array", "null list", "an entry without id", "stars beyond an int",
    };

    static byte[] Damaged(string kind)
    {
        // The 74 characters are padded to 80, so the file has 96 bytes: the vector and five
        // blocks. Cutting at 48 leaves two whole blocks, while dropping 5 bytes leaves 75 after
        // the vector, which is no multiple of 16. The garbage is computed, so it is the same on
        // each run.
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

        // The name carries the time of the world's FixedClock in UTC, which is why it can be
        // written out here.
        const string kept = "save.damaged-20260314T150926Z";
        Assert.Equal(new[] { kept }, w.Files("save."));
        // The file is kept byte for byte, so it could still be examined or recovered.
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(w.dataDirectory, kept)));
        Assert.True(log.Contains(LogLevel.Info, "Failed to load data, resetting"));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("[GAME] The saved game could not be read", StringComparison.Ordinal) && m.Contains(kept));
        // The fresh default record is written during the same start, not at the next save.
        Assert.Equal(k_Defaults, SaveFileCrypto.Decrypt(File.ReadAllBytes(w.savePath), "device-a"));
        Assert.False(gm.IsLevelCompleted("level1"));
    }

    /// <summary>Why each kind of damage was refused, as the warning gives it: the file, the place, the fault.</summary>
    public static TheoryData<string, string> Faults() => new()
    {
        { "another device", "Saved game \"save\": cannot be deciphered with this device's key" },
        { "only an IV", "Saved game \"save\": is 16 bytes long, which no saved game can be" },
        { "not JSON", "Saved game \"save\": line 1, column 17: is not valid JSON" },
        { "a JSON array", "Saved game \"save\": must be an object { ... }, not a list." },
        { "null list", "Saved game \"save\": completedLevels: must be a list [ ... ], not null." },
        { "an entry without id", "Saved game \"save\": completedLevels[0].id: required field is missing." },
        { "stars beyond an int", "Saved game \"save\": completedLevels[0].numberOfStars: the number 1e20 is too large." },
    };

    /// <summary>
    /// The faults show how far reading got: length, deciphering, JSON syntax, then the fields. In
    /// the "not JSON" row the text ends after 16 characters, so the fault is placed at column 17.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void The_warning_for_an_unreadable_file_names_the_place_and_the_fault(string kind, string fault)
    {
        using var w = new ProgressWorld("device-a");
        File.WriteAllBytes(w.savePath, Damaged(kind));
        using var log = Log.Capture();
        StartManager();
        // The opening bracket ties the fault to the start of the reason in the warning; some rows
        // hold only its first words.
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("(" + fault, StringComparison.Ordinal));
    }

    // Written by the game before its files were read through the shared JSON layer: every such save must still load.
    const string k_OlderSave =
        "C4eg2l+M95M3cPsm2x5CRCdpEtwVwECFuI0Q7Z/psz4Da19BQiJwKItlsnBOnRtue1bq6PnGrC5dxrxAHdHnfjLgiah5xMiD+ykT9f0K3JuBOxlTzjsHq07hS+b6jl0E" +
        "RWwbOs8KT21vFx+RByKGXMEFZv1dOfPn+DD98WXoYjnqu29Xf2AGG89GzcTn2H1cRoAeiibehAbHevgbblNO1jCTc0ZzW7jnyQ/NqgcVXcYzoAK0NucqXUIaO/6DNYFO" +
        "NEMXgPRruYrGlWNKUvTJw69oUpd7bSbdChhKVPbeiGP1V0jQmYB6s3srT1mfa5+ryG5F+tFdE/2uOuNTRg+OQQ==";

    [Fact]
    public void A_save_written_by_an_earlier_build_loads_with_every_value_as_it_was()
    {
        var bytes = Convert.FromBase64String(k_OlderSave);
        const string weird = "vip <&> \u00e9\u4e2d\ud83d\ude00 \"q\"";
        // Checks the stored text first, so a failure further down points at the loader. NaN is
        // stored as a string because JSON has no such number.
        Assert.Equal(
            "{\"masterVolume\":0.1,\"sfxVolume\":\"NaN\",\"musicVolume\":1.5,\"completedLevels\":[{\"id\":\"level1\",\"numberOfStars\":3}," +
            "{\"id\":\"Level1\",\"numberOfStars\":0},{\"id\":\"vip \\u003C\\u0026\\u003E \\u00E9\\u4E2D\\uD83D\\uDE00 \\u0022q\\u0022\",\"numberOfStars\":2}]}",
            SaveFileCrypto.Decrypt(bytes, "fixture-device-01"));
        var dir = Directory.CreateTempSubdirectory("bastionfall-older-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "save"), bytes);
            GameDataStore store = null;
            // Load fills the reference, which starts as null, and returns true when the file was
            // accepted.
            Assert.True(new global::Core.Data.EncryptedJsonSaver<GameDataStore>(dir, "save", () => "fixture-device-01").Load(ref store));
            Assert.Equal(0.1f, store.masterVolume);
            Assert.True(float.IsNaN(store.sfxVolume));
            Assert.Equal(1.5f, store.musicVolume);
            // "level1" and "Level1" must stay separate entries, in the stored order and with their
            // ids unescaped.
            Assert.Equal(new[] { ("level1", 3), ("Level1", 0), (weird, 2) }, store.completedLevels.Select(l => (l.id, l.numberOfStars)));
            // Written again, the record is the same text.
            Assert.Equal(SaveFileCrypto.Decrypt(bytes, "fixture-device-01"), ProgressJson.WriteRecord(store));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_pipe_where_the_save_should_be_is_kept_aside_without_waiting_for_a_writer()
    {
        // The test relies on the mkfifo command, which Windows does not have.
        if (OperatingSystem.IsWindows())
            return;
        using var w = new ProgressWorld("device-a");
        // Opening a pipe for reading normally waits until someone opens it for writing. Nobody
        // does here, so a loader that simply opened the path would hang; it has to look at the
        // kind of file first.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", w.savePath))
            mk!.WaitForExit();
        using var log = Log.Capture();
        StartManager();
        Assert.Equal(new[] { "save.damaged-20260314T150926Z" }, w.Files("save."));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("is a pipe, not a regular file", StringComparison.Ordinal));
        // A regular file has taken the pipe's place; reading a pipe here would block.
        Assert.Equal(k_Defaults, SaveFileCrypto.Decrypt(File.ReadAllBytes(w.savePath), "device-a"));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_replace_the_first_one_kept()
    {
        var w = new ProgressWorld("device-a") { keepFolder = true };
        try
        {
            // Three bytes are too short even for the vector, so the first start sets them aside
            // and writes defaults under device-a.
            File.WriteAllBytes(w.savePath, new byte[] { 1, 2, 3 });
            StartManager();
            w.Dispose();
            // Under device-b that default record cannot be deciphered, so it becomes the second
            // damaged file. Both worlds' clocks stand at the same second, so the names would clash
            // without the -2.
            using var again = new ProgressWorld("device-b", w.dataDirectory);
            StartManager();
            Assert.Equal(new[] { "save.damaged-20260314T150926Z", "save.damaged-20260314T150926Z-2" }, again.Files("save."));
            // The first file kept still has its own bytes.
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
        // Plays the part of a half-written file, under the temporary name used while saving.
        File.WriteAllBytes(w.savePath + ".tmp", new byte[] { 9, 9, 9 });
        var gm = StartManager();
        // The stars come from the save itself; the leftover was not taken for it.
        Assert.Equal(2, gm.GetStarsForLevel("level1"));
        gm.CompleteLevel("level1", 3);
        // The new save went through the temporary name and moved it into place, so nothing remains
        // there.
        Assert.False(File.Exists(w.savePath + ".tmp"));
        Assert.Contains("\"numberOfStars\":3", SaveFileCrypto.Decrypt(File.ReadAllBytes(w.savePath), "device-a"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_reaches_the_caller_and_the_result_stays_in_memory()
    {
        using var w = new ProgressWorld();
        var gm = StartManager();
        File.Delete(w.savePath);
        // A folder at the save's path makes replacing the file fail.
        Directory.CreateDirectory(w.savePath);
        Assert.ThrowsAny<IOException>(() => gm.CompleteLevel("level1", 1));
        // The result is recorded before the write is tried, so the player keeps it for this run
        // although the exception reaches the caller.
        Assert.True(gm.IsLevelCompleted("level1"));
    }
}
