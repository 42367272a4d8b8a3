using System.CommandLine;
using System.CommandLine.Help;
using Bastionfall.Engine.Json;

namespace Bastionfall.Engine.Hosting;

/// <summary>
/// The command line: the engine's own options, and those the game registers with
/// <see cref="AddGameOption"/> (one line each). Parsing, help and errors are System.CommandLine's;
/// the messages are the game's, and every value is checked here, so a bad one stops the run
/// before any scene is built.
/// </summary>
public sealed class HostCommandLine
{
    readonly RootCommand m_Root = new("Bastionfall: a tower-defence game.");
    readonly HelpOption m_Help = new("--help", "-h") { Description = "show this text" };
    readonly List<Action<ParseResult, HostOptions>> m_Apply = new();
    readonly HashSet<string> m_Flags = new();

    // Response files (@file) would let an argument pull in other arguments from a file; not wanted.
    static readonly ParserConfiguration s_Config = new() { ResponseFileTokenReplacer = null, EnablePosixBundling = false };

    public HostCommandLine()
    {
        m_Root.Options.Clear();
        m_Root.Directives.Clear();
        m_Root.Options.Add(m_Help);
        m_Flags.Add("--help");
        Value("--scene", "NAME", "start in the named scene (default: the first registered)", (_, v) => v, (o, v) => o.scene = v);
        Flag("--headless", "run without a window", o => o.headless = true);
        Value("--frames", "N", "stop after N frames", OptionValues.Frames, (o, v) => o.frames = v);
        Value("--seconds", "S", "stop after S seconds (headless: 60 frames a second)", OptionValues.Seconds, (o, v) => o.seconds = v);
        Value("--seed", "N", "seed the random source so that a run repeats", OptionValues.WholeNumber, (o, v) => o.seed = v);
        Value("--screenshot", "PATH", "draw, write a PNG of the last frame to PATH and exit", OptionValues.FilePath,
            (o, v) => o.screenshot = v);
        Value("--speed", "K", "each step runs K frames (headless: of 1/60 s; windowed: of the real frame, whole K) (1 to 8)", OptionValues.Speed, (o, v) => o.speed = v);
        Value("--size", "WxH", "window size (default 1280x720)", OptionValues.Size, (o, v) => (o.width, o.height) = v);
        Flag("--debug-view", "start with the debug view shown (F3 toggles it)", o => o.debugView = true);
        Value("--ui-scale", "K", "interface scale, 0.5 to 4 (default: the window's DPI scale)", OptionValues.UiScale, (o, v) => o.uiScale = v);
        Flag("--measure-text", "check that the window draws text where the engine measures it", o => o.measureText = true);
    }

    /// <summary>
    /// An option of the game's: its value, once <paramref name="check"/> accepts it, reaches the game
    /// as <c>options.extra[name without dashes]</c> (and from there <c>world.settings</c>).
    /// <paramref name="check"/> gets the option's name and value and throws an <see cref="OptionsException"/> to refuse it.
    /// </summary>
    public HostCommandLine AddGameOption(string name, string valueName, string help, Action<string, string> check = null)
    {
        var key = name.TrimStart('-');
        Value(name, valueName, help, (n, v) =>
        {
            check?.Invoke(n, v);
            return v;
        }, (o, v) => o.extra[key] = v);
        return this;
    }

    /// <summary>The help text, as --help prints it.</summary>
    public string usage
    {
        get
        {
            var text = new StringWriter();
            m_Root.Parse(["--help"], s_Config).Invoke(new InvocationConfiguration { Output = text });
            return text.ToString().TrimEnd();
        }
    }

    /// <summary>Parses arguments; a bad one is an <see cref="OptionsException"/> with a message for the player.</summary>
    public HostOptions Parse(IReadOnlyList<string> args)
    {
        // A flag given a value with '=' would otherwise be read as a stray argument.
        foreach (var a in args)
        {
            var eq = a.IndexOf('=');
            if (eq > 2 && a.StartsWith("--", StringComparison.Ordinal) && m_Flags.Contains(a[..eq]))
                throw new OptionsException($"Option {a[..eq]} takes no value.");
        }
        var result = m_Root.Parse(args, s_Config);
        if (result.UnmatchedTokens.Count > 0)
            throw new OptionsException(
                $"Unknown option {OptionValues.Quote(result.UnmatchedTokens[0])}. Run with --help to see the options.");
        if (result.Errors.Count > 0)
        {
            var error = result.Errors[0];
            if (error.SymbolResult is System.CommandLine.Parsing.OptionResult { Tokens.Count: 0 } missing)
                throw new OptionsException($"Option {missing.Option.Name} needs a value.");
            throw new OptionsException(error.Message);
        }

        var o = new HostOptions { help = result.GetResult(m_Help) is not null };
        foreach (var apply in m_Apply)
            apply(result, o);
        if (o.frames.HasValue && o.seconds.HasValue)
            throw new OptionsException("Give either --frames or --seconds, not both.");
        return o;
    }

    void Flag(string name, string help, Action<HostOptions> apply)
    {
        var option = new Option<bool>(name) { Description = help, Arity = ArgumentArity.Zero };
        m_Root.Options.Add(option);
        m_Flags.Add(name);
        m_Apply.Add((r, o) =>
        {
            if (r.GetValue(option))
                apply(o);
        });
    }

    void Value<T>(string name, string valueName, string help, Func<string, string, T> read, Action<HostOptions, T> apply)
    {
        var option = new Option<T>(name)
        {
            Description = help,
            HelpName = valueName,
            Arity = ArgumentArity.ExactlyOne,
            CustomParser = arg =>
            {
                var text = arg.Tokens.Count > 0 ? arg.Tokens[0].Value : "";
                // "--scene --headless" would otherwise start in a scene called "--headless".
                if (text.Length == 0 || text.StartsWith("--", StringComparison.Ordinal))
                {
                    arg.AddError($"Option {name} needs a value.");
                    return default;
                }
                try
                {
                    return read(name, text);
                }
                catch (OptionsException e)
                {
                    arg.AddError(e.Message);
                    return default;
                }
            },
        };
        m_Root.Options.Add(option);
        m_Apply.Add((r, o) =>
        {
            if (r.GetResult(option) is not null)
                apply(o, r.GetValue(option));
        });
    }
}
