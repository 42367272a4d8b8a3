/*
 * Calls GameUI's methods directly, without clicking any buttons, and checks its states, exception
 * messages, event order and effect on money. Record turns the events raised after its call into
 * strings, so a whole sequence can be compared at once. PlaceByHand takes a tower through the
 * usual path from build mode over moving the ghost to buying it, and must start in Normal. Objects
 * that are being destroyed are checked after a frame, whereas state, selection and currency are
 * read straight after the call.
 */
using System.Numerics;
using Bastionfall.Engine;
using Core.Input;
using Core.Utilities;
using TowerDefense.Towers;
using TowerDefense.UI.HUD;
using Xunit;

namespace Bastionfall.Game.Tests.Building;

/// <summary>The build and selection state machine in Level 1: its guards, messages, event order, and what money it takes.</summary>
public sealed class GameUITests : IDisposable
{
    readonly PlayFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Subscribes at the moment of the call, so earlier transitions are not listed; tests call it
    /// after their setup. A selection change that carries no tower is written as "none".
    /// </summary>
    List<string> Record()
    {
        var events = new List<string>();
        f.ui.stateChanged += (a, b) => events.Add($"state {a}->{b}");
        f.ui.selectionChanged += t => events.Add($"selection {t?.towerName ?? "none"}");
        f.ui.ghostBecameValid += () => events.Add("ghost valid");
        return events;
    }

    /// <summary>
    /// Fails the test unless exactly one tower is added, so a refused placement shows up here and
    /// not in a later check. The returned tower is the last one FindAll lists, which relies on new
    /// towers coming at the end.
    /// </summary>
    Tower PlaceByHand(string tower, string grid, int x, int y)
    {
        var area = f.Grid(grid);
        f.ui.SetToBuildMode(f.Template(tower));
        f.ui.TryMoveGhost(PlayFixture.Cursor(f.ScreenOf(area, new IntVector2(x, y))), false);
        var before = Towers().Count;
        f.ui.TryPlaceTower(PlayFixture.Cursor(f.ScreenOf(area, new IntVector2(x, y))));
        var after = Towers();
        Assert.Equal(before + 1, after.Count);
        return after.Last();
    }

    static List<Tower> Towers()
    {
        var towers = new List<Tower>();
        SceneObject.FindAll(towers);
        return towers;
    }

    /// <summary>
    /// The first value picks the call in the test's switch, the second is the exact message.
    /// Upgrading and selling are allowed in Normal, so they get past the state check and fail on
    /// the missing selection.
    /// </summary>
    public static TheoryData<string, string> WrongStateCalls => new()
    {
        { "ChangeToDragMode", "Trying to return to Build With Dragging Mode when not in Build Mode" },
        { "ReturnToBuildMode", "Trying to return to Build Mode when not in Drag Mode" },
        { "CancelGhostPlacement", "Can't cancel out of ghost placement when not in the building state." },
        { "TryMoveGhost", "Trying to move the tower ghost when we don't have one" },
        { "MoveGhostToCenter", "Trying to move ghost when not in Build Mode" },
        { "BuyTower", "Trying to buy towers when not in Build Mode" },
        { "PlaceTower", "Trying to place tower when not in a Build Mode" },
        { "IsGhostAtValidPosition", "Trying to check ghost position when not in a build mode" },
        { "IsValidPurchase", "Trying to check ghost position when not in a build mode" },
        { "GetGhostPosition", "Trying to get ghost position when not in a Build Mode" },
        { "IsPointerOverGhost", "Trying to tap on ghost tower when not in Build Mode" },
        { "UpgradeSelectedTower", "Selected Tower is null" },
        { "SellSelectedTower", "Selected Tower is null" },
    };

