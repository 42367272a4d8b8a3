using Bastionfall.Engine;
using TowerDefense.Level;
using TowerDefense.Towers;
using TowerDefense.UI.HUD;

namespace Bastionfall.Content.Builds;

/// <summary>
/// Puts the fight's figures into the run's summary line: the towers bought (by a build file or by
/// hand), upgraded and sold, the money spent and earned since the level began, and the enemies
/// killed (agents that reached the keep are not kills). Sits on the level manager's object.
/// </summary>
public sealed class FightReport : SummaryReporter
{
    LevelManager m_Level;
    BuildRunner m_Runner;
    Action m_MoneyChanged;
    int m_LastMoney;
    GameUI m_UI;
    Action<Tower> m_Placed;
    Action<Tower> m_Upgraded;
    Action<Tower> m_Sold;

    public int moneySpent { get; private set; }

    public int moneyEarned { get; private set; }

    public int kills { get; private set; }

    public int towersBuilt => (m_Runner?.towersBuilt ?? 0) + towersBuiltByHand;

    public int towersBuiltByHand { get; private set; }

    public int upgrades { get; private set; }

    public int sales { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Level = GetComponent<LevelManager>() ??
                  throw new InvalidOperationException($"The fight report on '{name}' needs a LevelManager on the same object.");
        m_Runner = GetComponent<BuildRunner>();
        m_LastMoney = m_Level.currency.currentCurrency;
        m_MoneyChanged = OnMoneyChanged;
        m_Level.currency.currencyChanged += m_MoneyChanged;
    }

    protected override void OnStart()
    {
        base.OnStart();
        // The build state machine sits on the camera, made after the level.
        m_UI = GameUI.instance;
        if (m_UI is null)
            return;
        m_Placed = _ => towersBuiltByHand++;
        m_Upgraded = _ => upgrades++;
        m_Sold = _ => sales++;
        m_UI.towerPlaced += m_Placed;
        m_UI.towerUpgraded += m_Upgraded;
        m_UI.towerSold += m_Sold;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Level is not null)
            m_Level.currency.currencyChanged -= m_MoneyChanged;
        if (m_UI is not null)
        {
            m_UI.towerPlaced -= m_Placed;
            m_UI.towerUpgraded -= m_Upgraded;
            m_UI.towerSold -= m_Sold;
        }
    }

    /// <summary>An enemy of this level died.</summary>
    public void CountKill() => kills++;

    void OnMoneyChanged()
    {
        var now = m_Level.currency.currentCurrency;
        var change = now - m_LastMoney;
        m_LastMoney = now;
        if (change > 0)
            moneyEarned += change;
        else
            moneySpent -= change;
    }

    protected override void Report(RunSummary s)
    {
        s.Set("towersBuilt", towersBuilt);
        s.Set("towersUpgraded", upgrades);
        s.Set("towersSold", sales);
        s.Set("moneySpent", moneySpent);
        s.Set("moneyEarned", moneyEarned);
        s.Set("homeBaseHealth", m_Level.GetAllHomeBasesHealth());
        s.Set("kills", kills);
        if (TryGetComponent<LevelEndGuard>(out var end) && end.endedAt >= 0f)
            s.Set("endedAt", end.endedAt);
    }
}
