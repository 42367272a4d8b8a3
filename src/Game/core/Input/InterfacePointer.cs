namespace Core.Input;

/// <summary>
/// Whether a pointer is over an interface element, by pointer id: −1 the mouse cursor, −1 − b mouse
/// button b, a finger its touch id. Both the engine's widgets and the level's build interface answer.
/// </summary>
public static class InterfacePointer
{
    public const int k_MouseCursor = -1;

    /// <summary>The interface's own test; set by whatever draws the level's interface.</summary>
    public static Func<int, bool> test;

    public static int MouseButtonId(int button) => -1 - button;

    public static bool IsPointerOverElement(int pointerId) =>
        (test is { } t && t(pointerId)) ||
        Bastionfall.Engine.UI.UISystem.Of(Bastionfall.Engine.World.current).IsPointerOverElement(pointerId);
}
