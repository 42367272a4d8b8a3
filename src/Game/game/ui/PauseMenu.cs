/*
 * Follows GameUI's state: Pause and Unpause only ask GameUI for a new state, and the menu opens or
 * closes when stateChanged arrives in OnGameUIStateChanged. While open, m_State records whether a
 * confirm button is showing, and LevelSelectPressed and RestartPressed move it between Open and
 * their own pending state. Closing resets the buttons, the panel colour and the state, so the next
 * opening starts without a pending question.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.UI;
using EngineInput = Bastionfall.Engine.Input;
using TowerDefense.Game;
using TowerDefense.UI.HUD;

namespace TowerDefense.UI;

/// <summary>
/// The pause menu: the level's name and description, resume, and restart and level select, each
/// of which asks once more before it acts. Escape resumes, but not in the frame the state changed.
/// </summary>
public class PauseMenu : Behaviour
{
    public enum State
    {
        Open = 0,
        LevelSelectPressed = 1,
        RestartPressed = 2,
        Closed = 3,
    }

    public UICanvas pauseMenuCanvas;
    public UIText titleText;
    public UIText descriptionText;
    public UIButton levelSelectConfirmButton;
    public UIButton restartConfirmButton;
    public UIButton levelSelectButton;
    public UIButton restartButton;
    public UIImage topPanel;
    public Color topPanelDisabledColor = new(1f, 1f, 1f, 1f);

    protected State m_State;
    /// <summary>
    /// Set by a state change and cleared by the next OnFrame, which ignores Escape that one time.
    /// </summary>
    protected bool m_MenuChangedThisFrame;
    Action<GameUI.State, GameUI.State> m_OnStateChanged;
    GameUI m_UI;

    public State state => m_State;

    protected override void OnCreate()
    {
        base.OnCreate();
        SetPauseMenuCanvas(false);
        // Set explicitly because the enum's zero value is Open.
        m_State = State.Closed;
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (!GameUI.instanceExists)
            return;
        m_UI = GameUI.instance;
        // The delegate and the GameUI are kept so that OnDestroyed removes exactly this handler
        // from the same object, without going through the singleton.
        m_OnStateChanged = OnGameUIStateChanged;
        m_UI.stateChanged += m_OnStateChanged;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_UI is not null && m_OnStateChanged is not null)
            m_UI.stateChanged -= m_OnStateChanged;
    }

    protected void OnGameUIStateChanged(GameUI.State oldState, GameUI.State newState)
    {
        m_MenuChangedThisFrame = true;
        if (newState == GameUI.State.Paused)
            OpenPauseMenu();
        else
            ClosePauseMenu();
    }

    protected void OpenPauseMenu()
    {
        SetPauseMenuCanvas(true);
        var level = GameManager.instanceExists ? GameManager.instance.GetLevelForCurrentScene() : null;
        if (level is null)
            return;
        if (titleText is not null)
            titleText.text = level.name;
        if (descriptionText is not null)
            descriptionText.text = level.description;
        m_State = State.Open;
    }

    protected void ClosePauseMenu()
    {
        SetPauseMenuCanvas(false);
        // A confirm button may still be showing if the menu closes while a question is pending, so
        // both are hidden here.
        levelSelectConfirmButton?.sceneObject.SetActive(false);
        restartConfirmButton?.sceneObject.SetActive(false);
        if (levelSelectButton is not null)
            levelSelectButton.interactable = true;
        if (restartButton is not null)
            restartButton.interactable = true;
        if (topPanel is not null)
            topPanel.color = Color.white;
        m_State = State.Closed;
    }

    public void SetPauseMenuCanvas(bool enable)
    {
        if (pauseMenuCanvas is not null)
            pauseMenuCanvas.enabled = enable;
    }

    public void LevelSelectPressed()
    {
        // Works as a toggle. From Open, the first press shows the confirm button, disables restart
        // and tints the panel; a second press finds LevelSelectPressed, so pending is false and
        // all of that is undone. The level select button itself stays enabled to allow this
        // cancel.
        var pending = m_State == State.Open;
        if (restartButton is not null)
            restartButton.interactable = !pending;
        if (topPanel is not null)
            topPanel.color = pending ? topPanelDisabledColor : Color.white;
        levelSelectConfirmButton?.sceneObject.SetActive(pending);
        m_State = pending ? State.LevelSelectPressed : State.Open;
    }

    public void RestartPressed()
    {
        // The mirror image of LevelSelectPressed: here level select is the button that is locked
        // while the question is pending, so the two questions are not open together.
        var pending = m_State == State.Open;
        if (levelSelectButton is not null)
            levelSelectButton.interactable = !pending;
        if (topPanel is not null)
            topPanel.color = pending ? topPanelDisabledColor : Color.white;
        restartConfirmButton?.sceneObject.SetActive(pending);
        m_State = pending ? State.RestartPressed : State.Open;
    }

    public void Pause()
    {
        if (GameUI.instanceExists)
            GameUI.instance.SetState(GameUI.State.Paused);
    }

    public void Unpause()
    {
        if (GameUI.instanceExists)
            GameUI.instance.SetState(GameUI.State.Normal);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        // Without this skip, the Escape press that paused the game could be seen again here in the
        // same frame and resume it at once.
        if (m_MenuChangedThisFrame)
        {
            m_MenuChangedThisFrame = false;
            return;
        }
        if (EngineInput.GetKeyDown(Key.Escape) && GameUI.instanceExists && GameUI.instance.state == GameUI.State.Paused)
            Unpause();
    }
}
