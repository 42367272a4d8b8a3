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
    Back,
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
/// What the player is pressing this frame. A host fills it before each frame (keys, mouse,
/// touches); the game reads it through <see cref="Input"/>.
/// </summary>
public sealed class InputState
{
    const int k_Keys = (int)Key.Count;
    const int k_Buttons = 3;

    readonly bool[] m_Keys = new bool[k_Keys];
    readonly bool[] m_KeysPrev = new bool[k_Keys];
    readonly bool[] m_Buttons = new bool[k_Buttons];
    readonly bool[] m_ButtonsPrev = new bool[k_Buttons];
    readonly List<Touch> m_Touches = new(10);

    public Vector2 mousePosition { get; private set; }
    public Vector2 mouseScrollDelta { get; private set; }
    public bool mousePresent { get; set; } = true;
    public bool touchSupported { get; set; }

    /// <summary>Screen size in pixels; hosts set it each frame.</summary>
    public int screenWidth { get; set; } = 1280;

    public int screenHeight { get; set; } = 720;

    /// <summary>Host side: keys held now.</summary>
    public void SetKey(Key key, bool down) => m_Keys[(int)key] = down;

    public void SetMouse(Vector2 position, Vector2 scroll)
    {
        mousePosition = position;
        mouseScrollDelta = scroll;
    }

    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button < k_Buttons)
            m_Buttons[button] = down;
    }

    public void ClearTouches() => m_Touches.Clear();

    public void AddTouch(Touch touch) => m_Touches.Add(touch);

    /// <summary>Host side: call before writing a new frame's state, so "down" and "up" compare the two.</summary>
    public void NextFrame()
    {
        Array.Copy(m_Keys, m_KeysPrev, k_Keys);
        Array.Copy(m_Buttons, m_ButtonsPrev, k_Buttons);
        mouseScrollDelta = Vector2.Zero;
    }

    public bool GetKey(Key key) => m_Keys[(int)key];
    public bool GetKeyDown(Key key) => m_Keys[(int)key] && !m_KeysPrev[(int)key];
    public bool GetKeyUp(Key key) => !m_Keys[(int)key] && m_KeysPrev[(int)key];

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

    public bool GetMouseButton(int button) => (uint)button < k_Buttons && m_Buttons[button];

    public bool GetMouseButtonDown(int button) =>
        (uint)button < k_Buttons && m_Buttons[button] && !m_ButtonsPrev[button];

    public bool GetMouseButtonUp(int button) =>
        (uint)button < k_Buttons && !m_Buttons[button] && m_ButtonsPrev[button];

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
}
