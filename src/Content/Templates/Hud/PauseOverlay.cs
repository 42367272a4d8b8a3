using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Bastionfall.Engine.UI;
using TowerDefense.UI.HUD;
using EngineInput = Bastionfall.Engine.Input;

namespace Bastionfall.Content.Templates.Hud;

/// <summary>
/// While the level is paused: the screen dimmed with "Paused" over it; Escape (or the back key)
/// resumes. The key press that paused does not also resume.
/// </summary>
public sealed class PauseOverlay : Behaviour
{
    public SceneObject shown;
    public ScreenBox dim;
    public Label label;

    int m_PausedFrame = -1;
    Action<GameUI.State, GameUI.State> m_OnStateChanged;
    GameUI m_UI;

    protected override void OnStart()
    {
        base.OnStart();
        m_UI = GameUI.instance;
        if (m_UI is null)
            return;
        m_OnStateChanged = OnStateChanged;
        m_UI.stateChanged += m_OnStateChanged;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_UI is not null && m_OnStateChanged is not null)
            m_UI.stateChanged -= m_OnStateChanged;
    }

    void OnStateChanged(GameUI.State previous, GameUI.State current)
    {
        var paused = current == GameUI.State.Paused;
        if (paused)
            m_PausedFrame = Clock.frameCount;
        shown?.SetActive(paused);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (m_UI is null || m_UI.state != GameUI.State.Paused)
            return;
        if (dim is not null)
        {
            dim.position = Vector2.Zero;
            dim.size = new Vector2(EngineInput.screenWidth, EngineInput.screenHeight);
        }
        if (label is not null)
            label.fontSize = 48f * BuildSidebar.scale;
        if (Clock.frameCount != m_PausedFrame && (EngineInput.GetKeyDown(Key.Escape) || EngineInput.GetKeyDown(Key.Back)))
            m_UI.Unpause();
    }
}
