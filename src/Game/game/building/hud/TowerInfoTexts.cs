using System.Globalization;
using Bastionfall.Engine;
using TowerDefense.Towers;

namespace TowerDefense.UI.HUD;

/// <summary>What a tower info display writes for one level of a tower; null where there is nothing to write.</summary>
public readonly struct TowerInfoTexts
{
    public readonly string towerName;
    public readonly string description;
    public readonly string dps;
    public readonly string upgradeCost;
    public readonly string sellPrice;

    TowerInfoTexts(string towerName, string description, string dps, string upgradeCost, string sellPrice)
    {
        this.towerName = towerName;
        this.description = description;
        this.dps = dps;
        this.upgradeCost = upgradeCost;
        this.sellPrice = sellPrice;
    }

    /// <summary>The texts of a level; the damage per second is read from the live level when it is the tower's current one.</summary>
    public static TowerInfoTexts Of(Tower tower, int levelOfTower)
    {
        var level = EngineObject.IsAlive(tower.currentTowerLevel) && levelOfTower == tower.currentLevel
            ? tower.currentTowerLevel
            : tower.levels[levelOfTower];
        var c = CultureInfo.InvariantCulture;
        return new TowerInfoTexts(
            tower.towerName,
            level.description ?? "",
            "DPS " + level.GetTowerDps().ToString("0.00", c),
            levelOfTower + 1 < tower.levels.Length ? tower.levels[levelOfTower + 1].cost.ToString(c) : null,
            tower.GetSellLevel(levelOfTower).ToString(c));
    }
}
