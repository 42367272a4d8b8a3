/*
 * Shows the current amount once at start, then redraws whenever the currency reports a change,
 * until the object is destroyed. It needs the level manager to exist at start; without one it logs
 * an error and never subscribes.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.UI;
using Core.Economy;
using TowerDefense.Level;

namespace TowerDefense.UI.HUD;

/// <summary>The level's money as a plain number.</summary>
public class CurrencyUI : Behaviour
{
    public UIText display;
    public string currencySymbol = "$";

    protected Currency m_Currency;
    Action m_OnChanged;

    protected override void OnStart()
    {
        base.OnStart();
        if (!LevelManager.instanceExists)
        {
            Log.Error("[UI] No level manager to get currency from");
            return;
        }
        m_Currency = LevelManager.instance.currency;
        UpdateDisplay();
        // Kept in a field so that OnDestroyed removes the same delegate; it stays null when start
        // gave up early.
        m_OnChanged = UpdateDisplay;
        m_Currency.currencyChanged += m_OnChanged;
    }

    protected void UpdateDisplay()
    {
        if (display is not null)
            display.SetNumber(m_Currency.currentCurrency);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Currency is not null && m_OnChanged is not null)
            m_Currency.currencyChanged -= m_OnChanged;
    }
}
