using Bastionfall.Engine;
using Core.Input;
using TowerDefense.Level;
using TowerDefense.UI.HUD;
using EngineInput = Bastionfall.Engine.Input;

namespace TowerDefense.Input;

/// <summary>
/// Keyboard and mouse in a level: the ghost follows the cursor, a left click buys or selects, any
/// other click cancels a placement, Escape cancels, deselects or pauses, and the number keys pick
/// a tower of the level's library to build.
/// </summary>
public class TowerDefenseKeyboardMouseInput : KeyboardMouseInput
{
    const int k_NumberKeys = 9;

    protected GameUI m_GameUI;
    Action<PointerActionInfo> m_OnTap;
    Action<PointerInfo> m_OnMouseMoved;
    Action<PointerActionInfo> m_OnReleased;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!InputController.instanceExists)
            return;
        m_GameUI = GetComponent<GameUI>() ?? GameUI.instance;
        m_OnTap ??= OnTap;
        m_OnMouseMoved ??= OnMouseMoved;
        m_OnReleased ??= OnReleased;
        InputController.instance.tapped += m_OnTap;
        InputController.instance.mouseMoved += m_OnMouseMoved;
        InputController.instance.released += m_OnReleased;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!InputController.instanceExists || m_OnTap is null)
            return;
        InputController.instance.tapped -= m_OnTap;
        InputController.instance.mouseMoved -= m_OnMouseMoved;
        InputController.instance.released -= m_OnReleased;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (m_GameUI is null)
            return;
        if (EngineInput.GetKeyDown(Key.Escape) || EngineInput.GetKeyDown(Key.Back))
            Escape(m_GameUI);
        NumberKeys();
    }

    /// <summary>What Escape (or the back key) does: cancel a placement, else deselect, else pause.</summary>
    public static void Escape(GameUI ui)
    {
        switch (ui.state)
        {
            case GameUI.State.Building:
            case GameUI.State.BuildingWithDrag:
                ui.CancelGhostPlacement();
                break;
            case GameUI.State.Normal:
                if (ui.isTowerSelected)
                    ui.DeselectTower();
                else
                    ui.Pause();
                break;
        }
    }

    void NumberKeys()
    {
        if (!LevelManager.instanceExists || LevelManager.instance.towerLibrary is not { } library)
            return;
        if (m_GameUI.state is GameUI.State.Paused or GameUI.State.GameOver)
            return;
        var keys = Math.Min(k_NumberKeys, library.Count);
        for (var i = 0; i < keys; i++)
        {
            if (!EngineInput.GetKeyDown(Key.Alpha1 + i))
                continue;
            var tower = library[i];
            if (LevelManager.instance.currency.CanAfford(tower.purchaseCost))
            {
                if (m_GameUI.isBuilding)
                    m_GameUI.CancelGhostPlacement();
                StartBuilding(tower);
            }
            // Only the first key pressed counts.
            return;
        }
        if (library.Count >= 10 && EngineInput.GetKeyDown(Key.Alpha0) && !m_GameUI.isBuilding)
            StartBuilding(library[9]);
    }

    void StartBuilding(TowerDefense.Towers.Tower tower)
    {
        m_GameUI.SetToBuildMode(tower);
        if (InputController.instance.basicMouseInfo is { } cursor)
            m_GameUI.TryMoveGhost(cursor, true);
    }

    void OnMouseMoved(PointerInfo pointer)
    {
        if (m_GameUI is not null && m_GameUI.isBuilding)
            m_GameUI.TryMoveGhost(pointer, false);
    }

    /// <summary>
    /// Letting go of a tower dragged off the sidebar buys it where it is; where it cannot go, the
    /// ghost stays and follows the cursor until a click places or cancels it.
    /// </summary>
    void OnReleased(PointerActionInfo pointer)
    {
        if (m_GameUI is null || m_GameUI.state != GameUI.State.BuildingWithDrag || pointer is not MouseButtonInfo { mouseButtonId: 0 })
            return;
        m_GameUI.TryPlaceTower(pointer);
        if (m_GameUI.state == GameUI.State.BuildingWithDrag)
            m_GameUI.ReturnToBuildMode();
    }

    void OnTap(PointerActionInfo pointer)
    {
        if (m_GameUI is null || pointer is not MouseButtonInfo button || pointer.startedOverUI)
            return;
        if (m_GameUI.isBuilding)
        {
            if (button.mouseButtonId == 0)
                m_GameUI.TryPlaceTower(pointer);
            else
                m_GameUI.CancelGhostPlacement();
        }
        else if (button.mouseButtonId == 0 && m_GameUI.state == GameUI.State.Normal)
        {
            m_GameUI.TrySelectTower(pointer);
        }
    }
}