    [Theory]
    [MemberData(nameof(WrongStateCalls))]
    public void A_call_made_in_Normal_that_needs_another_state_is_refused_with_its_message_and_changes_nothing(string call, string message)
    {
        var events = Record();
        var cursor = PlayFixture.Cursor(new Vector2(300f, 300f));
        // Calls that take arguments or return a value are wrapped in lambdas to fit Action. The
        // last arm takes any name not listed above it, so a new row needs its own arm or it would
        // run SellSelectedTower.
        Action act = call switch
        {
            "ChangeToDragMode" => f.ui.ChangeToDragMode,
            "ReturnToBuildMode" => f.ui.ReturnToBuildMode,
            "CancelGhostPlacement" => f.ui.CancelGhostPlacement,
            "TryMoveGhost" => () => f.ui.TryMoveGhost(cursor, true),
            "MoveGhostToCenter" => f.ui.MoveGhostToCenter,
            "BuyTower" => f.ui.BuyTower,
            "PlaceTower" => f.ui.PlaceTower,
            "IsGhostAtValidPosition" => () => f.ui.IsGhostAtValidPosition(),
            "IsValidPurchase" => () => f.ui.IsValidPurchase(),
            "GetGhostPosition" => () => f.ui.GetGhostPosition(),
            "IsPointerOverGhost" => () => f.ui.IsPointerOverGhost(cursor),
            "UpgradeSelectedTower" => f.ui.UpgradeSelectedTower,
            _ => f.ui.SellSelectedTower,
        };

        var e = Assert.Throws<InvalidOperationException>(act);

        Assert.Equal(message, e.Message);
        Assert.Equal(GameUI.State.Normal, f.ui.state);
        // Together with the unchanged state this shows that the guard throws before anything is
        // altered or announced.
        Assert.Empty(events);
    }

    [Fact]
    public void Outside_Normal_building_selecting_and_deselecting_are_refused_with_their_messages()
    {
        // Puts the UI into Building, the state in which the calls up to ChangeToDragMode are
        // refused.
        f.ui.SetToBuildMode(f.Template("Cannon"));
        var cursor = PlayFixture.Cursor(Vector2.Zero);

        Assert.Equal("Trying to enter Build mode when not in Normal mode",
            Assert.Throws<InvalidOperationException>(() => f.ui.SetToBuildMode(f.Template("Cannon"))).Message);
        Assert.Equal("Trying to enter drag mode when not in Normal mode",
            Assert.Throws<InvalidOperationException>(() => f.ui.SetToDragMode(f.Template("Cannon"))).Message);
        Assert.Equal("Trying to select towers outside of Normal state",
            Assert.Throws<InvalidOperationException>(() => f.ui.TrySelectTower(cursor)).Message);
        Assert.Equal("Trying to deselect tower whilst not in Normal state",
            Assert.Throws<InvalidOperationException>(f.ui.DeselectTower).Message);
        // Nothing is selected either, yet the message speaks of the state: the state is checked
        // before the selection.
        Assert.Equal("Trying to upgrade whilst not in Normal state",
            Assert.Throws<InvalidOperationException>(f.ui.UpgradeSelectedTower).Message);
        // MoveGhostToCenter is allowed in Building but not while dragging, so the mode has to
        // change before the refusal can be seen.
        f.ui.ChangeToDragMode();
        Assert.Equal("Trying to move ghost when not in Build Mode",
            Assert.Throws<InvalidOperationException>(f.ui.MoveGhostToCenter).Message);
        // A plain PointerInfo is neither mouse nor touch. .NET appends the parameter name in
        // brackets to the message, and the split cuts that off.
        Assert.Equal("Passed pointerInfo is not a TouchInfo or MouseCursorInfo",
            Assert.Throws<ArgumentException>(() => f.ui.TryMoveGhost(new PointerInfo(), false)).Message.Split(" (")[0]);
        // The placement is cancelled first because SetToBuildMode would otherwise refuse on the
        // state and not reach its null check.
        Assert.Throws<ArgumentNullException>(() => { f.ui.CancelGhostPlacement(); f.ui.SetToBuildMode(null); });
    }

