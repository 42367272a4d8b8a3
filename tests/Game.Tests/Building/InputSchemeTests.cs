/*
 * Runs the touch and the keyboard and mouse schemes against a loaded Level 1 and checks their
 * effect on the GameUI state, the camera rig and the currency. Each test gets its own PlayFixture,
 * whose Frame writes input and then steps the world once, so assertions read the result of the
 * frame just run. The touch scheme is the enabled one at the start, and tests that need the mouse
 * scheme first move the pointer. Disposing the fixture also fails a test when an error was logged.
 */
using System.Numerics;
using Bastionfall.Engine;
using Core.Input;
using TowerDefense.Input;
using TowerDefense.UI;
using TowerDefense.UI.HUD;
using Xunit;

namespace Bastionfall.Game.Tests.Building;

/// <summary>The input schemes in Level 1: edge pan, the switcher, keys, clicks and touches driving the build state machine.</summary>
public sealed class InputSchemeTests : IDisposable
{
    readonly PlayFixture f = new();

    public void Dispose() => f.Dispose();

    T Scheme<T>() where T : InputScheme => f.ui.GetComponent<T>();

    /// <summary>
    /// The factor is still 0 at 0.3 and reaches 1 at 1. In between it is not a straight line from
    /// 0.3, which would give 0.3 / 0.7 = 0.4286 at 0.6 instead of 0.48918. The comparison is to
    /// four decimals.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.6f, 0.48918f)]
    [InlineData(0.3f, 0f)]
    [InlineData(0.05f, 0f)]
    public void Edge_pan_is_nothing_in_the_inner_band_and_full_at_the_edge(float t, float factor) =>
        Assert.Equal(factor, CameraInputScheme.EdgePanFactor(t), 4);

    [Fact]
    public void The_mouse_at_the_left_edge_pans_the_camera_left()
    {
        // Starts the pointer mid-screen, so that the jump to x = 0 in the loop is a real mouse
        // move.
        f.Frame(i => i.SetMouse(new Vector2(640f, 360f), Vector2.Zero));
        var rig = Scheme<TowerDefenseKeyboardMouseInput>().cameraRig;
        // The level's first view may lie outside the look bounds; start from where the rig keeps it.
        rig.PanCamera(Vector3.Zero);
        var before = rig.lookPosition;
        for (var n = 0; n < 10; n++)
            f.Frame(i => i.SetMouse(new Vector2(0f, 360f), Vector2.Zero));

        // Left on the screen is towards world −X in this level, so X must fall by more than 0.5
        // over the ten frames while Z stays within 0.05.
        Assert.True(rig.lookPosition.X < before.X - 0.5f, $"{before} -> {rig.lookPosition}");
        Assert.InRange(rig.lookPosition.Z, before.Z - 0.05f, before.Z + 0.05f);
    }

    [Fact]
    public void The_first_mouse_move_switches_to_keyboard_and_mouse_the_first_touch_back_and_a_pause_disables_the_scheme()
    {
        var touch = Scheme<TowerDefenseTouchInput>();
        var mouse = Scheme<TowerDefenseKeyboardMouseInput>();
        Assert.True(touch.enabled);
        Assert.False(mouse.enabled);

        // The first frame places the pointer and the second moves it by 10 pixels. The switch is
        // checked only after both.
        f.Frame(i => i.SetMouse(new Vector2(600f, 300f), Vector2.Zero));
        f.Frame(i => i.SetMouse(new Vector2(610f, 300f), Vector2.Zero));
        Assert.True(mouse.enabled);
        Assert.False(touch.enabled);

        // Pausing turns off the scheme in use, and unpausing must bring back that same one rather
        // than the touch scheme the level began with.
        f.ui.Pause();
        Assert.False(mouse.enabled);
        f.ui.Unpause();
        Assert.True(mouse.enabled);

        f.Frame(i => i.AddTouch(new Touch { fingerId = 3, phase = TouchPhase.Began, position = new Vector2(600f, 300f) }));
        f.Frame(i => i.AddTouch(new Touch { fingerId = 3, phase = TouchPhase.Stationary, position = new Vector2(600f, 300f) }));
        Assert.True(touch.enabled);
        Assert.False(mouse.enabled);
    }

