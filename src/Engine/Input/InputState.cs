using System.Numerics;

namespace Bastionfall.Engine;

/// <summary>Keys the game reads; hosts map their own codes onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Escape, Space, Enter, Tab, Backspace, Delete,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Back, Home, End,
    Count,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One touch as the host saw it this frame. Positions are pixels from the bottom-left.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>
/// What the player is pressing this frame, both as state ("is it held") and as the frame's events
/// in order (presses, releases, typed characters, wheel steps). A host calls <see cref="NextFrame"/>
/// and then writes the new frame (keys, mouse, touches); the game reads it through <see cref="Input"/>.
/// A touch that begins and ends inside one frame is written twice, Began then Ended.
/// </summary>
public sealed class InputState
{
    const int k_Keys = (int)Key.Count;
    public const int k_MouseButtons = 3;

    readonly bool[] m_Keys = new bool[k_Keys];
    readonly bool[] m_KeysPressed = new bool[k_Keys];
    readonly bool[] m_KeysReleased = new bool[k_Keys];
    readonly bool[] m_Buttons = new bool[k_MouseButtons];
    readonly bool[] m_ButtonsPressed = new bool[k_MouseButtons];
    readonly bool[] m_ButtonsReleased = new bool[k_MouseButtons];
    readonly List<Touch> m_Touches = new(10);
    InputEvent[] m_Events = new InputEvent[32];
    int m_EventCount;
    int m_CharacterCount;

    public Vector2 mousePosition { get; private set; }
    public Vector2 mouseScrollDelta { get; private set; }
    public bool mousePresent { get; set; } = true;
    public bool touchSupported { get; set; }

    /// <summary>Screen size in pixels; hosts set it each frame.</summary>
    public int screenWidth { get; set; } = 1280;

    public int screenHeight { get; set; } = 720;

    /// <summary>This frame's events in the order they happened.</summary>
    public ReadOnlySpan<InputEvent> events => new(m_Events, 0, m_EventCount);

    /// <summary>How many characters were typed this frame (they are among <see cref="events"/>).</summary>
    public int typedCharacterCount => m_CharacterCount;

    /// <summary>Host side: call before writing a new frame, so "pressed" and "released" mean this frame; touches are written afresh each frame.</summary>
    public void NextFrame()
    {
        Array.Clear(m_KeysPressed);
        Array.Clear(m_KeysReleased);
        Array.Clear(m_ButtonsPressed);
        Array.Clear(m_ButtonsReleased);
        m_EventCount = 0;
        m_CharacterCount = 0;
        mouseScrollDelta = Vector2.Zero;
        m_Touches.Clear();
    }

    /// <summary>Host side: the key is held now (a change is a press or release event).</summary>
    public void SetKey(Key key, bool down)
    {
        if (down)
            PressKey(key);
        else
            ReleaseKey(key);
    }

    /// <summary>Host side: the key went down. A key already held (a repeat) changes nothing.</summary>
    public void PressKey(Key key)
    {
        var k = (int)key;
        if ((uint)k >= k_Keys || key == Key.None || m_Keys[k])
            return;
        m_Keys[k] = true;
        m_KeysPressed[k] = true;
        Push(new InputEvent(InputEventType.KeyPressed, key, -1, 0, mousePosition, default));
    }

    public void ReleaseKey(Key key)
    {
        var k = (int)key;
        if ((uint)k >= k_Keys || !m_Keys[k])
            return;
        m_Keys[k] = false;
        m_KeysReleased[k] = true;
        Push(new InputEvent(InputEventType.KeyReleased, key, -1, 0, mousePosition, default));
    }

    /// <summary>Host side: the mouse is at <paramref name="position"/>; a non-zero scroll is also a wheel event.</summary>
    public void SetMouse(Vector2 position, Vector2 scroll)
    {
        mousePosition = position;
        mouseScrollDelta = Vector2.Zero;
        Scroll(scroll);
    }

    public void MoveMouse(Vector2 position) => mousePosition = position;

    /// <summary>Host side: wheel steps, added to this frame's <see cref="mouseScrollDelta"/>.</summary>
    public void Scroll(Vector2 steps)
    {
        if (steps == Vector2.Zero)
            return;
        mouseScrollDelta += steps;
        Push(new InputEvent(InputEventType.Wheel, Key.None, -1, 0, mousePosition, steps));
    }

