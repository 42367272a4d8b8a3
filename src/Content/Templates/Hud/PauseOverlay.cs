using Bastionfall.Engine;
using Bastionfall.Engine.UI;
using TowerDefense.UI.HUD;
using EngineInput = Bastionfall.Engine.Input;

namespace Bastionfall.Content.Templates.Hud;

/// <summary>
/// While the level is paused: the screen dimmed with "Paused" over it (nothing under it takes the
/// pointer); Escape (or the back key) resumes. The key press that paused does not also resume.
/// </summary>
public sealed class PauseOverlay : Behaviour
{
    int m_PausedFrame = -1;
    UICanvas m_Canvas;
    Action<GameUI.State, GameUI.State> m_OnStateChanged;
    GameUI m_UI;

    public bool shown => m_Canvas is { enabled: true };

    /// <summary>A canvas of its own under <paramref name="root"/>, over everything else, off until a pause.</summary>
    public static PauseOverlay Build(Transform root)
    {
        var obj = new SceneObject("Pause overlay", root);
        HudParts.Canvas(obj, 100).enabled = false;
        HudParts.Image(obj.transform, "Dim", new Color(0f, 0f, 0f, 0.45f)).rect.Stretch();
        HudParts.Text(obj.transform, "Paused", "Paused", HudParts.s_Text, 48f, TextAnchor.MiddleCenter).rect.Stretch();
        return obj.AddComponent<PauseOverlay>();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Canvas = GetComponent<UICanvas>();
    }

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
        if (m_Canvas is not null)
            m_Canvas.enabled = paused;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (m_UI is null || m_UI.state != GameUI.State.Paused)
            return;
        if (Clock.frameCount != m_PausedFrame && (EngineInput.GetKeyDown(Key.Escape) || EngineInput.GetKeyDown(Key.Back)))
            m_UI.Unpause();
    }
}
