/*
 * Opens one log path three times, as three runs would, and checks that the current file holds only
 * the last run while the previous file holds the one before it. The log is static, so the test
 * sits in a collection that does not run in parallel with others.
 */
using Xunit;

namespace Bastionfall.Engine.Tests.Core;

[Collection(LogFileCollection.k_Name)]
public sealed class LogFileTests : IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("bastionfall-log-").FullName;

    public void Dispose()
    {
        // Closes the file first because an open file can block deleting the directory, and a
        // failed test may have left it open.
        Log.CloseFile();
        Directory.Delete(m_Dir, recursive: true);
    }

    [Fact]
    public void Starting_again_keeps_the_previous_runs_log_beside_the_new_one()
    {
        var path = Path.Combine(m_Dir, "log.txt");
        // The setting is static, so it is put back even if the test fails.
        var writeToConsole = Log.writeToConsole;
        Log.writeToConsole = false;
        try
        {
            Log.OpenFile(path);
            Log.Error("the run that went wrong");
            Log.CloseFile();
            Log.OpenFile(path);
            Log.Info("the run after it");
            Log.CloseFile();
            Log.OpenFile(path);
            Log.Info("and the one after that");
            Log.CloseFile();
        }
        finally
        {
            Log.writeToConsole = writeToConsole;
        }

        Assert.Equal(Path.Combine(m_Dir, "log-previous.txt"), Log.PreviousPath(path));
        Assert.Contains("the run after it", File.ReadAllText(Log.PreviousPath(path)));
        Assert.DoesNotContain("went wrong", File.ReadAllText(Log.PreviousPath(path)));
        Assert.Contains("and the one after that", File.ReadAllText(path));
        Assert.DoesNotContain("the run after it", File.ReadAllText(path));
    }
}

[CollectionDefinition(k_Name, DisableParallelization = true)]
public sealed class LogFileCollection
{
    public const string k_Name = "The log file";
}
