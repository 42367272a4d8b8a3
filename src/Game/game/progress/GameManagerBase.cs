using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Core.Utilities;

namespace Core.Data;

/// <summary>
/// The persistent owner of the saved game and the three volumes. It loads the file when created,
/// applies the stored volumes when it starts and writes the file whenever a result or new volumes
/// are recorded.
/// </summary>
public abstract class GameManagerBase<TGameManager, TDataStore> : PersistentSingleton<TGameManager>
    where TGameManager : Singleton<TGameManager>
    where TDataStore : GameDataStoreBase, new()
{
    public const string k_SavedGameFile = "save";

    public AudioMixer gameMixer;
    public string masterVolumeParameter;
    public string sfxVolumeParameter;
    public string musicVolumeParameter;

    protected JsonSaver<TDataStore> m_DataSaver;
    protected TDataStore m_DataStore;

    protected override void OnCreate()
    {
        // A desktop window does not dim the screen, so there is no sleep timeout to switch off.
        base.OnCreate();
        LoadData();
    }

    protected override void OnStart()
    {
        base.OnStart();
        SetVolumes(m_DataStore.masterVolume, m_DataStore.sfxVolume, m_DataStore.musicVolume, false);
    }

    public virtual void GetVolumes(ref float master, ref float sfx, ref float music)
    {
        master = m_DataStore.masterVolume;
        sfx = m_DataStore.sfxVolume;
        music = m_DataStore.musicVolume;
    }

    /// <summary>
    /// Sets the mixer's three parameters (clamped to 0..1, in decibels) and, with
    /// <paramref name="save"/>, stores the values as given and writes the file. Without a mixer
    /// nothing happens at all.
    /// </summary>
    public virtual void SetVolumes(float master, float sfx, float music, bool save)
    {
        if (gameMixer is null)
            return;
        SetParameter(masterVolumeParameter, master);
        SetParameter(sfxVolumeParameter, sfx);
        SetParameter(musicVolumeParameter, music);
        if (!save)
            return;
        m_DataStore.masterVolume = master;
        m_DataStore.sfxVolume = sfx;
        m_DataStore.musicVolume = music;
        SaveData();
    }

    void SetParameter(string name, float volume)
    {
        if (!string.IsNullOrEmpty(name))
            gameMixer.SetFloat(name, LogarithmicDbTransform(Math.Clamp(volume, 0f, 1f)));
    }

    /// <summary>0 → −80 dB, 1 → 0 dB, on a logarithmic curve (the mixer's own volume curve).</summary>
    public static float LogarithmicDbTransform(float volume) => AudioMixer.VolumeToDecibels(volume);

    public virtual void SaveData() => m_DataSaver.Save(m_DataStore);

    /// <summary>The saver of the saved-game file; tests and tools may hand in another.</summary>
    protected virtual JsonSaver<TDataStore> CreateSaver() => new EncryptedJsonSaver<TDataStore>(k_SavedGameFile);

    /// <summary>
    /// Reads the saved game. No file: defaults, written at once. A file that cannot be read is
    /// moved aside under a dated name (never destroyed), a warning names it, and the game starts
    /// from defaults.
    /// </summary>
    protected void LoadData()
    {
        m_DataSaver = CreateSaver();
        Exception failure;
        try
        {
            if (!m_DataSaver.Load(ref m_DataStore))
            {
                m_DataStore = new TDataStore();
                SaveData();
            }
            return;
        }
        catch (Exception e)
        {
            failure = e;
        }

        Log.Info("Failed to load data, resetting");
        var path = m_DataSaver.path;
        if (File.Exists(path))
        {
            try
            {
                var kept = SafeFile.KeepAside(path, World.current.platform.clock.utcNow);
                Log.Warning($"[GAME] The saved game could not be read ({failure.Message}); it was kept as \"{kept}\" and progress starts from defaults.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Writing defaults now would destroy the only copy; the next recorded result writes.
                Log.Error($"[GAME] The saved game \"{path}\" could not be read ({failure.Message}) nor moved aside ({e.Message}); progress starts from defaults.");
                m_DataStore = new TDataStore();
                return;
            }
        }
        m_DataStore = new TDataStore();
        SaveData();
    }
}
