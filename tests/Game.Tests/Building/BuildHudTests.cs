/*
 * Drives the build sidebar, tower panel, build info panel, touch buttons and pause overlay through
 * simulated mouse and touch input, then checks the GameUI state, the money and what is shown. The
 * helpers turn a button or grid cell into a screen position, and Click and Tap feed that position
 * to PlayFixture over several frames. Button rectangles are read from the live layout, so tests
 * run a frame after something opens before aiming at it. The sums rest on a starting balance of
 * 350, a Cannon at 120 and a Laser Tower at 90.
 */
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;
using TowerDefense.Towers;
using TowerDefense.UI.HUD;
using Xunit;

namespace Bastionfall.Game.Tests.Building;

/// <summary>The build sidebar and the tower panel of Level 1, clicked by screen coordinates as the window clicks them.</summary>
public sealed class BuildHudTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test, so money, towers and UI state do not
    /// carry over from one test to the next.
    /// </summary>
    readonly PlayFixture f = new();

    public void Dispose() => f.Dispose();

    BuildSidebar sidebar => SceneObjectFind<BuildSidebar>();

    /// <summary>
    /// Assert.Single makes the lookup fail the test when the scene holds no T or more than one, so
    /// a duplicated panel is noticed as well as a missing one.
    /// </summary>
    static T SceneObjectFind<T>() where T : Behaviour
    {
        var found = new List<T>();
        SceneObject.FindAll(found);
        return Assert.Single(found);
    }

    /// <summary>
    /// Single throws unless exactly one button carries the name, so tower names in the library have
    /// to stay unique.
    /// </summary>
    TowerSpawnButton Button(string tower) => sidebar.buttons.Single(b => b.tower.towerName == tower);

    static Vector2 Centre(UIButton b) => b.rect.screenRect.center;

    /// <summary>A cannon bought through the state machine on the west grid's first cell; <paramref name="cell"/> is that spot on the screen.</summary>
    Tower PlaceCannon(out Vector2 cell)
    {
        f.ui.SetToBuildMode(f.Template("Cannon"));
        cell = f.ScreenOf(f.Grid("west"), new global::Core.Utilities.IntVector2(0, 0));
        // The ghost is moved onto the cell before the purchase, so it has a valid position when
        // TryPlaceTower runs at the same point.
        f.ui.TryMoveGhost(PlayFixture.Cursor(cell), false);
        f.ui.TryPlaceTower(PlayFixture.Cursor(cell));
        var towers = new List<Tower>();
        SceneObject.FindAll(towers);
        // Single also demands that this is the only tower in the scene, so call the helper at most
        // once per test and before placing others.
        return towers.Single();
    }

    /// <summary>
    /// Began and Ended go into separate frames at one position, so the touch is seen as a press and
    /// a release without any movement.
    /// </summary>
    void Tap(int finger, Vector2 at)
    {
        f.Frame(i => i.AddTouch(new Touch { fingerId = finger, phase = TouchPhase.Began, position = at }));
        f.Frame(i => i.AddTouch(new Touch { fingerId = finger, phase = TouchPhase.Ended, position = at }));
    }

    /// <summary>
    /// The pointer gets a frame of its own before the press, so the UI already knows what lies
    /// under it when the button goes down; press and release then take one frame each.
    /// </summary>
    void Click(Vector2 at)
    {
        f.Frame(i => i.SetMouse(at, Vector2.Zero));
        f.Frame(i => i.PressMouseButton(0));
        f.Frame(i => i.ReleaseMouseButton(0));
    }

    [Fact]
    public void The_sidebar_has_a_button_per_library_tower_in_order_with_its_cost_name_and_icon()
    {
        // Both sequences are compared element by element, so a missing button, an extra one or a
        // changed order fails.
        Assert.Equal(f.level.towerLibrary.configurations.Select(t => t.towerName), sidebar.buttons.Select(b => b.tower.towerName));
        var cannon = Button("Cannon");
        Assert.Equal("120", cannon.buttonText.text);
        Assert.Equal("Cannon", cannon.nameText.text);
        Assert.NotEmpty(cannon.towerIcon.sprite.shapeIcon.shapes);
        Assert.Same(f.Template("Cannon").levels[0].levelData.icon, cannon.towerIcon.sprite);
        // Stacked top down on the right of the screen, the icon inside its button.
        f.Frame();
        // Screen y grows upwards, so the first button has the larger y.
        Assert.True(sidebar.buttons[0].rect.screenRect.y > sidebar.buttons[1].rect.screenRect.y);
        Assert.True(cannon.rect.screenRect.x > 1000f);
        Assert.True(cannon.rect.screenRect.Contains(cannon.towerIcon.rect.screenRect.center));
    }

    [Fact]
    public void A_button_greys_and_tints_its_cost_the_moment_the_tower_is_unaffordable_and_comes_back_with_money()
    {
        var cannon = Button("Cannon");
        // Brings the balance to exactly the Cannon's price: from 350 this adds -230 and leaves
        // 120. A balance equal to the price must still count as affordable.
        f.level.currency.AddCurrency(120 - f.level.currency.currentCurrency);
        Assert.True(cannon.buyButton.interactable);
        Assert.Equal(cannon.energyDefaultColor, cannon.energyIcon.color);

        // At 119 the button has to change at once: no frame runs before the checks, so the update
        // must come from the currency change itself.
        f.level.currency.AddCurrency(-1);
        Assert.False(cannon.buyButton.interactable);
        Assert.Equal(cannon.energyInvalidColor, cannon.energyIcon.color);
        Assert.Equal(cannon.energyInvalidColor, cannon.buttonText.color);
        // A click on the greyed button does nothing.
        Click(Centre(cannon.buyButton));
        Assert.Equal(GameUI.State.Normal, f.ui.state);

        f.level.currency.AddCurrency(1);
        Assert.True(cannon.buyButton.interactable);
        Assert.Equal(cannon.energyDefaultColor, cannon.energyIcon.color);
        Assert.Equal(cannon.energyDefaultColor, cannon.buttonText.color);
    }

    [Fact]
    public void Clicking_a_button_starts_building_its_tower_and_a_second_button_replaces_the_ghost()
    {
        Click(Centre(Button("Cannon").buyButton));
        Assert.Equal(GameUI.State.Building, f.ui.state);
        // Kept in a local because currentGhost points to the Laser Tower's ghost after the next
        // click.
        var first = f.ui.currentGhost;
        Assert.Equal("Cannon", first.controller.towerName);

        // SetToBuildMode throws outside Normal, so the click has to end the Cannon's placement
        // before it starts the new one.
        Click(Centre(Button("Laser Tower").buyButton));

        Assert.Equal("Laser Tower", f.ui.currentGhost.controller.towerName);
        f.Frame();
        Assert.True(first.isDestroyed);
        // Clicking on the sidebar did not place anything.
        Assert.Equal(350, f.level.currency.currentCurrency);
    }

    [Fact]
    public void Dragging_inside_a_button_does_nothing_and_the_first_drag_outside_starts_a_drag_placement()
    {
        var button = Button("Cannon").buyButton;
        var inside = Centre(button);
        f.Frame(i => i.SetMouse(inside, Vector2.Zero));
        f.Frame(i => i.PressMouseButton(0));
        // Five pixels from the centre is still inside the button, so holding and moving there must
        // not start a placement.
        f.Frame(i => i.SetMouse(inside + new Vector2(5f, 0f), Vector2.Zero));
        Assert.Equal(GameUI.State.Normal, f.ui.state);

        var grid = f.ScreenOf(f.Grid("centre"), new global::Core.Utilities.IntVector2(0, 0));
        // The sidebar's buttons lie right of x = 1000, so x = 900 is the first pointer position
        // outside them while the mouse button is still held.
        f.Frame(i => i.SetMouse(new Vector2(900f, 400f), Vector2.Zero));
        Assert.Equal(GameUI.State.BuildingWithDrag, f.ui.state);
        f.Frame(i => i.SetMouse(grid, Vector2.Zero));
        // In drag mode the release is what buys the tower; the position was set one frame earlier,
        // over the free cell.
        f.Frame(i => i.ReleaseMouseButton(0));

        Assert.Equal(GameUI.State.Normal, f.ui.state);
        Assert.Equal(350 - 120, f.level.currency.currentCurrency);
    }

    [Fact]
    public void Hovering_a_button_shows_its_towers_description_and_damage_per_second_beside_it()
    {
        var laser = Button("Laser Tower");
        f.Frame(i => i.SetMouse(Centre(laser.buyButton), Vector2.Zero));
        // A second frame lets the panel that has just opened be laid out before its rectangle is
        // read.
        f.Frame();

        Assert.True(sidebar.hoverPanel.sceneObject.activeInHierarchy);
        Assert.Equal("Laser Tower", sidebar.hoverInfo.towerName.text);
        Assert.Equal(laser.tower.levels[0].description, sidebar.hoverInfo.description.text);
        Assert.StartsWith("DPS ", sidebar.hoverInfo.dps.text);
        var box = sidebar.hoverPanel.screenRect;
        // The right edge of the panel may touch the button's left edge but not pass it, and the
        // next check lines up their top edges.
        Assert.True(box.x + box.width <= laser.rect.screenRect.x);
        Assert.Equal(laser.rect.screenRect.yMax, box.yMax, 2);
        // The description never takes the pointer from the map or the buttons.
        Assert.Null(UISystem.Of(f.world).HitTest(box.center));

        // Hovering the next tower and back shows the same texts, made once per tower.
        var cannon = Button("Cannon");
        var dps = sidebar.hoverInfo.dps.text;
        f.Frame(i => i.SetMouse(Centre(cannon.buyButton), Vector2.Zero));
        Assert.Equal("Cannon", sidebar.hoverInfo.towerName.text);
        f.Frame(i => i.SetMouse(Centre(laser.buyButton), Vector2.Zero));
        // Same compares references: an equal string built again on the second hover would fail.
        Assert.Same(dps, sidebar.hoverInfo.dps.text);

        f.Frame(i => i.SetMouse(new Vector2(300f, 300f), Vector2.Zero));
        Assert.False(sidebar.hoverPanel.sceneObject.activeSelf);
    }

    [Fact]
    public void The_start_button_begins_the_waves_once()
    {
        Click(Centre(sidebar.startWaveButton));
        Assert.Equal(TowerDefense.Level.LevelState.SpawningEnemies, f.level.levelState);
        // A button that is no longer interactable is what keeps a second click from starting the
        // waves again.
        Assert.False(sidebar.startWaveButton.interactable);
    }

    [Fact]
    public void The_panel_shows_upgrade_and_sell_as_the_tower_allows_and_follows_money_while_open()
    {
        var tower = PlaceCannon(out _);
        var panel = f.ui.towerUI;

        f.ui.SelectTower(tower);
        Assert.True(panel.upgradeButton.sceneObject.activeSelf);
        Assert.True(panel.sellButton.sceneObject.activeSelf);
        // A newly placed tower is at level 0, so the panel describes levels[1], the level the
        // upgrade would lead to.
        Assert.Equal(tower.levels[1].upgradeDescription.ToUpperInvariant(), panel.upgradeDescription.text);
        Assert.StartsWith("DPS ", panel.towerInfoDisplay.dps.text);
        Assert.True(panel.upgradeButton.interactable);

        // Money drops to zero with the panel open. The tower is not selected again and no frame
        // runs, so the panel has to listen to the currency.
        f.level.currency.AddCurrency(-f.level.currency.currentCurrency);
        Assert.True(panel.canvasEnabled);
        Assert.False(panel.upgradeButton.interactable);
        f.level.currency.AddCurrency(10_000);
        Assert.True(panel.upgradeButton.interactable);

        // Two direct upgrades take the Cannon to its last level without going through the UI;
        // selecting it again afterwards makes the panel show the new level.
        tower.UpgradeTower();
        tower.UpgradeTower();
        f.ui.SelectTower(tower);
        // At the last level the upgrade button is hidden, whereas a lack of money only greys it.
        Assert.False(panel.upgradeButton.sceneObject.activeSelf);

        f.ui.GameOver();
        Assert.False(panel.canvasEnabled);
    }

    [Fact]
    public void Clicks_on_the_panel_stay_off_the_map_and_its_buttons_upgrade_and_sell()
    {
        PlaceCannon(out var cell);
        f.Frame(i => i.SetMouse(cell + new Vector2(1f, 0f), Vector2.Zero));
        Click(cell);
        Assert.True(f.ui.isTowerSelected);
        // Gives the panel a frame to take its place beside the tower; a centre read earlier could
        // send the click to an old position.
        f.Frame();
        var tower = f.ui.currentSelectedTower;
        var money = f.level.currency.currentCurrency;

        Click(Centre(f.ui.towerUI.upgradeButton));

        Assert.Equal(1, tower.currentLevel);
        Assert.Equal(money - tower.levels[1].cost, f.level.currency.currentCurrency);
        // Buying an upgrade also ends the selection, so the tower has to be clicked again before
        // it can be sold.
        Assert.False(f.ui.isTowerSelected);

        Click(cell);
        Assert.True(f.ui.isTowerSelected);
        f.Frame();
        money = f.level.currency.currentCurrency;
        // The sell value and the balance are read beforehand, since the tower is gone after the
        // sale and the upgrade has already changed the money.
        var value = tower.GetSellLevel();
        Click(Centre(f.ui.towerUI.sellButton));
        f.Frame();
        Assert.True(tower.isDestroyed);
        Assert.Equal(money + value, f.level.currency.currentCurrency);
    }

    [Fact]
    public void The_panel_follows_its_tower_as_the_camera_moves_beside_it_and_wholly_on_the_screen()
    {
        var tower = PlaceCannon(out _);
        f.ui.SelectTower(tower);
        var rig = f.ui.GetComponent<global::Core.Camera.CameraRig>();
        var panel = f.ui.towerUI.panelRectTransform;
        // The camera looks at the middle, to either side and straight at the tower, so the panel
        // meets the tower at different places on the screen.
        var looks = new[] { Vector3.Zero, new Vector3(-12f, 0f, 0f), new Vector3(12f, 0f, 8f), tower.transform.position };
        var seen = new List<ScreenRect>();
        foreach (var look in looks)
        {
            rig.PanTo(look);
            for (var n = 0; n < 90; n++)
                f.Frame();
            // Projected only after 90 frames, when the camera has had time to reach the new look
            // point. With the tower off the screen or within 40 pixels of its left or right edge,
            // the overlap check is skipped, because keeping the panel on the screen comes first.
            var at = f.ScreenOf(tower.transform.position);
            var r = panel.screenRect;
            Assert.True(f.ui.towerUI.canvasEnabled);
            // The rectangle's origin is its lower left corner, so subtracting its size from the
            // 1280 by 720 screen keeps the far edges inside too.
            Assert.InRange(r.x, 0f, 1280f - r.width);
            Assert.InRange(r.y, 0f, 720f - r.height);
            // Beside the tower, not over it, wherever it can be.
            if (at.X > 40f && at.X < 1280f - 40f)
                Assert.False(r.Contains(at), $"{r} covers the tower at {at}");
            seen.Add(r);
        }
        // Staying on the screen and off the tower could also be met by a panel that stands still,
        // so at least two different positions are required.
        Assert.True(seen.Distinct().Count() > 1, "the panel never moved with the camera");
    }

    [Fact]
    public void The_build_info_panel_plays_its_show_and_hide_clips_and_a_new_placement_while_it_hides_shows_it_at_once()
    {
        var info = f.ui.buildInfoUI;
        var texts = info.GetComponent<TowerInfoDisplay>();
        var group = info.GetComponentInChildren<UIGroup>();
        Assert.Equal(BuildInfoUI.AnimationState.Hidden, info.state);
        Assert.False(info.canvas.enabled);

        Click(Centre(Button("Cannon").buyButton));
        Assert.Equal(BuildInfoUI.AnimationState.Showing, info.state);
        Assert.True(info.canvas.enabled);
        Assert.Equal("Cannon", texts.towerName.text);
        // Alpha below 1 right after the click shows that the clip has begun and the panel did not
        // jump to its end.
        Assert.True(group.alpha < 1f);
        FramesUntil(() => info.state == BuildInfoUI.AnimationState.Shown);
        Assert.Equal(1f, group.alpha);

        f.ui.CancelGhostPlacement();
        Assert.Equal(BuildInfoUI.AnimationState.Hiding, info.state);
        f.Frame();
        Assert.True(info.canvas.enabled, "the hide is seen");
        // Starts a placement in the middle of the hide clip: the state goes straight to Shown with
        // full alpha, skipping Showing, and the texts already belong to the new tower.
        f.ui.SetToBuildMode(f.Template("Laser Tower"));
        Assert.Equal(BuildInfoUI.AnimationState.Shown, info.state);
        Assert.Equal(1f, group.alpha);
        Assert.Equal("Laser Tower", texts.towerName.text);

        // A pause cancels the placement; the panel still slides away while game time stands still.
        f.ui.Pause();
        // Game time is stopped here, so a clip that ran on it would stay in Hiding until the 120
        // frames are used up and the helper fails.
        FramesUntil(() => info.state == BuildInfoUI.AnimationState.Hidden);
        Assert.False(info.canvas.enabled);
        f.ui.Unpause();
    }

    /// <summary>
    /// The condition is tested before the first frame, so one that already holds costs no frames.
    /// After at most 120 frames it is evaluated once more, which turns a timeout into a failure;
    /// done must therefore have no side effects.
    /// </summary>
    void FramesUntil(Func<bool> done)
    {
        for (var n = 0; n < 120 && !done(); n++)
            f.Frame();
        Assert.True(done());
    }

    [Fact]
    public void On_touch_the_build_button_beside_the_ghost_is_pressed_by_a_tap_on_it()
    {
        var touch = f.ui.GetComponent<TowerDefense.Input.TowerDefenseTouchInput>();
        var cell = f.ScreenOf(f.Grid("west"), new global::Core.Utilities.IntVector2(2, 0));
        f.ui.SetToBuildMode(f.Template("Laser Tower"));
        Tap(1, cell);
        Assert.True(touch.confirmationButtons.canvasEnabled);
        // The buttons opened during the tap; this frame places them before their rectangle is
        // read.
        f.Frame();
        var buttons = touch.confirmationButtons.content.screenRect;
        Assert.True(buttons.y > cell.Y, "above the tap");

        var found = new List<UIButton>();
        touch.confirmationButtons.GetComponentsInChildren(found);
        var build = found.Single(b => b.name == "Confirm");
        // A second finger id makes this a new touch, separate from the one that positioned the
        // ghost.
        Tap(2, Centre(build));

        Assert.Equal(GameUI.State.Normal, f.ui.state);
        // 350 less the Laser Tower's 90 leaves 260, so the tap on the button bought the tower
        // once.
        Assert.Equal(350 - 90, f.level.currency.currentCurrency);
        Assert.False(touch.confirmationButtons.canvasEnabled);
    }

    [Fact]
    public void On_touch_a_tap_where_the_tower_cannot_go_offers_only_cancel_and_its_button_ends_the_placement()
    {
        var touch = f.ui.GetComponent<TowerDefense.Input.TowerDefenseTouchInput>();
        f.ui.SetToBuildMode(f.Template("Laser Tower"));
        Tap(1, new Vector2(640f, 120f));
        Assert.True(touch.invalidButtons.canvasEnabled);
        Assert.False(touch.confirmationButtons.canvasEnabled);
        f.Frame();

        // The invalid set is the one on show, so its button must cancel: the state returns to
        // Normal, the ghost goes and the 350 stay untouched.
        Tap(2, Centre(touch.invalidButtons.GetComponentInChildren<UIButton>()));

        Assert.Equal(GameUI.State.Normal, f.ui.state);
        Assert.Null(f.ui.currentGhost);
        Assert.False(touch.invalidButtons.canvasEnabled);
        Assert.Equal(350, f.level.currency.currentCurrency);
    }

    [Fact]
    public void While_paused_the_overlay_covers_the_screen_and_the_sidebar_takes_no_clicks()
    {
        var overlay = SceneObjectFind<TowerDefense.UI.PauseMenu>().pauseMenuCanvas;
        f.ui.Pause();
        f.Frame();
        Assert.True(overlay.enabled);

        // Aimed at a sidebar button that would start a placement if the overlay let the click
        // through.
        Click(Centre(Button("Cannon").buyButton));

        Assert.Equal(GameUI.State.Paused, f.ui.state);
        // The click left the pointer over the sidebar button, so the interface must still claim it
        // while the game is paused.
        Assert.True(global::Core.Input.InterfacePointer.IsPointerOverElement(-1));
        f.ui.Unpause();
        f.Frame();
        Assert.False(overlay.enabled);
    }
}
