using System.Globalization;

namespace Bastionfall.Engine.Hosting;

/// <summary>What the command line asked for.</summary>
public sealed class HostOptions
{
    public string scene;
    public bool headless;

    /// <summary>Start with the debug view shown (colliders, navigation, paths).</summary>
    public bool debugView;
    public int? frames;
    public float? seconds;
    public int? seed;
    public string screenshot;
    public float speed = 1f;
    public bool help;
    public int width = 1280;
    public int height = 720;

    /// <summary>Options that the game itself reads (such as --autostart), by name without dashes.</summary>
    public readonly Dictionary<string, string> extra = new();

    public const string k_Usage =
        """
        Usage: Bastionfall [options]

          --scene NAME        start in the named scene (default: the first registered)
          --headless          run without a window
          --frames N          stop after N frames
          --seconds S         stop after S seconds (headless: 60 frames a second)
          --seed N            seed the random source so that a run repeats
          --screenshot PATH   draw, write a PNG of the last frame to PATH and exit
          --speed K           headless: each step runs K frames of 1/60 s (1 to 8)
          --size WxH          window size (default 1280x720)
          --autostart S       start the waves S game seconds after building begins
          --build FILE        buy the towers of a build file ("demo": the level's own)
          --enemies N         the "Stress Test" scene: enemies kept in play (default 1000)
          --towers M          the "Stress Test" scene: towers built (default 100)
          --debug-view        start with the debug view shown (F3 toggles it)
          --help              show this text
        """;

    static readonly HashSet<string> s_GameOptions = new() { "autostart", "build", "enemies", "towers" };

    /// <summary>Parses arguments; a bad one is an <see cref="OptionsException"/> with a message for the player.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string inlineValue = null;
            var eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = a[(eq + 1)..];
                a = a[..eq];
            }

            string Value()
            {
                if (inlineValue is not null)
                    return inlineValue.Length > 0 ? inlineValue : throw new OptionsException($"Option {a} needs a value.");
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionsException($"Option {a} needs a value.");
                return args[++i];
            }

            void NoValue()
            {
                if (inlineValue is not null)
                    throw new OptionsException($"Option {a} takes no value.");
            }

            switch (a)
            {
                case "--help":
                case "-h":
                    NoValue();
                    o.help = true;
                    break;
                case "--headless":
                    NoValue();
                    o.headless = true;
                    break;
                case "--debug-view":
                    NoValue();
                    o.debugView = true;
                    break;
                case "--scene":
                    o.scene = Value();
                    break;
                case "--frames":
                    o.frames = PositiveInt(a, Value());
                    break;
                case "--seconds":
                    o.seconds = PositiveFloat(a, Value());
                    break;
                case "--seed":
                    o.seed = AnyInt(a, Value());
                    break;
                case "--screenshot":
                    o.screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.screenshot))
                        throw new OptionsException("Option --screenshot needs a file path.");
                    break;
                case "--speed":
                {
                    var v = Value();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var k) || !(k >= 1f && k <= 8f))
                        throw new OptionsException($"Option --speed takes a number from 1 to 8, not '{v}'.");
                    o.speed = k;
                    break;
                }
                case "--size":
                    ParseSize(Value(), o);
                    break;
                default:
                    var name = a.StartsWith("--", StringComparison.Ordinal) ? a[2..] : null;
                    if (name is not null && s_GameOptions.Contains(name))
                    {
                        o.extra[name] = Value();
                        break;
                    }
                    throw new OptionsException($"Unknown option '{args[i]}'. Run with --help to see the options.");
            }
        }
        if (o.frames.HasValue && o.seconds.HasValue)
            throw new OptionsException("Give either --frames or --seconds, not both.");
        return o;
    }

    static int PositiveInt(string option, string v)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0)
            throw new OptionsException($"Option {option} takes a whole number above 0, not '{v}'.");
        return n;
    }

    static int AnyInt(string option, string v)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            throw new OptionsException($"Option {option} takes a whole number, not '{v}'.");
        return n;
    }

    static float PositiveFloat(string option, string v)
    {
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f) || f <= 0f)
            throw new OptionsException($"Option {option} takes a number above 0, not '{v}'.");
        return f;
    }

    static void ParseSize(string v, HostOptions o)
    {
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 160 || h < 120 ||
            w > 7680 || h > 4320)
            throw new OptionsException($"Option --size takes WIDTHxHEIGHT such as 1280x720, not '{v}'.");
        o.width = w;
        o.height = h;
    }

    /// <summary>A game option as a number, or null when absent; a bad value is an <see cref="OptionsException"/>.</summary>
    public float? ExtraFloat(string name)
    {
        if (!extra.TryGetValue(name, out var v))
            return null;
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f) || f < 0f)
            throw new OptionsException($"Option --{name} takes a number of 0 or more, not '{v}'.");
        return f;
    }
}

/// <summary>A command-line mistake: shown to the player as it is, with a non-zero exit.</summary>
public sealed class OptionsException : Exception
{
    public OptionsException(string message) : base(message)
    {
    }
}
