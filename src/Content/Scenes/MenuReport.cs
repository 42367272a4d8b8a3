/*
 * Contributes the player's completed levels and balances to the run summary while enabled, reading
 * GameManager and the Market afresh at each report.
 */
using Bastionfall.Engine;
using TowerDefense.Game;

namespace Bastionfall.Content.Scenes;

/// <summary>Adds the completed levels with their stars and the two balances to the run's summary line.</summary>
public sealed class MenuReport : Behaviour
{
    public Market market;
    Action<RunSummary> m_Report;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Created once and kept, so enabling again reuses the delegate that OnDisable removes.
        m_Report ??= Report;
        World.current.summary.contributors += m_Report;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        World.current.summary.contributors -= m_Report;
    }

    void Report(RunSummary summary)
    {
        // Written even without a game manager, as an empty dictionary. If an id occurs twice, the
        // later star count wins.
        var completed = new Dictionary<string, int>();
        if (GameManager.instanceExists)
        {
            foreach (var level in GameManager.instance.completedLevels)
                completed[level.id] = level.numberOfStars;
        }
        summary.Set("completedLevels", completed);
        // Without a live market both balances are left out, not reported as zero.
        if (EngineObject.IsAlive(market))
        {
            summary.Set("towercash", market.towercash);
            summary.Set("energy", market.energy);
        }
    }
}
