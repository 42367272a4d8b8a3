/*
 * Assembles the level's overlay screens in code and wires them to the components that run them.
 * Build makes the readouts, then the pause menu, then the button that opens it, and last the end
 * screen, which it returns. Texts that change start empty and are handed to a component such as
 * CurrencyUI, WaveUI or EndGameScreen; nothing here updates them afterwards. Each screen gets its
 * own canvas, with sort orders of 4 for the readouts, 5 for the pause button, 50 for the pause
 * menu and 60 for the end screen.
 */
using System.Numerics;
using Bastionfall.Content.Templates.Screens;
using Bastionfall.Engine;
using Bastionfall.Engine.Audio;
using Bastionfall.Engine.UI;
using TowerDefense.UI;
using TowerDefense.UI.HUD;

namespace Bastionfall.Content.Templates.Hud;

/// <summary>
/// The level's screens on the interface widgets: the wave counter with its bar, the money, the
/// keep's health, the pause button and menu, and the end-of-level screen.
/// </summary>
public static class LevelScreens
{
    public static EndGameScreen Build(Transform root)
    {
        Readouts(root);
        // Made before the pause button, whose click is bound to this instance's Pause method.
        var pause = PauseMenu(root);
        var hud = ScreenParts.Canvas("Pause button", root, 5);
        var button = ScreenParts.Button("Pause", hud.transform, "II", new Vector2(56f, 56f), pause.Pause, 24f);
        // Sits just right of the readout box: the box spans -330 to 270 from the screen's centre,
        // and this button 302 to 358. Widening or moving the box means moving the button too.
        button.rect.Place(new Vector2(0.5f, 1f), new Vector2(330f, -12f), new Vector2(56f, 56f));
        return EndScreen(root);
    }