    [Fact]
    public void A_number_key_builds_a_click_places_Escape_cancels_then_deselects_then_pauses_and_again_resumes()
    {
        // This point is the centre of the 2×2 footprint at cell (0, 0). The pointer arrives there
        // from 5 pixels away, and that movement brings in the mouse scheme before any key is
        // pressed.
        var cell = f.ScreenOf(f.Grid("centre"), new global::Core.Utilities.IntVector2(0, 0));
        f.Frame(i => i.SetMouse(cell + new Vector2(5f, 0f), Vector2.Zero));
        f.Frame(i => i.SetMouse(cell, Vector2.Zero));
        f.Frame(i => i.PressKey(Key.Alpha2));
        Assert.Equal(GameUI.State.Building, f.ui.state);
        Assert.Equal("Cannon", f.ui.currentGhost.controller.towerName);

        f.Frame(i => i.ReleaseKey(Key.Alpha2));
        f.Frame(i => i.PressMouseButton(0));
        f.Frame(i => i.ReleaseMouseButton(0));
        Assert.Equal(GameUI.State.Normal, f.ui.state);
        // Starting from 350, the 120 spent leaves 230, so the click both placed the tower and
        // charged for it.
        Assert.Equal(350 - 120, f.level.currency.currentCurrency);

        // Select it by clicking it, then Escape three times.
        f.Frame(i => i.PressMouseButton(0));
        f.Frame(i => i.ReleaseMouseButton(0));
        Assert.True(f.ui.isTowerSelected);
        // Escape acts on whatever is open. This press drops the selection, the next one cancels
        // the ghost started with Alpha3, the third pauses because nothing is left to close, and
        // the fourth resumes. The key is released between presses so that each counts as a new
        // one.
        f.Frame(i => i.PressKey(Key.Escape));
        Assert.False(f.ui.isTowerSelected);
        f.Frame(i => i.ReleaseKey(Key.Escape));
        f.Frame(i => i.PressKey(Key.Alpha3));
        f.Frame(i => i.ReleaseKey(Key.Alpha3));
        f.Frame(i => i.PressKey(Key.Escape));
        Assert.Equal(GameUI.State.Normal, f.ui.state);
        f.Frame(i => i.ReleaseKey(Key.Escape));
        f.Frame(i => i.PressKey(Key.Escape));
        Assert.Equal(GameUI.State.Paused, f.ui.state);
        f.Frame(i => i.ReleaseKey(Key.Escape));
        f.Frame(i => i.PressKey(Key.Escape));
        Assert.Equal(GameUI.State.Normal, f.ui.state);
    }

    [Fact]
    public void On_touch_a_tap_puts_the_ghost_down_with_the_confirmation_and_confirming_buys_it()
    {
        var touch = Scheme<TowerDefenseTouchInput>();
        var cell = f.ScreenOf(f.Grid("west"), new global::Core.Utilities.IntVector2(2, 0));
        // Build mode is entered directly, with no mouse or key input, so the touch scheme stays
        // the enabled one.
        f.ui.SetToBuildMode(f.Template("Laser Tower"));

        f.Frame(i => i.AddTouch(new Touch { fingerId = 1, phase = TouchPhase.Began, position = cell }));
        // Began and Ended at the same point make a tap. It only positions the ghost; the purchase
        // waits for the confirmation call, after which 350 − 90 = 260 remains.
        f.Frame(i => i.AddTouch(new Touch { fingerId = 1, phase = TouchPhase.Ended, position = cell }));

        Assert.True(touch.confirmationButtons.canvasEnabled);
        Assert.False(touch.invalidButtons.canvasEnabled);
        touch.OnTowerPlacementConfirmation();
        Assert.Equal(GameUI.State.Normal, f.ui.state);
        Assert.Equal(350 - 90, f.level.currency.currentCurrency);
    }

    [Fact]
    public void Two_fingers_spreading_from_100_to_200_pixels_apart_halve_the_raw_zoom()
    {
        var rig = Scheme<TowerDefenseTouchInput>().cameraRig;
        var before = rig.rawZoomDist;
        Touch T(int id, TouchPhase phase, float x, float dx = 0f) =>
            new() { fingerId = id, phase = phase, position = new Vector2(x, 360f), deltaPosition = new Vector2(dx, 0f) };

        f.Frame(i => { i.AddTouch(T(1, TouchPhase.Began, 590f)); i.AddTouch(T(2, TouchPhase.Began, 690f)); });
        // The gap grows from 690 − 590 = 100 to 740 − 540 = 200 pixels, and the zoom distance is
        // scaled by old gap over new gap, 100 / 200.
        f.Frame(i => { i.AddTouch(T(1, TouchPhase.Moved, 540f, -50f)); i.AddTouch(T(2, TouchPhase.Moved, 740f, 50f)); });

        Assert.Equal(before / 2f, rig.rawZoomDist, 3);
    }

