/*
 * Moves the camera rig from two sources: OnFrame polls the cursor position and keys, while drag,
 * wheel and press handlers react to InputController events. The handlers are subscribed only while
 * the scheme is enabled, so a disabled scheme leaves the camera alone. Methods that touch the rig
 * return early when there is none, and deliberate panning also stops the rig's tracking.
 */
using System.Numerics;
using Bastionfall.Engine;
using EngineInput = Bastionfall.Engine.Input;

namespace Core.Input;

/// <summary>The keyboard-and-mouse scheme's camera: screen edges, W A S D and the arrows, right-drag, the wheel towards the cursor.</summary>
public class KeyboardMouseInput : CameraInputScheme
{
    /// <summary>
    /// Width in pixels of the edge band, and also the unit of distance for right-drag.
    /// </summary>
    public float screenPanThreshold = 40f;
    public float mouseEdgePanSpeed = 30f;
    public float mouseRmbPanSpeed = 15f;

    /// <summary>
    /// Stays null until OnEnable has found a controller, which is how OnDisable knows whether
    /// anything was subscribed.
    /// </summary>
    Action<PointerActionInfo> m_OnDrag;
    Action<WheelInfo> m_OnWheel;
    Action<PointerActionInfo> m_OnPress;

    public override bool shouldActivate
    {
        get
        {
            if (!InputController.instanceExists)
                return false;
            var c = InputController.instance;
            // A finger on the screen takes precedence; the touch scheme activates on the same
            // count, so the two cannot both claim a frame.
            if (c.activeTouchCount > 0)
                return false;
            return EngineInput.anyKey || c.mouseButtonPressedThisFrame || c.mouseMovedOnThisFrame;
        }
    }

    public override bool isDefault => false;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!InputController.instanceExists)
        {
            Log.Error("[UI] Keyboard and Mouse UI requires InputController");
            return;
        }
        m_OnDrag ??= OnDrag;
        m_OnWheel ??= OnWheel;
        m_OnPress ??= OnPress;
        var c = InputController.instance;
        c.dragged += m_OnDrag;
        c.spunWheel += m_OnWheel;
        c.pressed += m_OnPress;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!InputController.instanceExists || m_OnDrag is null)
            return;
        var c = InputController.instance;
        c.dragged -= m_OnDrag;
        c.spunWheel -= m_OnWheel;
        c.pressed -= m_OnPress;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (cameraRig is null)
            return;
        var mouse = EngineInput.mousePosition;
        // A cursor outside the window is ignored, or it would keep panning after leaving.
        if (mouse.X >= 0f && mouse.X < EngineInput.screenWidth && mouse.Y >= 0f && mouse.Y < EngineInput.screenHeight)
            PanWithScreenCoordinates(mouse, screenPanThreshold, mouseEdgePanSpeed);

        // Distance for this frame. An arrow and its letter together count once, opposite keys
        // cancel, and two axes add up to a diagonal.
        var step = Clock.deltaTime * mouseEdgePanSpeed * GetPanSpeedForZoomLevel();
        if (EngineInput.GetKey(Key.Left) || EngineInput.GetKey(Key.A))
            KeyPan(new Vector3(-step, 0f, 0f));
        if (EngineInput.GetKey(Key.Right) || EngineInput.GetKey(Key.D))
            KeyPan(new Vector3(step, 0f, 0f));
        if (EngineInput.GetKey(Key.Down) || EngineInput.GetKey(Key.S))
            KeyPan(new Vector3(0f, 0f, -step));
        if (EngineInput.GetKey(Key.Up) || EngineInput.GetKey(Key.W))
            KeyPan(new Vector3(0f, 0f, step));
        cameraRig.ZoomDecay();
    }

    void KeyPan(Vector3 delta)
    {
        cameraRig.PanCamera(delta);
        cameraRig.StopTracking();
    }

    /// <summary>Right-drag pans the faster the farther the pointer is from where the button went down.</summary>
    protected virtual void OnDrag(PointerActionInfo pointer)
    {
        if (cameraRig is null || pointer is not MouseButtonInfo { mouseButtonId: 1 })
            return;
        // At 80 pixels from the start, with threshold 40 and speed 15, the pan runs at 80 / 40 *
        // 15 = 30 units a second before the zoom factor.
        var d = (pointer.currentPosition - pointer.startPosition) *
                (Clock.deltaTime * mouseRmbPanSpeed * GetPanSpeedForZoomLevel() / screenPanThreshold);
        cameraRig.PanCamera(new Vector3(d.X, 0f, d.Y));
        cameraRig.StopTracking();
    }

    protected virtual void OnWheel(WheelInfo wheel)
    {
        if (cameraRig is null)
            return;
        // Has to be read before SetZoom, since ZoomTowards needs the distance from before the
        // change. A positive wheel amount lowers the distance.
        var oldZoom = cameraRig.zoomDist;
        cameraRig.SetZoom(cameraRig.rawZoomDist - wheel.zoomAmount);
        ZoomTowards(EngineInput.mousePosition, oldZoom);
    }

    protected virtual void OnPress(PointerActionInfo pointer)
    {
        if (cameraRig is null || pointer is not MouseButtonInfo { mouseButtonId: 2 })
            return;
        var ray = cameraRig.cachedCamera.ScreenPointToRay(pointer.currentPosition);
        // Pans only if the ray meets the floor plane; tracking stops either way.
        if (cameraRig.floorPlane.Raycast(ray, out var enter))
            cameraRig.PanTo(ray.GetPoint(enter));
        cameraRig.StopTracking();
    }
}
