using Bastionfall.Engine;

namespace TowerDefense.Towers.Data;

/// <summary>Costs, health and texts of one tower level (a data asset, shared by every copy).</summary>
public class TowerLevelData : Asset
{
    /// <summary>Shown in the tower information panel.</summary>
    public string description;

    /// <summary>Shown on the upgrade button when this level is the next one.</summary>
    public string upgradeDescription;

    /// <summary>Price of building this level from the one below; for level 0, of the tower itself.</summary>
    public int cost;

    /// <summary>Money back when a tower at this level is sold once the build phase is over.</summary>
    public int sell;

    public int maxHealth;

    /// <summary>Kept with the data; the tower starts each level from <see cref="maxHealth"/>.</summary>
    public int startingHealth;

    /// <summary>The picture on level 0's build button.</summary>
    public Asset icon;
}
