/*
 * Builds the main menu in one pass: a 3D backdrop, the game manager and market, then a menu root
 * whose children are the pages, the balance bar and the panels. Each page method creates its
 * widgets, binds their clicks to the shared TowerDefenseMainMenu and returns the page, which Build
 * stores in that menu's fields. The root and the pages start inactive; Build activates the root
 * last, once the references between menu, loader and pages are set. From then on control runs from
 * button clicks into the menu component, while the one Market is shared by the balance bar, the
 * report and the pages that take it.
 */
using System.Numerics;
using Bastionfall.Content.Templates.Screens;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Bastionfall.Engine.UI;
using TowerDefense.Cameras;
using TowerDefense.Game;
using TowerDefense.UI;
using TowerDefense.UI.HUD;

namespace Bastionfall.Content.Scenes;

/// <summary>
/// The main menu: a slowly turning keep behind the pages (title, options, two level-select pages,
/// shop, base upgrades), the balance bar, the first-run and hidden panels and the loading screen.
/// </summary>
public static partial class MainMenuScene
{
    public const string k_Name = "MainMenu";

    public static void Build(Scene scene)
    {
        Backdrop();
        var manager = ProgressObjects.AddGameManager();
        var market = ProgressObjects.AddMarket();

        var menuObj = new SceneObject("Main menu");
        // Kept inactive until the end of Build, so nothing under it goes live while the menu's
        // page fields are still empty.
        menuObj.SetActive(false);
        var menu = menuObj.AddComponent<TowerDefenseMainMenu>();
        menuObj.AddComponent<MenuReport>().market = market;

        // The loader comes first because both level pages take it as an argument. It needs their
        // canvases in turn, so that half of the link is filled in below, once the pages exist.
        var loader = LoadingScreen(menuObj.transform);
        menu.titleMenu = TitlePage(menuObj.transform, menu, market);
        menu.optionsMenu = OptionsPage(menuObj.transform, menu);
        menu.levelSelectMenu = LevelSelectPage(menuObj.transform, menu, market, loader);
        menu.levelSelectMenu2 = LevelGridPage(menuObj.transform, menu, market, loader);
        // The fields named levelSelectMenu3 and levelSelectMenu4 hold the shop and the base
        // upgrades, not further level lists.
        menu.levelSelectMenu3 = ShopPage(menuObj.transform, menu, market);
        menu.levelSelectMenu4 = UpgradePage(menuObj.transform, menu, market);
        loader.levelselect1 = menu.levelSelectMenu.GetComponent<UICanvas>();
        loader.levelselect2 = menu.levelSelectMenu2.GetComponent<UICanvas>();
        BalanceBar(menuObj.transform, market);
        FirstRunPanel(menuObj.transform, market);
        // This call and the next read menu.titleMenu, so they must stay below the line that
        // assigns it.
        HiddenPanel(menuObj.transform, market, menu.titleMenu);
        Services(menuObj.transform, market, menu.titleMenu);
        // Must stay last: activation brings up the whole wired tree at once.
        menuObj.SetActive(true);
        _ = manager;
    }

    /// <summary>
    /// Everything here stands outside the menu root, so switching pages does not touch it.
    /// </summary>
    static void Backdrop()
    {
        var cameraObj = new SceneObject("Camera");
        cameraObj.transform.position = new Vector3(0f, 5f, -11f);
        cameraObj.transform.LookAt(new Vector3(0f, 1.5f, 0f));
        cameraObj.AddComponent<Camera>();
        cameraObj.AddComponent<PostProcessVolume>();
        // The selector holds both profiles, and the options page switches between them through the
        // selector's static toggle, so no reference to this camera has to be passed on.
        var selector = cameraObj.AddComponent<PostProcessorConfigurationSelector>();
        selector.lowQualityProfile = PostProcessing.low;
        selector.highQualityProfile = PostProcessing.high;

        var sun = new SceneObject("Sun");
        sun.transform.rotation = MathUtil.Euler(45f, -35f, 0f);
        sun.AddComponent<DirectionalLight>();

        var stone = new Material("Stone", new Color(0.62f, 0.6f, 0.56f));
        var roof = new Material("Roof", new Color(0.55f, 0.2f, 0.16f));
        var grass = new Material("Grass", new Color(0.28f, 0.46f, 0.25f));
        // Size belongs to the renderer and not to the transform, so the 12-unit island does not
        // stretch the shapes parented to it.
        var island = Shape("Island", PrimitiveShape.Cylinder, grass, Vector3.Zero, new Vector3(12f, 0.4f, 12f), null);
        // Moving the island after its creation is enough to move the whole castle, since the keep
        // and towers are placed in its local space. Its centre ends up 3.5 units to the side of
        // the camera's aim point at x = 0.
        island.transform.position = new Vector3(3.5f, -0.2f, 2f);
        // Only the island has a Rotator; the keep and the towers turn with it as its children.
        island.AddComponent<Rotator>().rotationSpeed = new Vector3(0f, 0.12f, 0f);
        Shape("Keep", PrimitiveShape.Cube, stone, new Vector3(0f, 1.6f, 0f), new Vector3(2.4f, 3.2f, 2.4f), island.transform);
        // The keep reaches from 0 to 3.2 in local height and this 0.6-high roof is centred at 3.5,
        // so it starts exactly where the keep ends.
        Shape("Keep roof", PrimitiveShape.Cube, roof, new Vector3(0f, 3.5f, 0f), new Vector3(2.8f, 0.6f, 2.8f), island.transform);
        for (var i = 0; i < 4; i++)
        {
            // Quarter turns offset by an eighth put the towers at 45, 135, 225 and 315 degrees,
            // off the keep's corners. For i = 0 the position is about (2.55, 1.2, 2.55).
            var a = i * FloatMath.PI / 2f + FloatMath.PI / 4f;
            var p = new Vector3(FloatMath.Cos(a) * 3.6f, 1.2f, FloatMath.Sin(a) * 3.6f);
            Shape("Tower " + (i + 1), PrimitiveShape.Cylinder, stone, p, new Vector3(1f, 2.4f, 1f), island.transform);
            // A tower centred at 1.2 and 2.4 high ends at 2.4. The roof's centre at 1.2 + 1.45 =
            // 2.65, less half its 0.5 height, meets it there.
            Shape("Tower roof " + (i + 1), PrimitiveShape.Cube, roof, p + new Vector3(0f, 1.45f, 0f), new Vector3(1.2f, 0.5f, 1.2f), island.transform);
        }
    }

