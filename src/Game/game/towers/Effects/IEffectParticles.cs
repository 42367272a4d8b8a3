using Bastionfall.Engine;

namespace TowerDefense.Effects;

/// <summary>
/// What the pooled effects need of a particle system: its emission switch, stop and clear. The
/// engine's particle system is written elsewhere; until it is in, effects talk to this.
/// </summary>
public interface IEffectParticles
{
    SceneObject sceneObject { get; }

    bool emissionEnabled { get; set; }

    /// <summary>Stops emitting; particles already out live out their lifetime.</summary>
    void Stop();

    /// <summary>Removes every live particle.</summary>
    void Clear();
}
