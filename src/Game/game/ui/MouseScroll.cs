using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;

namespace TowerDefense.UI;

/// <summary>Keeps the selected level button in view by scrolling the row to its place in it.</summary>
public class MouseScroll : Behaviour
{
    public bool clampScroll = true;
    public float scrollXBuffer;
    public float scrollYBuffer;

    protected UIScrollView m_ScrollRect;
    protected UIRect m_ScrollRectTransform;
    protected bool m_OverrideScrolling;
    protected bool m_HasRightBuffer;

    protected override void OnStart()
    {
        base.OnStart();
        LazyLoad();
        // Following the pointer is off in this game; the row scrolls by wheel, drag and selection.
        m_OverrideScrolling = false;
    }

    void LazyLoad()
    {
        m_ScrollRect ??= GetComponent<UIScrollView>();
        m_ScrollRectTransform ??= GetComponent<UIRect>();
    }

    public void SetHasRightBuffer(bool flag) => m_HasRightBuffer = flag;

    public void SelectChild(LevelSelectButton button)
    {
        LazyLoad();
        var parent = button.transform.parent;
        if (parent is null || m_ScrollRect is null)
            return;
        var count = parent.childCount - (m_HasRightBuffer ? 1 : 0);
        if (count < 2)
            return;
        m_ScrollRect.normalizedPosition = new Vector2(button.transform.GetSiblingIndex() / (float)(count - 1), 0f);
    }
}
