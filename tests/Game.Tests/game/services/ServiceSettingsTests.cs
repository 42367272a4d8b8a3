/*
 * Checks how ServiceSettings.Load combines settings.json in the data folder, environment values
 * and built-in defaults. The environment is passed in as a lookup function, so the tests use a
 * dictionary and leave the real process environment alone.
 */
using Bastionfall.Engine;
using Xunit;

namespace Bastionfall.Game.Tests.Services;

public sealed class ServiceSettingsTests
{
    [Fact]
    public void The_environment_wins_over_the_file_and_bad_values_keep_their_defaults()
    {
        using var w = new ServiceWorld();
        File.WriteAllText(Path.Combine(w.dataDirectory, "settings.json"),
            """{ "adUnitId": "file/2", "adFillRate": "1.5", "adLoadDelay": "0.25", "logPushMessages": "true" }""");
        var env = new Dictionary<string, string> { ["BASTIONFALL_AD_UNIT"] = "env/3", ["BASTIONFALL_AD_FILL_RATE"] = "0" };
        using var log = Log.Capture();

        // A name missing from the dictionary gives null, and the value then comes from the file,
        // as adLoadDelay does here.
        var s = ServiceSettings.Load(w.dataDirectory, n => env.GetValueOrDefault(n));

        Assert.Equal("env/3", s.adUnitId);
        Assert.Equal(0f, s.adFillRate);
        Assert.Equal(0.25f, s.adLoadDelay);
        Assert.True(s.logPushMessages);
        Assert.Equal(ServiceSettings.defaults.adWatchSeconds, s.adWatchSeconds);

        // 1.5 in the file was overridden by the environment, so nothing was warned about.
        Assert.Empty(log.Messages(LogLevel.Warning));
        // With the override gone, the file's 1.5 is read, refused with a warning naming the key,
        // and replaced by the default.
        env.Remove("BASTIONFALL_AD_FILL_RATE");
        Assert.Equal(ServiceSettings.defaults.adFillRate, ServiceSettings.Load(w.dataDirectory, n => env.GetValueOrDefault(n)).adFillRate);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("adFillRate", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_file_leaves_every_default()
    {
        using var w = new ServiceWorld();
        File.WriteAllText(Path.Combine(w.dataDirectory, "settings.json"), "{ not json");
        using var log = Log.Capture();
        // The lookup returns null for every name, so only the unreadable file and the defaults are
        // in play.
        var s = ServiceSettings.Load(w.dataDirectory, _ => null);
        Assert.Equal(ServiceSettings.defaults.adUnitId, s.adUnitId);
        Assert.Single(log.Messages(LogLevel.Warning));
    }
}
