/*
 * Checks seeded random numbers, captured and written log messages, and a wired event whose named
 * method does not exist. Each test gets its own TestWorld with seed 1234, and the static Rng draws
 * from whichever world is current. Log is static as well, so its error count is compared with an
 * earlier reading and its file is closed in a finally block.
 */
using Xunit;

namespace Bastionfall.Engine.Tests.Core;

public sealed class RandomAndLogTests : IDisposable
{
    readonly TestWorld m_World = new(seed: 1234);

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Mixes four kinds of draw, so 50 rounds give 200 values that match only if each kind uses up
    /// the generator in the same way.
    /// </summary>
    static List<float> Draw(int n)
    {
        var values = new List<float>();
        for (var i = 0; i < n; i++)
        {
            values.Add(Rng.Range(0, 1000));
            values.Add(Rng.Range(-5f, 5f));
            values.Add(Rng.value);
            values.Add(Rng.insideUnitSphere.X);
        }
        return values;
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers_again()
    {
        var first = Draw(50);

        using (var again = new TestWorld(seed: 1234))
            Assert.Equal(first, Draw(50));
        using (var other = new TestWorld(seed: 1235))
            Assert.NotEqual(first, Draw(50));

        // Two other worlds have been created and disposed since, so this one must be current again
        // before Rng draws from it. Reseeding then returns its generator to the start of the
        // sequence.
        m_World.world.MakeCurrent();
        m_World.world.random.Reseed(1234);
        Assert.Equal(first, Draw(50));
        Assert.Equal(1234, m_World.world.random.seed);
    }

    [Fact]
    public void Ranges_stay_inside_their_bounds()
    {
        var ints = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var n = Rng.Range(3, 7);
            // The integer range leaves out its upper bound, so 7 never comes. With 2000 draws over
            // four values, the set below is practically certain to hold them all.
            Assert.InRange(n, 3, 6);
            ints.Add(n);
            Assert.InRange(Rng.Range(-2f, 2f), -2f, 2f);
            Assert.InRange(Rng.value, 0f, 1f);
            Assert.True(Rng.insideUnitSphere.LengthSquared() <= 1f);
            Assert.True(Rng.insideUnitCircle.LengthSquared() <= 1f);
            Near.Equal(1f, Rng.onUnitSphere.Length(), 1e-5f);
        }
        Assert.Equal(new[] { 3, 4, 5, 6 }, ints.OrderBy(x => x));
        Assert.Equal(5, Rng.Range(5, 5)); // an empty range gives its start
    }

    [Fact]
    public void A_capture_records_each_message_with_its_level_until_it_is_disposed()
    {
        var errorsBefore = Log.errorCount;
        var capture = Log.Capture();
        Log.Info("[LEVEL] loaded");
        Log.Warning("[UI] no button");
        Log.Error("[GAME] broken");
        // Disposing stops the recording but leaves the entries readable for the checks below.
        capture.Dispose();
        Log.Error("not captured");

        Assert.Equal(new[]
        {
            new LogEntry(LogLevel.Info, "[LEVEL] loaded"),
            new LogEntry(LogLevel.Warning, "[UI] no button"),
            new LogEntry(LogLevel.Error, "[GAME] broken"),
        }, capture.entries);
        Assert.True(capture.Contains(LogLevel.Warning, "[UI] no button"));
        Assert.False(capture.Contains(LogLevel.Error, "[UI] no button"));
        Assert.Equal(1, capture.Count(LogLevel.Error, "[GAME] broken"));
        // The count includes the error logged after the capture ended, hence two and not one.
        Assert.Equal(errorsBefore + 2, Log.errorCount);
    }

    [Fact]
    public void The_log_file_gets_every_line_with_its_level()
    {
        var dir = Directory.CreateTempSubdirectory("bastionfall-log-");
        try
        {
            // The logs folder does not exist yet, so OpenFile has to create it.
            var path = Path.Combine(dir.FullName, "logs", "run.log");
            Log.OpenFile(path);
            Log.Info("hello");
            Log.Warning("careful");
            Log.Error("broken");
            Log.CloseFile();

            Assert.Equal(new[] { "hello", "warning: careful", "error: broken" }, File.ReadAllLines(path));
        }
        finally
        {
            Log.CloseFile();
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Wired_calls_to_missing_methods_are_warned_about_and_the_listeners_still_run()
    {
        var target = new SceneObject("Target").AddComponent<Probe>();
        var wired = new WiredEvent();
        // Probe has no method of this name, so the lookup fails when the event is invoked.
        wired.calls.Add(new WiredCall { target = target, method = "Missing" });
        var heard = 0;
        wired.AddListener(() => heard++);
        using var log = Log.Capture();

        wired.Invoke();

        Assert.Equal(1, heard);
        Assert.Equal("Wired call 'Missing' not found on Target (Probe).", log.Messages(LogLevel.Warning).Single());
    }
}
