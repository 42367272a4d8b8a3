using System.Globalization;
using Bastionfall.Engine;
using Bastionfall.Engine.Json;

/// <summary>
/// The settings of the outside services: the rewarded ad unit, how often and how soon the desktop's own ads fill, how long one plays, and whether
/// push messages are logged. Each comes from its environment variable when set, else from the
/// data folder's "settings.json", else its default.
/// </summary>
public sealed class ServiceSettings
{
    public const string k_SettingsFile = "settings.json";

    public const string k_AdUnitKey = "adUnitId";
    public const string k_AdFillRateKey = "adFillRate";
    public const string k_AdLoadDelayKey = "adLoadDelay";
    public const string k_AdWatchSecondsKey = "adWatchSeconds";
    public const string k_LogPushMessagesKey = "logPushMessages";

    public const string k_AdUnitVariable = "BASTIONFALL_AD_UNIT";
    public const string k_AdFillRateVariable = "BASTIONFALL_AD_FILL_RATE";
    public const string k_AdLoadDelayVariable = "BASTIONFALL_AD_LOAD_DELAY";
    public const string k_AdWatchSecondsVariable = "BASTIONFALL_AD_WATCH_SECONDS";
    public const string k_LogPushMessagesVariable = "BASTIONFALL_LOG_PUSH_MESSAGES";

    /// <summary>Publisher account and ad unit number, as the advertising client takes them.</summary>
    public string adUnitId { get; init; } = "bastionfall-house/1001";

    /// <summary>Share of load requests that get an ad, 0 to 1.</summary>
    public float adFillRate { get; init; } = 1f;

    /// <summary>Real seconds a load takes.</summary>
    public float adLoadDelay { get; init; } = 2f;

    /// <summary>Real seconds an ad plays before its reward is earned and it can be closed.</summary>
    public float adWatchSeconds { get; init; } = 5f;

    public bool logPushMessages { get; init; }

    public static readonly ServiceSettings defaults = new();

    /// <summary>
    /// The settings for the data folder <paramref name="dataDirectory"/>. An unreadable file or a
    /// bad value is warned about and its default kept.
    /// </summary>
    public static ServiceSettings Load(string dataDirectory, Func<string, string> environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        Dictionary<string, string> file;
        try
        {
            file = ProgressJson.ReadSettings(Path.Combine(dataDirectory, k_SettingsFile));
        }
        catch (Exception e) when (e is DataFileException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[SERVICES] The settings file could not be read ({e.Message}); the services keep their defaults.");
            file = new Dictionary<string, string>();
        }
        string Pick(string variable, string key)
        {
            var fromEnvironment = environment(variable);
            return !string.IsNullOrEmpty(fromEnvironment) ? fromEnvironment : file.GetValueOrDefault(key);
        }
        var d = defaults;
        return new ServiceSettings
        {
            adUnitId = Text(Pick(k_AdUnitVariable, k_AdUnitKey), k_AdUnitKey, d.adUnitId),
            adFillRate = Number(Pick(k_AdFillRateVariable, k_AdFillRateKey), k_AdFillRateKey, 0f, 1f, d.adFillRate),
            adLoadDelay = Number(Pick(k_AdLoadDelayVariable, k_AdLoadDelayKey), k_AdLoadDelayKey, 0f, 600f, d.adLoadDelay),
            adWatchSeconds = Number(Pick(k_AdWatchSecondsVariable, k_AdWatchSecondsKey), k_AdWatchSecondsKey, 0f, 600f, d.adWatchSeconds),
            logPushMessages = Flag(Pick(k_LogPushMessagesVariable, k_LogPushMessagesKey), k_LogPushMessagesKey, d.logPushMessages),
        };
    }

    static string Text(string value, string key, string fallback)
    {
        if (value is null)
            return fallback;
        if (value.Trim().Length == 0 || value.Any(char.IsControl))
        {
            Log.Warning($"[SERVICES] The setting \"{key}\" is empty or holds control characters; its default is kept.");
            return fallback;
        }
        return value.Trim();
    }

    static float Number(string value, string key, float min, float max, float fallback)
    {
        if (value is null)
            return fallback;
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max)
            return n;
        Log.Warning($"[SERVICES] The setting \"{key}\" must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; its default is kept.");
        return fallback;
    }

    static bool Flag(string value, string key, bool fallback)
    {
        if (value is null)
            return fallback;
        if (bool.TryParse(value.Trim(), out var b))
            return b;
        Log.Warning($"[SERVICES] The setting \"{key}\" must be true or false; its default is kept.");
        return fallback;
    }
}
