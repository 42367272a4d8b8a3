using Bastionfall.Engine;
using TowerDefense.Targetting;

namespace TowerDefense.Towers;

/// <summary>A tower part whose reach is drawn as a circle while its tower is selected or placed.</summary>
public interface ITowerRadiusProvider
{
    float effectRadius { get; }

    Color effectColor { get; }

    Targetter targetter { get; }
}
