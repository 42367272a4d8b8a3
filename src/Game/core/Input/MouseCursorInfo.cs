namespace Core.Input;

/// <summary>The mouse cursor itself, with no button.</summary>
public class MouseCursorInfo : PointerInfo
{
}
