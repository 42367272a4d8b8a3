using Bastionfall.Engine;
using TowerDefense.Agents;
using TowerDefense.Level;

namespace Bastionfall.Content.LevelFiles;

/// <summary>
/// Puts the level's values into the run's summary line: its state, the wave, how many enemies
/// were spawned, are alive and stand at the end of their path, the money and the home bases'
/// health and maximum health. Sits on the level manager's object.
/// </summary>
public sealed class LevelRunReport : SummaryReporter
{
    LevelManager m_Level;
    Action<int> m_Counted;
    int m_LastCount;

    /// <summary>Agents brought into play since the level began.</summary>
    public int enemiesSpawned { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Level = GetComponent<LevelManager>() ??
                  throw new InvalidOperationException($"The level report on '{name}' needs a LevelManager on the same object.");
        m_Counted = OnEnemiesChanged;
        m_Level.numberOfEnemiesChanged += m_Counted;
        m_LastCount = m_Level.numberOfEnemies;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Level is not null)
            m_Level.numberOfEnemiesChanged -= m_Counted;
    }

    // Each spawn raises the count by one; kills and arrivals lower it.
    void OnEnemiesChanged(int count)
    {
        if (count > m_LastCount)
            enemiesSpawned += count - m_LastCount;
        m_LastCount = count;
    }

    /// <summary>Agents in play that reached the end of their path.</summary>
    public static int CountAtEnd()
    {
        var agents = new List<Agent>();
        SceneObject.FindAll(agents);
        var n = 0;
        foreach (var a in agents)
        {
            if (a.state == Agent.State.PathComplete)
                n++;
        }
        return n;
    }

    /// <summary>The home bases' maximum health summed: with <c>homeBaseHealth</c> it gives the level's stars.</summary>
    float MaxHomeBaseHealth()
    {
        var total = 0f;
        foreach (var homeBase in m_Level.homeBases)
            total += homeBase.configuration.maxHealth;
        return total;
    }

    protected override void Report(RunSummary s)
    {
        var waves = m_Level.waveManager;
        s.Set("levelState", m_Level.levelState);
        s.Set("wave", m_Level.levelState >= LevelState.SpawningEnemies ? waves.waveNumber : 0);
        s.Set("waves", waves.totalWaves);
        s.Set("enemiesSpawned", enemiesSpawned);
        s.Set("enemiesAlive", m_Level.numberOfEnemies);
        s.Set("enemiesAtEnd", CountAtEnd());
        s.Set("money", m_Level.currency.currentCurrency);
        s.Set("homeBaseHealth", m_Level.GetAllHomeBasesHealth());
        s.Set("homeBaseMaxHealth", MaxHomeBaseHealth());
    }
}
