using System.Numerics;

namespace Core.Input;

/// <summary>A pointer that presses and releases (a finger or a mouse button), with what it did since it went down.</summary>
public class PointerActionInfo : PointerInfo
{
    public Vector2 startPosition;

    /// <summary>Smoothed per-frame movement of a fast drag; zero once it slows.</summary>
    public Vector2 flickVelocity;

    /// <summary>Summed length of every per-frame move since the press.</summary>
    public float totalMovement;

    /// <summary>Real seconds since start-up when the press began.</summary>
    public float startTime;

    public bool isDrag;
    public bool isHold;
    public bool wasHold;
}
