/*
 * Shows the bases' total health as a number, once at start and again whenever the first home base
 * reports damage. The number is asked of LevelManager each time, so no running total is kept here.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.UI;
using Core.Health;
using TowerDefense.Level;

namespace TowerDefense.UI.HUD;

/// <summary>The summed health of the home bases, updated when the first one is hit.</summary>
public class PlayerBaseHealth : Behaviour
{
    public UIText display;

    protected float m_MaxHealth;

    protected override void OnStart()
    {
        base.OnStart();
        if (!LevelManager.instanceExists)
            return;
        var level = LevelManager.instance;
        if (level.numberOfHomeBases > 0)
        {
            var first = level.homeBases[0].configuration;
            first.damaged += OnBaseDamaged;
            // Works the maximum back from the current value and its fraction: 50 health at 0.5
            // gives 100.
            m_MaxHealth = first.currentHealth / first.normalisedHealth;
        }
        UpdateDisplay();
    }

    protected void UpdateDisplay()
    {
        if (LevelManager.instanceExists && display is not null)
            display.SetNumber(LevelManager.instance.GetAllHomeBasesHealth());
    }

    protected virtual void OnBaseDamaged(HealthChangeInfo info) => UpdateDisplay();
}
