namespace Core.Input;

/// <summary>
/// Whether a pointer is over an interface element, by pointer id: −1 the mouse cursor, −1 − b mouse
/// button b, a finger its touch id. The engine's interface answers, from its pointer step of the
/// same frame.
/// </summary>
public static class InterfacePointer
{
    public const int k_MouseCursor = -1;

    public static int MouseButtonId(int button) => -1 - button;

    public static bool IsPointerOverElement(int pointerId) =>
        Bastionfall.Engine.UI.UISystem.Of(Bastionfall.Engine.World.current).IsPointerOverElement(pointerId);
}
