using System.Numerics;
using Bastionfall.Engine;
using Core.Health;
using Core.Utilities;

namespace TowerDefense.Agents;

/// <summary>
/// The slows on one agent. Every application adds its factor; the strongest (smallest) one sets
/// the navigation speed, and slows never multiply. The last removal, or the agent leaving play,
/// restores the speed and takes this component away; the next slow adds one again (the engine
/// hands back a destroyed slower, so slowing allocates nothing once the level has warmed up).
/// </summary>
public class AgentSlower : AgentEffect, IReusableComponent
{
    protected SceneObject m_SlowFx;

    /// <summary>One entry per application, duplicates included.</summary>
    protected List<float> m_CurrentEffects = new();

    // PERF: one delegate for every subscription, so applying a slow allocates nothing.
    readonly Action<DamageableBehaviour> m_OnRemoved;

    bool m_Ended;

    public AgentSlower() => m_OnRemoved = OnRemoved;

    /// <summary>
    /// True once this slower has restored its agent and is waiting to be destroyed at the end of the
    /// frame. A slow arriving in that window belongs on a fresh component.
    /// </summary>
    public bool hasEnded => m_Ended;

    /// <summary>
    /// Applies one slow. The effect copy is made on the first call that brings a template; later
    /// calls keep it.
    /// </summary>
    public void Initialize(float slowFactor, SceneObject slowfxPrefab, Vector3 position, float scale)
    {
        LazyLoad();
        m_CurrentEffects.Add(slowFactor);
        ApplyStrongest();

        if (m_SlowFx is null && slowfxPrefab is not null)
        {
            m_SlowFx = Poolable.TryGetPoolable(slowfxPrefab);
            var fx = m_SlowFx.transform;
            fx.SetParent(m_Agent.transform, true);
            fx.localPosition = position;
            fx.localScale *= scale;
        }

        m_Agent.removed += m_OnRemoved;
    }

    /// <summary>
    /// Takes one application of <paramref name="slowFactor"/> away. The strongest of the slows that
    /// remain applies at once, so walking out of a strong slow into a weak one speeds the agent up;
    /// the last one gone restores full speed.
    /// </summary>
    public void RemoveSlow(float slowFactor)
    {
        if (m_Agent is not null)
            m_Agent.removed -= m_OnRemoved;
        m_CurrentEffects.Remove(slowFactor);
        if (m_CurrentEffects.Count == 0)
            ResetAgent();
        else if (IsAlive(m_Agent))
            ApplyStrongest();
    }

    /// <summary>The smallest factor sets the speed; slows do not multiply.</summary>
    void ApplyStrongest()
    {
        var strongest = m_CurrentEffects[0];
        for (var i = 1; i < m_CurrentEffects.Count; i++)
            strongest = FloatMath.Min(strongest, m_CurrentEffects[i]);
        m_Agent.navMeshNavMeshAgent.speed = strongest * m_Agent.originalMovementSpeed;
    }

    void OnRemoved(DamageableBehaviour targetable)
    {
        targetable.removed -= m_OnRemoved;
        ResetAgent();
    }

    /// <summary>Full speed again, the effect back to its pool, and this component on its way out.</summary>
    void ResetAgent()
    {
        m_Ended = true;
        if (IsAlive(m_Agent))
            m_Agent.navMeshNavMeshAgent.speed = m_Agent.originalMovementSpeed;
        if (m_SlowFx is not null)
        {
            Poolable.TryPool(m_SlowFx);
            m_SlowFx.transform.localScale = Vector3.One;
            m_SlowFx = null;
        }
        Destroy(this);
    }

    public virtual void ResetForReuse()
    {
        m_Agent = null;
        m_SlowFx = null;
        m_CurrentEffects.Clear();
        m_Ended = false;
    }

    /// <summary>The slower that takes new slows on <paramref name="agent"/>: one that has not ended, or none.</summary>
    public static AgentSlower Find(Agent agent)
    {
        var obj = agent.sceneObject;
        for (var i = 0; i < obj.componentCount; i++)
        {
            if (obj.GetComponentAt(i) is AgentSlower slower && IsAlive(slower) && !slower.m_Ended)
                return slower;
        }
        return null;
    }
}
