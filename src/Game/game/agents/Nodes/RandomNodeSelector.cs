using Core.Utilities;

namespace TowerDefense.Nodes;

/// <summary>Chooses among the linked nodes in proportion to their weights.</summary>
public class RandomNodeSelector : NodeSelector
{
    /// <summary>The linked nodes' weights summed when the component is created.</summary>
    protected int m_WeightSum;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_WeightSum = 0;
        if (linkedNodes is null)
            return;
        foreach (var node in linkedNodes)
            m_WeightSum += node.weight;
    }

    /// <summary>A node chosen by weight; an empty list is a setup error ("WeightSum should be a positive value").</summary>
    public override Node GetNextNode()
    {
        if (linkedNodes is null)
            return null;
        return linkedNodes.WeightedSelection(m_WeightSum, static node => node.weight);
    }
}
