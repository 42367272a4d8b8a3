using System.Numerics;
using Bastionfall.Engine;
using Bastionfall.Engine.UI;
using EngineInput = Bastionfall.Engine.Input;

namespace TowerDefense.UI;

/// <summary>
/// A small screen canvas of buttons (the touch scheme's confirm and cancel) whose panel is moved
/// next to a point on the screen and kept wholly on it. Sits on the canvas's own object; the
/// canvas starts switched off.
/// </summary>
public class MovingCanvas : Behaviour
{
    /// <summary>The panel's rectangle, a child of the canvas with a fixed size.</summary>
    public UIRect content;

    /// <summary>Added to the target position, in pixels.</summary>
    public Vector2 offset;

    UICanvas m_Canvas;

    /// <summary>The panel's centre on the screen (pixels from the bottom-left) and depth, as last moved.</summary>
    public Vector3 position { get; private set; }

    UICanvas canvas => m_Canvas ??= GetComponent<UICanvas>();

    public bool canvasEnabled
    {
        get => canvas is { enabled: true };
        set
        {
            if (canvas is not null)
                canvas.enabled = value;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        canvasEnabled = false;
    }

    public void TryMove(Vector3 target)
    {
        var scale = UISystem.Of(World.current).scale;
        var size = content is null ? Vector2.Zero : content.sizeDelta * scale;
        var w = size.X;
        var h = size.Y;
        var p = new Vector3(target.X + offset.X, target.Y + offset.Y, target.Z);
        var x = p.X < w / 2f ? w / 2f : p.X;
        if (p.X + w > EngineInput.screenWidth - w / 2f)
            x = EngineInput.screenWidth - w / 2f;
        var y = p.Y < h / 2f ? h / 2f : p.Y;
        if (p.Y + h > EngineInput.screenHeight - h / 2f)
            y = EngineInput.screenHeight - h / 2f;
        position = new Vector3(x, y, p.Z);
        if (content is null)
            return;
        // Placed from the canvas's lower-left corner, which is the screen's.
        content.anchorMin = content.anchorMax = Vector2.Zero;
        content.pivot = new Vector2(0.5f, 0.5f);
        content.anchoredPosition = new Vector2(x, y) / scale;
    }
}
