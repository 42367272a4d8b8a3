using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;
using Core.Game;
using TowerDefense.Game;

namespace TowerDefense.UI;

/// <summary>The first level-select page: one button per level of the list, made when the page starts.</summary>
public class LevelSelectScreen : LevelSelectPage
{
    public LevelSelectButton selectionPrefab;
    public UILayoutGroup layout;
    public Transform rightBuffer;
    public MouseScroll mouseScroll;

    protected LevelList m_LevelList;
    protected readonly List<UIButton> m_Buttons = new();

    public IReadOnlyList<UIButton> buttons => m_Buttons;

    protected override void OnStart()
    {
        base.OnStart();
        if (!GameManager.instanceExists)
            return;
        m_LevelList = GameManager.instance.levelList;
        if (layout is null || selectionPrefab is null || m_LevelList is null)
            return;
        foreach (var item in m_LevelList)
        {
            var button = Instantiate(selectionPrefab);
            button.Initialize(item, mouseScroll);
            button.transform.SetParent(layout.transform, false);
            button.transform.localScale = Vector3.One;
            m_Buttons.Add(button.GetComponent<UIButton>());
        }
        rightBuffer?.SetAsLastSibling();
        SetUpNavigation(m_Buttons);
        mouseScroll?.SetHasRightBuffer(rightBuffer is not null);
        if (firstSelected is null && m_Buttons.Count > 0)
        {
            // The page was shown before its buttons existed: select the first now, for the keyboard.
            firstSelected = m_Buttons[0];
            UISystem.Of(World.current).Select(firstSelected);
        }
    }
}
