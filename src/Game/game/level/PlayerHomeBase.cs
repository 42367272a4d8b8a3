using ActionGameFramework.Audio;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Core.Health;
using TowerDefense.Agents;

namespace TowerDefense.Level;

/// <summary>
/// What the player defends: a damageable object at the end of an enemy path. It keeps track of the
/// attackers standing in its trigger volume and plays the charge and hit effects; the damage
/// itself comes from each arriving agent's <see cref="HomeBaseAttacker"/>.
/// </summary>
public class PlayerHomeBase : DamageableBehaviour
{
    /// <summary>Plays while attackers stand in the volume; optional.</summary>
    public ParticleSystem chargePfx;

    /// <summary>A random clip when an attacker enters; optional.</summary>
    public RandomAudioSource chargeSound;

    /// <summary>Plays whenever the base takes damage; optional.</summary>
    public ParticleSystem attackPfx;

    /// <summary>A random clip whenever the base takes damage; optional.</summary>
    public RandomAudioSource attackSound;

    /// <summary>Attackers inside the volume; one entry per entry contact, so duplicates are possible.</summary>
    protected List<Agent> m_CurrentAgentsInside = new();

    // PERF: one delegate for every subscription, so an arriving attacker allocates nothing.
    readonly Action<DamageableBehaviour> m_OnAgentRemoved;
    readonly Action<HealthChangeInfo> m_OnDamaged;

    public PlayerHomeBase()
    {
        m_OnAgentRemoved = OnAgentRemoved;
        m_OnDamaged = OnDamaged;
    }

    /// <summary>The attackers inside the volume now (the live list).</summary>
    public IReadOnlyList<Agent> currentAgentsInside => m_CurrentAgentsInside;

    protected override void OnStart()
    {
        base.OnStart();
        configuration.damaged += m_OnDamaged;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        configuration.damaged -= m_OnDamaged;
    }

    /// <summary>The base was hurt: the hit effect and sound. The change itself is not looked at.</summary>
    protected virtual void OnDamaged(HealthChangeInfo info)
    {
        if (IsAlive(attackPfx))
            attackPfx.Play();
        if (IsAlive(attackSound))
            attackSound.PlayRandomClip();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        var attacker = other.sceneObject.GetComponent<HomeBaseAttacker>();
        if (attacker is null)
            return;
        var agent = attacker.agent;
        m_CurrentAgentsInside.Add(agent);
        agent.removed += m_OnAgentRemoved;
        if (IsAlive(chargePfx))
            chargePfx.Play();
        if (IsAlive(chargeSound))
            chargeSound.PlayRandomClip();
    }

    protected override void OnTriggerExit(Collider other)
    {
        base.OnTriggerExit(other);
        var attacker = other.sceneObject.GetComponent<HomeBaseAttacker>();
        // The removal subscription stays: the agent may still be removed later.
        if (attacker is not null)
            RemoveTarget(attacker.agent);
    }

    /// <summary>Drops one entry of <paramref name="agent"/>; the charge effect stops once nobody is inside.</summary>
    protected void RemoveTarget(Agent agent)
    {
        if (agent is null)
            return;
        m_CurrentAgentsInside.Remove(agent);
        if (m_CurrentAgentsInside.Count == 0 && IsAlive(chargePfx))
            chargePfx.Stop();
    }

    protected void OnAgentRemoved(DamageableBehaviour targetable)
    {
        targetable.removed -= m_OnAgentRemoved;
        RemoveTarget(targetable as Agent);
    }
}
