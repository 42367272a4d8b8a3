using Core.Utilities;

namespace TowerDefense.Nodes;

/// <summary>Hands the linked nodes out in rotation; the first request gets the second entry.</summary>
public class FixedNodeSelector : NodeSelector
{
    protected int m_NodeIndex;

    public override Node GetNextNode()
    {
        if (linkedNodes is null || !linkedNodes.Next(ref m_NodeIndex, true))
            return null;
        return linkedNodes[m_NodeIndex];
    }
}
