using System.Numerics;
using ActionGameFramework.Health;
using Core.Utilities;
using TowerDefense.Level;
using TowerDefense.Towers.Placement;
using TowerDefense.UI.HUD;

namespace TowerDefense.Towers;

/// <summary>
/// A tower the player built on a placement area. It can be hurt and destroyed like any target, and
/// it has an ordered list of levels of which one is live at a time as a child object. Money never
/// passes through here: the build state machine asks for costs and sell values and pays itself.
/// </summary>
public class Tower : Targetable
{
    /// <summary>Level templates; index 0 is the one built. At least one.</summary>
    public TowerLevel[] levels = Array.Empty<TowerLevel>();

    /// <summary>Display name, and the tower's key in the tower library.</summary>
    public string towerName;

    /// <summary>Footprint in grid cells.</summary>
    public IntVector2 dimensions;

    /// <summary>Layers on which the affectors look for enemies.</summary>
    public int enemyLayerMask;

    bool m_Removed;

    /// <summary>Index into <see cref="levels"/> of the live level.</summary>
    public int currentLevel { get; protected set; }

    /// <summary>The live level object, a child of the tower; none before <see cref="Initialize"/>.</summary>
    public TowerLevel currentTowerLevel { get; protected set; }

    public IntVector2 gridPosition { get; private set; }

    public IPlacementArea placementArea { get; private set; }

    public bool isAtMaxLevel => levels.Length == currentLevel + 1;

    /// <summary>The live level's ghost; on a template, level 0's.</summary>
    public TowerPlacementGhost towerGhostPrefab => levels[currentLevel].towerGhostPrefab;

    public int purchaseCost => levels[0].levelData.cost;

    /// <summary>Places the tower on <paramref name="targetArea"/> (when given), takes its cells and brings it to level 0.</summary>
    public virtual void Initialize(IPlacementArea targetArea, IntVector2 destination)
    {
        // The estimate sees the move at the next step, as it would have had it never slept.
        physicsStepIdle = false;
        gridPosition = destination;
        placementArea = targetArea;
        if (targetArea is not null)
        {
            transform.position = targetArea.GridToWorld(destination, dimensions);
            transform.rotation = targetArea.transform.rotation;
            targetArea.Occupy(destination, dimensions);
        }
        SetLevel(0);
        if (LevelManager.instanceExists)
            LevelManager.instance.levelStateChanged += OnLevelStateChanged;
    }

    /// <summary>−1 at the last level, otherwise the next level's price.</summary>
    public int GetCostForNextLevel() => isAtMaxLevel ? -1 : levels[currentLevel + 1].levelData.cost;

    public virtual bool UpgradeTower()
    {
        if (isAtMaxLevel)
            return false;
        SetLevel(currentLevel + 1);
        return true;
    }

    public virtual bool DowngradeTower()
    {
        if (currentLevel == 0)
            return false;
        SetLevel(currentLevel - 1);
        return true;
    }

    /// <summary>
    /// Moves to any valid level, lower or equal ones included, but never from the last level: a tower
    /// at its top refuses every request.
    /// </summary>
    public virtual bool UpgradeTowerToLevel(int level)
    {
        if (level < 0 || isAtMaxLevel || level >= levels.Length)
            return false;
        SetLevel(level);
        return true;
    }

    public int GetSellLevel() => GetSellLevel(currentLevel);

    /// <summary>
    /// During the build phase everything paid up to <paramref name="level"/> comes back; once waves
    /// have begun, the live level's sell value, whatever level is asked about.
    /// </summary>
    public int GetSellLevel(int level)
    {
        if (RequireLevelManager().levelState != LevelState.Building)
            return levels[currentLevel].levelData.sell;
        if (level < 0)
            return 0;
        if (level >= levels.Length)
            throw new ArgumentOutOfRangeException(nameof(level), level,
                $"The tower '{towerName}' has {levels.Length} levels.");
        var refund = 0;
        for (var i = 0; i <= level; i++)
            refund += levels[i].levelData.cost;
        return refund;
    }

    /// <summary>Takes the tower out of play; the caller pays the sell value.</summary>
    public void Sell() => Remove();

    /// <summary>Out of play: listeners let go, the cells are freed and the object goes. Only the first call counts.</summary>
    // PERF: a placed tower stands still, so its velocity estimate stays zero step after step; it
    // sleeps once a whole step went by without a move, until it is placed again.
    protected override void OnPhysicsStep()
    {
        base.OnPhysicsStep();
        if (velocity == Vector3.Zero)
            physicsStepIdle = true;
    }

    public override void Remove()
    {
        if (m_Removed)
            return;
        m_Removed = true;
        base.Remove();
        placementArea?.Clear(gridPosition, dimensions);
        Destroy(sceneObject);
    }

    /// <summary>Dies through the ordinary death path: its whole health as damage with no alignment.</summary>
    public void KillTower() => Kill();

    /// <summary>
    /// Sets the maximum from the live level. Level 0 is at full health; other levels keep the share
    /// of health the tower had, rounded down.
    /// </summary>
    public virtual void ScaleHealth()
    {
        var max = (float)currentTowerLevel.levelData.maxHealth;
        if (currentLevel == 0)
        {
            configuration.SetMaxHealth(max);
            configuration.SetHealth(max);
            return;
        }
        var share = configuration.normalisedHealth;
        configuration.SetMaxHealth(max);
        configuration.SetHealth(FloatMath.Floor(share * max));
    }

    /// <summary>Affectors run exactly while waves do.</summary>
    public virtual void OnLevelStateChanged(LevelState previous, LevelState current) =>
        currentTowerLevel.SetAffectorState(IsWaveRunning(current));

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (LevelManager.instanceExists)
            LevelManager.instance.levelStateChanged -= OnLevelStateChanged;
    }

    /// <summary>Every level change comes here. Per-level state starts fresh with the new level object.</summary>
    void SetLevel(int level)
    {
        if (level < 0 || level >= levels.Length)
            return;
        currentLevel = level;
        if (IsAlive(currentTowerLevel))
            Destroy(currentTowerLevel.sceneObject);

        currentTowerLevel = Instantiate(levels[currentLevel], transform);
        currentTowerLevel.Initialize(this, enemyLayerMask, configuration.alignmentProvider);
        ScaleHealth();
        currentTowerLevel.SetAffectorState(IsWaveRunning(RequireLevelManager().levelState));
    }

    static bool IsWaveRunning(LevelState state) => state is LevelState.SpawningEnemies or LevelState.AllEnemiesSpawned;

    LevelManager RequireLevelManager()
    {
        if (!LevelManager.instanceExists)
            throw new InvalidOperationException($"The tower '{towerName}' needs a level manager in the scene.");
        return LevelManager.instance;
    }
}