    [Fact]
    public void On_touch_a_finger_that_starts_on_the_ghost_drags_it_and_lifting_it_returns_to_building_with_the_buttons_at_the_ghost()
    {
        var touch = Scheme<TowerDefenseTouchInput>();
        // The centre grid, away from the screen's sides where a dragged ghost pans the camera.
        var grid = f.Grid("centre");
        var from = f.ScreenOf(grid, new global::Core.Utilities.IntVector2(0, 0));
        var to = f.ScreenOf(grid, new global::Core.Utilities.IntVector2(2, 2));
        f.ui.SetToBuildMode(f.Template("Laser Tower"));
        // Puts the ghost under the point where the finger will land, because only a touch that
        // begins on the ghost drags it.
        f.ui.TryMoveGhost(PlayFixture.Cursor(from), false);
        f.Frame();
        Touch T(TouchPhase phase, Vector2 at, Vector2 d) => new() { fingerId = 4, phase = phase, position = at, deltaPosition = d };

        f.Frame(i => i.AddTouch(T(TouchPhase.Began, from, Vector2.Zero)));
        // The move is split in two halves, so the dragging state can be checked while the finger
        // is still down.
        f.Frame(i => i.AddTouch(T(TouchPhase.Moved, (from + to) / 2f, (to - from) / 2f)));
        Assert.Equal(GameUI.State.BuildingWithDrag, f.ui.state);
        f.Frame(i => i.AddTouch(T(TouchPhase.Moved, to, (to - from) / 2f)));
        // Lifting the finger ends the drag without buying: the state goes back to Building, and
        // the cancel below leaves the full 350.
        f.Frame(i => i.AddTouch(T(TouchPhase.Ended, to, Vector2.Zero)));

        Assert.Equal(GameUI.State.Building, f.ui.state);
        Assert.True(f.ui.IsGhostAtValidPosition());
        Assert.True(touch.confirmationButtons.canvasEnabled);
        touch.Cancel();
        Assert.Equal(GameUI.State.Normal, f.ui.state);
        Assert.False(touch.confirmationButtons.canvasEnabled);
        Assert.Equal(350, f.level.currency.currentCurrency);
    }

    [Fact]
    public void A_ghost_held_by_a_finger_near_the_left_side_pans_the_camera_left()
    {
        var rig = Scheme<TowerDefenseTouchInput>().cameraRig;
        var at = f.ScreenOf(f.Grid("west"), new global::Core.Utilities.IntVector2(0, 0));
        f.ui.SetToBuildMode(f.Template("Laser Tower"));
        f.ui.TryMoveGhost(PlayFixture.Cursor(at), false);
        // A zero pan brings the rig inside its look bounds first, so the drop in X measured below
        // comes from the held ghost alone.
        rig.PanCamera(Vector3.Zero);
        var before = rig.lookPosition.X;
        Touch T(TouchPhase phase, Vector2 p, Vector2 d) => new() { fingerId = 2, phase = phase, position = p, deltaPosition = d };

        f.Frame(i => i.AddTouch(T(TouchPhase.Began, at, Vector2.Zero)));
        // Carried to the screen's left side.
        var side = new Vector2(10f, at.Y);
        f.Frame(i => i.AddTouch(T(TouchPhase.Moved, side, side - at)));
        // The finger rests here, so the panning follows from where it is held and not from its
        // movement.
        for (var n = 0; n < 10; n++)
            f.Frame(i => i.AddTouch(T(TouchPhase.Stationary, side, Vector2.Zero)));

        Assert.Equal(GameUI.State.BuildingWithDrag, f.ui.state);
        Assert.True(rig.lookPosition.X < before - 0.1f, $"{before} -> {rig.lookPosition.X}");
    }

    /// <summary>
    /// The content is 80 wide, so its centre must keep 40 pixels from either side. On a screen 1280
    /// wide that limits X to 40 through 1240: −50 becomes 40, 1300 becomes 1240, and 600 is left
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(-50f, 40f)]
    [InlineData(600f, 600f)]
    [InlineData(1300f, 1240f)]
    public void A_moving_canvas_stays_on_the_screen(float x, float expected)
    {
        var canvas = f.ui.GetComponent<TowerDefenseTouchInput>().confirmationButtons;
        canvas.content.sizeDelta = new Vector2(80f, 40f);
        canvas.TryMove(new Vector3(x, 300f, 0f));
        // The limited position can be read straight after TryMove, while the content's rectangle
        // is checked only once the canvas is enabled and a frame has run.
        Assert.Equal(expected, canvas.position.X);
        canvas.canvasEnabled = true;
        f.Frame();
        Assert.Equal(new Vector2(expected, 390f), canvas.content.screenRect.center);
    }
}