    [Fact]
    public void Setting_the_current_state_raises_nothing_and_pausing_stops_game_time_until_unpaused()
    {
        var events = Record();

        // Setting the state it already has is a no-op: no event with equal old and new states is
        // raised.
        f.ui.SetState(GameUI.State.Normal);
        Assert.Empty(events);
        Assert.Equal(1f, Clock.timeScale);

        f.ui.Pause();
        Assert.Equal(0f, Clock.timeScale);
        // World time is compared across a whole frame, which shows that a time scale of 0 really
        // stops the clock.
        var before = f.world.time.time;
        f.Frame();
        Assert.Equal(before, f.world.time.time);

        f.ui.Unpause();
        Assert.Equal(1f, Clock.timeScale);
        f.ui.Pause();
        // Game over reached from a pause keeps time stopped, and the event goes straight from
        // Paused to GameOver without passing Normal.
        f.ui.GameOver();
        Assert.Equal(0f, Clock.timeScale);
        Assert.Equal(new[] { "state Normal->Paused", "state Paused->Normal", "state Normal->Paused", "state Paused->GameOver" }, events);
        // 7 is not a defined state, and such a value is rejected with an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => f.ui.SetState((GameUI.State)7));
    }

    [Fact]
    public void Pausing_while_building_removes_the_ghost_first_and_raises_cancel_deselect_then_pause()
    {
        f.ui.SetToBuildMode(f.Template("Cannon"));
        var ghost = f.ui.currentGhost;
        var events = Record();

        f.ui.Pause();

        // Cancelling already reports Building->Normal, yet the last event still names Building as
        // the old state: the pause reports the state it was called in, not the one left by the
        // cancel. Listeners must not expect each old state to match the previous new one.
        Assert.Equal(new[] { "state Building->Normal", "selection none", "state Building->Paused" }, events);
        Assert.Null(f.ui.currentGhost);
        f.Frame();
        Assert.True(ghost.isDestroyed);
    }

    [Fact]
    public void A_ghost_kept_through_a_pause_of_a_drag_is_cleared_when_the_game_resumes()
    {
        f.ui.SetToDragMode(f.Template("Cannon"));
        var ghost = f.ui.currentGhost;

        f.ui.Pause();
        // Unlike Building, a drag keeps its ghost when paused; the ghost goes only when the game
        // resumes, and the state is then Normal and not the drag.
        Assert.Same(ghost, f.ui.currentGhost);
        f.ui.Unpause();
        f.Frame();

        Assert.Equal(GameUI.State.Normal, f.ui.state);
        Assert.Null(f.ui.currentGhost);
        Assert.True(ghost.isDestroyed);
        // And building again works from Normal.
        f.ui.SetToBuildMode(f.Template("Laser Tower"));
        Assert.Equal(GameUI.State.Building, f.ui.state);
    }

    [Fact]
    public void A_click_where_the_tower_does_not_fit_takes_no_money_and_keeps_the_ghost()
    {
        var area = f.Grid("centre");
        // Occupies the cells at the grid's origin, which the later click aims at.
        PlaceByHand("Cannon", "centre", 0, 0);
        var money = f.level.currency.currentCurrency;
        f.ui.SetToBuildMode(f.Template("Laser Tower"));
        // Last seen at a free spot, then clicked over the cannon.
        f.ui.TryMoveGhost(PlayFixture.Cursor(f.ScreenOf(area, new IntVector2(2, 2))), false);
        Assert.True(f.ui.IsGhostAtValidPosition());

        // The ghost's last position was valid, so charging on that alone would take the money. The
        // fit has to be judged again at the clicked cell, where the cannon stands.
        f.ui.TryPlaceTower(PlayFixture.Cursor(f.ScreenOf(area, new IntVector2(0, 0))));

        Assert.Equal(money, f.level.currency.currentCurrency);
        Assert.Equal(GameUI.State.Building, f.ui.state);
        Assert.NotNull(f.ui.currentGhost);
        Assert.Single(Towers());
    }

