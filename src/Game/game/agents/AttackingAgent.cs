using System.Numerics;
using Core.Health;
using TowerDefense.Affectors;
using TowerDefense.Towers;

namespace TowerDefense.Agents;

/// <summary>
/// An agent that, when towers block its way, stops and attacks the tower nearest to where its
/// way ends, and walks on once that tower is gone. Its weapon is an <see cref="AttackAffector"/>
/// on its own object or below it; the affector's targetter finds the towers, so it sits on a child
/// object that can be moved away from the agent.
/// </summary>
public class AttackingAgent : Agent
{
    protected Tower m_TargetTower;
    protected AttackAffector m_AttackAffector;

    bool m_LookedForAffector;
    readonly Action<DamageableBehaviour> m_OnTargetTowerDestroyed;

    public AttackingAgent() => m_OnTargetTowerDestroyed = OnTargetTowerDestroyed;

    /// <summary>The tower being attacked, or the one in reach that blocks the way; null when none.</summary>
    public Tower targetTower => m_TargetTower;

    public AttackAffector attackAffector => m_AttackAffector;

    protected override void LazyLoad()
    {
        base.LazyLoad();
        if (m_LookedForAffector)
            return;
        m_AttackAffector = GetComponentInChildren<AttackAffector>(includeInactive: true);
        m_LookedForAffector = true;
        // The targetter is moved to where the way ends; on the agent's own object it would drag the agent along.
        if (m_AttackAffector is not null && m_AttackAffector.towerTargetter?.transform == transform)
            throw new InvalidOperationException(
                $"The attacking agent '{name}' needs its attack affector's targetter on a child object, not its own.");
    }

    public override void Initialize()
    {
        base.Initialize();
        if (m_AttackAffector is null)
            return;
        m_AttackAffector.Initialize(configuration.alignmentProvider);
        m_AttackAffector.enabled = false;
    }

    public override void Remove()
    {
        base.Remove();
        if (m_TargetTower is not null)
            m_TargetTower.removed -= m_OnTargetTowerDestroyed;
        if (m_AttackAffector is not null)
            m_AttackAffector.enabled = false;
        m_TargetTower = null;
    }

    /// <summary>The tower the targetter tracks now, if what it tracks is a tower.</summary>
    public Tower GetClosestTower() => m_AttackAffector?.towerTargetter.GetTarget() as Tower;

    /// <summary>The target tower left play (sold, destroyed or removed): let go of it.</summary>
    protected virtual void OnTargetTowerDestroyed(DamageableBehaviour tower)
    {
        if (!ReferenceEquals(tower, m_TargetTower))
            return;
        m_TargetTower.removed -= m_OnTargetTowerDestroyed;
        m_TargetTower = null;
    }

    protected override bool CanSkipQuietSteps() => true;

    protected override void PathUpdate()
    {
        switch (state)
        {
            case State.OnCompletePath:
                OnCompletePathUpdate();
                break;
            case State.OnPartialPath:
                OnPartialPathUpdate();
                break;
            case State.Attacking:
                AttackingUpdate();
                break;
        }
    }

    /// <summary>Looks for a tower near where the blocked way ends, and attacks it once it is in reach.</summary>
    protected override void OnPartialPathUpdate()
    {
        if (!isPathBlocked)
        {
            state = State.OnCompletePath;
            return;
        }
        if (m_AttackAffector is null)
            return;

        var targetter = m_AttackAffector.towerTargetter;
        targetter.transform.position = m_NavMeshAgent.pathEndPosition;

        var closest = GetClosestTower();
        if (closest != m_TargetTower)
        {
            if (m_TargetTower is not null)
                m_TargetTower.removed -= m_OnTargetTowerDestroyed;
            m_TargetTower = closest;
            if (closest is not null)
                closest.removed += m_OnTargetTowerDestroyed;
        }
        if (m_TargetTower is null)
            return;

        if (Vector3.Distance(transform.position, m_TargetTower.transform.position) >= targetter.effectRadius)
            return;
        if (!m_AttackAffector.enabled)
        {
            targetter.transform.position = transform.position;
            m_AttackAffector.enabled = true;
        }
        state = State.Attacking;
        m_NavMeshAgent.isStopped = true;
    }

    /// <summary>Stands and lets the affector fire while the tower stands; then walks on.</summary>
    protected virtual void AttackingUpdate()
    {
        if (IsAlive(m_TargetTower))
            return;
        MoveToNode();
        m_NavMeshAgent.isStopped = false;
        m_AttackAffector.enabled = false;
        state = isPathBlocked ? State.OnPartialPath : State.OnCompletePath;
        m_AttackAffector.towerTargetter.transform.position = transform.position;
    }
}
