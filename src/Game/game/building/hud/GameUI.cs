/*
 * Turns pointer input into tower purchases, selections and state changes for one level.
 * SetToBuildMode or SetToDragMode creates a ghost, the move methods record the placement area and
 * cell under it, and a buy method checks the fit, takes the price and lets CreateAndPlace put the
 * real tower there. m_CurrentTower, m_CurrentArea and m_GridPosition carry this work from call to
 * call, so a move onto an area has to come before a purchase. SetState governs game time and
 * clears leftover ghosts, while currency and tower-removal events refresh the ghost or drop the
 * selection.
 */
using System.Numerics;
using Bastionfall.Engine;
using Core.Health;
using Core.Input;
using Core.Utilities;
using TowerDefense.Level;
using TowerDefense.Towers;
using TowerDefense.Towers.Placement;
using ViewCamera = Bastionfall.Engine.Rendering.Camera;

namespace TowerDefense.UI.HUD;

/// <summary>
/// The level's interaction state and what the player's pointer does in it: placing a new tower
/// (by taps or by dragging), selecting, upgrading and selling placed ones, pausing, game over.
/// Every operation checks the state first and refuses a call made in the wrong one with a fixed
/// message, before anything changes. Sits on the level camera's object, through which it casts
/// its pointer rays. Game time stops exactly while the state is Paused or GameOver.
/// </summary>
public class GameUI : Singleton<GameUI>
{
    /// <summary>
    /// SetState accepts only the numbers 0 to 4, so a new member also needs that range widened.
    /// </summary>
    public enum State
    {
        Normal = 0,
        Building = 1,
        Paused = 2,
        GameOver = 3,
        BuildingWithDrag = 4,
    }

    public int placementAreaMask;
    /// <summary>
    /// Goes into the same raycast argument as placementAreaMask, so it is read as a mask and not as
    /// a layer number.
    /// </summary>
    public int towerSelectionLayer;
    /// <summary>
    /// Surfaces the ghost may rest on away from placement areas; there it is shown as invalid and
    /// has no cell to be bought for.
    /// </summary>
    public int ghostWorldPlacementMask;
    /// <summary>
    /// Widens the casts for the screen centre and for open ground; finding an area under the
    /// pointer uses a plain ray instead.
    /// </summary>
    public float sphereCastRadius = 1f;
    public RadiusVisualizerController radiusVisualizerController;
    public TowerUI towerUI;

    /// <summary>Optional panel describing the tower being built.</summary>
    public BuildInfoUI buildInfoUI;

    IPlacementArea m_CurrentArea;
    /// <summary>
    /// Meaningful only while m_CurrentArea is set, because the cell is counted in that area's own
    /// grid.
    /// </summary>
    IntVector2 m_GridPosition;
    ViewCamera m_Camera;
    TowerPlacementGhost m_CurrentTower;
    bool m_GhostPlacementPossible;
    Action m_CurrencyChanged;
    Action<DamageableBehaviour> m_TowerRemoved;
    /// <summary>
    /// The level whose currency is being listened to, kept so that OnDisable unsubscribes from that
    /// same one even if the singleton has changed or gone.
    /// </summary>
    LevelManager m_ListenedLevel;

    public State state { get; private set; }

    public Tower currentSelectedTower { get; private set; }

    public bool isBuilding => state is State.Building or State.BuildingWithDrag;

    /// <summary>
    /// Tests for a live object and not just a reference, so a destroyed tower that is still
    /// referenced counts as no selection.
    /// </summary>
    public bool isTowerSelected => EngineObject.IsAlive(currentSelectedTower);

    /// <summary>The live ghost, or null.</summary>
    public TowerPlacementGhost currentGhost => m_CurrentTower;

    /// <summary>Whether the ghost was at a fitting and affordable spot when it last moved.</summary>
    public bool ghostPlacementPossible => m_GhostPlacementPossible;

    public ViewCamera gameCamera => m_Camera;

    public event Action<State, State> stateChanged;

    public event Action ghostBecameValid;

    /// <summary>
    /// Carries null on a deselection, and is raised then even if nothing was selected; choosing a
    /// tower therefore raises it twice, first with null and then with the tower.
    /// </summary>
    public event Action<Tower> selectionChanged;

