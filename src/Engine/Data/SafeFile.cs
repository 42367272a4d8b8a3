namespace Bastionfall.Engine;

/// <summary>
/// Whole-file writes that a crash cannot tear, and the one way a damaged file is kept aside.
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/>: written to a temporary file in
    /// the same folder, flushed to disk, then renamed over the old one, so a reader only ever sees
    /// the old file or the new one.
    /// </summary>
    public static void WriteAll(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = TempPathFor(path);
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The temporary file a write of <paramref name="path"/> goes through (one per file, reused).</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>
    /// Moves a file that could not be read to "NAME.damaged-YYYYMMDDTHHMMSSZ" beside it (a number is
    /// added if that name is taken), so the player's data is never destroyed, and returns the new path.
    /// </summary>
    public static string KeepAside(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(target); n++)
            target = $"{path}.damaged-{stamp}-{n}";
        File.Move(path, target, overwrite: false);
        return target;
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write truncates it anyway.
        }
    }
}
