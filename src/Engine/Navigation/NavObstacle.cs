using System.Numerics;

namespace Bastionfall.Engine.Navigation;

/// <summary>
/// A box that takes its footprint (seen from above, widened by the agent radius) out of the
/// navigation grid while it is enabled: a built tower, a closed gate. Switching it off or
/// destroying it gives the cells back. Moving, turning or resizing it carves again.
/// </summary>
public sealed class NavObstacle : Behaviour
{
    /// <summary>Size of the box in the object's local space (only x and z matter).</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 center;

    internal int m_Slot = -1;
    internal NavigationWorld m_Nav;
    internal bool m_Carved;
    internal NavFootprint m_Footprint;
    internal uint m_SeenVersion;
    internal Vector3 m_CarvedSize;
    internal Vector3 m_CarvedCenter;

    /// <summary>It is cutting cells out of the grid now.</summary>
    public bool isCarving => m_Carved;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        m_Nav = NavigationWorld.Of(World.current);
        m_Nav.AddObstacle(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        m_Nav?.RemoveObstacle(this);
    }
}
