using System.Security.Cryptography;
using System.Text;
using Bastionfall.Engine.Platform;
using Xunit;

namespace Bastionfall.Engine.Tests.Preferences;

public sealed class PreferencesStoreTests : IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("bastionfall-prefs-").FullName;

    string path => Path.Combine(m_Dir, "preferences");

    public void Dispose() => Directory.Delete(m_Dir, true);

    sealed class Clock : IWallClock
    {
        public DateTime utcNow => new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    }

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

        File.Delete(path);
        store.SetFloat("energim", 5f);
        w.Step(3);
        Assert.False(File.Exists(path));
        Assert.False(store.hasUnsavedChanges);
    }

    [Fact]
    public void A_change_still_pending_when_the_run_ends_is_written()
    {
        using (var w = Start())
            PreferencesStore.Of(w.world).SetString("ilkgiris", "i0");
        using var again = Start();
        Assert.Equal("i0", PreferencesStore.Of(again.world).GetString("ilkgiris"));
    }

    static byte[] WithDigest(string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var header = "bastionfall-preferences 1 sha256=" + Convert.ToHexStringLower(SHA256.HashData(bytes)) + "\n";
        return Encoding.ASCII.GetBytes(header).Concat(bytes).ToArray();
    }

    public static TheoryData<string> Damage() => new() { "flipped byte", "truncated", "no header", "bad JSON under a good digest", "text where a float goes", "empty" };

    byte[] Damaged(string kind)
    {
        var good = PreferencesFile.Write(new Dictionary<string, float> { ["dollarim"] = 300f }, new Dictionary<string, string> { ["ilkgiris"] = "i0" });
        switch (kind)
        {
            case "flipped byte":
                good[^3] ^= 0x04;
                return good;
            case "truncated": return good[..(good.Length / 2)];
            case "no header": return Encoding.UTF8.GetBytes("{\"floats\":{\"dollarim\":300}}");
            case "bad JSON under a good digest": return WithDigest("{\"floats\":{\"dollarim\":");
            case "text where a float goes": return WithDigest("{\"floats\":{\"dollarim\":\"lots\"}}");
            case "empty": return Array.Empty<byte>();
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_kept_aside_and_reported_and_the_store_starts_empty(string kind)
    {
        var damaged = Damaged(kind);
        File.WriteAllBytes(path, damaged);
        using var log = Log.Capture();
        using var w = Start();
        var store = PreferencesStore.Of(w.world);

        var kept = Path.Combine(m_Dir, "preferences.damaged-20260102T030405Z");
        Assert.Equal(kept, store.keptAsidePath);
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("[PREFERENCES] The preferences file could not be read", StringComparison.Ordinal) && m.Contains(kept));
        Assert.Equal(0f, store.GetFloat("dollarim"));

        store.SetFloat("dollarim", 1f);
        w.Step();
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.Equal(1f, PreferencesStore.Of(w.world).GetFloat("dollarim"));
    }

    [Fact]
    public void A_write_that_fails_is_logged_once_and_tried_again_at_the_next_change()
    {
        using var log = Log.Capture();
        using var w = Start();
        var store = PreferencesStore.Of(w.world);
        Directory.CreateDirectory(path);
        store.SetFloat("a", 1f);
        w.Step(3);
        store.SetFloat("a", 2f);
        w.Step();
        Assert.Single(log.Messages(LogLevel.Error));
        Assert.True(store.hasUnsavedChanges);

        Directory.Delete(path);
        store.SetFloat("a", 3f);
        w.Step();
        Assert.False(store.hasUnsavedChanges);
        Assert.True(File.Exists(path));
    }
}
