namespace Bastionfall.Engine;

/// <summary>
/// Where the game keeps what it writes: $BASTIONFALL_DATA_DIR when set, else the user's data
/// directory under "Bastionfall"; the cache likewise ($BASTIONFALL_CACHE_DIR).
/// </summary>
public static class DataPaths
{
    public const string k_DataVariable = "BASTIONFALL_DATA_DIR";
    public const string k_CacheVariable = "BASTIONFALL_CACHE_DIR";

    public static string dataDirectory => Resolve(k_DataVariable, "XDG_DATA_HOME", ".local/share");

    public static string cacheDirectory => Resolve(k_CacheVariable, "XDG_CACHE_HOME", ".cache");

    static string Resolve(string own, string xdg, string fallback)
    {
        var dir = Environment.GetEnvironmentVariable(own);
        if (string.IsNullOrWhiteSpace(dir))
        {
            var baseDir = Environment.GetEnvironmentVariable(xdg);
            if (string.IsNullOrWhiteSpace(baseDir))
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                baseDir = Path.Combine(home, fallback);
            }
            dir = Path.Combine(baseDir, "Bastionfall");
        }
        Directory.CreateDirectory(dir);
        return dir;
    }
}