    [Fact]
    public void Buying_at_a_pointer_charges_once_and_places_on_the_cells_under_it()
    {
        var area = f.Grid("west");
        // Read before the purchase, so the difference must be exactly one purchaseCost.
        var money = f.level.currency.currentCurrency;

        var tower = PlaceByHand("Cannon", "west", 2, 0);

        Assert.Equal(money - tower.purchaseCost, f.level.currency.currentCurrency);
        Assert.Equal(new IntVector2(2, 0), tower.gridPosition);
        // Asking the grid for a single cell at the tower's position shows that placing it also
        // marked the cells as taken.
        Assert.Equal(TowerDefense.Towers.Placement.TowerFitStatus.Overlaps, area.Fits(new IntVector2(2, 0), IntVector2.one));
        Assert.Equal(GameUI.State.Normal, f.ui.state);
        Assert.Null(f.ui.currentGhost);
    }

    [Fact]
    public void Buying_over_empty_ground_cancels_without_spending_but_only_when_the_ghost_was_last_valid()
    {
        var money = f.level.currency.currentCurrency;
        var ground = f.ScreenOf(new Vector3(10f, 0f, -12f));
        f.ui.SetToBuildMode(f.Template("Cannon"));
        // The ghost has not yet been over a valid cell, so a click on bare ground is ignored and
        // building goes on.
        f.ui.TryPlaceTower(PlayFixture.Cursor(ground));
        Assert.Equal(GameUI.State.Building, f.ui.state);

        f.ui.TryMoveGhost(PlayFixture.Cursor(f.ScreenOf(f.Grid("west"), new IntVector2(0, 0))), false);
        // The same click after a valid position counts as giving up: the state returns to Normal
        // and nothing is spent.
        f.ui.TryPlaceTower(PlayFixture.Cursor(ground));

        Assert.Equal(GameUI.State.Normal, f.ui.state);
        Assert.Equal(money, f.level.currency.currentCurrency);
    }

    [Fact]
    public void BuyTower_with_too_little_money_leaves_the_ghost_and_the_money_and_a_gain_that_makes_it_affordable_marks_it_valid_once()
    {
        // Leaves exactly 100, which is 20 short of the Cannon's price of 120.
        f.level.currency.AddCurrency(-f.level.currency.currentCurrency + 100);
        f.ui.SetToBuildMode(f.Template("Cannon"));
        f.ui.TryMoveGhost(PlayFixture.Cursor(f.ScreenOf(f.Grid("west"), new IntVector2(0, 0))), false);
        // Recording starts after the ghost has been moved, so only what the purchase attempt and
        // the income raise is listed.
        var events = Record();

        f.ui.BuyTower();
        Assert.Equal(100, f.level.currency.currentCurrency);
        Assert.Equal(GameUI.State.Building, f.ui.state);
        Assert.False(f.ui.currentGhost.showsValid);

        // The first 20 reach the price exactly, and that is enough to turn the ghost valid. The
        // second 20 make 140, which changes nothing, so only one event may appear.
        f.level.currency.AddCurrency(20);
        f.level.currency.AddCurrency(20);

        Assert.Equal(new[] { "ghost valid" }, events);
        Assert.True(f.ui.currentGhost.showsValid);
    }

    [Fact]
    public void Selecting_a_second_tower_deselects_the_first_and_the_panel_follows_the_selection()
    {
        var a = PlaceByHand("Cannon", "west", 0, 0);
        var b = PlaceByHand("Laser Tower", "west", 2, 0);
        var events = Record();

        // Aims one unit above the tower's base, so the pointer meets the body of the tower, not
        // the ground beneath it.
        f.ui.TrySelectTower(PlayFixture.Cursor(f.ScreenOf(a.transform.position + new Vector3(0f, 1f, 0f))));
        f.ui.SelectTower(b);

        // Selecting raises a deselection first, even when nothing was selected, which explains the
        // leading "selection none".
        Assert.Equal(new[] { "selection none", "selection Cannon", "selection none", "selection Laser Tower" }, events);
        Assert.Same(b, f.ui.towerUI.shownTower);
        Assert.True(f.ui.towerUI.canvasEnabled);
    }

