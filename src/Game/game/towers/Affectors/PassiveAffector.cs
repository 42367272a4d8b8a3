using Bastionfall.Engine;
using TowerDefense.Targetting;
using TowerDefense.Towers;

namespace TowerDefense.Affectors;

/// <summary>An affector that acts on what is in its range without attacking, and draws that range as a ring.</summary>
public class PassiveAffector : Affector, ITowerRadiusProvider
{
    /// <summary>Colour of the reach circle.</summary>
    public Color radiusEffectColor;

    /// <summary>The range sensor.</summary>
    public Targetter towerTargetter;

    public float effectRadius => towerTargetter.effectRadius;

    public Color effectColor => radiusEffectColor;

    public Targetter targetter => towerTargetter;
}
