/*
 * Waits in OnFrame until the page given to Set has buttons, then covers them once and stops. Set
 * has to run before the first frame, since both the page and the shop are read there. Hiding an
 * overlay later is what frees its button, through LockOverlay.
 */
using Bastionfall.Content.Templates.Screens;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;
using TowerDefense.UI;
using TowerDefense.UI.HUD;

namespace Bastionfall.Content.Scenes;

/// <summary>
/// Covers the level buttons of levels 2 to 9 and the VIP level with their lock overlays once the
/// page's buttons exist, and hands the first page's overlays to the shop, which uncovers what is
/// bought. A covered button cannot be pressed; its overlay opens the shop instead.
/// </summary>
[ExecutionOrder(-50)]
public sealed class LevelLocks : Behaviour
{
    LevelSelectPage m_Page;
    Market m_Market;
    TowerDefenseMainMenu m_Menu;
    bool m_Done;

    public void Set(LevelSelectPage page, Market market, TowerDefenseMainMenu menu)
    {
        m_Page = page;
        m_Market = market;
        m_Menu = menu;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (m_Done)
            return;
        // The two page types keep their buttons in different fields; another type gives null, and
        // nothing is covered.
        var buttons = m_Page switch
        {
            LevelSelectScreen s => s.buttons,
            LevelSelectScreen1 s => s.m_Buttons,
            _ => null,
        };
        if (buttons is null || buttons.Count == 0)
            return;
        m_Done = true;
        var ownsShopOverlays = m_Page is LevelSelectScreen;
        // Starts at 1 because level 1 is never locked. buttons[1] gives k = 0, which is level 2
        // and QaraPanel[0]; buttons[9] gives k = 8, the VIP level.
        for (var i = 1; i < buttons.Count; i++)
        {
            var overlay = Cover(buttons[i]);
            var k = i - 1;
            if (k < 8)
            {
                if (ownsShopOverlays)
                    m_Market.QaraPanel[k] = overlay;
                else if (m_Market.LevelFlag(k + 2) == 1f)
                    overlay.SetActive(false);
            }
            else if (k == 8)
            {
                if (ownsShopOverlays)
                    m_Market.viplevelpanel = overlay;
                else if (m_Market.vippanelismi == 1f)
                    overlay.SetActive(false);
            }
        }
    }

    SceneObject Cover(UIButton levelButton)
    {
        var lockImage = ScreenParts.Image("Lock", levelButton.transform, ScreenParts.s_Lock, 10f);
        lockImage.rect.Stretch();
        var label = ScreenParts.Text("Locked", lockImage.transform, "LOCKED\nbuy in the shop", 20f, TextAnchor.MiddleCenter, ScreenParts.s_Dim);
        label.rect.Stretch();
        var button = lockImage.sceneObject.AddComponent<UIButton>();
        button.navigable = false;
        button.normalColor = button.hoverColor = button.pressedColor = button.selectedColor = Color.white;
        button.clicked += m_Menu.GetShop;
        lockImage.sceneObject.AddComponent<LockOverlay>().button = levelButton;
        // LockOverlay skips a null button, so this covers the case where its OnEnable ran before
        // the field was set.
        levelButton.interactable = false;
        return lockImage.sceneObject;
    }
}
