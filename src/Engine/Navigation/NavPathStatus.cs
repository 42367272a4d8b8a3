namespace Bastionfall.Engine.Navigation;

/// <summary>How far a planned path gets.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the destination (or at the walkable point right next to it).</summary>
    Complete = 0,

    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial = 1,

    /// <summary>No path: there is no grid, or the start is nowhere near walkable ground.</summary>
    Invalid = 2,
}
