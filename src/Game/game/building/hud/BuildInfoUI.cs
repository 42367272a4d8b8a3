using Bastionfall.Engine;

namespace TowerDefense.UI.HUD;

/// <summary>
/// The panel describing the tower being built. It shows and hides through the states below; the
/// ends of its show and hide come from <see cref="ShowEnd"/> and <see cref="HideEnd"/>. Without a
/// show or hide time it jumps straight to the end.
/// </summary>
public class BuildInfoUI : Behaviour
{
    public enum AnimationState
    {
        Hidden = 0,
        Showing = 1,
        Shown = 2,
        Hiding = 3,
    }

    public TowerUI m_TowerUI;
    public SceneObject m_Canvas;

    /// <summary>Real seconds the show and the hide take.</summary>
    public float showTime;

    public float hideTime;

    float m_Elapsed;

    public AnimationState state { get; private set; }

    /// <summary>How far the running show or hide is, 0 to 1.</summary>
    public float normalizedTime => state switch
    {
        AnimationState.Showing => showTime > 0f ? MathUtil.Clamp01(m_Elapsed / showTime) : 1f,
        AnimationState.Hiding => hideTime > 0f ? MathUtil.Clamp01(m_Elapsed / hideTime) : 1f,
        _ => 1f,
    };

    protected override void OnCreate()
    {
        base.OnCreate();
        m_TowerUI ??= GetComponent<TowerUI>();
    }

    public virtual void Show(TowerDefense.Towers.Tower controller)
    {
        m_TowerUI?.Show(controller);
        if (state == AnimationState.Shown)
            return;
        m_Canvas?.SetActive(true);
        if (state == AnimationState.Hiding)
        {
            state = AnimationState.Shown;
            return;
        }
        m_Elapsed = 0f;
        state = AnimationState.Showing;
        if (normalizedTime >= 1f)
            ShowEnd();
    }

    public virtual void Hide()
    {
        if (state == AnimationState.Hidden)
            return;
        m_TowerUI?.Hide();
        m_Elapsed = 0f;
        state = AnimationState.Hiding;
        if (normalizedTime >= 1f)
            HideEnd();
    }

    public void ShowEnd() => state = AnimationState.Shown;

    public void HideEnd()
    {
        state = AnimationState.Hidden;
        m_Canvas?.SetActive(false);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (state is not (AnimationState.Showing or AnimationState.Hiding))
            return;
        m_Elapsed += Clock.unscaledDeltaTime;
        if (normalizedTime < 1f)
            return;
        if (state == AnimationState.Showing)
            ShowEnd();
        else
            HideEnd();
    }
}