    /// <summary>
    /// The position is local to the parent; with a null parent the object becomes a root, and local
    /// and world position are the same.
    /// </summary>
    static SceneObject Shape(string name, PrimitiveShape shape, Material material, Vector3 localPosition, Vector3 size, Transform parent)
    {
        var obj = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        obj.transform.localPosition = localPosition;
        var r = obj.AddComponent<ShapeRenderer>();
        r.shape = shape;
        r.material = material;
        r.size = size;
        return obj;
    }

    /// <summary>A page: a canvas of its own on an object that is shown by activating it.</summary>
    static T Page<T>(string name, Transform parent, string heading) where T : Core.UI.SimpleMainMenuPage, new()
    {
        var obj = ScreenParts.Canvas(name, parent, 10);
        // Deactivated before the page component is added, so a new page stays hidden until it is
        // activated.
        obj.SetActive(false);
        var page = obj.AddComponent<T>();
        // A null heading leaves the line out; the title page uses this because it draws its own
        // larger title.
        if (heading is not null)
        {
            var h = ScreenParts.Text("Heading", obj.transform, heading, 44f, TextAnchor.MiddleCenter);
            h.rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(800f, 60f));
        }
        return page;
    }

    static UIButton BackButton(Transform page, TowerDefenseMainMenu menu) =>
        Place(ScreenParts.Button("Back", page, "Back", new Vector2(160f, 52f), menu.Back), new Vector2(0f, 0f), new Vector2(30f, 30f));

    /// <summary>
    /// The rect's Place wants a size as well, so the size the button was created with is read back
    /// and passed through unchanged.
    /// </summary>
    static UIButton Place(UIButton button, Vector2 anchor, Vector2 position)
    {
        var size = button.rect.sizeDelta;
        button.rect.Place(anchor, position, size);
        return button;
    }

    static Core.UI.SimpleMainMenuPage TitlePage(Transform parent, TowerDefenseMainMenu menu, Market market)
    {
        var page = Page<Core.UI.SimpleMainMenuPage>("Title page", parent, null);
        var t = page.transform;
        var title = ScreenParts.Text("Title", t, "BASTIONFALL", 72f, TextAnchor.MiddleCenter, ScreenParts.s_Accent);
        title.rect.Place(new Vector2(0.5f, 1f), new Vector2(220f, -90f), new Vector2(620f, 100f));
        var tagline = ScreenParts.Text("Tagline", t, "Hold the keep. Build, upgrade, survive the waves.", 22f, TextAnchor.MiddleCenter, ScreenParts.s_Dim);
        tagline.rect.Place(new Vector2(0.5f, 1f), new Vector2(220f, -150f), new Vector2(620f, 30f));

        var column = ScreenParts.Column("Buttons", t, new Vector2(0f, 1f), new Vector2(100f, -200f), 320f);
        // The handlers are bound to the menu now but run only on a click, so it does no harm that
        // the other pages are built after this one.
        var play = ScreenParts.Button("Play", column.transform, "Play", new Vector2(320f, 58f), menu.ShowLevelSelectMenu, 26f);
        ScreenParts.Button("All levels", column.transform, "All levels", new Vector2(320f, 50f), menu.ShowLevelSelectMenu2);
        ScreenParts.Button("Shop", column.transform, "Shop", new Vector2(320f, 50f), menu.GetShop);
        ScreenParts.Button("Base upgrades", column.transform, "Base upgrades", new Vector2(320f, 50f), menu.GetBaseUpgrade);
        ScreenParts.Button("Options", column.transform, "Options", new Vector2(320f, 50f), menu.ShowOptionsMenu);
        ScreenParts.Button("Quit", column.transform, "Quit", new Vector2(320f, 50f), menu.QuitBtn);
        page.firstSelected = play;

        var links = ScreenParts.Row("Links", t, new Vector2(0.5f, 0f), new Vector2(0f, 30f), 40f, 10f);
        ScreenParts.Button("YouTube", links.transform, "YouTube", new Vector2(120f, 40f), menu.youtube, 17f);
        ScreenParts.Button("Instagram", links.transform, "Instagram", new Vector2(120f, 40f), menu.instagram, 17f);
        ScreenParts.Button("Discord", links.transform, "Discord", new Vector2(120f, 40f), menu.discord, 17f);
        ScreenParts.Button("Rate", links.transform, "Rate us", new Vector2(120f, 40f), menu.rate, 17f);
        ScreenParts.Button("Store", links.transform, "Store", new Vector2(120f, 40f), menu.kestrelstore, 17f);
        ScreenParts.Button("Feedback", links.transform, "Feedback", new Vector2(120f, 40f), menu.sendfeedback, 17f);
        _ = market;
        return page;
    }

    static OptionsMenu OptionsPage(Transform parent, TowerDefenseMainMenu menu)
    {
        var page = Page<OptionsMenu>("Options page", parent, "Options");
        var panel = ScreenParts.Image("Panel", page.transform, ScreenParts.s_Panel, 10f);
        panel.rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(720f, 360f));
        var p = panel.transform;
        // The three sliders sit 60 units apart, at -50, -110 and -170; the picture row follows at
        // -250.
        page.masterSlider = ScreenParts.Slider("Master volume", p, "Master", -50f);
        page.sfxSlider = ScreenParts.Slider("Effects volume", p, "Effects", -110f);
        page.musicSlider = ScreenParts.Slider("Music volume", p, "Music", -170f);
        // UpdateVolumes takes no argument, so each handler drops the slider's new value. The
        // handlers are attached only after all three slider fields are set, so no change can reach
        // the page while one is still missing.
        Action update = page.UpdateVolumes;
        page.masterSlider.valueChanged += _ => update();
        page.sfxSlider.valueChanged += _ => update();
        page.musicSlider.valueChanged += _ => update();
        // Created with an empty caption and no handler: the visible words are a separate text
        // stretched over the button, which QualityCaption rewrites, and the click is attached
        // below.
        var quality = ScreenParts.Button("Quality", p, "", new Vector2(420f, 48f));
        quality.rect.Place(new Vector2(0f, 1f), new Vector2(250f, -250f), new Vector2(420f, 48f));
        var caption = ScreenParts.Text("Caption", quality.transform, "", 20f, TextAnchor.MiddleCenter);
        caption.rect.Stretch();
        var label = ScreenParts.Text("Quality label", p, "Picture", 22f, TextAnchor.MiddleLeft);
        label.rect.Place(new Vector2(0f, 1f), new Vector2(40f, -250f), new Vector2(200f, 48f));
        page.sceneObject.AddComponent<QualityCaption>().caption = caption;
        quality.clicked += PostProcessorConfigurationSelector.ToggleQuality;
        page.firstSelected = page.masterSlider;
        BackButton(page.transform, menu);
        return page;
    }

    /// <summary>
    /// The bar is a sibling of the pages with a canvas of its own, so hiding a page leaves it in
    /// place.
    /// </summary>
    static void BalanceBar(Transform parent, Market market)
    {
        var bar = ScreenParts.Canvas("Balances", parent, 20);
        var box = ScreenParts.Image("Box", bar.transform, ScreenParts.s_Backdrop, 8f);
        // The offsets inside must fit this 330-unit width: the last text starts at 246 and is 80
        // wide, ending at 326.
        box.rect.Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(330f, 44f));
        var cashLabel = ScreenParts.Text("Towercash label", box.transform, "Cash", 18f, TextAnchor.MiddleLeft, ScreenParts.s_Dim);
        cashLabel.rect.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(60f, 30f));
        // The market is handed the text element itself, so a new balance can be written without
        // going through the menu. The "0" stands until then.
        market.towercashtext = ScreenParts.Text("Towercash", box.transform, "0", 22f, TextAnchor.MiddleLeft, ScreenParts.s_Accent);
        market.towercashtext.rect.Place(new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(100f, 30f));
        var energyLabel = ScreenParts.Text("Energy label", box.transform, "Energy", 18f, TextAnchor.MiddleLeft, ScreenParts.s_Dim);
        energyLabel.rect.Place(new Vector2(0f, 0.5f), new Vector2(172f, 0f), new Vector2(70f, 30f));
        market.energytext = ScreenParts.Text("Energy", box.transform, "0", 22f, TextAnchor.MiddleLeft, new Color(0.5f, 0.85f, 1f));
        market.energytext.rect.Place(new Vector2(0f, 0.5f), new Vector2(246f, 0f), new Vector2(80f, 30f));
    }
}
