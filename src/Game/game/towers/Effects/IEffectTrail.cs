using Bastionfall.Engine;

namespace TowerDefense.Effects;

/// <summary>What the pooled effects need of a trail renderer: its enabled flag and clear.</summary>
public interface IEffectTrail
{
    SceneObject sceneObject { get; }

    /// <summary>Whether the trail is drawn.</summary>
    bool enabled { get; set; }

    /// <summary>Forgets every trail point.</summary>
    void Clear();
}
