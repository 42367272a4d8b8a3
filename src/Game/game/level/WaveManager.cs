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

    /// <summary>A new wave has started.</summary>
    public event Action waveChanged;

    /// <summary>The last wave is done.</summary>
    public event Action spawningCompleted;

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
        SafelyCallSpawningCompleted();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (startWavesOnAwake)
            StartWaves();
    }

    /// <summary>The current wave completed: start the next, or report that spawning is complete.</summary>
    protected virtual void NextWave()
    {
        waves[m_CurrentIndex].waveCompleted -= NextWave;
        if (waves.Next(ref m_CurrentIndex))
            InitCurrentWave();
        else
            SafelyCallSpawningCompleted();
    }

    protected virtual void InitCurrentWave()
    {
        var wave = waves[m_CurrentIndex];
        wave.waveCompleted += NextWave;
        wave.Init();
        waveChanged?.Invoke();
    }

    protected virtual void SafelyCallSpawningCompleted() => spawningCompleted?.Invoke();
}
