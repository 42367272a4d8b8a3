using Bastionfall.Engine.Json;
using Bastionfall.Engine.Platform;

namespace Bastionfall.Engine;

/// <summary>
/// Floats and strings by key, kept in one file ("preferences") in the data folder. Changes are
/// written at the end of the frame they happen in (at most once a frame) and when the world is
/// disposed, always atomically; a frame in which nothing changed costs a comparison.
/// A file that cannot be read is kept aside under a dated name and reported, never overwritten.
/// </summary>
public sealed class PreferencesStore : EngineSystem
{
    static World s_CachedWorld;
    static PreferencesStore s_Cached;

    readonly Dictionary<string, float> m_Floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> m_Strings = new(StringComparer.Ordinal);
    string m_Path;
    int m_Version;
    int m_SavedVersion;
    int m_FailedVersion = -1;

    /// <summary>The world's store, read from its data folder on first use.</summary>
    public static PreferencesStore Of(World world)
    {
        if (ReferenceEquals(world, s_CachedWorld) && s_Cached is not null)
            return s_Cached;
        var store = world.GetSystem<PreferencesStore>();
        if (store is null)
        {
            store = new PreferencesStore();
            world.AddSystem(store);
        }
        s_CachedWorld = world;
        s_Cached = store;
        return store;
    }

    /// <summary>The file's full path.</summary>
    public string path => m_Path;

    /// <summary>Where an unreadable file was moved when the store was opened, or null.</summary>
    public string keptAsidePath { get; private set; }

    /// <summary>True when something changed since the last write.</summary>
    public bool hasUnsavedChanges => m_Version != m_SavedVersion;

    protected override void Attached()
    {
        m_Path = Path.Combine(world.platform.directories.data, PreferencesFile.k_FileName);
        Open(world.platform.clock);
    }

    void Open(IWallClock clock)
    {
        if (!File.Exists(m_Path))
            return;
        try
        {
            PreferencesFile.Read(m_Path, m_Floats, m_Strings);
        }
        catch (DataFileException e)
        {
            m_Floats.Clear();
            m_Strings.Clear();
            try
            {
                keptAsidePath = SafeFile.KeepAside(m_Path, clock.utcNow);
                Log.Warning($"[PREFERENCES] The preferences file could not be read ({e.Message}); it was kept as \"{keptAsidePath}\" and the game starts from empty preferences.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                // Without a copy kept aside, writing would destroy it: this run keeps its changes in memory.
                m_FailedVersion = int.MinValue;
                Log.Error($"[PREFERENCES] The preferences file \"{m_Path}\" could not be read ({e.Message}) nor moved aside ({moveError.Message}); it is left as it is and nothing will be written over it.");
            }
        }
    }

    public bool HasKey(string key) => m_Floats.ContainsKey(key) || m_Strings.ContainsKey(key);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        m_Floats.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public string GetString(string key, string defaultValue = "") =>
        m_Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // PERF: the shop writes its balances every frame; an unchanged value must not mark the store.
        if (m_Floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value))
            return;
        m_Strings.Remove(key);
        m_Floats[key] = value;
        m_Version++;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        if (m_Strings.TryGetValue(key, out var old) && old == value)
            return;
        m_Floats.Remove(key);
        m_Strings[key] = value;
        m_Version++;
    }

    public void DeleteKey(string key)
    {
        if (m_Floats.Remove(key) | m_Strings.Remove(key))
            m_Version++;
    }

    /// <summary>Writes the file now if anything changed; a failure is logged and tried again at the next change.</summary>
    public void Save()
    {
        if (m_Version == m_SavedVersion || m_FailedVersion == int.MinValue)
            return;
        var version = m_Version;
        try
        {
            SafeFile.WriteAll(m_Path, PreferencesFile.Write(m_Floats, m_Strings));
            m_SavedVersion = version;
            m_FailedVersion = -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (m_FailedVersion == -1)
                Log.Error($"[PREFERENCES] Could not write \"{m_Path}\": {e.Message}");
            m_FailedVersion = version;
        }
    }

    public override void LateFrame()
    {
        if (m_Version != m_SavedVersion && m_Version != m_FailedVersion)
            Save();
    }

    public override void Dispose()
    {
        if (m_FailedVersion != int.MinValue)
            m_FailedVersion = -1;
        Save();
        if (ReferenceEquals(s_Cached, this))
        {
            s_Cached = null;
            s_CachedWorld = null;
        }
    }
}
