using Bastionfall.Engine;

namespace TowerDefense.Agents;

/// <summary>Base of the effects that live on an agent; finds the agent on its own object.</summary>
public class AgentEffect : Behaviour
{
    protected Agent m_Agent;

    protected override void OnCreate()
    {
        base.OnCreate();
        LazyLoad();
    }

    /// <summary>Looks the agent up the first time it is needed.</summary>
    protected virtual void LazyLoad()
    {
        if (m_Agent is null)
            m_Agent = GetComponent<Agent>();
    }
}
