using System.Numerics;
using Bastionfall.Engine;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>
/// Turns raylib's keyboard, mouse, wheel and typed characters into the world's input. raylib
/// keeps only the state at each poll, so the host polls several times while it waits for the
/// next frame and this keeps every change it sees, in order, for the coming frame: a click shorter
/// than a frame is a press and a release, not nothing. Screen positions change origin here: raylib
/// counts y down from the top, the engine up from the bottom. The window's backend sees no touch
/// screens (they arrive as the mouse), so no touches are written.
/// </summary>
sealed class InputMapper
{
    // Each engine key with the raylib keys that press it (the keypad doubles the digits and Enter).
    static readonly (Key key, KeyboardKey main, KeyboardKey alternative)[] s_Keys = BuildTable();
    static readonly Key[] s_ByRaylibKey = BuildReverse();
    static readonly MouseButton[] s_Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    readonly bool[] m_KeyDown = new bool[(int)Key.Count];
    readonly bool[] m_ButtonDown = new bool[InputState.k_MouseButtons];
    readonly List<InputEvent> m_Pending = new(64);
    int m_Height = 1;

    /// <summary>Reads what raylib's last poll saw; call once after each poll (EndDrawing polls too).</summary>
    public void AfterPoll()
    {
        m_Height = Raylib.GetScreenHeight();
        var mouse = MousePosition();
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var key = (uint)code < s_ByRaylibKey.Length ? s_ByRaylibKey[code] : Key.None;
            if (key == Key.None)
                continue;
            // Down already by our count: it was let go and pressed again between two polls.
            if (m_KeyDown[(int)key])
                Add(InputEventType.KeyReleased, key, -1, 0, mouse, default);
            m_KeyDown[(int)key] = true;
            Add(InputEventType.KeyPressed, key, -1, 0, mouse, default);
        }
        int character;
        while ((character = Raylib.GetCharPressed()) != 0)
            Add(InputEventType.Character, Key.None, -1, character, mouse, default);
        foreach (var (key, main, alternative) in s_Keys)
        {
            var down = Raylib.IsKeyDown(main) || (alternative != KeyboardKey.Null && Raylib.IsKeyDown(alternative));
            if (down == m_KeyDown[(int)key])
                continue;
            m_KeyDown[(int)key] = down;
            Add(down ? InputEventType.KeyPressed : InputEventType.KeyReleased, key, -1, 0, mouse, default);
        }
        for (var i = 0; i < s_Buttons.Length; i++)
        {
            var down = Raylib.IsMouseButtonDown(s_Buttons[i]);
            if (down == m_ButtonDown[i])
                continue;
            m_ButtonDown[i] = down;
            Add(down ? InputEventType.ButtonPressed : InputEventType.ButtonReleased, Key.None, i, 0, mouse, default);
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
            Add(InputEventType.Wheel, Key.None, -1, 0, mouse, wheel);
    }

    /// <summary>Writes the coming frame: everything seen since the last frame, in order, then the mouse now.</summary>
    public void Read(InputState input)
    {
        input.NextFrame();
        input.screenWidth = Raylib.GetScreenWidth();
        input.screenHeight = Raylib.GetScreenHeight();
        input.touchSupported = false;
        foreach (var e in m_Pending)
        {
            input.MoveMouse(e.position);
            switch (e.type)
            {
                case InputEventType.KeyPressed:
                    input.PressKey(e.key);
                    break;
                case InputEventType.KeyReleased:
                    input.ReleaseKey(e.key);
                    break;
                case InputEventType.ButtonPressed:
                    input.PressMouseButton(e.button);
                    break;
                case InputEventType.ButtonReleased:
                    input.ReleaseMouseButton(e.button);
                    break;
                case InputEventType.Character:
                    input.TypeCharacter(e.character);
                    break;
                case InputEventType.Wheel:
                    input.Scroll(e.wheel);
                    break;
            }
        }
        m_Pending.Clear();
        m_Height = input.screenHeight;
        input.MoveMouse(MousePosition());
    }

    Vector2 MousePosition()
    {
        var m = Raylib.GetMousePosition();
        return new Vector2(m.X, m_Height - m.Y);
    }

    void Add(InputEventType type, Key key, int button, int character, Vector2 position, Vector2 wheel) =>
        m_Pending.Add(new InputEvent(type, key, button, character, position, wheel));

    static (Key, KeyboardKey, KeyboardKey)[] BuildTable()
    {
        var table = new List<(Key, KeyboardKey, KeyboardKey)>();
        for (var i = 0; i < 26; i++)
            table.Add((Key.A + i, KeyboardKey.A + i, KeyboardKey.Null));
        for (var i = 0; i < 10; i++)
            table.Add((Key.Alpha0 + i, KeyboardKey.Zero + i, KeyboardKey.Kp0 + i));
        for (var i = 0; i < 12; i++)
            table.Add((Key.F1 + i, KeyboardKey.F1 + i, KeyboardKey.Null));
        table.Add((Key.Escape, KeyboardKey.Escape, KeyboardKey.Null));
        table.Add((Key.Space, KeyboardKey.Space, KeyboardKey.Null));
        table.Add((Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter));
        table.Add((Key.Tab, KeyboardKey.Tab, KeyboardKey.Null));
        table.Add((Key.Backspace, KeyboardKey.Backspace, KeyboardKey.Null));
        table.Add((Key.Delete, KeyboardKey.Delete, KeyboardKey.Null));
        table.Add((Key.Left, KeyboardKey.Left, KeyboardKey.Null));
        table.Add((Key.Right, KeyboardKey.Right, KeyboardKey.Null));
        table.Add((Key.Up, KeyboardKey.Up, KeyboardKey.Null));
        table.Add((Key.Down, KeyboardKey.Down, KeyboardKey.Null));
        table.Add((Key.Home, KeyboardKey.Home, KeyboardKey.Null));
        table.Add((Key.End, KeyboardKey.End, KeyboardKey.Null));
        table.Add((Key.LeftShift, KeyboardKey.LeftShift, KeyboardKey.Null));
        table.Add((Key.RightShift, KeyboardKey.RightShift, KeyboardKey.Null));
        table.Add((Key.LeftControl, KeyboardKey.LeftControl, KeyboardKey.Null));
        table.Add((Key.RightControl, KeyboardKey.RightControl, KeyboardKey.Null));
        table.Add((Key.LeftAlt, KeyboardKey.LeftAlt, KeyboardKey.Null));
        table.Add((Key.RightAlt, KeyboardKey.RightAlt, KeyboardKey.Null));
        // The phone's back key; raylib reports it only where there is one.
        table.Add((Key.Back, KeyboardKey.Back, KeyboardKey.Null));
        return table.ToArray();
    }

    static Key[] BuildReverse()
    {
        var reverse = new Key[512];
        foreach (var (key, main, alternative) in s_Keys)
        {
            reverse[(int)main] = key;
            if (alternative != KeyboardKey.Null)
                reverse[(int)alternative] = key;
        }
        return reverse;
    }
}
