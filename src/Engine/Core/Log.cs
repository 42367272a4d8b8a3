namespace Bastionfall.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel level, string message);

/// <summary>
/// The log: information, warnings and errors to standard error and a log file, and to any
/// capture a test has opened.
/// </summary>
public static class Log
{
    static readonly object s_Lock = new();
    static readonly List<LogCapture> s_Captures = new();
    static TextWriter s_File;

    /// <summary>Lowest level written to standard error.</summary>
    public static LogLevel consoleLevel { get; set; } = LogLevel.Info;

    public static bool writeToConsole { get; set; } = true;

    public static int errorCount { get; private set; }

    public static int warningCount { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An exception escaped a step; it is logged and the frame goes on.</summary>
    public static void Exception(Exception e, EngineObject context = null)
    {
        var where = context is null ? "" : $" in {context}";
        Write(LogLevel.Error, $"{e.GetType().Name}{where}: {e.Message}\n{e.StackTrace}");
    }

    public static void Write(LogLevel level, string message)
    {
        lock (s_Lock)
        {
            if (level == LogLevel.Error)
                errorCount++;
            else if (level == LogLevel.Warning)
                warningCount++;
            foreach (var c in s_Captures)
                c.Add(new LogEntry(level, message));
            var line = level switch
            {
                LogLevel.Warning => "warning: " + message,
                LogLevel.Error => "error: " + message,
                _ => message,
            };
            if (writeToConsole && level >= consoleLevel)
                Console.Error.WriteLine(line);
            s_File?.WriteLine(line);
        }
    }

    /// <summary>
    /// Sends the log to a file as well (the host opens it in the data directory). The file a
    /// previous run left there is kept beside it as <see cref="PreviousPath"/>, so the log of the
    /// run that went wrong is still there when the player starts the game again to look.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (s_Lock)
        {
            s_File?.Dispose();
            s_File = null;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (File.Exists(path))
                File.Move(path, PreviousPath(path), overwrite: true);
            s_File = new StreamWriter(path, append: false) { AutoFlush = true };
        }
    }

    /// <summary>Where the previous run's log is kept: "log.txt" becomes "log-previous.txt".</summary>
    public static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!,
            Path.GetFileNameWithoutExtension(path) + "-previous" + Path.GetExtension(path));

    public static void CloseFile()
    {
        lock (s_Lock)
        {
            s_File?.Dispose();
            s_File = null;
        }
    }

    public static void ResetCounts()
    {
        lock (s_Lock)
        {
            errorCount = 0;
            warningCount = 0;
        }
    }

    /// <summary>Collects every entry written until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        lock (s_Lock)
            s_Captures.Add(c);
        return c;
    }

    internal static void Release(LogCapture c)
    {
        lock (s_Lock)
            s_Captures.Remove(c);
    }
}

public sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> m_Entries = new();

    public IReadOnlyList<LogEntry> entries => m_Entries;

    internal void Add(LogEntry e) => m_Entries.Add(e);

    public IEnumerable<string> Messages(LogLevel level) =>
        m_Entries.Where(e => e.level == level).Select(e => e.message);

    public bool Contains(LogLevel level, string message) =>
        m_Entries.Any(e => e.level == level && e.message == message);

    public int Count(LogLevel level, string message) =>
        m_Entries.Count(e => e.level == level && e.message == message);

    public void Clear() => m_Entries.Clear();

    public void Dispose() => Log.Release(this);
}
