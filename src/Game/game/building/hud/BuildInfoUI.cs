using Bastionfall.Engine;
using Bastionfall.Engine.Animation;
using Bastionfall.Engine.UI;

namespace TowerDefense.UI.HUD;

/// <summary>
/// The panel describing the tower being built. It slides in and out with its show and hide clips;
/// events at the clips' ends call <see cref="ShowEnd"/> and <see cref="HideEnd"/>. Its canvas is
/// on from a show until a hide has run to its end.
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

    public ClipPlayer anim;
    public string showClipName = "Show";
    public string hideClipName = "Hide";

    TowerUI m_TowerUI;
    UICanvas m_Canvas;
    AnimationState m_State;

    public AnimationState state => m_State;

    public UICanvas canvas => m_Canvas;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Canvas = GetComponent<UICanvas>();
        m_TowerUI = GetComponent<TowerUI>();
        anim ??= GetComponent<ClipPlayer>();
        if (m_Canvas is not null)
            m_Canvas.enabled = false;
    }

    public virtual void Show(TowerDefense.Towers.Tower controller)
    {
        m_TowerUI?.Show(controller);
        if (m_State == AnimationState.Shown)
            return;
        if (m_Canvas is not null)
            m_Canvas.enabled = true;
        var clip = anim?.Play(showClipName);
        if (m_State == AnimationState.Hiding)
        {
            if (clip is not null)
                clip.normalizedTime = 1f;
            m_State = AnimationState.Shown;
            return;
        }
        m_State = clip is not null && clip.normalizedTime < 1f ? AnimationState.Showing : AnimationState.Shown;
    }

    public virtual void Hide()
    {
        if (m_State == AnimationState.Hidden)
            return;
        m_TowerUI?.Hide();
        var clip = anim?.Play(hideClipName);
        if (clip is not null && clip.normalizedTime < 1f)
        {
            m_State = AnimationState.Hiding;
            return;
        }
        HideEnd();
    }

    /// <summary>Called by the event at the end of the show clip.</summary>
    public void ShowEnd() => m_State = AnimationState.Shown;

    /// <summary>Called by the event at the end of the hide clip.</summary>
    public void HideEnd()
    {
        m_State = AnimationState.Hidden;
        if (m_Canvas is not null)
            m_Canvas.enabled = false;
    }
}
