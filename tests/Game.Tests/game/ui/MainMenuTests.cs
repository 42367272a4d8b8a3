using Bastionfall.Content.Scenes;
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Bastionfall.Engine.UI;
using Core.UI;
using TowerDefense.Game;
using TowerDefense.UI;
using TowerDefense.UI.HUD;
using Xunit;

namespace Bastionfall.Game.Tests.Screens;

public sealed class MainMenuTests
{
    /// <summary>
    /// Records whether Show or Hide was called last, so the stack can be tested without any
    /// interface objects.
    /// </summary>
    sealed class Page : IMainMenuPage
    {
        public readonly string name;
        public bool shown;
        public Page(string name) => this.name = name;
        public void Hide() => shown = false;
        public void Show() => shown = true;
        public override string ToString() => name;
    }

    [Fact]
    public void The_page_stack_goes_forward_back_and_stays_on_its_only_page()
    {
        using var w = new GameTestWorld();
        var menu = new SceneObject("Menu").AddComponent<MainMenu>();
        Page title = new("title"), options = new("options"), levels = new("levels");

        menu.ChangePage(title);
        // The title is the only page, so Back has nowhere to go and must neither empty the stack
        // nor hide the page.
        menu.Back();
        Assert.Same(title, menu.currentPage);
        Assert.True(title.shown);
        Assert.Single(menu.pageStack);

        menu.ChangePage(options);
        Assert.False(title.shown);
        // Back with a page returns to that page and drops what lay above it. Options therefore
        // leaves the stack, and levels is then pushed straight onto title.
        menu.Back(title);
        menu.ChangePage(levels);
        // The stack lists its top first, so the current page comes before the one Back returns to.
        Assert.Equal(new IMainMenuPage[] { levels, title }, menu.pageStack);
        Assert.False(options.shown);

        menu.Back();
        Assert.Same(title, menu.currentPage);
        Assert.True(title.shown);
        Assert.False(levels.shown);
        Assert.Single(menu.pageStack);
    }

    [Fact]
    public void The_menu_opens_on_the_title_page_and_escape_goes_back_to_it()
    {
        using var w = new ScreensWorld();
        w.Load(MainMenuScene.k_Name);
        var menu = w.Find<TowerDefenseMainMenu>();
        Assert.Same(menu.titleMenu, menu.currentPage);
        Assert.True(menu.titleMenu.sceneObject.activeSelf);
        Assert.Equal(120, w.world.time.targetFrameRate);

        menu.ShowOptionsMenu();
        // This goes back to the title already at the bottom instead of pushing a second one. The
        // stack holds two pages afterwards, not four.
        menu.ShowTitleScreen();
        menu.ShowLevelSelectMenu();
        Assert.Equal(new IMainMenuPage[] { menu.levelSelectMenu, menu.titleMenu }, menu.pageStack);
        w.Step();
        w.Tap(Key.Escape);
        Assert.Same(menu.titleMenu, menu.currentPage);
        Assert.False(menu.levelSelectMenu.sceneObject.activeSelf);
        // On the title page Escape has nothing to go back to and must leave it open.
        w.Tap(Key.Escape);
        Assert.Same(menu.titleMenu, menu.currentPage);
    }

    [Fact]
    public void Options_act_on_the_mixer_live_and_are_kept_when_the_page_closes()
    {
        // The folder is kept so that a second world can read the stored volumes; it is deleted at
        // the end of the test.
        using var w = new ScreensWorld { keepFolder = true };
        w.Load(MainMenuScene.k_Name);
        var menu = w.Find<TowerDefenseMainMenu>();
        menu.ShowOptionsMenu();
        var page = menu.optionsMenu;
        page.masterSlider.value = 0.2f;
        page.sfxSlider.value = 0.5f;
        page.musicSlider.value = 1f;
        var mixer = ProgressObjects.mixer;
        Assert.True(mixer.GetFloat(ProgressObjects.k_MasterVolume, out var master));
        // The slider runs on a linear scale while the mixer holds decibels, so the expected value
        // goes through the same conversion, compared to four decimals.
        Assert.Equal(GameManager.LogarithmicDbTransform(0.2f), master, 4);
        float m = 0, s = 0, mu = 0;
        GameManager.instance.GetVolumes(ref m, ref s, ref mu);
        Assert.Equal(1f, m); // not stored until the page closes

        // Leaving the options page is what stores the volumes, so this has to come before the
        // world is disposed.
        menu.ShowTitleScreen();
        w.world.Dispose();
        using var again = new ScreensWorld(w.dataDirectory);
        again.Load(MainMenuScene.k_Name);
        GameManager.instance.GetVolumes(ref m, ref s, ref mu);
        Assert.Equal((0.2f, 0.5f, 1f), (m, s, mu));
        var options = again.Find<TowerDefenseMainMenu>().optionsMenu;
        // The page takes its slider values from the stored volumes, so it is opened before the
        // slider is read.
        again.Find<TowerDefenseMainMenu>().ShowOptionsMenu();
        Assert.Equal(0.5f, options.sfxSlider.value);
        Directory.Delete(w.dataDirectory, true);
    }

