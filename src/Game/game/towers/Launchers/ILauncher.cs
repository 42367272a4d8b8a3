using ActionGameFramework.Health;
using Bastionfall.Engine;

namespace TowerDefense.Towers;

/// <summary>Turns an order to attack into a moving attack.</summary>
public interface ILauncher
{
    /// <summary>Fires one prepared attack object from one point.</summary>
    void Launch(Targetable enemy, SceneObject attack, Transform firingPoint);

    /// <summary>Takes a copy of the attack template and fires it at one target from a random point.</summary>
    void Launch(Targetable enemy, SceneObject attack, Transform[] firingPoints);

    /// <summary>Fires one copy of the attack template at each target.</summary>
    void Launch(List<Targetable> enemies, SceneObject attack, Transform[] firingPoints);
}
