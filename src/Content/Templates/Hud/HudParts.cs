using Bastionfall.Content.Sounds;
using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;

namespace Bastionfall.Content.Templates.Hud;

/// <summary>Small builders for the level interface's canvases, images, texts and buttons.</summary>
internal static class HudParts
{
    public static readonly Color s_Panel = new(0.1f, 0.11f, 0.14f, 0.86f);
    public static readonly Color s_Text = new(0.95f, 0.95f, 0.92f);
    public static readonly Color s_Dim = new(0.75f, 0.78f, 0.8f);
    public static readonly Color s_Gold = new(1f, 0.86f, 0.35f);

    public static readonly Color s_Button = new(0.16f, 0.18f, 0.22f, 0.92f);
    public static readonly Color s_ButtonHover = new(0.24f, 0.28f, 0.34f, 0.95f);
    public static readonly Color s_ButtonPressed = new(0.32f, 0.38f, 0.46f, 1f);
    public static readonly Color s_ButtonDisabled = new(0.2f, 0.2f, 0.2f, 0.7f);

    /// <summary>A screen canvas (or, with a followed point set later, a panel) on <paramref name="obj"/>.</summary>
    public static UICanvas Canvas(SceneObject obj, int sortOrder)
    {
        var canvas = obj.AddComponent<UICanvas>();
        canvas.sortOrder = sortOrder;
        obj.AddComponent<UIRect>();
        return canvas;
    }

    public static UIRect Rect(Transform parent, string name) => new SceneObject(name, parent).AddComponent<UIRect>();

    public static UIImage Image(Transform parent, string name, Color color)
    {
        var image = Rect(parent, name).sceneObject.AddComponent<UIImage>();
        image.color = color;
        return image;
    }

    /// <summary>A picture that only decorates: the pointer goes to what it sits on.</summary>
    public static UIImage Decoration(Transform parent, string name, Color color)
    {
        var image = Image(parent, name, color);
        image.pointerTarget = false;
        return image;
    }

    public static UIText Text(Transform parent, string name, string text, Color color, float size,
        TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var label = Rect(parent, name).sceneObject.AddComponent<UIText>();
        label.text = text;
        label.color = color;
        label.fontSize = size;
        label.alignment = alignment;
        return label;
    }

    /// <summary>A button: its image in <paramref name="normal"/>, brighter when hovered and pressed, grey when it cannot be pressed.</summary>
    public static UIButton Button(Transform parent, string name, Color normal, Color hover)
    {
        var image = Image(parent, name, normal);
        var button = image.sceneObject.AddComponent<UIButton>();
        Looks(button, normal, hover, Color.Lerp(hover, Color.white, 0.15f), s_ButtonDisabled);
        ClickSound.AddTo(image.sceneObject);
        return button;
    }

    /// <summary>A button with a caption, on its left unless told otherwise.</summary>
    public static UIButton Button(Transform parent, string name, string caption, Color normal, Color hover,
        TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var button = Button(parent, name, normal, hover);
        Text(button.transform, "Caption", caption, s_Text, 18f, alignment).rect.Stretch(10f, 0f, 10f, 0f);
        return button;
    }

    /// <summary>
    /// The looks as whole colours: the image keeps <paramref name="normal"/> and the control's tints
    /// turn it into the others.
    /// </summary>
    public static void Looks(UIButton button, Color normal, Color hover, Color pressed, Color disabled)
    {
        button.targetImage ??= button.GetComponent<UIImage>();
        button.targetImage.color = normal;
        button.normalColor = Color.white;
        button.hoverColor = Over(hover, normal);
        button.selectedColor = button.hoverColor;
        button.pressedColor = Over(pressed, normal);
        button.disabledColor = Over(disabled, normal);
    }

    static Color Over(Color look, Color normal) =>
        new(look.r / Max(normal.r), look.g / Max(normal.g), look.b / Max(normal.b), look.a / Max(normal.a));

    static float Max(float v) => FloatMath.Max(v, 1e-3f);

    /// <summary>Wires a click of <paramref name="button"/> to a public method with no parameters.</summary>
    public static void OnClick(UIButton button, EngineObject target, string method) =>
        button.onClick.calls.Add(new WiredCall { target = target, method = method });

    /// <summary>Places a rectangle by its top-left corner inside its parent's top-left, in interface units.</summary>
    public static UIRect TopLeft(this UIRect rect, float x, float y, float width, float height) =>
        rect.Place(new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(width, height));
}
