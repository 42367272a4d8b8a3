using Bastionfall.Engine.Platform;
using Raylib_cs;

namespace Bastionfall.Desktop;

/// <summary>The desktop's clipboard, through the window (so only while it is open).</summary>
sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");

    public string GetText() => Raylib.GetClipboardText_() ?? "";
}
