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
        // short by blocked ground sends the agent back to navigating.
        if (NavQuery.Raycast(t.position + Axes.up, new Vector3(0f, -1f, 0f), navMeshMask, out _))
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
}
