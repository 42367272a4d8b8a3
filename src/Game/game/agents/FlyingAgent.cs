using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.Navigation;

namespace TowerDefense.Agents;

/// <summary>
/// An agent that, when its way is blocked, walks to where its partial path ends, then leaves the
/// navigation grid and flies straight at its destination, checking now and then whether to go
/// back to navigating.
/// </summary>
public class FlyingAgent : Agent
{
    /// <summary>Seconds between checks while pushing through.</summary>
    [Authored] protected float m_WaitTime = 0.5f;

    /// <summary>Seconds left until the next check.</summary>
    protected float m_CurrentWaitTime;

    // How far below the agent walkable ground may lie for it to land: the gap the grid keeps
    // between agents' centres and the edge of the walkable ground.
    const float k_LandingReach = 0.5f;

    // PERF: one path for every landing check.
    readonly NavPath m_LandingPath = new();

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
            case State.PushingThrough:
                PushingThrough();
                break;
        }
    }

    protected override void OnPartialPathUpdate()
    {
        if (!isPathBlocked)
        {
            state = State.OnCompletePath;
            return;
        }
        if (!isAtDestination)
            return;
        m_NavMeshAgent.enabled = false;
        m_CurrentWaitTime = m_WaitTime;
        state = State.PushingThrough;
    }

    /// <summary>Flies straight at the destination, off the grid; every wait period tests the line.</summary>
    protected virtual void PushingThrough()
    {
        var dt = Clock.deltaTime;
        m_CurrentWaitTime -= dt;

        var t = transform;
        var toDestination = m_Destination - t.position;
        if (toDestination.LengthSquared() > 1e-8f)
            t.rotation = MathUtil.LookRotation(toDestination, Axes.up);
        t.position += t.forward * (m_NavMeshAgent.speed * dt);

        if (m_CurrentWaitTime > 0f)
            return;

        // The line ends at a fixed world point below the origin, not below the agent: a line cut
        // short by blocked ground sends the agent back to navigating, once it can land past the
        // blockage. Landing over the towers would put it back behind them, where it flew from.
        if (NavQuery.Raycast(t.position + Axes.up, new Vector3(0f, -1f, 0f), navMeshMask, out _) && CanLand(t.position))
        {
            m_NavMeshAgent.enabled = true;
            NavigateTo(m_Destination);
            state = isPathBlocked ? State.OnPartialPath : State.OnCompletePath;
        }
        else
        {
            m_CurrentWaitTime = m_WaitTime;
        }
    }

    /// <summary>Walkable ground lies right below, and from there the destination can be walked to.</summary>
    protected bool CanLand(Vector3 position)
    {
        if (!NavQuery.SamplePosition(position, out var ground, k_LandingReach, navMeshMask))
            return false;
        return NavQuery.CalculatePath(ground.position, m_Destination, navMeshMask, m_LandingPath) &&
               m_LandingPath.status == NavPathStatus.Complete;
    }
}