    /// <summary>
    /// Each figure has its own component, which is given the value text to write to. Money and Keep
    /// share the box's object, while the wave counter has a canvas nested under the readouts'
    /// canvas.
    /// </summary>
    static void Readouts(Transform root)
    {
        var bar = ScreenParts.Canvas("Readouts", root, 4);
        var box = ScreenParts.Image("Box", bar.transform, ScreenParts.s_Backdrop, 8f);
        box.rect.Place(new Vector2(0.5f, 1f), new Vector2(-30f, -12f), new Vector2(600f, 56f));
        // The box only shows figures, so the pointer passes to whatever lies behind it.
        box.pointerTarget = false;
        var money = Readout(box.transform, "Money", "Money", 10f);
        box.sceneObject.AddComponent<CurrencyUI>().display = money;
        var health = Readout(box.transform, "Keep", "Keep", 200f);
        box.sceneObject.AddComponent<PlayerBaseHealth>().display = health;

        var waves = ScreenParts.Canvas("Waves", bar.transform, 4);
        var waveUI = waves.AddComponent<WaveUI>();
        var waveBox = new SceneObject("Wave", waves.transform);
        // Placed from the screen's centre like the box, not inside it: it spans 30 to 230, within
        // the box's right edge at 270.
        waveBox.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(130f, -12f), new Vector2(200f, 56f));
        waveUI.display = Readout(waveBox.transform, "Wave", "Wave", 0f);
        var track = ScreenParts.Image("Wave bar", waveBox.transform, new Color(0.2f, 0.22f, 0.28f), 3f);
        // Lies under the wave figures: they end 40 units below the top of the 56-unit box, and the
        // bar takes 44 to 50.
        track.rect.Place(new Vector2(0f, 0f), new Vector2(10f, 6f), new Vector2(180f, 6f));
        var fill = ScreenParts.Image("Fill", track.transform, ScreenParts.s_Accent, 3f);
        // Covers the whole track to begin with; WaveUI holds the image to show progress on it.
        fill.rect.Stretch();
        waveUI.waveFillImage = fill;
    }

    /// <summary>
    /// Adds a fixed caption and an empty value beside it, and returns only the value, since the
    /// caption never needs changing. From x, the caption takes 10 to 80 and the value 80 to 190, so
    /// Money at 10 ends at 200, where Keep begins.
    /// </summary>
    static UIText Readout(Transform parent, string name, string caption, float x)
    {
        var label = ScreenParts.Text(name + " label", parent, caption, 16f, TextAnchor.MiddleLeft, ScreenParts.s_Dim);
        label.rect.Place(new Vector2(0f, 1f), new Vector2(x + 10f, -6f), new Vector2(70f, 34f));
        var value = ScreenParts.Text(name, parent, "", 24f, TextAnchor.MiddleLeft, ScreenParts.s_Text);
        value.rect.Place(new Vector2(0f, 1f), new Vector2(x + 80f, -6f), new Vector2(110f, 34f));
        return value;
    }

    /// <summary>
    /// The method shares its name with the component it returns; inside AddComponent a type is
    /// expected, so the name there means the component. The component sits on the canvas's parent
    /// object, so switching the canvas leaves the component itself enabled.
    /// </summary>
    static PauseMenu PauseMenu(Transform root)
    {
        var obj = new SceneObject("Pause menu", root);
        var menu = obj.AddComponent<PauseMenu>();
        var canvasObj = ScreenParts.Canvas("Pause canvas", obj.transform, 50);
        menu.pauseMenuCanvas = canvasObj.GetComponent<UICanvas>();
        ScreenParts.Image("Dim", canvasObj.transform, new Color(0f, 0f, 0f, 0.5f)).rect.Stretch();
        var panel = ScreenParts.Image("Panel", canvasObj.transform, Color.white, 12f);
        panel.rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 420f));
        var top = ScreenParts.Image("Top panel", panel.transform, ScreenParts.s_Panel, 12f);
        top.rect.Stretch();
        menu.topPanel = panel;
        panel.color = Color.white;
        menu.topPanelDisabledColor = new Color(0.7f, 0.55f, 0.55f, 1f);
        var p = panel.transform;
        var paused = ScreenParts.Text("Paused", p, "PAUSED", 22f, TextAnchor.MiddleCenter, ScreenParts.s_Dim);
        paused.rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(500f, 30f));
        menu.titleText = ScreenParts.Text("Title", p, "", 38f, TextAnchor.MiddleCenter, ScreenParts.s_Accent);
        menu.titleText.rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -64f), new Vector2(500f, 50f));
        menu.descriptionText = ScreenParts.Text("Description", p, "", 18f, TextAnchor.UpperCenter, ScreenParts.s_Dim);
        menu.descriptionText.wrap = true;
        menu.descriptionText.rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -104f), new Vector2(480f, 60f));

        // Rows are measured down from the panel's top: Resume takes 180 to 232, the next pair 250
        // to 302 and the confirm buttons 316 to 368, all inside the 420-unit height.
        var resume = ScreenParts.Button("Resume", p, "Resume", new Vector2(240f, 52f), menu.Unpause);
        resume.rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(240f, 52f));
        menu.restartButton = ScreenParts.Button("Restart", p, "Restart", new Vector2(200f, 52f), menu.RestartPressed);
        menu.restartButton.rect.Place(new Vector2(0.5f, 1f), new Vector2(-110f, -250f), new Vector2(200f, 52f));
        menu.levelSelectButton = ScreenParts.Button("Level select", p, "Level select", new Vector2(200f, 52f), menu.LevelSelectPressed);
        menu.levelSelectButton.rect.Place(new Vector2(0.5f, 1f), new Vector2(110f, -250f), new Vector2(200f, 52f));
        // The plain buttons call the menu, and only these two load a scene. Their x offsets repeat
        // those of Restart and Level select, so each question appears directly below the button
        // that raises it.
        menu.restartConfirmButton = Confirm(p, "Confirm restart", "Really restart?", -110f, LevelSceneActions.Restart);
        menu.levelSelectConfirmButton = Confirm(p, "Confirm level select", "Really leave?", 110f, LevelSceneActions.ToMenu);
        return menu;
    }

    static UIButton Confirm(Transform parent, string name, string caption, float x, Action onClick)
    {
        var button = ScreenParts.Button(name, parent, caption, new Vector2(200f, 52f), onClick);
        // Set after ScreenParts.Button has made the button, replacing its colours with reds that
        // mark a step that leaves the current game.
        button.normalColor = new Color(0.55f, 0.2f, 0.16f, 1f);
        button.hoverColor = new Color(0.7f, 0.28f, 0.22f, 1f);
        button.rect.Place(new Vector2(0.5f, 1f), new Vector2(x, -316f), new Vector2(200f, 52f));
        // Inactive from the start, so the scene change cannot be clicked until the button is
        // activated through the reference the menu holds.
        button.sceneObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// Built like the pause menu, with the component on the parent object and the canvas on a
    /// child, so the screen's logic stays enabled while its canvas is off.
    /// </summary>
    static EndGameScreen EndScreen(Transform root)
    {
        var obj = new SceneObject("End screen", root);
        obj.AddComponent<AudioSource>();
        var end = obj.AddComponent<EndGameScreen>();
        end.audioSource = obj.GetComponent<AudioSource>();
        var canvasObj = ScreenParts.Canvas("End canvas", obj.transform, 60);
        end.endGameCanvas = canvasObj.GetComponent<UICanvas>();
        // Hidden from the start, not only once the screen has started.
        end.endGameCanvas.enabled = false;
        ScreenParts.Image("Dim", canvasObj.transform, new Color(0f, 0f, 0f, 0.45f)).rect.Stretch();
        end.background = ScreenParts.Image("Background", canvasObj.transform, ScreenParts.s_Panel, 14f);
        end.background.rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 440f));
        var p = end.background.transform;
        end.endGameMessageText = ScreenParts.Text("Headline", p, "", 40f, TextAnchor.MiddleCenter, ScreenParts.s_Text);
        end.endGameMessageText.rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(600f, 60f));

        var starsObj = new SceneObject("Stars", p);
        starsObj.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(300f, 90f));
        var score = starsObj.AddComponent<ScorePanel>();
        // The star images and the achieved sprite both go to ScorePanel, so the number of stars
        // earned is not decided here.
        score.starImages = ScreenParts.Stars(starsObj.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, 80f);
        score.achievedStarSprite = ScreenParts.starOn;
        end.scorePanel = score;

        // Captions are right-aligned and values left-aligned, so each pair meets at a 10-unit gap:
        // Towercash ends at -100 and its value starts at -90, Energy ends at 140 and its value
        // starts at 150.
        var cash = ScreenParts.Text("Towercash label", p, "Towercash", 20f, TextAnchor.MiddleRight, ScreenParts.s_Dim);
        cash.rect.Place(new Vector2(0.5f, 1f), new Vector2(-170f, -230f), new Vector2(140f, 36f));
        end.DollarText = ScreenParts.Text("Towercash", p, "", 28f, TextAnchor.MiddleLeft, ScreenParts.s_Accent);
        end.DollarText.rect.Place(new Vector2(0.5f, 1f), new Vector2(-40f, -230f), new Vector2(100f, 36f));
        var energy = ScreenParts.Text("Energy label", p, "Energy", 20f, TextAnchor.MiddleRight, ScreenParts.s_Dim);
        energy.rect.Place(new Vector2(0.5f, 1f), new Vector2(90f, -230f), new Vector2(100f, 36f));
        end.EnergyText = ScreenParts.Text("Energy", p, "", 28f, TextAnchor.MiddleLeft, new Color(0.5f, 0.85f, 1f));
        end.EnergyText.rect.Place(new Vector2(0.5f, 1f), new Vector2(200f, -230f), new Vector2(100f, 36f));

        // The three buttons hang from the panel's bottom edge, 200 apart and 180 wide, which
        // leaves gaps of 20 and spans -290 to 290 of a panel reaching 320 each side.
        var restart = ScreenParts.Button("Restart", p, "Restart", new Vector2(180f, 54f), end.RestartLevel);
        restart.rect.Place(new Vector2(0.5f, 0f), new Vector2(-200f, 40f), new Vector2(180f, 54f));
        var next = ScreenParts.Button("Next level", p, "Next level", new Vector2(180f, 54f), end.GoToNextLevel);
        next.rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(180f, 54f));
        var menu = ScreenParts.Button("Main menu", p, "Main menu", new Vector2(180f, 54f), end.GoToMainMenu);
        menu.rect.Place(new Vector2(0.5f, 0f), new Vector2(200f, 40f), new Vector2(180f, 54f));
        // A result worth showing: the screen, stars and all, goes to the share sheet.
        var share = obj.AddComponent<ShareButton>();
        // The click is bound to the ShareButton component on the screen's root object, so that
        // component has to be added before this button is made.
        var shareButton = ScreenParts.Button("Share", p, "Share", new Vector2(110f, 40f), share.ClickShareButton, 18f);
        shareButton.rect.Place(new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(110f, 40f));
        return end;
    }
}
