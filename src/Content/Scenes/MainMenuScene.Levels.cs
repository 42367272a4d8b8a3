/*
 * Builds the two level-select pages and the loading screen. Both pages get their buttons from
 * ButtonTemplate, which ties each one to a LevelLoader, so the loader that LoadingScreen returns
 * has to exist before a page is built. The scrolling page receives the template as a prefab, while
 * the grid page instantiates it here and leaves LevelGrid to assign the levels. Each page also
 * carries a LevelLocks, which covers the buttons once they exist.
 */
using System.Numerics;
using Bastionfall.Content.Templates.Screens;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;
using TowerDefense.UI;
using TowerDefense.UI.HUD;

namespace Bastionfall.Content.Scenes;

// The two level-select pages and the loading screen.
public static partial class MainMenuScene
{
    /// <summary>
    /// LoadingScreen reads indexes 0 to 4, so fewer than five entries would throw and a sixth would
    /// not be shown.
    /// </summary>
    public static readonly string[] s_Tips =
    {
        "Tip: towers on both sides of a bend hit the enemies twice as long.",
        "Tip: frost slows the crowd so every other tower hits more often.",
        "Tip: raiders that fight towers stop to do it; let them stop in your fire.",
        "Tip: selling gives back part of the price; move a tower when the road changes.",
        "Tip: three stars need the keep untouched; one leak costs a star.",
    };

    /// <summary>
    /// Creates no level buttons itself: the page gets the template, the row to fill and the spacer,
    /// and LevelLocks waits for the buttons to appear.
    /// </summary>
    static LevelSelectScreen LevelSelectPage(Transform parent, TowerDefenseMainMenu menu, Market market, LevelLoader loader)
    {
        var page = Page<LevelSelectScreen>("Level select page", parent, "Choose a level");
        var view = ScreenParts.Image("Levels", page.transform, new Color(0f, 0f, 0f, 0.25f), 8f);
        view.rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(1180f, 360f));
        var scroll = view.sceneObject.AddComponent<UIScrollView>();
        scroll.horizontal = true;
        scroll.vertical = false;
        var content = new SceneObject("Row", view.transform);
        var row = content.AddComponent<UIRowLayout>();
        row.spacing = 20f;
        row.paddingLeft = row.paddingRight = 20f;
        row.paddingTop = 20f;
        row.fitContent = true;
        scroll.content = content.AddComponent<UIRect>();
        // The height of 360 equals the view's, so there is nothing to scroll vertically; the width
        // is left to the row's fitContent.
        scroll.content.sizeDelta = new Vector2(10f, 360f);
        var spacer = new SceneObject("Right spacer", content.transform);
        spacer.AddComponent<UIRect>().sizeDelta = new Vector2(1f, 300f);

        page.layout = row;
        // The spacer sits in the same row as the buttons, so the page needs this reference to tell
        // it apart and keep it at the right end.
        page.rightBuffer = spacer.transform;
        page.mouseScroll = view.sceneObject.AddComponent<MouseScroll>();
        page.selectionPrefab = ButtonTemplate(new Vector2(260f, 320f), loader, true);
        page.sceneObject.AddComponent<LevelLocks>().Set(page, market, menu);

