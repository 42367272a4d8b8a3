using Bastionfall.Engine;
using Core.Utilities;

namespace TowerDefense.Level;

/// <summary>
/// Runs a level's waves once, one after another, and says when the last one is done. Sits on
/// the level manager's scene object, which starts it when the level enters its spawning state.
/// </summary>
public class WaveManager : Behaviour
{
    /// <summary>Start as soon as the component is created, not on the level's spawning state.</summary>
    public bool startWavesOnAwake;

    /// <summary>In the order they run.</summary>
    public List<Wave> waves = new();

    /// <summary>The current wave; it never goes back.</summary>
    protected int m_CurrentIndex;

    bool m_Started;
    bool m_AllHandedOver;
    bool m_SpawningCompleted;
    readonly Action m_OnWaveSpawnsFinished;

    public WaveManager() => m_OnWaveSpawnsFinished = CompleteWhenAllSpawned;

    /// <summary>A new wave has started.</summary>
    public event Action waveChanged;

    /// <summary>The last wave is done.</summary>
    public event Action spawningCompleted;

    /// <summary>
    /// Every wave has handed over and every spawn of every wave has happened: a timed wave that
    /// handed over on its timer may still be spawning after the last wave is through.
    /// </summary>
    public bool isSpawningCompleted => m_SpawningCompleted;

    /// <summary>The current wave, counted from 1.</summary>
    public int waveNumber => m_CurrentIndex + 1;

    public int totalWaves => waves?.Count ?? 0;

    /// <summary>The current wave's progress; 0 without waves.</summary>
    public float waveProgress
    {
        get
        {
            if (waves is null || m_CurrentIndex >= waves.Count)
                return 0f;
            return waves[m_CurrentIndex].progress;
        }
    }

    /// <summary>
    /// Starts the first wave, or, without waves, reports spawning complete at once. Later calls do
    /// nothing: the waves run once, even when they started on creation and the level's spawning
    /// state asks again.
    /// </summary>
    public virtual void StartWaves()
    {
        if (m_Started)
            return;
        m_Started = true;
        if (totalWaves > 0)
        {
            InitCurrentWave();
            return;
        }
        Log.Warning("[LEVEL] No Waves on wave manager. Calling spawningCompleted");
        m_AllHandedOver = true;
        CompleteWhenAllSpawned();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (startWavesOnAwake)
            StartWaves();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (waves is null)
            return;
        foreach (var wave in waves)
        {
            if (IsAlive(wave))
                wave.spawnsFinished -= m_OnWaveSpawnsFinished;
        }
    }

    /// <summary>
    /// The current wave completed: start the next, or, after the last, report that spawning is
    /// complete once every wave's spawns are done.
    /// </summary>
    protected virtual void NextWave()
    {
        waves[m_CurrentIndex].waveCompleted -= NextWave;
        if (waves.Next(ref m_CurrentIndex))
        {
            InitCurrentWave();
            return;
        }
        m_AllHandedOver = true;
        CompleteWhenAllSpawned();
    }

    protected virtual void InitCurrentWave()
    {
        var wave = waves[m_CurrentIndex];
        wave.waveCompleted += NextWave;
        wave.spawnsFinished += m_OnWaveSpawnsFinished;
        wave.Init();
        waveChanged?.Invoke();
    }

    void CompleteWhenAllSpawned()
    {
        if (!m_AllHandedOver || m_SpawningCompleted)
            return;
        for (var i = 0; i <= m_CurrentIndex && i < totalWaves; i++)
        {
            if (IsAlive(waves[i]) && !waves[i].spawnsDone)
                return;
        }
        m_SpawningCompleted = true;
        SafelyCallSpawningCompleted();
    }

    protected virtual void SafelyCallSpawningCompleted() => spawningCompleted?.Invoke();
}
