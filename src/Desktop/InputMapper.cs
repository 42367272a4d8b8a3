using System.Numerics;
using Bastionfall.Engine;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>
/// Copies raylib's keyboard, mouse and wheel into the world's input each frame. Screen positions
/// change origin here: raylib counts y down from the top, the engine up from the bottom.
/// </summary>
static class InputMapper
{
    // Each engine key with the raylib keys that press it (the keypad doubles the digits and Enter).
    static readonly (Key key, KeyboardKey main, KeyboardKey alternative)[] s_Keys = BuildTable();

    static readonly MouseButton[] s_Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    public static void Read(InputState input)
    {
        input.NextFrame();
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        input.screenWidth = width;
        input.screenHeight = height;

        foreach (var (key, main, alternative) in s_Keys)
            input.SetKey(key, Raylib.IsKeyDown(main) || (alternative != KeyboardKey.Null && Raylib.IsKeyDown(alternative)));

        var mouse = Raylib.GetMousePosition();
        var wheel = Raylib.GetMouseWheelMoveV();
        input.SetMouse(new Vector2(mouse.X, height - mouse.Y), wheel);
        for (var i = 0; i < s_Buttons.Length; i++)
            input.SetMouseButton(i, Raylib.IsMouseButtonDown(s_Buttons[i]));
    }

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
}
