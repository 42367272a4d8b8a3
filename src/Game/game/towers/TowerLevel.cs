using Bastionfall.Engine;
using Core.Health;
using TowerDefense.Affectors;
using TowerDefense.Towers.Data;
using TowerDefense.UI.HUD;

namespace TowerDefense.Towers;

/// <summary>
/// The root of one tower level's template. A tower keeps exactly one live copy as its child; it
/// carries the level's working parts (affectors with their targetters and launchers) and is thrown
/// away whole when the tower changes level.
/// </summary>
public class TowerLevel : Behaviour
{
    /// <summary>Shown while the player places this tower.</summary>
    public TowerPlacementGhost towerGhostPrefab;

    /// <summary>Played once as a child of the level when it first runs; optional.</summary>
    public SceneObject buildEffectPrefab;

    public TowerLevelData levelData;

    protected Tower m_ParentTower;

    // Not authored: a copy looks its own parts up rather than sharing the template's.
    protected Affector[] m_Affectors;

    /// <summary>The enemy layers handed down by the tower.</summary>
    public int mask { get; protected set; }

    public int cost => levelData.cost;

    public int sell => levelData.sell;

    public int maxHealth => levelData.maxHealth;

    public int startingHealth => levelData.startingHealth;

    public string description => levelData.description;

    public string upgradeDescription => levelData.upgradeDescription;

    /// <summary>
    /// Every affector on the level object and below, skipping inactive objects, in hierarchy order.
    /// Looked up on the first read and kept.
    /// </summary>
    public Affector[] Affectors => m_Affectors ??= sceneObject.GetComponentsInChildren<Affector>();

    /// <summary>Hands the tower's enemy layers and alignment to every affector, then takes the tower as owner.</summary>
    public virtual void Initialize(Tower tower, int enemyMask, IAlignmentProvider alignment)
    {
        mask = enemyMask;
        foreach (var affector in Affectors)
            affector.Initialize(alignment, mask);
        m_ParentTower = tower;
    }

    /// <summary>Switches every affector on or off; a switched-off one neither fires, slows nor earns.</summary>
    public void SetAffectorState(bool state)
    {
        foreach (var affector in Affectors)
        {
            if (IsAlive(affector))
                affector.enabled = state;
        }
    }

    /// <summary>The affectors whose reach is drawn as a ring, in order; a new list on every call.</summary>
    public List<ITowerRadiusProvider> GetRadiusVisualizers()
    {
        var providers = new List<ITowerRadiusProvider>();
        foreach (var affector in Affectors)
        {
            if (affector is ITowerRadiusProvider provider)
                providers.Add(provider);
        }
        return providers;
    }

    /// <summary>
    /// Damage per second of the level's attacks for the information panel: each attack affector whose
    /// template carries a damager counts its direct and splash damage times its fire rate. Several
    /// firing points and multi-target volleys are not counted.
    /// </summary>
    public float GetTowerDps()
    {
        var dps = 0f;
        foreach (var affector in Affectors)
        {
            if (affector is AttackAffector attack && attack.damagerProjectile is not null)
                dps += attack.GetProjectileDamage() * attack.fireRate;
        }
        return dps;
    }

    public void Kill() => m_ParentTower.Kill();

    protected override void OnStart()
    {
        base.OnStart();
        if (buildEffectPrefab is not null)
            Instantiate(buildEffectPrefab, transform);
    }
}
