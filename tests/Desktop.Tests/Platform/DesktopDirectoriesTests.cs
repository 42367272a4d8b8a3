/*
 * Checks how DesktopDirectories.Resolve picks the data and cache folders from the variables, the
 * home folder and the system. Each row is unpacked into a dictionary that stands in for the
 * environment, so the machine's real variables and home play no part.
 */
using Xunit;

namespace Bastionfall.Desktop.Tests.Platform;

public sealed class DesktopDirectoriesTests
{
    /// <summary>
    /// The rows show the precedence: an own variable beats the XDG one and is used as it stands,
    /// without a Bastionfall subfolder, and setting it for data leaves the cache alone. Relative
    /// XDG paths and a blank own variable count as unset.
    /// </summary>
    [Theory]
    // system, variables set ("NAME=value" with {t} for the temporary folder), data and cache expected under {t}
    [InlineData(DesktopSystem.Unix, "", "home/.local/share/Bastionfall", "home/.cache/Bastionfall")]
    [InlineData(DesktopSystem.Unix, "XDG_DATA_HOME={t}/xd;XDG_CACHE_HOME={t}/xc", "xd/Bastionfall", "xc/Bastionfall")]
    [InlineData(DesktopSystem.Unix, "XDG_DATA_HOME=relative/xd;XDG_CACHE_HOME=relative", "home/.local/share/Bastionfall", "home/.cache/Bastionfall")]
    [InlineData(DesktopSystem.Unix, "BASTIONFALL_DATA_DIR={t}/own;XDG_DATA_HOME={t}/xd", "own", "home/.cache/Bastionfall")]
    [InlineData(DesktopSystem.Unix, "BASTIONFALL_DATA_DIR={t}/own;BASTIONFALL_CACHE_DIR={t}/owncache", "own", "owncache")]
    [InlineData(DesktopSystem.Unix, "BASTIONFALL_DATA_DIR=  ", "home/.local/share/Bastionfall", "home/.cache/Bastionfall")]
    [InlineData(DesktopSystem.MacOS, "", "home/Library/Application Support/Bastionfall", "home/Library/Caches/Bastionfall")]
    [InlineData(DesktopSystem.Windows, "LOCALAPPDATA={t}/local", "local/Bastionfall", "local/Bastionfall/Cache")]
    public void The_folders_follow_the_own_variables_then_the_desktop_conventions(DesktopSystem system, string variables, string data, string cache)
    {
        using var t = new TemporaryFolder();
        // For example, "XDG_DATA_HOME={t}/xd" becomes the key XDG_DATA_HOME with the temporary
        // path plus /xd; the limit of 2 keeps any further equals sign in the value.
        var env = variables.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(v => v.Split('=', 2))
            .ToDictionary(kv => kv[0], kv => kv[1].Replace("{t}", t.path));

        var dirs = DesktopDirectories.Resolve(n => env.GetValueOrDefault(n), t["home"], system);

        Assert.Equal(Path.GetFullPath(t[data]), dirs.data);
        Assert.Equal(Path.GetFullPath(t[cache]), dirs.cache);
        // The test creates neither folder itself, so Resolve is expected to have done it.
        Assert.True(Directory.Exists(dirs.data) && Directory.Exists(dirs.cache));
    }
}
