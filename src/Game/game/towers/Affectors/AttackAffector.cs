using Bastionfall.Engine;
using TowerDefense.Targetting;
using TowerDefense.Towers;

namespace TowerDefense.Affectors;

/// <summary>
/// The part of a tower level that attacks what its targetter tracks, through the launcher on the
/// same object. For now it only names its range sensor and reach circle; the attack loop is yet to come.
/// </summary>
public class AttackAffector : Affector, ITowerRadiusProvider
{
    /// <summary>Range sensor and aiming head.</summary>
    public Targetter towerTargetter;

    /// <summary>Colour of the reach circle.</summary>
    public Color radiusEffectColor;

    public virtual float effectRadius => towerTargetter.effectRadius;

    public virtual Color effectColor => radiusEffectColor;

    public virtual Targetter targetter => towerTargetter;
}
