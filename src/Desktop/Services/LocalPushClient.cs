/*
 * Polls the data folder from a per-frame tick to give listeners a registration token and the
 * messages dropped into the inbox. The constructor registers Tick with the world's ServiceTicker,
 * so both events are raised inside a frame and not from the subscribing call. Tick first tells the
 * token to listeners still waiting for it, then scans the inbox at most every half second, and
 * only while someone listens for messages. A file that reads well is deleted before its message is
 * raised; one that cannot be a message is renamed to end in .rejected.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Bastionfall.Engine;
using Bastionfall.Engine.Platform;

namespace Bastionfall.Desktop;

/// <summary>
/// The desktop's push messaging: a registration token made once and kept in the data folder
/// ("push-token", readable by the player only), and an inbox folder ("push-inbox") whose files
/// are delivered as received messages and then removed. A file is a JSON object with "from",
/// "title" and "body", or plain text (the body, from "local"). The token is never logged.
/// </summary>
sealed class LocalPushClient : IPushClient
{
    public const string k_TokenFile = "push-token";
    public const string k_InboxFolder = "push-inbox";
    const float k_InboxCheckSeconds = 0.5f;
    const int k_MaximumMessageBytes = 64 * 1024;
    const int k_TokenBytes = 32;

    readonly string m_DataDirectory;
    readonly List<EventHandler<PushTokenEventArgs>> m_TokenListeners = new();
    readonly List<EventHandler<PushTokenEventArgs>> m_NotYetTold = new();
    EventHandler<PushMessageEventArgs> m_MessageListeners;
    string m_Token;
    float m_SinceCheck = k_InboxCheckSeconds;

    public LocalPushClient(World world, string dataDirectory)
    {
        m_DataDirectory = dataDirectory;
        ServiceTicker.Of(world).Add(Tick);
    }

    public string inboxDirectory => Path.Combine(m_DataDirectory, k_InboxFolder);

    public event EventHandler<PushTokenEventArgs> tokenReceived
    {
        add
        {
            if (value is null)
                return;
            m_TokenListeners.Add(value);
            m_NotYetTold.Add(value);
        }
        remove
        {
            m_TokenListeners.Remove(value);
            m_NotYetTold.Remove(value);
        }
    }

    public event EventHandler<PushMessageEventArgs> messageReceived
    {
        add => m_MessageListeners += value;
        remove => m_MessageListeners -= value;
    }

    public void Tick(float realDelta)
    {
        if (m_NotYetTold.Count > 0)
            TellToken();
        m_SinceCheck += realDelta;
        // Without a listener the files stay untouched and the time keeps adding up, so messages
        // that arrived early are delivered on the first tick after someone subscribes.
        if (m_SinceCheck < k_InboxCheckSeconds || m_MessageListeners is null)
            return;
        m_SinceCheck = 0f;
        DeliverInbox();
    }

    void TellToken()
    {
        m_Token ??= ReadOrMakeToken();
        if (m_Token is null)
        {
            // Dropping the waiting listeners keeps a refusing folder from being tried on every
            // frame; the next subscriber prompts another attempt, since the token is still null.
            m_NotYetTold.Clear();
            return;
        }
        var args = new PushTokenEventArgs(m_Token);
        // Copied and cleared before the calls, because a listener may subscribe another from
        // inside its handler; that one waits for the next tick.
        var told = m_NotYetTold.ToArray();
        m_NotYetTold.Clear();
        foreach (var listener in told)
            listener(this, args);
    }

    /// <summary>The kept token, or a new one written for the next runs; null (and a warning) when the folder refuses.</summary>
    string ReadOrMakeToken()
    {
        var path = Path.Combine(m_DataDirectory, k_TokenFile);
        try
        {
            if (File.Exists(path))
            {
                var kept = File.ReadAllText(path).Trim();
                if (IsToken(kept))
                    return kept;
                Log.Warning($"[PUSH] The kept registration token in {path} is not in its form; a new one is made.");
            }
            var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(k_TokenBytes));
            // Written under another name and moved into place last, so the token file takes its
            // own name only when complete and, outside Windows, already limited to its owner.
            var temporary = path + ".new";
            File.WriteAllText(temporary, token);
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temporary, path, overwrite: true);
            return token;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[PUSH] No registration token: {path} could not be read or written ({e.Message}).");
            return null;
        }
    }

    /// <summary>
    /// The 32 random bytes give 64 lowercase hex digits; a kept file with 63 digits or an uppercase
    /// A fails and is replaced.
    /// </summary>
    static bool IsToken(string s) => s.Length == k_TokenBytes * 2 && s.All(char.IsAsciiHexDigitLower);

    void DeliverInbox()
    {
        string[] files;
        try
        {
            if (!Directory.Exists(inboxDirectory))
                return;
            files = Directory.GetFiles(inboxDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        // Delivery follows the file names by character code, so "10.json" comes before "2.json".
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            // Skipping .new lets a sender write a file under such a name and rename it once it is
            // whole.
            if (file.EndsWith(".rejected", StringComparison.Ordinal) || file.EndsWith(".new", StringComparison.Ordinal))
                continue;
            var message = Read(file);
            if (message is null)
                continue;
            m_MessageListeners?.Invoke(this, new PushMessageEventArgs(message));
        }
    }

    /// <summary>The message in <paramref name="file"/>, removed once read; a file that cannot be a message is set aside.</summary>
    static PushMessage Read(string file)
    {
        byte[] bytes;
        try
        {
            // Checked before reading, so an oversized file is not loaded into memory; exactly
            // 65536 bytes still pass.
            if (new FileInfo(file).Length > k_MaximumMessageBytes)
                return SetAside(file, "it is larger than 64 KB");
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still being written, perhaps; the next check tries again.
            return null;
        }
        var text = System.Text.Encoding.UTF8.GetString(bytes).Trim();
        PushMessage message;
        // Text that does not open with a brace is the body as it stands; an empty file gives a
        // message with an empty body.
        if (!text.StartsWith('{'))
            message = new PushMessage("local", "", text);
        else
        {
            try
            {
                using var doc = JsonDocument.Parse(text);
                var root = doc.RootElement;
                // A missing or non-string "from" becomes "local", while such a title or body is
                // passed on as null.
                message = new PushMessage(Field(root, "from") ?? "local", Field(root, "title"), Field(root, "body"));
            }
            catch (JsonException)
            {
                return SetAside(file, "it is not a valid JSON message");
            }
        }
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not removable: delivering it again on every check would flood the game.
            return null;
        }
        return message;
    }

    static string Field(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Returns null on every path, so Read can set a file aside and leave in one statement. The
    /// added suffix makes later scans skip the file, so its warning appears once; a failed rename
    /// logs nothing, as the file comes back with the next scan.
    /// </summary>
    static PushMessage SetAside(string file, string why)
    {
        try
        {
            File.Move(file, file + ".rejected", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        Log.Warning($"[PUSH] {Path.GetFileName(file)} in the inbox was set aside: {why}.");
        return null;
    }
}
