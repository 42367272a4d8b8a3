using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Core.Utilities;

namespace TowerDefense.Effects;

/// <summary>
/// A pooled effect whose particle systems and trails are switched off while it waits in the pool.
/// Only the parts the template had switched on are ever touched.
/// </summary>
public class PoolableEffect : Poolable
{
    readonly List<ParticleSystem> m_Systems = new();
    readonly List<TrailRenderer> m_Trails = new();
    bool m_EffectsEnabled = true;

    // PERF: shared scratch lists, so the search made for each new copy allocates nothing.
    static readonly List<ParticleSystem> s_FoundSystems = new();
    static readonly List<TrailRenderer> s_FoundTrails = new();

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