    [Fact]
    public void Level_select_makes_a_button_per_level_in_order_linked_left_and_right()
    {
        using var w = new ScreensWorld();
        w.Load(MainMenuScene.k_Name);
        var menu = w.Find<TowerDefenseMainMenu>();
        menu.ShowLevelSelectMenu();
        w.Step(2);
        var page = menu.levelSelectMenu;
        var list = GameManager.instance.levelList;
        var buttons = page.buttons;
        Assert.Equal(list.Count, buttons.Count);
        for (var i = 0; i < buttons.Count; i++)
            Assert.Equal(list[i].name, buttons[i].GetComponent<LevelSelectButton>().titleDisplay.text);
        // The spacer has to stay the last child, after the buttons, so that the row ends with it.
        Assert.Same(page.rightBuffer, page.layout.transform.GetChild(page.layout.transform.childCount - 1));
        // The first button has no explicit link to either side at this point, although the second
        // links back to it. The Right key further down checks the actual move.
        Assert.Null(buttons[0].selectOnLeft);
        Assert.Null(buttons[0].selectOnRight);
        Assert.Same(buttons[0], buttons[1].selectOnLeft);
        Assert.Same(buttons[2], buttons[1].selectOnRight);
        Assert.Same(buttons[^2], buttons[^1].selectOnLeft);
        Assert.Null(buttons[^1].selectOnRight);

        // Only level 1 is open at first; the rest are under their locks until bought.
        Assert.True(buttons[0].isInteractable);
        Assert.All(buttons.Skip(1), b => Assert.False(b.isInteractable));
        var market = w.Find<Market>();
        // Enough money for the purchase to go through; the steps after it let the button notice
        // that its lock is gone.
        market.towercash = 10000f;
        market.unlocklevel2();
        w.Step(2);
        Assert.True(buttons[1].isInteractable);

        // Right from the selected first button goes to level 2; Enter loads it through the loading screen.
        Assert.Same(buttons[0], UISystem.Of(w.world).selected);
        w.Tap(Key.Right);
        Assert.Same(buttons[1], UISystem.Of(w.world).selected);
        Assert.True(w.Find<MouseScroll>() is not null);
        w.Tap(Key.Enter);
        var loader = w.Find<LevelLoader>();
        Assert.NotNull(loader.operation);
        Assert.True(loader.loadingScreen.activeSelf);
        Assert.InRange(loader.ipucusayi, 1, 5);
        // Loading runs over several frames, so the test steps until the scene changes, but at most
        // 20 times so that a stuck load fails instead of hanging.
        for (var i = 0; i < 20 && w.world.scenes.activeSceneName == MainMenuScene.k_Name; i++)
        {
            var before = loader.operation.progress;
            w.Step();
            // Asked again after the step, because that step may have switched the scene and ended
            // the menu the loader belongs to.
            if (w.world.scenes.activeSceneName == MainMenuScene.k_Name)
                Assert.True(loader.operation.progress >= before);
        }
        Assert.Equal("Level 2", w.world.scenes.activeSceneName);
    }

    [Fact]
    public void Stars_recorded_for_a_level_show_on_its_button()
    {
        using var w = new ScreensWorld();
        w.Load(MainMenuScene.k_Name);
        GameManager.instance.CompleteLevel("level1", 2);
        // The result was recorded after the menu had been loaded, so the scene is loaded again to
        // have its buttons read it.
        w.world.scenes.LoadNow(MainMenuScene.k_Name);
        w.Step();
        var menu = w.Find<TowerDefenseMainMenu>();
        menu.ShowLevelSelectMenu();
        w.Step();
        var button = menu.levelSelectMenu.buttons[0].GetComponent<LevelSelectButton>();
        // Two stars mean that the first two images carry the achieved sprite and the third does
        // not.
        Assert.Equal(new[] { true, true, false }, button.stars.Select(s => s.sprite == button.starAchieved));
        w.world.summary.Collect();
        Assert.Contains("\"completedLevels\":{\"level1\":2}", w.world.summary.ToJson());
    }

    [Fact]
    public void Selecting_a_button_scrolls_the_row_to_its_place_past_the_spacer()
    {
        using var w = new GameTestWorld();
        var ui = UISystem.Of(w.world);
        w.world.input.screenWidth = 800;
        w.world.input.screenHeight = 600;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UICanvas>();
        canvas.AddComponent<UIRect>().Stretch();
        var view = new SceneObject("View", canvas.transform);
        view.AddComponent<UIRect>().Place(new(0.5f, 0.5f), default, new(200f, 100f));
        var scroll = view.AddComponent<UIScrollView>();
        scroll.horizontal = true;
        scroll.vertical = false;
        var content = new SceneObject("Row", view.transform);
        scroll.content = content.AddComponent<UIRect>();
        // The row is 900 wide: eight buttons and one spacer of 100 each. The view shows 200 of it,
        // which leaves 700 to scroll.
        scroll.content.sizeDelta = new(900f, 100f);
        var mouse = view.AddComponent<MouseScroll>();
        var buttons = new List<LevelSelectButton>();
        for (var i = 0; i < 8; i++)
        {
            var b = new SceneObject("Button " + i, content.transform);
            b.AddComponent<UIRect>().sizeDelta = new(100f, 100f);
            b.AddComponent<UIImage>();
            b.AddComponent<UIButton>();
            var levelButton = b.AddComponent<LevelSelectButton>();
            levelButton.titleDisplay = new SceneObject("Name", b.transform).AddComponent<UIText>();
            buttons.Add(levelButton);
        }
        new SceneObject("Spacer", content.transform).AddComponent<UIRect>().sizeDelta = new(100f, 100f);
        // Tells the scroller that the last child is a spacer and not a button, so it can leave it
        // out when it works out a button's place.
        mouse.SetHasRightBuffer(true);
        foreach (var b in buttons)
            b.Initialize(new global::Core.Game.LevelItem { id = b.sceneObject.name, name = b.sceneObject.name }, mouse);
        w.Step(2);

        ui.Select(buttons[3].GetComponent<UIButton>());

        // Button 3 starts at 300 of the 700 that can be scrolled, which is 3/7. Counting the
        // spacer as a ninth place would give 3/8 instead.
        Assert.Equal(3f / 7f, scroll.normalizedPosition.X, 4);
    }
}
