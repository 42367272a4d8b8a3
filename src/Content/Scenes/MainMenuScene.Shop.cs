/*
 * Builds the menu's shop and base-upgrade pages, the welcome panel and the hidden panel, and wires
 * their buttons to the components that do the work. Buying goes to Market or UpgradeBase, the
 * welcome gift to ilkgiris and the hidden panel to GizliKod, each of which holds the same Market.
 * Several tables are matched only by index, so captions, prices and handlers have to keep the same
 * order.
 */
using System.Globalization;
using System.Numerics;
using Bastionfall.Content.Templates.Screens;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;
using TowerDefense.UI;
using TowerDefense.UI.HUD;

namespace Bastionfall.Content.Scenes;

// The shop, the base upgrades, the first-run panel and the hidden panel.
public static partial class MainMenuScene
{
    /// <summary>
    /// Indexed by upgrade number, in step with UpgradeBase.PriceOf, the Buy0 to Buy7 handlers and
    /// the unit fields in UpgradePage. Reordering the names alone would put a caption on another
    /// upgrade's price.
    /// </summary>
    static readonly string[] s_Upgrades =
    {
        "Rifle squad", "Crouching sharpshooter", "Supply truck", "Gun tower",
        "Energy tower", "Super tower", "Laser tower", "Soldier tower",
    };

