using Bastionfall.Content.Sounds;
using Bastionfall.Engine;
using Bastionfall.Engine.Rendering;
using Bastionfall.Engine.UI;
using TowerDefense.UI.HUD;

namespace Bastionfall.Content.Templates.Hud;

/// <summary>Small builders for the level interface's boxes, texts and buttons.</summary>
internal static class HudParts
{
    public static readonly Color s_Panel = new(0.1f, 0.11f, 0.14f, 0.86f);
    public static readonly Color s_Text = new(0.95f, 0.95f, 0.92f);
    public static readonly Color s_Dim = new(0.75f, 0.78f, 0.8f);

    public static ScreenBox Box(SceneObject obj, Color color, int order)
    {
        var box = obj.AddComponent<ScreenBox>();
        box.color = color;
        box.order = order;
        return box;
    }

    public static Label Text(Transform parent, string name, string text, Color color, float size = 16f)
    {
        var obj = new SceneObject(name, parent);
        var label = obj.AddComponent<Label>();
        label.text = text;
        label.color = color;
        label.fontSize = size;
        label.anchor = TextAnchor.LowerLeft;
        return label;
    }

    /// <summary>A button object with its box and, on the same object, its caption.</summary>
    public static HudButton Button(Transform parent, string name, string caption, int order)
    {
        var obj = new SceneObject(name, parent);
        var button = obj.AddComponent<HudButton>();
        button.box = Box(obj, button.normalColor, order);
        var label = obj.AddComponent<Label>();
        label.text = caption;
        label.color = s_Text;
        label.anchor = TextAnchor.LowerLeft;
        ClickSound.AddTo(obj);
        return button;
    }

    /// <summary>A box that takes the pointer, so clicks on it stay off the map.</summary>
    public static ScreenBox Panel(SceneObject obj, int order)
    {
        var element = obj.AddComponent<HudElement>();
        element.box = Box(obj, s_Panel, order);
        return element.box;
    }
}
