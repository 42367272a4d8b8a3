using Core.Utilities;

namespace TowerDefense.Level;

/// <summary>
/// A wave that hands over to the next one <see cref="timeToNextWave"/> seconds after it starts,
/// whether or not its spawns are done; the rest of them go on spawning in the background.
/// </summary>
public class TimedWave : Wave
{
    public float timeToNextWave = 10f;

    protected Timer m_WaveTimer;

    bool m_TimeUp;

    /// <summary>The share of <see cref="timeToNextWave"/> elapsed; 0 before the wave starts.</summary>
    public override float progress
    {
        get
        {
            if (m_WaveTimer is null)
                return 0f;
            // The timer list resets an elapsed timer to 0; the wave itself is still fully through.
            return m_TimeUp ? 1f : m_WaveTimer.normalizedProgress;
        }
    }

    public override void Init()
    {
        base.Init();
        if (instructionCount == 0)
            return;
        m_WaveTimer = new Timer(timeToNextWave, OnWaveTimeUp);
        StartTimer(m_WaveTimer);
    }

    /// <summary>A timed wave never completes for running out of instructions.</summary>
    protected override void SpawnCurrent()
    {
        Spawn();
        if (!TrySetupNextSpawn())
        {
            StopTimer(m_SpawnTimer);
            FinishSpawns();
        }
    }

    void OnWaveTimeUp()
    {
        m_TimeUp = true;
        SafelyBroadcastWaveCompletedEvent();
    }
}
