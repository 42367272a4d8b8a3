using Bastionfall.Engine.UI;
using Core.Game;
using TowerDefense.Game;

namespace TowerDefense.UI;

/// <summary>The second level-select page; its buttons are scene data, linked for Left and Right when it starts.</summary>
public class LevelSelectScreen1 : LevelSelectPage
{
    protected LevelList m_LevelList;
    public List<UIButton> m_Buttons = new();

    protected override void OnStart()
    {
        base.OnStart();
        if (GameManager.instanceExists)
            m_LevelList = GameManager.instance.levelList;
        SetUpNavigation(m_Buttons);
    }
}
