using System.Globalization;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;
using TowerDefense.Towers;

namespace TowerDefense.UI.HUD;

/// <summary>The text block that describes one level of a tower; any box may be absent.</summary>
public class TowerInfoDisplay : Behaviour
{
    public Label towerName;
    public Label description;
    public Label dps;
    public Label upgradeCost;
    public Label sellPrice;

    public void Show(Tower tower) => Show(tower, tower.currentLevel);

    public void Show(Tower tower, int levelOfTower)
    {
        if (levelOfTower >= tower.levels.Length)
            return;
        var level = IsAlive(tower.currentTowerLevel) && levelOfTower == tower.currentLevel
            ? tower.currentTowerLevel
            : tower.levels[levelOfTower];
        if (towerName is not null)
            towerName.text = tower.towerName;
        if (description is not null)
            description.text = level.description;
        if (dps is not null)
            dps.text = "DPS " + level.GetTowerDps().ToString("0.00", CultureInfo.InvariantCulture);
        if (upgradeCost is not null && levelOfTower + 1 < tower.levels.Length)
            upgradeCost.text = tower.levels[levelOfTower + 1].cost.ToString(CultureInfo.InvariantCulture);
        if (sellPrice is not null)
            sellPrice.text = tower.GetSellLevel(levelOfTower).ToString(CultureInfo.InvariantCulture);
    }
}
