/*
 * Runs the preferences store against a real directory and checks what survives from one run to the
 * next, when the file is written, and what happens when it can't be read or written. A run is a
 * world made by Start and ended by its disposal; a Step is a frame, at whose end pending changes
 * are saved. The file is one header line with a SHA-256 digest, followed by a JSON body. Damaged
 * builds the broken variants, which two theories share: one checks that the file is kept aside,
 * the other what the warning says.
 */
using System.Security.Cryptography;
using System.Text;
using Bastionfall.Engine.Platform;
using Xunit;

namespace Bastionfall.Engine.Tests.Preferences;

public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// Each test gets its own directory, deleted at the end with all that is in it, so files kept
    /// aside in one test can't be met by another.
    /// </summary>
    readonly string m_Dir = Directory.CreateTempSubdirectory("bastionfall-prefs-").FullName;

    string path => Path.Combine(m_Dir, "preferences");

    public void Dispose() => Directory.Delete(m_Dir, true);

    sealed class Clock : IWallClock
    {
        /// <summary>
        /// The time stands still so that the name of a file kept aside is known beforehand: this
        /// moment gives the ending 20260102T030405Z.
        /// </summary>
        public DateTime utcNow => new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    }

    /// <summary>
    /// The platform has to be in place before a test asks for the store, which finds its file
    /// through these directories. The caller disposes the world, and that ends the run.
    /// </summary>
    TestWorld Start()
    {
        var w = new TestWorld();
        var quiet = QuietPlatform.Create(m_Dir);
        w.world.platform = new PlatformServices { directories = quiet.directories, device = quiet.device, clock = new Clock() };
        return w;
    }

    [Fact]
    public void Values_set_in_one_run_are_there_in_the_next()
    {
        using (var w = Start())
        {
            var store = PreferencesStore.Of(w.world);
            store.SetFloat("dollarim", 1250f);
            store.SetFloat("odd", float.NaN);
            store.SetString("ilkgiris", "i0");
            // One name holds either a text or a number: the later SetFloat must drop the text, so
            // that the next run reads 2 as a float and an empty string as text.
            store.SetString("was a float", "now text");
            store.SetFloat("was a float", 2f);
            w.Step();
        }
        using (var w = Start())
        {
            var store = PreferencesStore.Of(w.world);
            Assert.Equal(1250f, store.GetFloat("dollarim"));
            Assert.True(float.IsNaN(store.GetFloat("odd")));
            Assert.Equal("i0", store.GetString("ilkgiris"));
            Assert.Equal(2f, store.GetFloat("was a float"));
            Assert.Equal("", store.GetString("was a float"));
            Assert.Equal(0f, store.GetFloat("missing"));
            Assert.Equal("", store.GetString("missing"));
        }
    }

    [Fact]
    public void A_change_is_written_at_the_end_of_its_frame_and_an_unchanged_value_writes_nothing()
    {
        using var w = Start();
        var store = PreferencesStore.Of(w.world);
        store.SetFloat("energim", 5f);
        Assert.False(File.Exists(path));
        w.Step();
        Assert.True(File.Exists(path));

        // With the file gone, any write would show up as a new file. Setting the value it already
        // has must not count as a change, even over three frames.
        File.Delete(path);
        store.SetFloat("energim", 5f);
        w.Step(3);
        Assert.False(File.Exists(path));
        Assert.False(store.hasUnsavedChanges);
    }

    [Fact]
    public void A_change_still_pending_when_the_run_ends_is_written()
    {
        // There is no Step here, so the disposal of the world is the only chance to save.
        using (var w = Start())
            PreferencesStore.Of(w.world).SetString("ilkgiris", "i0");
        using var again = Start();
        Assert.Equal("i0", PreferencesStore.Of(again.world).GetString("ilkgiris"));
    }

    /// <summary>
    /// Puts a correct digest, taken over the body alone, in front of any body. Such a file passes
    /// the checksum, so its fault has to be found by the JSON reading behind it.
    /// </summary>
    static byte[] WithDigest(string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var header = "bastionfall-preferences 1 sha256=" + Convert.ToHexStringLower(SHA256.HashData(bytes)) + "\n";
        return Encoding.ASCII.GetBytes(header).Concat(bytes).ToArray();
    }

    /// <summary>
    /// These names are the cases of the switch in Damaged; one that is missing there ends in an
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string> Damage() => new() { "flipped byte", "truncated", "no header", "bad JSON under a good digest", "text where a float goes", "empty", "another header", "lone surrogate under a good digest" };

    byte[] Damaged(string kind)
    {
        var good = PreferencesFile.Write(new Dictionary<string, float> { ["dollarim"] = 300f }, new Dictionary<string, string> { ["ilkgiris"] = "i0" });
        switch (kind)
        {
            case "flipped byte":
                // The third byte from the end belongs to the body, so the header still reads well
                // and only the digest fails to match.
                good[^3] ^= 0x04;
                return good;
            case "truncated": return good[..(good.Length / 2)];
            case "no header": return Encoding.UTF8.GetBytes("{\"floats\":{\"dollarim\":300}}");
            case "bad JSON under a good digest": return WithDigest("{\"floats\":{\"dollarim\":");
            case "text where a float goes": return WithDigest("{\"floats\":{\"dollarim\":\"lots\"}}");
            case "empty": return Array.Empty<byte>();
            case "lone surrogate under a good digest": return WithDigest("{\"strings\":{\"ilkgiris\":\"\\ud800\"}}");
            case "another header": return Encoding.UTF8.GetBytes("some-other-file 1\n{\"floats\":{}}");
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_kept_aside_and_reported_and_the_store_starts_empty(string kind)
    {
        var damaged = Damaged(kind);
        File.WriteAllBytes(path, damaged);
        // The capture has to be open before the store is first asked for, because the warning is
        // given while the file is loaded.
        using var log = Log.Capture();
        using var w = Start();
        var store = PreferencesStore.Of(w.world);

        var kept = Path.Combine(m_Dir, "preferences.damaged-20260102T030405Z");
        Assert.Equal(kept, store.keptAsidePath);
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("[PREFERENCES] The preferences file could not be read", StringComparison.Ordinal) && m.Contains(kept));
        Assert.Equal(0f, store.GetFloat("dollarim"));

        // Saving again must make a fresh file at the usual path and leave the damaged one as it
        // was, byte for byte.
        store.SetFloat("dollarim", 1f);
        w.Step();
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.Equal(1f, PreferencesStore.Of(w.world).GetFloat("dollarim"));
    }

    public static TheoryData<string, string> Faults() => new()
    {
        { "flipped byte", "Preferences file \"preferences\": its contents do not match their checksum, so the file is damaged." },
        { "no header", "Preferences file \"preferences\": has no header line" },
        { "another header", "Preferences file \"preferences\": line 1: is not a preferences header" },
        { "bad JSON under a good digest", "Preferences file \"preferences\": line 2, column 23: is not valid JSON" },
        { "text where a float goes", "Preferences file \"preferences\": floats.dollarim: must be a number (or \"NaN\", \"Infinity\", \"-Infinity\"), not the text \"lots\"." },
        { "empty", "Preferences file \"preferences\": has no header line" },
        { "lone surrogate under a good digest", "Preferences file \"preferences\": strings.ilkgiris: the text \"\\ud800\" holds a lone UTF-16 surrogate" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_warning_for_a_damaged_file_names_the_place_and_the_fault(string kind, string fault)
    {
        File.WriteAllBytes(path, Damaged(kind));
        using var log = Log.Capture();
        using var w = Start();
        PreferencesStore.Of(w.world);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("(" + fault, StringComparison.Ordinal));
    }

    // Written by the game before its files were read through the shared JSON layer: every such file must still load.
    const string k_OlderFile =
        "bastionfall-preferences 1 sha256=5cf579c98e356355f54eca8bc8a733e4e35e943aa9275e2714b35cd541eed603\n" +
        "{\"floats\":{\"big\":3.4028235E+38,\"dollarim\":1250,\"energim\":0.1,\"inf\":\"-Infinity\",\"odd\":\"NaN\",\"qpanelimiz3\":1,\"tiny\":1E-45}," +
        "\"strings\":{\"empty\":\"\",\"ilkgiris\":\"i0\",\"name\":\"\\u00E9\\u4E2D\\uD83D\\uDE00 \\u0022\\u003Cq\\u003E\\u0022\\n\\t\"}}";

    [Fact]
    public void A_file_written_by_an_earlier_build_loads_with_every_value_as_it_was_and_is_written_back_the_same()
    {
        // The digest covers the second line of the constant, so changing any character there
        // without a new digest would make this a test of damage.
        var older = Encoding.UTF8.GetBytes(k_OlderFile);
        File.WriteAllBytes(path, older);
        using var w = Start();
        var store = PreferencesStore.Of(w.world);
        Assert.Null(store.keptAsidePath);
        // These floats are compared exactly: they include the largest value and the smallest above
        // zero, which lose their identity with any rounding on the way.
        Assert.Equal(
            (float.MaxValue, 1250f, 0.1f, float.NegativeInfinity, 1f, float.Epsilon),
            (store.GetFloat("big"), store.GetFloat("dollarim"), store.GetFloat("energim"), store.GetFloat("inf"), store.GetFloat("qpanelimiz3"), store.GetFloat("tiny")));
        Assert.True(float.IsNaN(store.GetFloat("odd")));
        Assert.Equal(("", "i0", "\u00e9\u4e2d\U0001F600 \"<q>\"\n\t"), (store.GetString("empty"), store.GetString("ilkgiris"), store.GetString("name")));

        // A change and its undoing write the same bytes again.
        store.SetFloat("dollarim", 1f);
        // The step in between has the other value written out, so the last save must really
        // produce the old bytes again: same order of keys, same number format, same escapes.
        w.Step();
        store.SetFloat("dollarim", 1250f);
        w.Step();
        Assert.Equal(older, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_pipe_where_the_file_should_be_is_kept_aside_without_waiting_for_a_writer()
    {
        if (OperatingSystem.IsWindows())
            return;
        // Opening a pipe for reading normally waits until someone opens it for writing. Nobody
        // does here, so a store that simply opened the path would hang the test.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", path))
            mk!.WaitForExit();
        using var log = Log.Capture();
        using var w = Start();
        var store = PreferencesStore.Of(w.world);
        Assert.Equal(Path.Combine(m_Dir, "preferences.damaged-20260102T030405Z"), store.keptAsidePath);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("is a pipe, not a regular file", StringComparison.Ordinal));
    }

    [Fact]
    public void A_write_that_fails_is_logged_once_and_tried_again_at_the_next_change()
    {
        using var log = Log.Capture();
        using var w = Start();
        var store = PreferencesStore.Of(w.world);
        // A directory in the file's place makes the write fail. It is made after the store has
        // loaded, so the loading is not disturbed.
        Directory.CreateDirectory(path);
        store.SetFloat("a", 1f);
        w.Step(3);
        store.SetFloat("a", 2f);
        w.Step();
        // One error in all: the idle frames after the first failure add none, and neither does the
        // second change. The value stays marked as unsaved until a write succeeds.
        Assert.Single(log.Messages(LogLevel.Error));
        Assert.True(store.hasUnsavedChanges);

        Directory.Delete(path);
        store.SetFloat("a", 3f);
        w.Step();
        Assert.False(store.hasUnsavedChanges);
        Assert.True(File.Exists(path));
    }
}
