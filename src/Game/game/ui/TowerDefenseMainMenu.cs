using Bastionfall.Engine;
using Bastionfall.Engine.UI;
using EngineInput = Bastionfall.Engine.Input;
using Core.UI;
using TowerDefense.UI;

namespace TowerDefense.UI.HUD;

/// <summary>The main menu: its pages, the outside links and Quit. Escape goes back a page.</summary>
public class TowerDefenseMainMenu : MainMenu
{
    public const int k_TargetFrameRate = 120;

    public OptionsMenu optionsMenu;
    public SimpleMainMenuPage titleMenu;
    public LevelSelectScreen levelSelectMenu;
    public LevelSelectScreen1 levelSelectMenu2;
    public LevelSelectScreen2 levelSelectMenu3;
    public LevelSelectScreen3 levelSelectMenu4;

    /// <summary>The outside addresses; read from the settings when the menu is created unless set before.</summary>
    public LinkSettings links;

    protected override void OnCreate()
    {
        base.OnCreate();
        World.current.time.targetFrameRate = k_TargetFrameRate;
        links ??= LinkSettings.Load(World.current.platform.directories.data);
        if (titleMenu is not null)
            Back(titleMenu);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!EngineInput.GetKeyDown(Key.Escape) || UISystem.Of(World.current).isTyping)
            return;
        // From a page opened off another, Escape goes to the one below; the title page stays.
        if (m_PageStack.Count >= 2)
            Back();
        else if (!ReferenceEquals(m_CurrentPage, titleMenu) && titleMenu is not null)
            Back(titleMenu);
    }

    public void ShowTitleScreen() => Back(titleMenu);
    public void ShowOptionsMenu() => ChangePage(optionsMenu);
    public void ShowLevelSelectMenu() => ChangePage(levelSelectMenu);
    public void ShowLevelSelectMenu2() => ChangePage(levelSelectMenu2);
    public void GetShop() => ChangePage(levelSelectMenu3);
    public void GetBaseUpgrade() => ChangePage(levelSelectMenu4);

    public void youtube() => Open(links?.youtube);
    public void instagram() => Open(links?.instagram);
    public void discord() => Open(links?.discord);
    public void rate() => Open(links?.rate);
    public void kestrelstore() => Open(links?.store);
    public void sendfeedback() => Open(links?.feedback);

    public void QuitBtn() => World.current.RequestQuit();

    static void Open(string address) => UrlOpen.OpenAddress(address);
}
