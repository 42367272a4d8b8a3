using ActionGameFramework.Health;
using Bastionfall.Engine;
using Core.Health;
using Core.Utilities;
using TowerDefense.Nodes;

namespace TowerDefense.Agents;

/// <summary>
/// Turns the end of an agent's path into an attack on the home base there: a short charge, then
/// the damage of the agent's <see cref="Damager"/>, then the agent leaves play without dying.
/// </summary>
public class HomeBaseAttacker : Behaviour
{
    /// <summary>Seconds the agent charges before it hits the base.</summary>
    public float homeBaseAttackChargeTime = 0.5f;

    protected Timer m_HomeBaseAttackTimer;
    protected bool m_IsChargingHomeBaseAttack;
    protected DamageableBehaviour m_FinalDestinationDamageableBehaviour;

    readonly Action<Node> m_OnDestinationReached;
    readonly Action<DamageableBehaviour> m_OnDied;
    readonly Action<DamageableBehaviour> m_OnRemoved;

    public HomeBaseAttacker()
    {
        m_OnDestinationReached = OnDestinationReached;
        m_OnDied = OnDied;
        m_OnRemoved = OnRemoved;
    }

    /// <summary>The agent on the same scene object.</summary>
    public Agent agent { get; protected set; }

    public bool isChargingHomeBaseAttack => m_IsChargingHomeBaseAttack;

    /// <summary>The damageable the charge is aimed at: the one on the last node reached.</summary>
    public DamageableBehaviour target => m_FinalDestinationDamageableBehaviour;

    protected override void OnCreate()
    {
        base.OnCreate();
        agent = GetComponent<Agent>();
        if (agent is null)
            throw new InvalidOperationException($"The home-base attacker on '{name}' needs an Agent on the same scene object.");
        // Kept through pooling: the agent object lives on between spawns.
        agent.destinationReached += m_OnDestinationReached;
        agent.died += m_OnDied;
        agent.removed += m_OnRemoved;
        // Made with the agent rather than at its first arrival: a pooled crowd arriving for the
        // first time would otherwise allocate a timer per copy long after warm-up.
        m_HomeBaseAttackTimer ??= new Timer(homeBaseAttackChargeTime, AttackHomeBase);
        // PERF: a walking crowd has nothing to charge; the step sleeps until an arrival.
        frameStepIdle = true;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (!IsAlive(agent))
            return;
        agent.destinationReached -= m_OnDestinationReached;
        agent.died -= m_OnDied;
        agent.removed -= m_OnRemoved;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (m_IsChargingHomeBaseAttack)
            m_HomeBaseAttackTimer.Tick(Clock.deltaTime);
        else
            frameStepIdle = true;
    }

    /// <summary>The path ended at <paramref name="node"/>: charge at the damageable standing there.</summary>
    protected virtual void OnDestinationReached(Node node)
    {
        m_FinalDestinationDamageableBehaviour = node.GetComponent<DamageableBehaviour>();
        if (m_FinalDestinationDamageableBehaviour is null)
            Log.Error($"[LEVEL] The path of '{name}' ends at node '{node.name}', which has no home base to attack");
        // The charge time may have been set after creation.
        m_HomeBaseAttackTimer.SetTime(homeBaseAttackChargeTime);
        m_HomeBaseAttackTimer.Reset();
        m_IsChargingHomeBaseAttack = true;
        frameStepIdle = false;
    }

    /// <summary>A killed agent never hits the base.</summary>
    protected virtual void OnDied(DamageableBehaviour damageable) => m_IsChargingHomeBaseAttack = false;

    // An agent taken out of play mid-charge must not bring the charge into its next life.
    void OnRemoved(DamageableBehaviour damageable) => m_IsChargingHomeBaseAttack = false;

    /// <summary>The charge is over: hit the base (when there is a damager and a base), then leave play.</summary>
    protected virtual void AttackHomeBase()
    {
        m_IsChargingHomeBaseAttack = false;
        var damager = GetComponent<Damager>();
        if (damager is not null && IsAlive(m_FinalDestinationDamageableBehaviour))
            m_FinalDestinationDamageableBehaviour.TakeDamage(damager.damage, transform.position,
                agent.configuration.alignmentProvider);
        agent.Remove();
    }
}