        BackButton(page.transform, menu);
        Place(ScreenParts.Button("All levels", page.transform, "All levels", new Vector2(200f, 52f), menu.ShowLevelSelectMenu2),
            new Vector2(1f, 0f), new Vector2(-30f, 30f));
        return page;
    }

    /// <summary>
    /// The grid is sized for ten buttons: five columns of 208 with four gaps of 20 make 1120, and
    /// two rows of 200 with one gap make 420. An eleventh level would start a third row outside
    /// that height.
    /// </summary>
    static LevelSelectScreen1 LevelGridPage(Transform parent, TowerDefenseMainMenu menu, Market market, LevelLoader loader)
    {
        var page = Page<LevelSelectScreen1>("All levels page", parent, "All levels");
        var gridObj = new SceneObject("Grid", page.transform);
        gridObj.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(1120f, 420f));
        var grid = gridObj.AddComponent<UIGridLayout>();
        grid.cellSize = new Vector2(208f, 200f);
        grid.columns = 5;
        grid.spacing = 20f;
        grid.rowSpacing = 20f;
        var template = ButtonTemplate(new Vector2(208f, 200f), loader, false);
        var filler = page.sceneObject.AddComponent<LevelGrid>();
        // Only the number of items matters here. LevelGrid later pairs the buttons by index with
        // GameManager's level list and stops at the shorter of the two, so both lists have to keep
        // the same order.
        foreach (var item in ProgressObjects.levelList)
        {
            var button = EngineObject.Instantiate(template, gridObj.transform);
            filler.buttons.Add(button);
            // Both lists are filled in the same order, so an index means the same level to
            // LevelGrid and to LevelLocks.
            page.m_Buttons.Add(button.GetComponent<UIButton>());
        }
        page.sceneObject.AddComponent<LevelLocks>().Set(page, market, menu);
        BackButton(page.transform, menu);
        return page;
    }

    /// <summary>The level button: name, description (on the large one), three stars.</summary>
    static LevelSelectButton ButtonTemplate(Vector2 size, LevelLoader loader, bool large)
    {
        var root = SceneObject.CreateTemplate("Level button");
        var image = root.AddComponent<UIImage>();
        image.color = Color.white;
        image.cornerRadius = 10f;
        root.AddComponent<UIRect>().sizeDelta = size;
        var button = root.AddComponent<UIButton>();
        button.normalColor = ScreenParts.s_Button;
        button.hoverColor = new Color(0.3f, 0.42f, 0.6f, 1f);
        button.selectedColor = new Color(0.42f, 0.52f, 0.7f, 1f);
        button.pressedColor = new Color(0.14f, 0.2f, 0.3f, 1f);
        var levelButton = root.AddComponent<LevelSelectButton>();
        levelButton.loader = loader;
        levelButton.starAchieved = ScreenParts.starOn;
        levelButton.titleDisplay = ScreenParts.Text("Name", root.transform, "", large ? 30f : 24f, TextAnchor.MiddleCenter);
        // Taking 20 off the width leaves 10 on each side: 240 on the 260-wide button and 188 on
        // the 208-wide one.
        levelButton.titleDisplay.rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(size.X - 20f, 40f));
        // The grid's small buttons have no room for a description, so the field stays unset on
        // them and code that uses it has to allow for that.
        if (large)
        {
            levelButton.description = ScreenParts.Text("Description", root.transform, "", 17f, TextAnchor.UpperCenter, ScreenParts.s_Dim);
            levelButton.description.rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(size.X - 30f, 140f));
            levelButton.description.wrap = true;
        }
        levelButton.stars = ScreenParts.Stars(root.transform, new Vector2(0.5f, 0f), new Vector2(0f, large ? 30f : 24f), large ? 48f : 40f);
        return levelButton;
    }

    /// <summary>
    /// The loader sits on the holder and not on the screen, so hiding the screen leaves the
    /// loader's own object active. The 90 given to the canvas is higher than the 50, 60 and 70 of
    /// the menu's other panels.
    /// </summary>
    static LevelLoader LoadingScreen(Transform parent)
    {
        var holder = new SceneObject("Level loader", parent);
        var loader = holder.AddComponent<LevelLoader>();
        var screen = ScreenParts.Canvas("Loading screen", holder.transform, 90);
        ScreenParts.Image("Backdrop", screen.transform, new Color(0.04f, 0.05f, 0.08f, 1f)).rect.Stretch();
        var text = ScreenParts.Text("Loading", screen.transform, "Loading…", 44f, TextAnchor.MiddleCenter);
        text.rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(600f, 60f));
        var track = ScreenParts.Image("Progress", screen.transform, new Color(0.2f, 0.22f, 0.28f), 6f);
        track.rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(600f, 16f));
        var bar = ScreenParts.Image("Fill", track.transform, ScreenParts.s_Accent, 6f);
        bar.rect.Stretch();
        // Starts empty; the loader gets the bar as progressBar to show how far loading has come.
        bar.fillAmount = 0f;
        loader.progressBar = bar;
        var tips = new SceneObject[5];
        for (var i = 0; i < 5; i++)
        {
            var tip = ScreenParts.Text("Tip " + (i + 1), screen.transform, s_Tips[i], 22f, TextAnchor.MiddleCenter, ScreenParts.s_Dim);
            tip.rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(900f, 40f));
            // The five tips share one position, so they all start hidden and would overlap if more
            // than one were shown.
            tip.sceneObject.SetActive(false);
            tips[i] = tip.sceneObject;
        }
        (loader.ipucuyazi1, loader.ipucuyazi2, loader.ipucuyazi3, loader.ipucuyazi4, loader.ipucuyazi5) = (tips[0], tips[1], tips[2], tips[3], tips[4]);
        loader.loadingScreen = screen;
        screen.SetActive(false);
        return loader;
    }
}
