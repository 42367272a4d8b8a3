using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;

namespace Bastionfall.Desktop;

/// <summary>The few widget shapes the desktop's sponsored card and share panel are made of.</summary>
static class ServiceWidgets
{
    public static readonly Color s_Backdrop = new(0.03f, 0.04f, 0.07f, 0.96f);
    public static readonly Color s_Panel = new(0.09f, 0.11f, 0.16f, 0.97f);
    public static readonly Color s_Button = new(0.22f, 0.3f, 0.42f);
    public static readonly Color s_Accent = new(0.95f, 0.75f, 0.3f);

    /// <summary>A full-screen canvas above the game's own, with a backdrop that takes every click under it.</summary>
    public static (SceneObject root, UIImage backdrop) Overlay(string name, int sortOrder, Color backdrop)
    {
        var root = new SceneObject(name);
        root.AddComponent<UICanvas>().sortOrder = sortOrder;
        root.AddComponent<UIRect>();
        var back = Image("Backdrop", root.transform, backdrop);
        back.rect.Stretch();
        return (root, back);
    }

    public static UIImage Image(string name, Transform parent, Color colour)
    {
        var image = new SceneObject(name, parent).AddComponent<UIImage>();
        image.color = colour;
        return image;
    }

    public static UIText Text(string name, Transform parent, string text, float size, TextAnchor alignment)
    {
        var t = new SceneObject(name, parent).AddComponent<UIText>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        return t;
    }

    public static UIButton Button(string name, Transform parent, string caption, Vector2 anchor, Vector2 position, Vector2 size, Action clicked)
    {
        var box = Image(name, parent, s_Button);
        box.rect.Place(anchor, position, size);
        box.cornerRadius = 6f;
        var button = box.sceneObject.AddComponent<UIButton>();
        button.clicked += clicked;
        Text("Caption", box.transform, caption, 18f, TextAnchor.MiddleCenter).rect.Stretch();
        return button;
    }
}
