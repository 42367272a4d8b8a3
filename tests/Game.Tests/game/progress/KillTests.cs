/*
 * Tests that a kill at any moment leaves a whole file behind, for the saved game and for the
 * preferences. KillOnce runs the child program, which prints the number of each save once it is
 * done, and returns the last number it printed. ReadSave or ReadPreferences then takes the counter
 * from the file with the game's own readers and checks the rest of the content against it. The
 * runs of one mode share a folder, so each child starts over what the killed one left.
 */
using System.Diagnostics;
using Thread = System.Threading.Thread;
using Volatile = System.Threading.Volatile;
using ManualResetEventSlim = System.Threading.ManualResetEventSlim;
using Bastionfall.Engine;
using Core.Data;
using TowerDefense.Game;
using Xunit;

namespace Bastionfall.Game.Tests.Progress;

/// <summary>
/// A child process saves in a loop and is killed (SIGKILL) at a random moment; what is on disk
/// must then be the last save it reported or the one it was writing, never a torn file or
/// nothing. BASTIONFALL_KILL_RUNS sets the number of kills (a few by default; 1000 by hand).
/// </summary>
public sealed class KillTests
{
    const string k_Device = "kill-test-device";

    /// <summary>
    /// Text that is not a number counts as unset and gives 8; with 0 or less the loop makes no
    /// kill.
    /// </summary>
    static int runs => int.TryParse(Environment.GetEnvironmentVariable("BASTIONFALL_KILL_RUNS"), out var n) ? n : 8;

    static string dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet";

    [Theory]
    [InlineData("save")]
    [InlineData("prefs")]
    public void Killed_at_any_moment_the_file_holds_the_last_saved_progress_or_the_next(string mode)
    {
        var dir = Directory.CreateTempSubdirectory("bastionfall-kill-").FullName;
        try
        {
            // The fixed seed repeats the same waits, 0 to 11 ms, though the exact point of the
            // kill still depends on scheduling.
            var random = new Random(20261224);
            var caughtMidWrite = 0;
            for (var run = 0; run < runs; run++)
            {
                var printed = KillOnce(mode, dir, random.Next(0, 12));
                var onDisk = mode == "save" ? ReadSave(dir) : ReadPreferences(dir);
                // After a report of 41 the file may hold 41, or 42 if the kill fell between
                // replacing the file and printing.
                Assert.True(onDisk == printed || onDisk == printed + 1,
                    $"run {run}: the child had reported save {printed}, the file holds {onDisk}");
                if (onDisk == printed + 1)
                    caughtMidWrite++;
                Assert.DoesNotContain(Directory.GetFiles(dir), f => f.Contains(".damaged-", StringComparison.Ordinal));
            }
            Console.WriteLine($"kill test ({mode}): {runs} kills, {caughtMidWrite} after the file was replaced and before the child said so");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Starts the child, lets it save for a while, kills it and returns the last save it reported.</summary>
    static int KillOnce(string mode, string dir, int waitMs)
    {
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Bastionfall.KillChild.dll"), mode, dir, k_Device })
            info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        var last = 0;
        var first = new ManualResetEventSlim();
        // The number is stored before the event is set, so whoever wakes finds it there.
        var reader = new Thread(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                Volatile.Write(ref last, int.Parse(line));
                first.Set();
            }
            // Also set when the output ends, so a child that dies early does not cost the full 60
            // seconds; last is then still 0 and the check below shows its errors.
            first.Set();
        });
        reader.Start();
        // Read in the background, as a full error pipe would block the child.
        var errors = child.StandardError.ReadToEndAsync();
        Assert.True(first.Wait(TimeSpan.FromSeconds(60)), "the child never saved");
        Thread.Sleep(waitMs);
        try
        {
            child.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone; the check below says why.
        }
        child.WaitForExit();
        // Lines printed before the kill may still be in the pipe; without the join, last could be
        // too low.
        reader.Join();
        Assert.True(Volatile.Read(ref last) > 0, "the child stopped before saving: " + errors.Result);
        return Volatile.Read(ref last);
    }

    /// <summary>
    /// The level count must match the counter: save 23 holds 23 % 7 = 2 levels. A mix of two saves
    /// would break this.
    /// </summary>
    static int ReadSave(string dir)
    {
        GameDataStore store = null;
        Assert.True(new EncryptedJsonSaver<GameDataStore>(dir, "save", () => k_Device).Load(ref store));
        var counter = (int)store.masterVolume;
        Assert.Equal(counter % 7, store.completedLevels.Count);
        return counter;
    }

    /// <summary>
    /// Same idea with the text length: counter 123 goes with 23 characters.
    /// </summary>
    static int ReadPreferences(string dir)
    {
        var floats = new Dictionary<string, float>();
        var strings = new Dictionary<string, string>();
        PreferencesFile.Read(File.ReadAllBytes(Path.Combine(dir, PreferencesFile.k_FileName)), floats, strings);
        var counter = (int)floats["counter"];
        Assert.Equal(counter % 50, strings["text"].Length);
        return counter;
    }
}
