using Bastionfall.Engine;

namespace TowerDefense.Nodes;

/// <summary>Decides which node a path continues to; sits on a node's scene object.</summary>
public abstract class NodeSelector : Behaviour
{
    /// <summary>The possible next nodes.</summary>
    public List<Node> linkedNodes = new();

    /// <summary>The next node, or null to end the path.</summary>
    public abstract Node GetNextNode();
}
