using Core.Health;

namespace TowerDefense.Level;

/// <summary>What the player defends: a damageable object at the end of an enemy path.</summary>
public class PlayerHomeBase : DamageableBehaviour
{
}
