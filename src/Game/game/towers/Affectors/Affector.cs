using Bastionfall.Engine;
using Core.Health;

namespace TowerDefense.Affectors;

/// <summary>A working part of a tower level: something the level does to the world.</summary>
public abstract class Affector : Behaviour
{
    /// <summary>Display text set in the tower template.</summary>
    public string description;

    public IAlignmentProvider alignment { get; protected set; }

    public int enemyMask { get; protected set; }

    public virtual void Initialize(IAlignmentProvider affectorAlignment, int mask)
    {
        alignment = affectorAlignment;
        enemyMask = mask;
    }

    public virtual void Initialize(IAlignmentProvider affectorAlignment) => Initialize(affectorAlignment, Layers.AllMask);
}