    [Fact]
    public void Upgrading_pays_and_deselects_at_the_last_level_nothing_changes_and_without_money_it_only_deselects()
    {
        var tower = PlaceByHand("Cannon", "west", 0, 0);
        f.ui.SelectTower(tower);
        var money = f.level.currency.currentCurrency;
        // The cost and the balance are taken before the upgrade, since afterwards the tower would
        // quote the price of the level after it.
        var cost = tower.GetCostForNextLevel();

        f.ui.UpgradeSelectedTower();
        Assert.Equal(1, tower.currentLevel);
        Assert.Equal(money - cost, f.level.currency.currentCurrency);
        Assert.Null(f.ui.currentSelectedTower);
        Assert.False(f.ui.towerUI.canvasEnabled);

        // With no money the level stays at 1, but the selection is still dropped.
        f.level.currency.AddCurrency(-f.level.currency.currentCurrency);
        f.ui.SelectTower(tower);
        f.ui.UpgradeSelectedTower();
        Assert.Equal(1, tower.currentLevel);
        Assert.Null(f.ui.currentSelectedTower);

        f.level.currency.AddCurrency(10_000);
        f.ui.SelectTower(tower);
        // Brings the Cannon to its last level. The upgrade deselects it, so it is selected again
        // before the final attempt.
        f.ui.UpgradeSelectedTower();
        f.ui.SelectTower(tower);
        Assert.True(tower.isAtMaxLevel);
        var top = f.level.currency.currentCurrency;
        // At the last level the call returns without doing anything: unlike the attempt without
        // money, it keeps the selection.
        f.ui.UpgradeSelectedTower();
        Assert.Same(tower, f.ui.currentSelectedTower);
        Assert.Equal(top, f.level.currency.currentCurrency);
    }

    [Fact]
    public void Selling_pays_the_sell_value_back_and_frees_the_cells()
    {
        var area = f.Grid("west");
        var tower = PlaceByHand("Cannon", "west", 0, 0);
        f.ui.SelectTower(tower);
        var money = f.level.currency.currentCurrency;
        // Asked for while the tower still stands; the balance taken above is already reduced by
        // its purchase.
        var value = tower.GetSellLevel();

        f.ui.SellSelectedTower();
        f.Frame();

        Assert.Equal(money + value, f.level.currency.currentCurrency);
        Assert.True(tower.isDestroyed);
        // A 2 by 2 block from the grid's origin fits again, so the sold tower has given back its
        // cells.
        Assert.Equal(TowerDefense.Towers.Placement.TowerFitStatus.Fits, area.Fits(IntVector2.zero, new IntVector2(2, 2)));
        Assert.Null(f.ui.currentSelectedTower);
    }

    [Fact]
    public void A_selected_tower_that_dies_closes_its_panel_and_rings_even_in_the_middle_of_a_placement()
    {
        var tower = PlaceByHand("Cannon", "west", 0, 0);
        f.ui.SelectTower(tower);
        // At least one ring must be showing first, or its absence after the tower's death would
        // prove nothing.
        Assert.Contains(f.ui.radiusVisualizerController.rings, r => r.activeSelf);
        var events = Record();

        tower.KillTower();

        // A death raises the deselection alone; the state machine stays in Normal and reports no
        // change.
        Assert.Equal(new[] { "selection none" }, events);
        Assert.False(f.ui.towerUI.enabled);
        Assert.DoesNotContain(f.ui.radiusVisualizerController.rings, r => r.activeSelf);

        var other = PlaceByHand("Laser Tower", "west", 2, 0);
        f.ui.SelectTower(other);
        Assert.True(f.ui.towerUI.enabled);
        f.ui.SetToBuildMode(f.Template("Cannon"));
        // DeselectTower throws outside Normal, so a tower dying during a placement must be handled
        // without running into that refusal, and the placement has to go on.
        other.KillTower();
        Assert.Null(f.ui.currentSelectedTower);
        Assert.Equal(GameUI.State.Building, f.ui.state);
    }
}