    public void SetMouseButton(int button, bool down)
    {
        if (down)
            PressMouseButton(button);
        else
            ReleaseMouseButton(button);
    }

    public void PressMouseButton(int button)
    {
        if ((uint)button >= k_MouseButtons || m_Buttons[button])
            return;
        m_Buttons[button] = true;
        m_ButtonsPressed[button] = true;
        Push(new InputEvent(InputEventType.ButtonPressed, Key.None, button, 0, mousePosition, default));
    }

    public void ReleaseMouseButton(int button)
    {
        if ((uint)button >= k_MouseButtons || !m_Buttons[button])
            return;
        m_Buttons[button] = false;
        m_ButtonsReleased[button] = true;
        Push(new InputEvent(InputEventType.ButtonReleased, Key.None, button, 0, mousePosition, default));
    }

    /// <summary>Host side: a typed character (a Unicode code point; control characters are not typed).</summary>
    public void TypeCharacter(int codePoint)
    {
        if (codePoint < 0x20 || codePoint == 0x7F || codePoint > 0x10FFFF || (codePoint >= 0xD800 && codePoint <= 0xDFFF))
            return;
        m_CharacterCount++;
        Push(new InputEvent(InputEventType.Character, Key.None, -1, codePoint, mousePosition, default));
    }

    /// <summary>Types every character of <paramref name="text"/> in order (tests and pasting).</summary>
    public void TypeText(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                TypeCharacter(char.ConvertToUtf32(text[i], text[i + 1]));
                i++;
            }
            else
            {
                TypeCharacter(text[i]);
            }
        }
    }

    void Push(in InputEvent e)
    {
        if (m_EventCount == m_Events.Length)
            Array.Resize(ref m_Events, m_Events.Length * 2);
        m_Events[m_EventCount++] = e;
    }

    public void ClearTouches() => m_Touches.Clear();

    public void AddTouch(Touch touch) => m_Touches.Add(touch);

    public bool GetKey(Key key) => (uint)key < k_Keys && m_Keys[(int)key];

    /// <summary>The key went down this frame (also when it came up again before the frame ended).</summary>
    public bool GetKeyDown(Key key) => (uint)key < k_Keys && m_KeysPressed[(int)key];

    /// <summary>The key came up this frame.</summary>
    public bool GetKeyUp(Key key) => (uint)key < k_Keys && m_KeysReleased[(int)key];

    public bool anyKey
    {
        get
        {
            foreach (var k in m_Keys)
            {
                if (k)
                    return true;
            }
            return m_Buttons[0] || m_Buttons[1] || m_Buttons[2];
        }
    }

    /// <summary>A key or mouse button went down this frame.</summary>
    public bool anyKeyDown
    {
        get
        {
            foreach (var k in m_KeysPressed)
            {
                if (k)
                    return true;
            }
            return m_ButtonsPressed[0] || m_ButtonsPressed[1] || m_ButtonsPressed[2];
        }
    }

    public bool GetMouseButton(int button) => (uint)button < k_MouseButtons && m_Buttons[button];

    public bool GetMouseButtonDown(int button) => (uint)button < k_MouseButtons && m_ButtonsPressed[button];

    public bool GetMouseButtonUp(int button) => (uint)button < k_MouseButtons && m_ButtonsReleased[button];

    public int touchCount => m_Touches.Count;

    public Touch GetTouch(int index) => m_Touches[index];
}

/// <summary>The current world's input, for game code.</summary>
public static class Input
{
    static InputState s => World.current.input;

    public static bool GetKey(Key key) => s.GetKey(key);
    public static bool GetKeyDown(Key key) => s.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => s.GetKeyUp(key);
    public static bool anyKey => s.anyKey;
    public static bool anyKeyDown => s.anyKeyDown;
    public static bool GetMouseButton(int button) => s.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => s.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => s.GetMouseButtonUp(button);
    public static Vector2 mousePosition => s.mousePosition;
    public static Vector2 mouseScrollDelta => s.mouseScrollDelta;
    public static bool mousePresent => s.mousePresent;
    public static bool touchSupported => s.touchSupported;
    public static int touchCount => s.touchCount;
    public static Touch GetTouch(int index) => s.GetTouch(index);
    public static int screenWidth => s.screenWidth;
    public static int screenHeight => s.screenHeight;

    /// <summary>This frame's presses, releases, typed characters and wheel steps, in order.</summary>
    public static ReadOnlySpan<InputEvent> events => s.events;
}
