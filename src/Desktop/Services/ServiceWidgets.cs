using System.Numerics;
using Bastionfall.Content.Templates.Screens;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;

namespace Bastionfall.Desktop;

/// <summary>What the desktop's sponsored card and share panel add to the game's screen parts.</summary>
static class ServiceWidgets
{
    /// <summary>A full-screen canvas above the game's own, with a backdrop that takes every click under it.</summary>
    public static SceneObject Overlay(string name, int sortOrder, Color backdrop)
    {
        var root = ScreenParts.Canvas(name, null, sortOrder);
        ScreenParts.Image("Backdrop", root.transform, backdrop).rect.Stretch();
        return root;
    }

    public static UIButton Button(string name, Transform parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, Action clicked)
    {
        var button = ScreenParts.Button(name, parent, caption, size, clicked, 18f);
        button.rect.Place(anchor, position, size);
        return button;
    }
}
