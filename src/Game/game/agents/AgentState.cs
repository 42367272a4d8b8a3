namespace TowerDefense.Agents;

public abstract partial class Agent
{
    /// <summary>How an agent moves at the moment.</summary>
    public enum State
    {
        /// <summary>Walking with a complete navigation path.</summary>
        OnCompletePath = 0,

        /// <summary>The navigation path is only partial: the way is blocked.</summary>
        OnPartialPath = 1,

        /// <summary>Stopped to attack a tower.</summary>
        Attacking = 2,

        /// <summary>Walking on although blocked.</summary>
        PushingThrough = 3,

        /// <summary>Reached the end of the node path.</summary>
        PathComplete = 4,
    }
}
