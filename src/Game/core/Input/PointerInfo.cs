using System.Numerics;

namespace Core.Input;

/// <summary>A pointer as the input controller last saw it. Positions are screen pixels from the bottom-left.</summary>
public class PointerInfo
{
    public Vector2 currentPosition;
    public Vector2 previousPosition;
    public Vector2 delta;
    public bool startedOverUI;
}
