using Bastionfall.Engine;
using Core.Utilities;

namespace TowerDefense.Effects;

/// <summary>
/// A pooled effect whose particle systems and trails are switched off while it waits in the pool.
/// Only the parts the template had switched on are ever touched.
/// </summary>
public class PoolableEffect : Poolable
{
    readonly List<IEffectParticles> m_Systems = new();
    readonly List<IEffectTrail> m_Trails = new();
    bool m_EffectsEnabled = true;

    // PERF: filled once per copy; the collection walks reuse these.
    static readonly List<IEffectParticles> s_FoundSystems = new();
    static readonly List<IEffectTrail> s_FoundTrails = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        GetComponentsInChildren(s_FoundSystems);
        foreach (var system in s_FoundSystems)
        {
            if (system.emissionEnabled && system.sceneObject.activeSelf)
                m_Systems.Add(system);
        }
        s_FoundSystems.Clear();
        GetComponentsInChildren(s_FoundTrails);
        foreach (var trail in s_FoundTrails)
        {
            if (trail.enabled && trail.sceneObject.activeSelf)
                m_Trails.Add(trail);
        }
        s_FoundTrails.Clear();
        TurnOffAllSystems();
    }

    public void TurnOffAllSystems()
    {
        if (!m_EffectsEnabled)
            return;
        SetAll(false);
        m_EffectsEnabled = false;
    }

    public void TurnOnAllSystems()
    {
        if (m_EffectsEnabled)
            return;
        SetAll(true);
        m_EffectsEnabled = true;
    }

    /// <summary>Stops emitting; particles already out live out their lifetime. Trails are left alone.</summary>
    public void StopAll()
    {
        foreach (var system in m_Systems)
            system.Stop();
    }

    public override void Repool()
    {
        base.Repool();
        TurnOffAllSystems();
    }

    void SetAll(bool on)
    {
        foreach (var system in m_Systems)
        {
            system.Clear();
            system.emissionEnabled = on;
        }
        foreach (var trail in m_Trails)
        {
            trail.Clear();
            trail.enabled = on;
        }
    }
}
