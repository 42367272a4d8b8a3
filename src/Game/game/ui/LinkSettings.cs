/*
 * Settles six link addresses in one pass at load time. Load reads the settings file into a
 * dictionary, then walks s_Names and takes for each link the environment variable, else the file's
 * entry; IsWebOrMail filters the value and Set stores it. A link without a usable value keeps its
 * field initializer. UrlOpen applies the same IsWebOrMail test again before it hands an address to
 * the platform.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.Json;

namespace TowerDefense.UI;

/// <summary>
/// The six outside addresses of the main menu: from the environment, else the data folder's
/// "settings.json", else the game's own defaults. Only web and mail addresses are kept, so a
/// setting cannot make the desktop's handler open a local file or program.
/// </summary>
public sealed class LinkSettings
{
    public const string k_SettingsFile = "settings.json";

    public string youtube = "https://www.youtube.com/@bastionfall";
    public string instagram = "https://www.instagram.com/bastionfall";
    public string discord = "https://discord.gg/bastionfall";
    public string rate = "https://bastionfall.example/rate";
    public string store = "https://bastionfall.example/store";
    public string feedback = "mailto:feedback@bastionfall.example?subject=Bastionfall%20feedback";

    /// <summary>
    /// The position in this table is the index that Set switches on, so a row added or moved here
    /// needs the same change there. For example, row 3 is linkRate, and case 3 writes rate.
    /// </summary>
    static readonly (string key, string variable)[] s_Names =
    {
        ("linkYoutube", "BASTIONFALL_LINK_YOUTUBE"), ("linkInstagram", "BASTIONFALL_LINK_INSTAGRAM"),
        ("linkDiscord", "BASTIONFALL_LINK_DISCORD"), ("linkRate", "BASTIONFALL_LINK_RATE"),
        ("linkStore", "BASTIONFALL_LINK_STORE"), ("linkFeedback", "BASTIONFALL_LINK_FEEDBACK"),
    };

    public static LinkSettings Load(string dataDirectory, Func<string, string> environment = null)
    {
        // A caller can pass its own lookup in place of the process environment.
        environment ??= Environment.GetEnvironmentVariable;
        var links = new LinkSettings();
        Dictionary<string, string> file;
        try
        {
            file = ProgressJson.ReadSettings(Path.Combine(dataDirectory, k_SettingsFile));
        }
        catch (Exception e) when (e is DataFileException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[UI] The settings file could not be read ({e.Message}); the links keep their defaults.");
            // An empty dictionary lets the loop below run as usual, so environment variables still
            // apply when the file is unreadable.
            file = new Dictionary<string, string>();
        }
        for (var i = 0; i < s_Names.Length; i++)
        {
            var (key, variable) = s_Names[i];
            var value = environment(variable);
            // An empty variable counts as unset and falls through to the file.
            if (string.IsNullOrEmpty(value))
                file.TryGetValue(key, out value);
            if (string.IsNullOrEmpty(value))
                continue;
            // A refused value ends the search for this link: a bad variable leads to the default,
            // even if the file holds a good address.
            if (!IsWebOrMail(value))
            {
                Log.Warning($"[UI] The link \"{key}\" is not a web or mail address; its default is kept.");
                continue;
            }
            links.Set(i, value);
        }
        return links;
    }

    /// <summary>True for an absolute http, https or mailto address.</summary>
    public static bool IsWebOrMail(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeMailto);

    void Set(int i, string value)
    {
        switch (i)
        {
            case 0: youtube = value; break;
            case 1: instagram = value; break;
            case 2: discord = value; break;
            case 3: rate = value; break;
            case 4: store = value; break;
            default: feedback = value; break;
        }
    }
}
