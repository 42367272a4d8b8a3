using System.Globalization;
using Bastionfall.Engine.Json;

namespace Bastionfall.Engine.Hosting;

/// <summary>
/// Readers of option values, shared by the engine's options and the game's. Each takes the option's
/// name and its text and returns the value, or throws an <see cref="OptionsException"/> saying what
/// to give. Numbers are read the same in every culture.
/// </summary>
public static class OptionValues
{
    /// <summary>Longest run --seconds may ask for: past it a run is a mistake, not a test (about 11.5 days).</summary>
    public const float k_MaxSeconds = 1_000_000f;

    /// <summary>Longest run --frames may ask for: <see cref="k_MaxSeconds"/> at 60 frames a second.</summary>
    public const int k_MaxFrames = 60_000_000;

    /// <summary>A value's text as messages quote it: short, on one line.</summary>
    public static string Quote(string value) => "'" + TextExcerpt.Of(value) + "'";

    public static int WholeNumber(string option, string v)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            throw new OptionsException($"Option {option} takes a whole number, not {Quote(v)}.");
        return n;
    }

    public static int Frames(string option, string v)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0)
            throw new OptionsException($"Option {option} takes a whole number above 0, not {Quote(v)}.");
        if (n > k_MaxFrames)
            throw new OptionsException($"Option {option} takes at most {k_MaxFrames} frames, not {Quote(v)}.");
        return n;
    }

    public static float Seconds(string option, string v)
    {
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f) || f <= 0f)
            throw new OptionsException($"Option {option} takes a number above 0, not {Quote(v)}.");
        if (f > k_MaxSeconds)
            throw new OptionsException(
                $"Option {option} takes at most {k_MaxSeconds.ToString(CultureInfo.InvariantCulture)} seconds, not {Quote(v)}.");
        return f;
    }

    public static float NumberAtLeastZero(string option, string v)
    {
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f) || f < 0f)
            throw new OptionsException($"Option {option} takes a number of 0 or more, not {Quote(v)}.");
        return f;
    }

    public static float UiScale(string option, string v)
    {
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var k) || !(k >= 0.5f && k <= 4f))
            throw new OptionsException($"Option {option} takes a number from 0.5 to 4, not {Quote(v)}.");
        return k;
    }

    public static float Speed(string option, string v)
    {
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var k) || !(k >= 1f && k <= 8f))
            throw new OptionsException($"Option {option} takes a number from 1 to 8, not {Quote(v)}.");
        return k;
    }

    public static string FilePath(string option, string v)
    {
        if (string.IsNullOrWhiteSpace(v))
            throw new OptionsException($"Option {option} needs a file path.");
        return v;
    }

    public static (int width, int height) Size(string option, string v)
    {
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 160 || h < 120 ||
            w > 7680 || h > 4320)
            throw new OptionsException($"Option {option} takes WIDTHxHEIGHT such as 1280x720, not {Quote(v)}.");
        return (w, h);
    }
}
