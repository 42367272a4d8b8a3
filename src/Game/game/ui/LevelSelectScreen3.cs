/*
 * Links its authored buttons for Left and Right once, at start, in list order; showing, hiding and
 * the camera clips come from LevelSelectPage.
 */
using Bastionfall.Engine.UI;
using Core.Game;
using TowerDefense.Game;

namespace TowerDefense.UI;

/// <summary>The base-upgrade page: its controls call the scene's `UpgradeBase`.</summary>
public class LevelSelectScreen3 : LevelSelectPage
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
