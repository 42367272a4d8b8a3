using System.Numerics;
using Bastionfall.Engine;
using EngineInput = Bastionfall.Engine.Input;

namespace TowerDefense.UI;

/// <summary>
/// A small screen-space panel of buttons (the touch scheme's confirm and cancel) that is moved
/// next to a point on the screen and kept wholly on it.
/// </summary>
public class MovingCanvas : Behaviour
{
    /// <summary>Size in pixels of the panel's content.</summary>
    public Vector2 content = new(160f, 64f);

    /// <summary>Added to the target position.</summary>
    public Vector2 offset;

    /// <summary>What is drawn: active exactly while the canvas is enabled.</summary>
    public SceneObject canvas;

    /// <summary>The buttons, laid out side by side across the content, centred on the position.</summary>
    public TowerDefense.UI.HUD.HudButton[] buttons = Array.Empty<TowerDefense.UI.HUD.HudButton>();

    bool m_Enabled;

    /// <summary>The panel's centre on the screen (pixels from the bottom-left) and depth.</summary>
    public Vector3 position { get; private set; }

    public bool canvasEnabled
    {
        get => m_Enabled;
        set
        {
            m_Enabled = value;
            if (canvas is not null && canvas.activeSelf != value)
                canvas.SetActive(value);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        canvasEnabled = false;
    }

    public void TryMove(Vector3 target)
    {
        var w = content.X;
        var h = content.Y;
        var p = new Vector3(target.X + offset.X, target.Y + offset.Y, target.Z);
        var x = p.X < w / 2f ? w / 2f : p.X;
        if (p.X + w > EngineInput.screenWidth - w / 2f)
            x = EngineInput.screenWidth - w / 2f;
        var y = p.Y < h / 2f ? h / 2f : p.Y;
        if (p.Y + h > EngineInput.screenHeight - h / 2f)
            y = EngineInput.screenHeight - h / 2f;
        position = new Vector3(x, y, p.Z);
        Layout();
    }

    void Layout()
    {
        if (buttons.Length == 0)
            return;
        var gap = 8f;
        var w = (content.X - gap * (buttons.Length - 1)) / buttons.Length;
        var left = position.X - content.X / 2f;
        var bottom = position.Y - content.Y / 2f;
        for (var i = 0; i < buttons.Length; i++)
            TowerDefense.UI.HUD.HudLayout.PlaceButton(buttons[i], new Vector2(left + i * (w + gap), bottom), new Vector2(w, content.Y),
                content.Y / 64f);
    }
}
