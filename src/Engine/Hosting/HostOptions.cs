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

    /// <summary>Check that the window draws text where the engine measures it, then exit.</summary>
    public bool measureText;

    /// <summary>Screen pixels per interface unit; null: the window's DPI scale (1 without a window).</summary>
    public float? uiScale;

    /// <summary>Values of the options the game registered (such as --autostart), by name without dashes.</summary>
    public readonly Dictionary<string, string> extra = new();

    /// <summary>Parses engine options only; the game adds its own through <see cref="HostCommandLine"/>.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args) => new HostCommandLine().Parse(args);

    /// <summary>A game option as a number, or null when absent; a bad value is an <see cref="OptionsException"/>.</summary>
    public float? ExtraFloat(string name) =>
        extra.TryGetValue(name, out var v) ? OptionValues.NumberAtLeastZero("--" + name, v) : null;
}

/// <summary>A command-line mistake: shown to the player as it is, with a non-zero exit.</summary>
public sealed class OptionsException : Exception
{
    public OptionsException(string message) : base(message)
    {
    }
}