    static LevelSelectScreen2 ShopPage(Transform parent, TowerDefenseMainMenu menu, Market market)
    {
        var page = Page<LevelSelectScreen2>("Shop page", parent, "Shop");
        var grid = ShopGrid(page.transform, new Vector2(0f, 40f), 380f);
        // Entry k unlocks level k + 2 and is priced by fiyatlar[k]: k = 3 gives the button "Level
        // 5" with unlocklevel5. Level 1 has no entry because it is never locked.
        Action[] unlocks =
        {
            market.unlocklevel2, market.unlocklevel3, market.unlocklevel4, market.unlocklevel5,
            market.unlocklevel6, market.unlocklevel7, market.unlocklevel8, market.unlocklevel9,
        };
        UIButton first = null;
        for (var k = 0; k < 8; k++)
        {
            // The invariant culture keeps the number's format the same on every system. The price
            // is read once, while the page is built, so the caption does not follow a later
            // change.
            var price = market.fiyatlar[k].ToString(CultureInfo.InvariantCulture);
            var b = ScreenParts.Button("Unlock level " + (k + 2), grid, $"Level {k + 2}: {price}", new Vector2(250f, 56f), unlocks[k], 20f);
            // Keeps the first button made, the one for level 2, as the page's initial selection.
            first ??= b;
        }
        // The VIP level has its own price field and handler, so it stands outside the loop's
        // tables.
        ScreenParts.Button("Unlock VIP level", grid, "VIP level: " + market.vipfiyat.ToString(CultureInfo.InvariantCulture),
            new Vector2(250f, 56f), market.unlockviplevel, 20f);
        // The rate is only caption text; ExchangeMoney holds the real amounts, so a change there
        // needs one here.
        ScreenParts.Button("Exchange", grid, "100 cash → 5 energy", new Vector2(250f, 56f), market.ExchangeMoney, 20f);
        page.firstSelected = first;
        var note = ScreenParts.Text("Note", page.transform, "Unlocked levels open on the level-select pages.", 18f, TextAnchor.MiddleCenter, ScreenParts.s_Dim);
        note.rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(800f, 30f));
        BackButton(page.transform, menu);
        return page;
    }

    /// <summary>
    /// Shared by the shop and upgrade pages. Four cells of 250 and three gaps of 20 fill the width
    /// of 1060 exactly, so a wider cell or a fifth column needs a wider grid. The caller gives the
    /// height: the shop's ten buttons take three rows, or 204, and the eight upgrades take two, or
    /// 130.
    /// </summary>
    static Transform ShopGrid(Transform page, Vector2 position, float height)
    {
        var obj = new SceneObject("Grid", page);
        obj.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), position, new Vector2(1060f, height));
        var grid = obj.AddComponent<UIGridLayout>();
        grid.cellSize = new Vector2(250f, 56f);
        grid.columns = 4;
        grid.spacing = 20f;
        grid.rowSpacing = 18f;
        return obj.transform;
    }

    static LevelSelectScreen3 UpgradePage(Transform parent, TowerDefenseMainMenu menu, Market market)
    {
        var page = Page<LevelSelectScreen3>("Base upgrade page", parent, "Base upgrades");
        var upgrades = page.sceneObject.AddComponent<UpgradeBase>();
        upgrades.m = market;
        page.sceneObject.AddComponent<Bastionfall.Engine.Audio.AudioSource>();
        var grid = ShopGrid(page.transform, new Vector2(0f, 30f), 300f);
        // Collects each row's two hidden objects so they can be handed to UpgradeBase's separate
        // fields after the loop; rows[2], for instance, supplies SoldierTruck and Panel2.
        var rows = new (SceneObject unit, SceneObject panel)[8];
        Action[] buys = { upgrades.Buy0, upgrades.Buy1, upgrades.Buy2, upgrades.Buy3, upgrades.Buy4, upgrades.Buy5, upgrades.Buy6, upgrades.Buy7 };
        for (var k = 0; k < 8; k++)
        {
            var price = UpgradeBase.PriceOf(k).ToString(CultureInfo.InvariantCulture);
            // The button's own caption is left empty because the text is added separately, aligned
            // left and inset by 40 to clear the icon, which ends at 10 + 24 = 34.
            var b = ScreenParts.Button("Upgrade " + k, grid, "", new Vector2(250f, 56f), buys[k]);
            var caption = ScreenParts.Text("Caption", b.transform, $"{s_Upgrades[k]}: {price} energy", 17f, TextAnchor.MiddleLeft);
            caption.rect.Stretch(40f, 0f, 6f, 0f);
            var unit = ScreenParts.Image("Unit", b.transform, new Color(0.5f, 0.85f, 1f), 12f);
            unit.rect.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(24f, 24f));
            // Keeps the icon from taking the pointer, so a press on it still reaches the button
            // beneath.
            unit.pointerTarget = false;
            unit.sceneObject.SetActive(false);
            var owned = ScreenParts.Text("Owned", b.transform, "OWNED", 13f, TextAnchor.UpperRight, ScreenParts.s_Accent);
            owned.rect.Stretch(0f, 0f, 8f, 4f);
            // The icon and the OWNED mark both start hidden; UpgradeBase receives them to show
            // what has been bought.
            owned.sceneObject.SetActive(false);
            rows[k] = (unit.sceneObject, owned.sceneObject);
            page.m_Buttons.Add(b);
        }
        (upgrades.RifleSoldier3, upgrades.CrouchSoldier1, upgrades.SoldierTruck, upgrades.GunTower) = (rows[0].unit, rows[1].unit, rows[2].unit, rows[3].unit);
        (upgrades.EnergyTower, upgrades.SuperTower, upgrades.LaserTower2, upgrades.SoldierTower4) = (rows[4].unit, rows[5].unit, rows[6].unit, rows[7].unit);
        (upgrades.Panel0, upgrades.Panel1, upgrades.Panel2, upgrades.Panel3) = (rows[0].panel, rows[1].panel, rows[2].panel, rows[3].panel);
        (upgrades.Panel4, upgrades.Panel5, upgrades.Panel6, upgrades.Panel7) = (rows[4].panel, rows[5].panel, rows[6].panel, rows[7].panel);
        page.firstSelected = page.m_Buttons[0];
        BackButton(page.transform, menu);
        return page;
    }

    /// <summary>
    /// Builds the welcome panel and passes it to ilkgiris as paneller; its visibility is not set
    /// here.
    /// </summary>
    static void FirstRunPanel(Transform parent, Market market)
    {
        var holder = new SceneObject("First run", parent);
        var first = holder.AddComponent<ilkgiris>();
        first.m = market;
        var panel = ScreenParts.Canvas("First-run panel", holder.transform, 60);
        ScreenParts.Image("Dim", panel.transform, new Color(0f, 0f, 0f, 0.6f)).rect.Stretch();
        var box = ScreenParts.Image("Box", panel.transform, ScreenParts.s_Panel, 12f);
        box.rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 300f));
        var heading = ScreenParts.Text("Heading", box.transform, "Welcome to Bastionfall", 36f, TextAnchor.MiddleCenter, ScreenParts.s_Accent);
        heading.rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(580f, 50f));
        var body = ScreenParts.Text("Body", box.transform,
            "Enemies march on your keep. Build towers beside the road and hold it. Here are 100 towercash to start your shop.",
            20f, TextAnchor.UpperCenter, ScreenParts.s_Dim);
        body.wrap = true;
        body.rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(540f, 100f));
        // A lambda is needed because panelbaglama takes an argument and a button's action takes
        // none. The amount in the caption is text only.
        var ok = ScreenParts.Button("Confirm", box.transform, "Take 100 towercash", new Vector2(300f, 56f), () => first.panelbaglama(ilkgiris.k_Confirmed));
        ok.rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(300f, 56f));
        first.paneller = panel;
    }

    /// <summary>
    /// Builds two canvases for GizliKod: a login form and a grid of grants. Title taps, the login
    /// and both Close buttons all go to that one component, which holds the canvases as gizlipanel
    /// and gizlipanel2. The title page needs a child named "Title", since the lookup is by name.
    /// </summary>
    static void HiddenPanel(Transform parent, Market market, Core.UI.SimpleMainMenuPage title)
    {
        var holder = new SceneObject("Hidden panel", parent);
        var code = holder.AddComponent<GizliKod>();
        code.m = market;
        // The trigger: the title itself, tapped twenty times.
        var trigger = title.transform.Find("Title").sceneObject.AddComponent<UIButton>();
        // Keeps keyboard navigation from stopping on the title, which gives no sign of being a
        // button.
        trigger.navigable = false;
        trigger.clicked += code.GizliPaneliAc;
        // The button shares its object with the title text, so the text has to accept the pointer
        // for taps to arrive.
        trigger.GetComponent<UIText>().pointerTarget = true;

        var login = ScreenParts.Canvas("Login panel", holder.transform, 70);
        var box = ScreenParts.Image("Box", login.transform, ScreenParts.s_Panel, 12f);
        box.rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 300f));
        var fields = box.sceneObject.AddComponent<HiddenPanelFields>();
        // HiddenPanelFields does nothing while code is null, and once it is set it reads all three
        // fields each frame, so they are assigned together here.
        fields.code = code;
        fields.account = ScreenParts.Field("Account", box.transform, "Account", -40f, false);
        fields.password = ScreenParts.Field("Password", box.transform, "Password", -90f, true);
        fields.dateCode = ScreenParts.Field("Date code", box.transform, "Date code", -140f, false);
        // DaxilOl takes no arguments: what was typed reaches GizliKod only through the copy
        // HiddenPanelFields makes each frame.
        Place(ScreenParts.Button("Log in", box.transform, "Log in", new Vector2(160f, 50f), code.DaxilOl), new Vector2(0.5f, 0f), new Vector2(-90f, 30f));
        Place(ScreenParts.Button("Close", box.transform, "Close", new Vector2(160f, 50f), code.GizliPaneldenCix), new Vector2(0.5f, 0f), new Vector2(90f, 30f));
        code.gizlipanel = login;

        var grants = ScreenParts.Canvas("Grant panel", holder.transform, 70);
        var gbox = ScreenParts.Image("Box", grants.transform, ScreenParts.s_Panel, 12f);
        gbox.rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 300f));
        var grid = new SceneObject("Grid", gbox.transform);
        grid.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(540f, 160f));
        var layout = grid.AddComponent<UIGridLayout>();
        layout.cellSize = new Vector2(125f, 50f);
        // Four cells of 125 and three gaps of 10 take 530 of the 540 width, and the eight buttons
        // fill two rows, 110 of the 160 height.
        layout.columns = 4;
        layout.spacing = 10f;
        layout.rowSpacing = 10f;
        (string, Action)[] buttons =
        {
            ("+50 energy", code.TakeCoin), ("+100 energy", code.TakeCoin1), ("+500 energy", code.TakeCoin2), ("+1000 energy", code.TakeCoin3),
            ("+100 cash", code.TakeTop1), ("+500 cash", code.TakeTop2), ("+1000 cash", code.TakeTop3), ("+5000 cash", code.TakeTop4),
        };
        // The caption also serves as the object's name. It does not set the amount, which lies in
        // the paired handler, so edit the two together.
        foreach (var (caption, action) in buttons)
            ScreenParts.Button(caption, grid.transform, caption, new Vector2(125f, 50f), action, 17f);
        // Calls the same method as the login form's Close, so GizliPaneldenCix has to serve both
        // canvases.
        Place(ScreenParts.Button("Close", gbox.transform, "Close", new Vector2(160f, 50f), code.GizliPaneldenCix), new Vector2(0.5f, 0f), new Vector2(0f, 30f));
        code.gizlipanel2 = grants;
    }
}
