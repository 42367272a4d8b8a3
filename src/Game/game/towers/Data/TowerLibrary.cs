using Bastionfall.Engine;

namespace TowerDefense.Towers.Data;

/// <summary>The towers the player may build in one level (a data asset, one per playable level).</summary>
public class TowerLibrary : Asset
{
}
