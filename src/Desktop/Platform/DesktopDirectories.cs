using Bastionfall.Engine.Platform;

namespace Bastionfall.Desktop;

/// <summary>
/// Where this machine keeps the game's data and cache: $BASTIONFALL_DATA_DIR and
/// $BASTIONFALL_CACHE_DIR when set, else the desktop's own folders under "Bastionfall" (XDG on
/// Linux and other Unix systems, Application Support and Caches on macOS, local application
/// data on Windows). Read once when the host starts; the world only ever sees the result.
/// </summary>
static class DesktopDirectories
{
    public const string k_DataVariable = "BASTIONFALL_DATA_DIR";
    public const string k_CacheVariable = "BASTIONFALL_CACHE_DIR";
    const string k_Folder = "Bastionfall";

    public static FixedDirectories FromEnvironment() => Resolve(Environment.GetEnvironmentVariable, Home(), CurrentSystem());

    /// <summary>The folders for a given environment, home folder and system (tests give their own).</summary>
    internal static FixedDirectories Resolve(Func<string, string> env, string home, DesktopSystem system)
    {
        var data = Own(env(k_DataVariable)) ?? Path.Combine(SystemData(env, home, system), k_Folder);
        var cache = Own(env(k_CacheVariable)) ?? SystemCache(env, home, system);
        return new FixedDirectories(data, cache);
    }

    static string Own(string value) => string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);

    static string SystemData(Func<string, string> env, string home, DesktopSystem system) => system switch
    {
        DesktopSystem.Windows => LocalAppData(env, home),
        DesktopSystem.MacOS => Path.Combine(home, "Library", "Application Support"),
        _ => Xdg(env("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share"),
    };

    static string SystemCache(Func<string, string> env, string home, DesktopSystem system) => system switch
    {
        DesktopSystem.Windows => Path.Combine(LocalAppData(env, home), k_Folder, "Cache"),
        DesktopSystem.MacOS => Path.Combine(home, "Library", "Caches", k_Folder),
        _ => Path.Combine(Xdg(env("XDG_CACHE_HOME")) ?? Path.Combine(home, ".cache"), k_Folder),
    };

    // The XDG rules ignore a relative path in these variables.
    static string Xdg(string value) => !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : null;

    static string LocalAppData(Func<string, string> env, string home) =>
        Xdg(env("LOCALAPPDATA")) ?? Path.Combine(home, "AppData", "Local");

    static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    internal static DesktopSystem CurrentSystem() =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows :
        OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Unix;
}
