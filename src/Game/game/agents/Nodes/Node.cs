using System.Numerics;
using Bastionfall.Engine;
using TowerDefense.Agents;
using TowerDefense.MeshCreator;

namespace TowerDefense.Nodes;

/// <summary>
/// A point of the path graph: a trigger volume (a collider on the same object) that sends agents
/// on to the next node its selector picks, and an optional area they aim at inside it.
/// </summary>
public class Node : Behaviour
{
    /// <summary>Where agents aim inside this node; without one they aim at the node's position.</summary>
    public AreaMeshCreator areaMesh;

    /// <summary>This node's weight when a random selector chooses among nodes.</summary>
    public int weight = 1;

    NodeSelector m_Selector;

    /// <summary>The node the path continues to, or null at the end of the path.</summary>
    public Node GetNextNode()
    {
        // PERF: agents ask every frame; look the selector up once it is there.
        if (!IsAlive(m_Selector))
            m_Selector = GetComponent<NodeSelector>();
        return m_Selector?.GetNextNode();
    }

    public Vector3 GetRandomPointInNodeArea() =>
        IsAlive(areaMesh) ? areaMesh.GetRandomPointInside() : transform.position;

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        var agent = other.GetComponent<Agent>();
        if (agent is not null)
            agent.GetNextNode(this);
    }
}
