using Bastionfall.Engine;
using TowerDefense.Level;

namespace Bastionfall.Content.Builds;

/// <summary>
/// Once the level is won or lost, its waves stop spawning and the moment is kept for the summary.
/// Under the end-of-level screen they stand still because that screen stops game time; a level
/// played without it (a headless run, a level built before the screens exist) would otherwise
/// spawn on after the end, to no effect on the outcome (the level manager keeps its end) but into
/// the fight's figures. Sits on the level manager's object.
/// </summary>
public sealed class LevelEndGuard : Behaviour
{
    LevelManager m_Level;
    Action m_Ended;

    /// <summary>Game seconds at which the level was won or lost; negative while it goes on.</summary>
    public float endedAt { get; private set; } = -1f;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Level = GetComponent<LevelManager>() ??
                  throw new InvalidOperationException($"The level-end guard on '{name}' needs a LevelManager on the same object.");
        m_Ended = OnEnded;
        m_Level.levelCompleted += m_Ended;
        m_Level.levelFailed += m_Ended;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Level is null)
            return;
        m_Level.levelCompleted -= m_Ended;
        m_Level.levelFailed -= m_Ended;
    }

    void OnEnded()
    {
        if (endedAt >= 0f)
            return;
        endedAt = Clock.time;
        foreach (var wave in m_Level.waveManager.waves)
        {
            if (IsAlive(wave))
                wave.enabled = false;
        }
        Log.Info($"[LEVEL] {m_Level.levelState} at {BuildRunner.Seconds(endedAt)} s; the waves stop.");
    }
}