    /// <summary>A tower was bought and placed through this controller.</summary>
    public event Action<Tower> towerPlaced;

    /// <summary>The selected tower went up a level for money.</summary>
    public event Action<Tower> towerUpgraded;

    /// <summary>The selected tower was sold and its value paid back.</summary>
    public event Action<Tower> towerSold;

    protected override void OnCreate()
    {
        base.OnCreate();
        state = State.Normal;
        m_Camera = GetComponent<ViewCamera>();
        m_CurrencyChanged = OnCurrencyChanged;
        m_TowerRemoved = OnTowerDied;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // The time scale is static and outlives this object, so a level left while paused would
        // otherwise hand a stopped clock to whatever comes next.
        Clock.timeScale = 1f;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!LevelManager.instanceExists)
            return;
        m_ListenedLevel = LevelManager.instance;
        m_ListenedLevel.currency.currencyChanged += m_CurrencyChanged;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (m_ListenedLevel is not null)
            m_ListenedLevel.currency.currencyChanged -= m_CurrencyChanged;
        m_ListenedLevel = null;
    }

    // State changes.

    public void SetToBuildMode(Tower towerToBuild)
    {
        if (state != State.Normal)
            throw new InvalidOperationException("Trying to enter Build mode when not in Normal mode");
        // The ghost comes before the state change, so stateChanged listeners already find it, and
        // a null tower throws while the state is still Normal.
        SetUpGhostTower(towerToBuild);
        SetState(State.Building);
    }

    public void SetToDragMode(Tower towerToBuild)
    {
        if (state != State.Normal)
            throw new InvalidOperationException("Trying to enter drag mode when not in Normal mode");
        SetUpGhostTower(towerToBuild);
        SetState(State.BuildingWithDrag);
    }

    /// <summary>
    /// Switches how the placement is steered and keeps the same ghost, since SetState removes
    /// ghosts only on the way to Normal or GameOver.
    /// </summary>
    public void ChangeToDragMode()
    {
        if (!isBuilding)
            throw new InvalidOperationException("Trying to return to Build With Dragging Mode when not in Build Mode");
        SetState(State.BuildingWithDrag);
    }

    public void ReturnToBuildMode()
    {
        if (!isBuilding)
            throw new InvalidOperationException("Trying to return to Build Mode when not in Drag Mode");
        SetState(State.Building);
    }

    public void CancelGhostPlacement()
    {
        if (!isBuilding)
            throw new InvalidOperationException("Can't cancel out of ghost placement when not in the building state.");
        RemoveGhost();
        // Has to come before DeselectTower, which throws in any state but Normal.
        SetState(State.Normal);
        DeselectTower();
    }

    public void Pause() => SetState(State.Paused);

    /// <summary>
    /// Leads to Normal whatever was going on before the pause: a drag that was paused is not
    /// resumed, and its ghost is removed by SetState.
    /// </summary>
    public void Unpause() => SetState(State.Normal);

    public void GameOver() => SetState(State.GameOver);

    public void SetState(State newState)
    {
        if (newState == state)
            return;
        var previous = state;
        // Time runs again on leaving a stopped state; a step from Paused to GameOver sets it to 1
        // here and back to 0 below.
        if (previous is State.Paused or State.GameOver)
            Clock.timeScale = 1f;
        if ((int)newState is < 0 or > 4)
            throw new ArgumentOutOfRangeException(nameof(newState), newState, "No such state.");
        if (newState is State.Paused or State.GameOver)
        {
            // The cancel runs a nested SetState, so pausing while Building raises stateChanged
            // twice: (Building, Normal), then (Building, Paused), as previous was read beforehand.
            // A drag skips this and keeps its ghost while paused.
            if (previous == State.Building)
                CancelGhostPlacement();
            Clock.timeScale = 0f;
        }
        // A ghost kept through a pause of a drag must not outlive the placement: leaving for Normal
        // or GameOver by any road other than a cancel clears it.
        if (newState is State.Normal or State.GameOver && m_CurrentTower is not null)
            RemoveGhost();
        // Set before the event, so listeners that read state or call back into this class see the
        // new value.
        state = newState;
        stateChanged?.Invoke(previous, newState);
    }

    // Building.

    public void TryPlaceTower(PointerInfo pointerInfo)
    {
        var pointer = WrapPointer(pointerInfo);
        if (!pointer.overUI)
            BuyTower(pointer);
    }

    public void TryMoveGhost(PointerInfo pointerInfo, bool hideWhenInvalid = true)
    {
        if (m_CurrentTower is null)
            throw new InvalidOperationException("Trying to move the tower ghost when we don't have one");
        var pointer = WrapPointer(pointerInfo);
        if (pointer.overUI && hideWhenInvalid)
        {
            // Only the ghost's visibility changes here; the area and cell of its last move stay
            // recorded.
            m_CurrentTower.Hide();
            return;
        }
        MoveGhost(pointer, hideWhenInvalid);
    }

    public void MoveGhost(UIPointer pointer, bool hideWhenInvalid = true)
    {
        if (m_CurrentTower is null || !isBuilding)
            throw new InvalidOperationException(
                "Trying to position a tower ghost while the UI is not currently in the building state.");
        // Fills in pointer.raycast, replacing whatever the caller left there. It stays null over
        // the interface, so with hideWhenInvalid false such a pointer goes on to the open-ground
        // cast.
        PlacementAreaRaycast(ref pointer);
        if (pointer.raycast is { } hit)
            MoveGhostWithRaycastHit(hit);
        else
            MoveGhostOntoWorld(pointer.ray, hideWhenInvalid);
    }

    public void MoveGhostToCenter()
    {
        if (state != State.Building)
            throw new InvalidOperationException("Trying to move ghost when not in Build Mode");
        // The middle of the view in pixels, for example (960, 540) for a camera of 1920 by 1080. A
        // miss passes false below, so the ghost is not hidden for lack of an area.
        var ray = m_Camera.ScreenPointToRay(new Vector2(m_Camera.pixelWidth * 0.5f, m_Camera.pixelHeight * 0.5f));
        if (Physics.SphereCast(ray, sphereCastRadius, out var hit, float.PositiveInfinity, placementAreaMask))
            MoveGhostWithRaycastHit(hit);
        else
            MoveGhostOntoWorld(ray, false);
    }

    public void BuyTower()
    {
        if (!isBuilding)
            throw new InvalidOperationException("Trying to buy towers when not in Build Mode");
        // There is no pointer here, so the purchase is for the cell recorded by the last move. The
        // fit is tested before TryPurchase so that no money goes on a blocked cell.
        if (m_CurrentTower is null || !IsGhostAtValidPosition())
            return;
        if (LevelManager.instance.currency.TryPurchase(m_CurrentTower.controller.purchaseCost))
            PlaceTower();
    }

    /// <summary>
    /// Buys at the pointer. The money is taken only once the tower really fits where the pointer
    /// is, so a click on a taken or outside spot keeps both the money and the ghost.
    /// </summary>
    public void BuyTower(UIPointer pointer)
    {
        if (!isBuilding)
            throw new InvalidOperationException("Trying to buy towers when not in a Build Mode");
        if (m_CurrentTower is null || !IsGhostAtValidPosition())
            return;
        PlacementAreaRaycast(ref pointer);
        // A pointer that meets no placement collider ends the whole placement, with nothing paid.
        if (pointer.raycast is not { } hit || !EngineObject.IsAlive(hit.collider))
        {
            CancelGhostPlacement();
            return;
        }
        // Brings the recorded area and cell up to the pointer, which may have moved since the
        // earlier check; the fit is then tested again for this new cell before paying.
        MoveGhost(pointer, true);
        if (m_CurrentArea is null || m_CurrentArea.Fits(m_GridPosition, m_CurrentTower.controller.dimensions) != TowerFitStatus.Fits)
            return;
        if (!LevelManager.instance.currency.TryPurchase(m_CurrentTower.controller.purchaseCost))
            return;
        CreateAndPlace();
    }

    /// <summary>
    /// Takes no money: BuyTower pays first and then calls this. It throws on a cell that doesn't
    /// fit, so callers check the position beforehand.
    /// </summary>
    public void PlaceTower()
    {
        if (!isBuilding)
            throw new InvalidOperationException("Trying to place tower when not in a Build Mode");
        if (!IsGhostAtValidPosition())
            throw new InvalidOperationException("Trying to place tower on an invalid area");
        if (m_CurrentArea is null)
            return;
        CreateAndPlace();
    }

    /// <summary>
    /// Moves and places in one step without checking or taking the price; if the tower doesn't fit,
    /// the ghost simply stays at the new spot.
    /// </summary>
    public void PlaceGhost(UIPointer pointer)
    {
        if (m_CurrentTower is null || !isBuilding)
            throw new InvalidOperationException(
                "Trying to position a tower ghost while the UI is not currently in a building state.");
        MoveGhost(pointer, true);
        if (m_CurrentArea is not null &&
            m_CurrentArea.Fits(m_GridPosition, m_CurrentTower.controller.dimensions) == TowerFitStatus.Fits)
            CreateAndPlace();
    }

    public bool IsGhostAtValidPosition()
    {
        if (!isBuilding)
            throw new InvalidOperationException("Trying to check ghost position when not in a build mode");
        if (m_CurrentTower is null || m_CurrentArea is null)
            return false;
        return m_CurrentArea.Fits(m_GridPosition, m_CurrentTower.controller.dimensions) == TowerFitStatus.Fits;
    }

    /// <summary>
    /// Checks the price only, and only while the ghost is over an area; whether the tower fits is
    /// left to IsGhostAtValidPosition.
    /// </summary>
    public bool IsValidPurchase()
    {
        if (!isBuilding)
            throw new InvalidOperationException("Trying to check ghost position when not in a build mode");
        if (m_CurrentTower is null || m_CurrentArea is null)
            return false;
        return LevelManager.instance.currency.CanAfford(m_CurrentTower.controller.purchaseCost);
    }

    public Vector3 GetGhostPosition()
    {
        if (!isBuilding)
            throw new InvalidOperationException("Trying to get ghost position when not in a Build Mode");
        if (m_CurrentTower is null)
            throw new InvalidOperationException("Trying to get ghost position for an object that does not exist");
        return m_CurrentTower.transform.position;
    }

    public bool IsPointerOverGhost(PointerInfo pointerInfo)
    {
        if (state != State.Building)
            throw new InvalidOperationException("Trying to tap on ghost tower when not in Build Mode");
        var pointer = WrapPointer(pointerInfo);
        var ghostCollider = m_CurrentTower?.ghostCollider;
        // Tests the ghost's collider alone, so scenery or towers in front of it do not block the
        // tap.
        return ghostCollider is not null && ghostCollider.Raycast(pointer.ray, out _);
    }

    // Selection.

    public void TrySelectTower(PointerInfo pointerInfo)
    {
        if (state != State.Normal)
            throw new InvalidOperationException("Trying to select towers outside of Normal state");
        var pointer = WrapPointer(pointerInfo);
        if (pointer.overUI)
            return;
        // A ray that hits nothing, or a collider without a Tower on its own object, leaves the
        // current selection as it was.
        if (Physics.Raycast(pointer.ray, out var hit, float.PositiveInfinity, towerSelectionLayer) &&
            hit.collider.sceneObject.TryGetComponent<Tower>(out var tower))
            SelectTower(tower);
    }

    public void SelectTower(Tower tower)
    {
        if (state != State.Normal)
            throw new InvalidOperationException("Trying to select whilst not in a normal state");
        // Detaches the removal handler from the old tower first, so picking the same tower again
        // still leaves a single subscription.
        DeselectTower();
        currentSelectedTower = tower;
        if (EngineObject.IsAlive(tower))
            tower.removed += m_TowerRemoved;
        radiusVisualizerController?.SetupRadiusVisualizers(tower, null);
        selectionChanged?.Invoke(tower);
    }

    public void DeselectTower()
    {
        if (state != State.Normal)
            throw new InvalidOperationException("Trying to deselect tower whilst not in Normal state");
        // Compares with null instead of asking whether the tower is alive, so the handler is also
        // taken off a tower already destroyed.
        if (currentSelectedTower is not null)
            currentSelectedTower.removed -= m_TowerRemoved;
        currentSelectedTower = null;
        selectionChanged?.Invoke(null);
    }

    public void UpgradeSelectedTower()
    {
        if (state != State.Normal)
            throw new InvalidOperationException("Trying to upgrade whilst not in Normal state");
        if (!isTowerSelected)
            throw new InvalidOperationException("Selected Tower is null");
        var tower = currentSelectedTower;
        if (tower.isAtMaxLevel)
            return;
        // An upgrade that can't be paid for changes nothing on the tower, yet the panel still
        // closes and the selection is dropped; only a tower at its top level returns early and
        // stays selected.
        if (LevelManager.instance.currency.TryPurchase(tower.GetCostForNextLevel()))
        {
            tower.UpgradeTower();
            towerUpgraded?.Invoke(tower);
        }
        towerUI?.Hide();
        DeselectTower();
    }

    public void SellSelectedTower()
    {
        if (state != State.Normal)
            throw new InvalidOperationException("Trying to sell tower whilst not in Normal state");
        if (!isTowerSelected)
            throw new InvalidOperationException("Selected Tower is null");
        // Held in a local because a removal event during the sale would clear currentSelectedTower
        // before towerSold is raised.
        var tower = currentSelectedTower;
        var value = tower.GetSellLevel();
        // A value below 1 means no sale: with 0 the tower stays standing and is only deselected.
        if (value >= 1 && LevelManager.instanceExists)
        {
            LevelManager.instance.currency.AddCurrency(value);
            tower.Sell();
            towerSold?.Invoke(tower);
        }
        DeselectTower();
    }

    public void SetupRadiusVisualizer(Tower tower, Transform ghost = null) =>
        radiusVisualizerController?.SetupRadiusVisualizers(tower, ghost);

    public void HideRadiusVisualizer() => radiusVisualizerController?.HideRadiusVisualizers();

    // Ghost movement.

    protected virtual void MoveGhostWithRaycastHit(RaycastHit hit)
    {
        m_CurrentArea = hit.collider.sceneObject.GetComponent<IPlacementArea>();
        if (m_CurrentArea is null)
        {
            Log.Error("There is not an IPlacementArea attached to the collider found on the m_PlacementAreaMask");
            return;
        }
        var dimensions = m_CurrentTower.controller.dimensions;
        m_GridPosition = m_CurrentArea.WorldToGrid(hit.point, dimensions);
        var fits = m_CurrentArea.Fits(m_GridPosition, dimensions);
        m_CurrentTower.Show();
        // IsValidPurchase needs m_CurrentArea, which was set above. A free cell with too little
        // money still gives false, so the ghost snaps to the cell but is shown as invalid.
        m_GhostPlacementPossible = fits == TowerFitStatus.Fits && IsValidPurchase();
        m_CurrentTower.Move(m_CurrentArea.GridToWorld(m_GridPosition, dimensions), m_CurrentArea.transform.rotation,
            m_GhostPlacementPossible);
    }

    protected virtual void MoveGhostOntoWorld(Ray ray, bool hideWhenInvalid)
    {
        // Without an area, IsGhostAtValidPosition returns false, which is what stops a purchase on
        // open ground.
        m_CurrentArea = null;
        if (hideWhenInvalid)
        {
            m_CurrentTower.Hide();
            return;
        }
        // If no surface is found either, the ghost keeps its last position and visibility.
        if (!Physics.SphereCast(ray, sphereCastRadius, out var hit, float.PositiveInfinity, ghostWorldPlacementMask))
            return;
        m_CurrentTower.Show();
        m_CurrentTower.Move(hit.point, hit.collider.transform.rotation, false);
    }

    /// <summary>
    /// Rechecks a resting ghost when the money changes, since no pointer movement may follow to
    /// refresh its look. Off an area there is no cell to check, so nothing happens.
    /// </summary>
    protected virtual void OnCurrencyChanged()
    {
        if (!isBuilding || m_CurrentTower is null || m_CurrentArea is null)
            return;
        var dimensions = m_CurrentTower.controller.dimensions;
        var valid = m_CurrentArea.Fits(m_GridPosition, dimensions) == TowerFitStatus.Fits && IsValidPurchase();
        m_CurrentTower.Move(m_CurrentArea.GridToWorld(m_GridPosition, dimensions), m_CurrentArea.transform.rotation, valid);
        // Announces only the step from invalid to valid. For a price of 10 on a free cell, going
        // from 8 to 12 raises the event once; a later rise to 14 finds the flag already set and
        // stays silent.
        if (valid && !m_GhostPlacementPossible && ghostBecameValid is not null)
        {
            m_GhostPlacementPossible = true;
            ghostBecameValid();
        }
    }

    void OnTowerDied(DamageableBehaviour removedTower)
    {
        if (towerUI is not null)
            towerUI.enabled = false;
        radiusVisualizerController?.HideRadiusVisualizers();
        if (state == State.Normal)
        {
            DeselectTower();
            return;
        }
        // A selection kept into a placement can die under it; the deselection's guard would throw
        // inside the damage that killed it, so the selection is let go here instead.
        currentSelectedTower.removed -= m_TowerRemoved;
        currentSelectedTower = null;
        selectionChanged?.Invoke(null);
    }

    // Helpers.

    void SetUpGhostTower(Tower towerToBuild)
    {
        if (towerToBuild is null)
            throw new ArgumentNullException(nameof(towerToBuild));
        if (m_CurrentTower is not null)
            RemoveGhost();
        // The ghost starts hidden because it has no position yet; the first successful move shows
        // it.
        m_CurrentTower = EngineObject.Instantiate(towerToBuild.towerGhostPrefab);
        m_CurrentTower.Initialize(towerToBuild);
        m_CurrentTower.Hide();
        buildInfoUI?.Show(towerToBuild);
    }

    /// <summary>The rings go back to their pool before the ghost goes, so the pool never keeps destroyed rings.</summary>
    void RemoveGhost()
    {
        buildInfoUI?.Hide();
        radiusVisualizerController?.HideRadiusVisualizers();
        if (m_CurrentTower is not null)
            Destroy(m_CurrentTower.sceneObject);
        m_CurrentTower = null;
        m_CurrentArea = null;
        m_GhostPlacementPossible = false;
    }

    void CreateAndPlace()
    {
        var tower = EngineObject.Instantiate(m_CurrentTower.controller);
        // Must precede the cancel, which clears m_CurrentArea and destroys the ghost that supplied
        // the tower to copy.
        tower.Initialize(m_CurrentArea, m_GridPosition);
        CancelGhostPlacement();
        // Raised after the cancel, when the state is Normal again, so a listener may select the
        // new tower straight away.
        towerPlaced?.Invoke(tower);
    }

    /// <summary>
    /// Leaves raycast null both over the interface and on a miss, so callers need only the one
    /// test. The pointer is passed by reference so that they receive the result.
    /// </summary>
    void PlacementAreaRaycast(ref UIPointer pointer)
    {
        pointer.raycast = null;
        if (pointer.overUI)
            return;
        if (Physics.Raycast(pointer.ray, out var hit, float.PositiveInfinity, placementAreaMask))
            pointer.raycast = hit;
    }

    UIPointer WrapPointer(PointerInfo pointerInfo)
    {
        // The interface tracks each touch, mouse button and the cursor under its own id, so the
        // overlap test has to ask with the id matching this input. Any other kind, null included,
        // throws.
        var id = pointerInfo switch
        {
            TouchInfo touch => touch.touchId,
            MouseButtonInfo button => InterfacePointer.MouseButtonId(button.mouseButtonId),
            MouseCursorInfo => InterfacePointer.k_MouseCursor,
            _ => throw new ArgumentException("Passed pointerInfo is not a TouchInfo or MouseCursorInfo", nameof(pointerInfo)),
        };
        return new UIPointer
        {
            pointer = pointerInfo,
            ray = m_Camera.ScreenPointToRay(pointerInfo.currentPosition),
            overUI = InterfacePointer.IsPointerOverElement(id),
        };
    }
}
