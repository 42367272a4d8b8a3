using System.Numerics;

namespace Bastionfall.Engine.Navigation;

/// <summary>
/// One agent's walking state, kept by the world in an array indexed by the agent's slot, so the
/// walk loop reads one record per agent instead of the agent, its path and its path's arrays.
/// </summary>
internal struct NavWalker
{
    public const int k_OnGrid = 1;
    public const int k_HasPath = 2;
    public const int k_Stopped = 4;
    public const int k_AutoBraking = 8;
    public const int k_UpdatePosition = 16;
    public const int k_UpdateRotation = 32;
    public const int k_Queued = 64;
    public const int k_Moved = 128; // its transform was written by someone else since the last sync

    public Vector3 position; // on the ground, without the base offset
    public Vector3 velocity;
    public Vector3 desiredVelocity;

    // The corner it heads for and the path's length from there to the end, copied from its path.
    public Vector3 corner;
    public float cornerToEnd;
    public int cornerIndex;
    public int cornerCount;

    // The box of the corners still ahead on the ground plane, for the check after an obstacle change.
    public Vector2 aheadMin;
    public Vector2 aheadMax;

    // The cell whose height position.Y holds, or -1 when position was set from elsewhere.
    public int groundCell;

    public float currentSpeed;
    public float remaining;
    public uint seenVersion;
    public int flags;

    // Copies of the agent's settings.
    public float speed;
    public float acceleration;
    public float angularSpeed;
    public float stoppingDistance;
    public float baseOffset;
    public int areaMask;

    public readonly bool Has(int flag) => (flags & flag) != 0;

    public void Set(int flag, bool on) => flags = on ? flags | flag : flags & ~flag;
}
