/*
 * Listens to the game UI's state changes to deactivate the current scheme on pause and activate it
 * otherwise, and skips the base class's frame step while paused. Without a game UI it behaves as
 * the plain switcher.
 */
using Core.Input;
using TowerDefense.UI.HUD;

namespace TowerDefense.UI;

/// <summary>The level's scheme switcher: no scheme works while the game is paused, and none switches.</summary>
public class TowerDefenseInputSchemeSwitcher : InputSchemeSwitcher
{
    GameUI m_GameUI;
    Action<GameUI.State, GameUI.State> m_OnStateChanged;

    protected override void OnStart()
    {
        base.OnStart();
        m_GameUI = GetComponent<GameUI>() ?? GameUI.instance;
        if (m_GameUI is null)
            return;
        m_OnStateChanged = OnStateChanged;
        m_GameUI.stateChanged += m_OnStateChanged;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_GameUI is not null && m_OnStateChanged is not null)
            m_GameUI.stateChanged -= m_OnStateChanged;
    }

    protected override void OnFrame()
    {
        if (m_GameUI is null || m_GameUI.state != GameUI.State.Paused)
            base.OnFrame();
    }

    void OnStateChanged(GameUI.State previous, GameUI.State current)
    {
        if (m_CurrentScheme is null)
            return;
        // Activate runs on every change to a state other than Paused, not only on resuming, so a
        // scheme must accept being activated while already active.
        if (current == GameUI.State.Paused)
            m_CurrentScheme.Deactivate(null);
        else
            m_CurrentScheme.Activate(null);
    }
}
