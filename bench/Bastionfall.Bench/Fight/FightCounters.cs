using Bastionfall.Engine;
using TowerDefense.Agents;
using TowerDefense.Nodes;

namespace Bastionfall.Bench.Fight;

/// <summary>What happened in a fight, so a run can show that it was busy.</summary>
public static class FightCounters
{
    public static int shots;
    public static int arrivals;

    public static void Reset()
    {
        shots = 0;
        arrivals = 0;
    }
}

/// <summary>On every attack template: counts each copy taken from the pool.</summary>
public sealed class ShotCounter : Behaviour
{
    protected internal override void OnEnable()
    {
        base.OnEnable();
        FightCounters.shots++;
    }
}

/// <summary>
/// On the enemy template, standing in for the home base: an enemy at the end of its path leaves
/// play (and goes back to its pool).
/// </summary>
public sealed class EndOfPath : Behaviour
{
    Agent m_Agent;

    // PERF: one delegate for the copy's whole life.
    readonly Action<Node> m_OnReached;

    public EndOfPath() => m_OnReached = OnReached;

    protected internal override void OnCreate()
    {
        base.OnCreate();
        m_Agent = GetComponent<Agent>();
        m_Agent.destinationReached += m_OnReached;
    }

    void OnReached(Node last)
    {
        FightCounters.arrivals++;
        m_Agent.Remove();
    }
}
