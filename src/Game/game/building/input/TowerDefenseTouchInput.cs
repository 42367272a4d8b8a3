/*
 * Turns touch gestures into calls on the GameUI while a tower ghost is being placed, and otherwise
 * lets them select towers or move the camera. A press decides whether the finger has hold of the
 * ghost, drags then move either the ghost or the camera, and the release ends the hold and shows
 * the confirm or the invalid canvas. The ghost flag and the drag pointer carry that decision
 * between the handlers. Changes of the GameUI state and its valid-ghost event also adjust them or
 * the canvases.
 */
using Bastionfall.Engine;
using Core.Input;
using TowerDefense.UI;
using TowerDefense.UI.HUD;
using EngineInput = Bastionfall.Engine.Input;

namespace TowerDefense.Input;

/// <summary>
/// Touch in a level: tap to put the ghost down and confirm or cancel it with the buttons beside
/// it, drag the ghost (panning at the screen's sides), tap a tower to select it, and the camera
/// gestures of the touch scheme everywhere else.
/// </summary>
public class TowerDefenseTouchInput : TouchInput
{
    /// <summary>
    /// A fraction of the screen width, not pixels: 0.2 on a screen 1000 wide gives OnFrame a pan
    /// area of 200.
    /// </summary>
    public float panAreaScreenPercentage = 0.2f;
    public MovingCanvas confirmationButtons;
    public MovingCanvas invalidButtons;

    protected GameUI m_GameUI;
    /// <summary>
    /// While true, drags move the ghost and a touch release is kept from the base class. Set by a
    /// press on the ghost or by entering BuildingWithDrag.
    /// </summary>
    protected bool m_IsGhostSelected;
    /// <summary>
    /// The touch that feeds panning in OnFrame. It is compared by reference, so another finger's
    /// release does not end it.
    /// </summary>
    protected PointerActionInfo m_DragPointer;

    /// <summary>
    /// The delegates are created on the first full enable and then reused. While they are null,
    /// OnDisable knows nothing was ever subscribed.
    /// </summary>
    Action<PointerActionInfo> m_OnTap;
    Action<PointerActionInfo> m_OnStartDrag;
    Action<GameUI.State, GameUI.State> m_OnStateChanged;
    Action m_OnGhostBecameValid;

