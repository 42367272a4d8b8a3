using System.Numerics;

namespace Bastionfall.Engine;

public enum InputEventType
{
    KeyPressed,
    KeyReleased,
    ButtonPressed,
    ButtonReleased,
    Character,
    Wheel,
}

/// <summary>
/// One thing the player did, in the order it happened inside the frame. A press and a release in
/// the same frame are two events, so a click shorter than a frame is still a click.
/// </summary>
public readonly struct InputEvent
{
    public readonly InputEventType type;

    /// <summary>The key of a key event, else <see cref="Key.None"/>.</summary>
    public readonly Key key;

    /// <summary>The mouse button of a button event (0 left, 1 right, 2 middle), else −1.</summary>
    public readonly int button;

    /// <summary>The Unicode code point of a typed character, else 0.</summary>
    public readonly int character;

    /// <summary>The mouse position when it happened (pixels from the bottom-left).</summary>
    public readonly Vector2 position;

    /// <summary>Wheel steps of a wheel event (y: up is positive).</summary>
    public readonly Vector2 wheel;

    public InputEvent(InputEventType type, Key key, int button, int character, Vector2 position, Vector2 wheel)
    {
        this.type = type;
        this.key = key;
        this.button = button;
        this.character = character;
        this.position = position;
        this.wheel = wheel;
    }

    public override string ToString() => type switch
    {
        InputEventType.KeyPressed or InputEventType.KeyReleased => $"{type} {key}",
        InputEventType.ButtonPressed or InputEventType.ButtonReleased => $"{type} {button} at {position}",
        InputEventType.Character => $"{type} '{char.ConvertFromUtf32(character)}'",
        _ => $"{type} {wheel}",
    };
}
