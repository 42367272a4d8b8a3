/*
 * Drives the camera rig from finger events that InputController raises while this scheme is
 * enabled. Drags pan at once; a release with flick velocity left stores a glide, which OnFrame
 * applies and shrinks until a new press clears it. Screen movement is turned into world movement
 * by projecting points onto the floor, so the ground follows the finger.
 */
using System.Numerics;
using Bastionfall.Engine;

namespace Core.Input;

/// <summary>The touch scheme's camera: drag to pan, flick to glide, pinch to zoom about the fingers.</summary>
public class TouchInput : CameraInputScheme
{
    public float panSpeed = 5f;
    /// <summary>
    /// Applied once per frame, not per second: a glide of 10 becomes 2, then 0.4.
    /// </summary>
    public float flickDecayFactor = 0.2f;

    /// <summary>
    /// World units per second: OnRelease divides by the frame time and DecayFlick multiplies by it.
    /// </summary>
    protected Vector3 m_FlickDirection;

    Action<PointerActionInfo> m_OnPress;
    Action<PointerActionInfo> m_OnRelease;
    Action<PointerActionInfo> m_OnDrag;
    Action<PinchInfo> m_OnPinch;

    public override bool shouldActivate => InputController.instanceExists && InputController.instance.activeTouchCount > 0;

    public override bool isDefault => true;

    public Vector3 flickDirection => m_FlickDirection;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!InputController.instanceExists)
        {
            Log.Error("[UI] Keyboard and Mouse UI requires InputController");
            return;
        }
        m_OnPress ??= OnPress;
        m_OnRelease ??= OnRelease;
        m_OnDrag ??= OnDrag;
        m_OnPinch ??= OnPinch;
        var c = InputController.instance;
        c.pressed += m_OnPress;
        c.released += m_OnRelease;
        c.dragged += m_OnDrag;
        c.pinched += m_OnPinch;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A null delegate means OnEnable found no controller, so there is nothing to unsubscribe.
        if (!InputController.instanceExists || m_OnPress is null)
            return;
        var c = InputController.instance;
        c.pressed -= m_OnPress;
        c.released -= m_OnRelease;
        c.dragged -= m_OnDrag;
        c.pinched -= m_OnPinch;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (cameraRig is null)
            return;
        DecayFlick();
        // Zoom settling waits until the last finger is up, so it does not work against a pinch.
        if (!InputController.instanceExists || InputController.instance.activeTouchCount == 0)
            cameraRig.ZoomDecay();
    }

    protected void DecayFlick()
    {
        if (m_FlickDirection.LengthSquared() <= float.Epsilon)
            return;
        cameraRig.PanCamera(m_FlickDirection * Clock.deltaTime);
        m_FlickDirection *= flickDecayFactor;
    }

    protected virtual void OnPress(PointerActionInfo pointer)
    {
        if (cameraRig is null || pointer is not TouchInfo)
            return;
        // Touching the screen stops a running glide.
        m_FlickDirection = Vector3.Zero;
        cameraRig.StopTracking();
    }

    protected virtual void OnRelease(PointerActionInfo pointer)
    {
        if (cameraRig is null || pointer is not TouchInfo touch)
            return;
        if (touch.flickVelocity.LengthSquared() <= float.Epsilon)
            return;
        // Steps back by one frame of smoothed movement. Taking from minus to sends the camera
        // against the finger, the same direction as DragPan.
        var from = Floor(touch.currentPosition - touch.flickVelocity);
        var to = Floor(touch.currentPosition);
        var dt = Clock.deltaTime;
        // With a frame time of zero there is no speed to compute, so no glide starts.
        m_FlickDirection = dt > 0f ? (from - to) / dt : Vector3.Zero;
    }

    protected virtual void OnDrag(PointerActionInfo pointer)
    {
        if (cameraRig is null || pointer is not TouchInfo touch)
            return;
        DragPan(touch);
    }

    protected void DragPan(TouchInfo touch)
    {
        var current = Floor(touch.currentPosition);
        var previous = Floor(touch.previousPosition);
        var pan = previous - current;
        var touches = InputController.instanceExists ? InputController.instance.activeTouchCount : 0;
        // Each moving finger raises its own drag, so the pan is shared out: two fingers moving 10
        // units together add 5 each and pan 10, not 20.
        if (touches > 0)
            pan /= touches;
        cameraRig.PanCamera(pan);
        cameraRig.StopTracking();
    }

    protected virtual void OnPinch(PinchInfo pinch)
    {
        if (cameraRig is null)
            return;
        var previous = Vector2.Distance(pinch.touch1.previousPosition, pinch.touch2.previousPosition);
        var current = Vector2.Distance(pinch.touch1.currentPosition, pinch.touch2.currentPosition);
        // Fingers on the same point would make the division below fail.
        if (current <= 0f)
            return;
        var oldZoom = cameraRig.zoomDist;
        // Spreading the fingers from 100 to 200 pixels halves the distance: 30 * 100 / 200 = 15.
        cameraRig.SetZoom(cameraRig.rawZoomDist * previous / current);
        // Zooms about the midpoint between the fingers, using the distance read before SetZoom.
        ZoomTowards((pinch.touch1.currentPosition + pinch.touch2.currentPosition) * 0.5f, oldZoom);
    }

    Vector3 Floor(Vector2 screen) => cameraRig.FloorPoint(cameraRig.cachedCamera.ScreenPointToRay(screen));
}
