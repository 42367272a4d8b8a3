using System.Security.Cryptography;
using Bastionfall.Engine;
using Bastionfall.Engine.Json;

/// <summary>
/// The three values the hidden panel's login expects: an account name of 14 letters, a password of
/// 16 digits and a date code of 10 characters. They come from the environment or the data folder's
/// "settings.json", never from the code, and are never written to the log. Without all three,
/// well formed, the panel stays closed.
/// </summary>
public sealed class HiddenPanelSettings
{
    public const string k_SettingsFile = "settings.json";
    public const string k_AccountVariable = "BASTIONFALL_HIDDEN_ACCOUNT";
    public const string k_PasswordVariable = "BASTIONFALL_HIDDEN_PASSWORD";
    public const string k_DateCodeVariable = "BASTIONFALL_HIDDEN_DATE_CODE";
    public const string k_AccountKey = "hiddenPanelAccount";
    public const string k_PasswordKey = "hiddenPanelPassword";
    public const string k_DateCodeKey = "hiddenPanelDateCode";

    // Digests only: the values themselves are not kept once read.
    readonly byte[] m_Account;
    readonly byte[] m_Password;
    readonly byte[] m_DateCode;

    public static readonly HiddenPanelSettings none = new(null, null, null);

    HiddenPanelSettings(string account, string password, string dateCode)
    {
        if (!IsAccount(account) || !IsPassword(password) || !IsDateCode(dateCode))
            return;
        m_Account = Digest(account);
        m_Password = Digest(password);
        m_DateCode = Digest(dateCode);
    }

    /// <summary>True when all three values are set in their forms; only then can the panel open.</summary>
    public bool configured => m_Account is not null;

    /// <summary>Settings from these three values (tests and tools).</summary>
    public static HiddenPanelSettings From(string account, string password, string dateCode) => new(account, password, dateCode);

    /// <summary>
    /// Each value from its environment variable when set, else from the settings file in
    /// <paramref name="dataDirectory"/>. A bad file or malformed values are warned about without
    /// their contents, and leave the panel closed.
    /// </summary>
    public static HiddenPanelSettings Load(string dataDirectory, Func<string, string> environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        Dictionary<string, string> file;
        try
        {
            file = ProgressJson.ReadSettings(Path.Combine(dataDirectory, k_SettingsFile));
        }
        catch (DataFileException e)
        {
            Log.Warning($"[GAME] The settings file could not be read ({e.Message}); the hidden panel stays closed.");
            return none;
        }
        var account = Pick(environment(k_AccountVariable), file, k_AccountKey);
        var password = Pick(environment(k_PasswordVariable), file, k_PasswordKey);
        var dateCode = Pick(environment(k_DateCodeVariable), file, k_DateCodeKey);
        if (account is null && password is null && dateCode is null)
            return none;
        var settings = new HiddenPanelSettings(account, password, dateCode);
        if (!settings.configured)
            Log.Warning("[GAME] The hidden panel's settings are incomplete or not in their forms (14 letters, 16 digits, 10 characters); it stays closed.");
        return settings;
    }

    /// <summary>True when all three texts equal the expected values exactly; the time taken does not depend on where they differ.</summary>
    public bool Matches(string account, string password, string dateCode)
    {
        if (!configured)
            return false;
        var a = CryptographicOperations.FixedTimeEquals(Digest(account ?? ""), m_Account);
        var p = CryptographicOperations.FixedTimeEquals(Digest(password ?? ""), m_Password);
        var d = CryptographicOperations.FixedTimeEquals(Digest(dateCode ?? ""), m_DateCode);
        return a & p & d;
    }

    static string Pick(string fromEnvironment, Dictionary<string, string> file, string key) =>
        !string.IsNullOrEmpty(fromEnvironment) ? fromEnvironment : file.GetValueOrDefault(key);

    static byte[] Digest(string text) => SHA256.HashData(ProgressJson.k_Utf8.GetBytes(text));

    static bool IsAccount(string s) => s is { Length: 14 } && s.All(char.IsLetter);

    static bool IsPassword(string s) => s is { Length: 16 } && s.All(char.IsAsciiDigit);

    static bool IsDateCode(string s) => s is { Length: 10 };
}
