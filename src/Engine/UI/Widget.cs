namespace Bastionfall.Engine.UI;

/// <summary>
/// Something drawn in an interface rectangle (an image or a text). Widgets draw in hierarchy order
/// and take the pointer in the reverse order, the topmost first; a widget that is a
/// <see cref="pointerTarget"/> stops the pointer from reaching what is under it.
/// </summary>
public abstract class Widget : UIPart
{
    public Color color = Color.white;
    public bool pointerTarget = true;

    // Set by a control on the same object for its hover, pressed and disabled looks.
    internal Color m_Tint = Color.white;
    UIRect m_Rect;

    /// <summary>The rectangle it fills (added with the widget when missing).</summary>
    public UIRect rect => m_Rect ??= GetComponent<UIRect>() ?? sceneObject.AddComponent<UIRect>();

    /// <summary>The colour it is drawn in: its own, times its control's look.</summary>
    public Color drawColor => color * m_Tint;

    protected internal override void OnCreate()
    {
        base.OnCreate();
        _ = rect;
    }
}
