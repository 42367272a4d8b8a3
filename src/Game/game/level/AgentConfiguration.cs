using Bastionfall.Engine;

namespace TowerDefense.Level;

/// <summary>An agent type: its name and description for the player and the template waves copy.</summary>
public class AgentConfiguration : Asset
{
    public string agentName = "";
    public string agentDescription = "";

    /// <summary>The template of the agent to create; its root carries the <see cref="TowerDefense.Agents.Agent"/>.</summary>
    public SceneObject agentPrefab;
}