    protected override void OnCreate()
    {
        base.OnCreate();
        HideCanvases();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!InputController.instanceExists)
            return;
        m_GameUI = GetComponent<GameUI>() ?? GameUI.instance;
        m_OnTap ??= OnTap;
        m_OnStartDrag ??= OnStartDrag;
        m_OnStateChanged ??= OnStateChanged;
        m_OnGhostBecameValid ??= OnGhostBecameValid;
        if (m_GameUI is not null)
        {
            m_GameUI.stateChanged += m_OnStateChanged;
            m_GameUI.ghostBecameValid += m_OnGhostBecameValid;
        }
        InputController.instance.tapped += m_OnTap;
        InputController.instance.startedDrag += m_OnStartDrag;
        HideCanvases();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Kept apart from the controller check below, so the GameUI events are released even when
        // the controller is already gone.
        if (m_GameUI is not null && m_OnStateChanged is not null)
        {
            m_GameUI.stateChanged -= m_OnStateChanged;
            m_GameUI.ghostBecameValid -= m_OnGhostBecameValid;
        }
        if (InputController.instanceExists && m_OnTap is not null)
        {
            InputController.instance.tapped -= m_OnTap;
            InputController.instance.startedDrag -= m_OnStartDrag;
        }
        HideCanvases();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        // Done per frame rather than per drag event, so panning goes on while the finger rests at
        // the side.
        if (m_DragPointer is not null)
            PanWithScreenCoordinates(m_DragPointer.currentPosition, panAreaScreenPercentage * EngineInput.screenWidth, panSpeed);
        if (m_GameUI is not null && (EngineInput.GetKeyDown(Key.Escape) || EngineInput.GetKeyDown(Key.Back)))
        {
            // The back key does not cancel a drag in progress: the finger still holds the ghost.
            if (m_GameUI.state != GameUI.State.BuildingWithDrag)
                TowerDefenseKeyboardMouseInput.Escape(m_GameUI);
        }
    }

    /// <summary>Bound to the confirm button.</summary>
    public void OnTowerPlacementConfirmation()
    {
        SetShown(confirmationButtons, false);
        if (m_GameUI is null || !m_GameUI.isBuilding)
            return;
        // Asked again at the press, because the canvas only reflects the answer from when it was
        // shown.
        if (m_GameUI.IsGhostAtValidPosition())
            m_GameUI.BuyTower();
    }

    /// <summary>Bound to the cancel button.</summary>
    public void Cancel()
    {
        if (m_GameUI is not null && m_GameUI.isBuilding)
            m_GameUI.CancelGhostPlacement();
        HideCanvases();
    }

    protected override void OnPress(PointerActionInfo pointer)
    {
        base.OnPress(pointer);
        if (m_GameUI is null || pointer is not TouchInfo)
            return;
        if (m_GameUI.state == GameUI.State.Building)
        {
            // Decided only in Building, so a second finger landing during a drag leaves the hold
            // as it is.
            m_IsGhostSelected = m_GameUI.IsPointerOverGhost(pointer);
            if (m_IsGhostSelected)
                m_DragPointer = pointer;
        }
    }

    void OnStartDrag(PointerActionInfo pointer)
    {
        if (m_GameUI is null || pointer is not TouchInfo || !m_IsGhostSelected)
            return;
        // The mode changes on the drag, not on the press: OnTap places the ghost only in Building,
        // so a plain tap on it still works.
        m_GameUI.ChangeToDragMode();
        m_DragPointer = pointer;
    }

    protected override void OnDrag(PointerActionInfo pointer)
    {
        if (m_GameUI is null || pointer is not TouchInfo touch)
            return;
        // Also serves a ghost that entered drag mode without a press on it, when no drag pointer
        // is set.
        if (m_IsGhostSelected && m_GameUI.currentGhost is not null)
            m_GameUI.TryMoveGhost(touch, false);
        if (m_GameUI.state == GameUI.State.BuildingWithDrag)
        {
            if (m_DragPointer is not null && ReferenceEquals(m_DragPointer, touch))
            {
                m_GameUI.TryMoveGhost(touch, false);
                SetShown(confirmationButtons, false);
                SetShown(invalidButtons, false);
            }
            // Stops here so the camera is not drag-panned while a ghost is being carried.
            return;
        }
        if (cameraRig is not null)
            DragPan(touch);
        // Panning shifts where the ghost appears on screen, so visible buttons must follow it.
        if (m_GameUI.isBuilding)
            MoveShownCanvasesToGhost();
    }

    void OnTap(PointerActionInfo pointer)
    {
        if (m_GameUI is null || pointer is not TouchInfo touch || touch.startedOverUI)
            return;
        if (m_GameUI.state == GameUI.State.Building)
        {
            // The ghost moves first, so the checks below judge the tapped spot and not the old
            // one.
            m_GameUI.TryMoveGhost(touch, false);
            var at = new System.Numerics.Vector3(touch.currentPosition, 0f);
            if (m_GameUI.IsGhostAtValidPosition() && m_GameUI.IsValidPurchase())
            {
                SetShown(confirmationButtons, true);
                SetShown(invalidButtons, false);
                confirmationButtons?.TryMove(at);
            }
            else
            {
                SetShown(invalidButtons, true);
                invalidButtons?.TryMove(at);
                SetShown(confirmationButtons, false);
            }
        }
        else if (m_GameUI.state == GameUI.State.Normal)
        {
            m_GameUI.TrySelectTower(touch);
        }
    }

    protected override void OnRelease(PointerActionInfo pointer)
    {
        if (m_GameUI is null || pointer is not TouchInfo)
        {
            base.OnRelease(pointer);
            return;
        }
        if (m_GameUI.isBuilding && m_GameUI.currentGhost is not null)
        {
            var screen = GhostScreenPosition();
            var valid = m_GameUI.IsGhostAtValidPosition() && m_GameUI.IsValidPurchase();
            SetShown(confirmationButtons, valid);
            SetShown(invalidButtons, !valid);
            confirmationButtons?.TryMove(screen);
            if (m_IsGhostSelected)
                m_GameUI.ReturnToBuildMode();
        }
        // Must run before the flag is cleared below, or a finger that held the ghost would reach
        // the base handler too.
        if (!m_IsGhostSelected)
            base.OnRelease(pointer);
        m_IsGhostSelected = false;
        if (ReferenceEquals(m_DragPointer, pointer))
            m_DragPointer = null;
    }

    void OnStateChanged(GameUI.State previous, GameUI.State current)
    {
        // With no finger down, the change came from some other input and the touch state stays
        // untouched.
        if (!InputController.instanceExists || InputController.instance.activeTouchCount == 0)
            return;
        // Returning from a drag is left out: recentring would lose the spot where the ghost was
        // dropped and hide the canvas OnRelease has just shown.
        if (current == GameUI.State.Building && previous != GameUI.State.BuildingWithDrag)
        {
            m_GameUI.MoveGhostToCenter();
            HideCanvases();
        }
        else if (current == GameUI.State.BuildingWithDrag)
        {
            // A ghost that starts directly in drag mode never passed the press check, so the hold
            // is claimed here.
            m_IsGhostSelected = true;
        }
    }

    void OnGhostBecameValid()
    {
        if (invalidButtons is null || confirmationButtons is null)
            return;
        // Only swaps a visible invalid canvas for the confirm one. With both hidden, as during a
        // drag, nothing pops up.
        if (invalidButtons.canvasEnabled && !confirmationButtons.canvasEnabled)
        {
            SetShown(confirmationButtons, true);
            confirmationButtons.TryMove(GhostScreenPosition());
            SetShown(invalidButtons, false);
        }
    }

    /// <summary>
    /// Without a camera the result is (0, 0, 0).
    /// </summary>
    System.Numerics.Vector3 GhostScreenPosition() =>
        m_GameUI.gameCamera is { } cam ? cam.WorldToScreenPoint(m_GameUI.GetGhostPosition()) : default;

    void MoveShownCanvasesToGhost()
    {
        var screen = GhostScreenPosition();
        if (confirmationButtons is { canvasEnabled: true })
            confirmationButtons.TryMove(screen);
        if (invalidButtons is { canvasEnabled: true })
            invalidButtons.TryMove(screen);
    }

    void HideCanvases()
    {
        SetShown(confirmationButtons, false);
        SetShown(invalidButtons, false);
    }

    static void SetShown(MovingCanvas canvas, bool shown)
    {
        if (canvas is not null)
            canvas.canvasEnabled = shown;
    }
}
