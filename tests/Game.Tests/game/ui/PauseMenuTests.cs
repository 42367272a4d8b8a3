/*
 * Checks the pause menu inside a loaded level: Escape opens and closes it, and its restart and
 * level select buttons each ask for confirmation first. The menu's own state, the state of GameUI
 * and the time scale have to change together, so they are read side by side.
 */
using Bastionfall.Engine;
using TowerDefense.UI;
using TowerDefense.UI.HUD;
using Xunit;

namespace Bastionfall.Game.Tests.Screens;

public sealed class PauseMenuTests
{
    [Fact]
    public void Escape_pauses_then_resumes_but_not_in_the_frame_the_menu_opened()
    {
        using var w = new ScreensWorld();
        w.Load("Level 1");
        var menu = w.Find<PauseMenu>();
        w.Tap(Key.Escape);
        Assert.Equal(GameUI.State.Paused, GameUI.instance.state);
        Assert.True(menu.pauseMenuCanvas.enabled);
        Assert.Equal("Level 1", menu.titleText.text);
        Assert.StartsWith("Green Ford", menu.descriptionText.text);
        Assert.Equal(0f, w.world.time.timeScale);

        w.Tap(Key.Escape);
        Assert.Equal(GameUI.State.Normal, GameUI.instance.state);
        Assert.False(menu.pauseMenuCanvas.enabled);
        Assert.Equal(1f, w.world.time.timeScale);
    }

    [Fact]
    public void Each_confirmation_locks_the_other_button_and_a_second_press_withdraws_it()
    {
        using var w = new ScreensWorld();
        w.Load("Level 1");
        var menu = w.Find<PauseMenu>();
        menu.Pause();
        w.Step();

        menu.RestartPressed();
        Assert.Equal(PauseMenu.State.RestartPressed, menu.state);
        Assert.True(menu.restartConfirmButton.sceneObject.activeSelf);
        Assert.False(menu.levelSelectButton.interactable);
        Assert.Equal(menu.topPanelDisabledColor, menu.topPanel.color);

        // Pressing the same button again returns to Open rather than restarting, and frees the
        // other button.
        menu.RestartPressed();
        Assert.Equal(PauseMenu.State.Open, menu.state);
        Assert.True(menu.levelSelectButton.interactable);

        // Starts from Open again, so the lock is now checked the other way round: level select
        // blocks restart.
        menu.LevelSelectPressed();
        Assert.Equal(PauseMenu.State.LevelSelectPressed, menu.state);
        Assert.False(menu.restartButton.interactable);
        Assert.True(menu.levelSelectConfirmButton.sceneObject.activeSelf);

        // Resuming with a confirmation pending puts everything back.
        menu.Unpause();
        w.Step();
        Assert.Equal(PauseMenu.State.Closed, menu.state);
        Assert.False(menu.levelSelectConfirmButton.sceneObject.activeSelf);
        Assert.True(menu.restartButton.interactable);
        Assert.Equal(Color.white, menu.topPanel.color);

        menu.Pause();
        w.Step();
        menu.LevelSelectPressed();
        // Only the confirm button leaves the level. The menu scene must then run at normal speed
        // although the game was paused.
        menu.levelSelectConfirmButton.Press();
        w.Step();
        Assert.Equal("MainMenu", w.world.scenes.activeSceneName);
        Assert.Equal(1f, w.world.time.timeScale);
    }
}
