using Bastionfall.Engine;
using Bastionfall.Engine.UI;
using TowerDefense.Towers;

namespace TowerDefense.UI.HUD;

/// <summary>The text block that describes one level of a tower; any box may be absent.</summary>
public class TowerInfoDisplay : Behaviour
{
    public UIText towerName;
    public UIText description;
    public UIText dps;
    public UIText upgradeCost;
    public UIText sellPrice;

    public void Show(Tower tower) => Show(tower, tower.currentLevel);

    public void Show(Tower tower, int levelOfTower)
    {
        if (levelOfTower >= tower.levels.Length)
            return;
        Show(TowerInfoTexts.Of(tower, levelOfTower));
    }

    /// <summary>Texts made before (a sidebar keeps one set per tower); a missing upgrade cost leaves its box as it was.</summary>
    public void Show(in TowerInfoTexts texts)
    {
        Set(towerName, texts.towerName);
        Set(description, texts.description);
        Set(dps, texts.dps);
        Set(upgradeCost, texts.upgradeCost);
        Set(sellPrice, texts.sellPrice);
    }

    static void Set(UIText box, string text)
    {
        if (box is not null && text is not null)
            box.text = text;
    }
}
