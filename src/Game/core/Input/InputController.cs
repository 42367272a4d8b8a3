/*
 * Polls the engine's mouse and touches once a frame in OnFrame and raises the pointer events
 * synchronously from there, mouse first and touches after. OnCreate builds the cursor and button
 * records only when a mouse is present; a null cursor record makes OnFrame skip the mouse step.
 * Handlers receive the live record, which is updated in place on later frames and, for a finger,
 * reused after release, so a handler that needs values later has to copy them.
 */
using System.Numerics;
using Bastionfall.Engine;
using Core.Utilities;
using EngineInput = Bastionfall.Engine.Input;

namespace Core.Input;

/// <summary>
/// Turns touches, mouse buttons, the wheel and the cursor into pointer events (press, release, tap,
/// drag, hold, pinch, wheel, mouse move), each with a pointer record that lives as long as its
/// finger or button. Presses, taps and holds are timed in real time, not game time.
/// </summary>
[ExecutionOrder(-100)]
public class InputController : Singleton<InputController>
{
    /// <summary>
    /// Weight of the newest movement in Flick; the previous flick keeps the remaining 0.2.
    /// </summary>
    public const float k_FlickAccumulationFactor = 0.8f;

    // The smallest positive float (a denormal): "moved at all".
    const float k_Tiny = float.Epsilon;

    /// <summary>
    /// Pixels of summed path, not distance from the start: 3 out and 3 back make 6, which passes 5
    /// and counts as a drag.
    /// </summary>
    public float dragThresholdTouch = 5f;
    /// <summary>
    /// Compared with a strict greater-than, so the default 0 turns the first movement with a button
    /// held into a drag.
    /// </summary>
    public float dragThresholdMouse;
    public float tapTime = 0.2f;
    public float holdTime = 0.8f;
    public float mouseWheelSensitivity = 1f;
    /// <summary>
    /// Read once in OnCreate, so later changes have no effect. Ids run from 0 to this count less
    /// one: 2 covers left and right, and the middle button needs 3.
    /// </summary>
    public int trackMouseButtons = 2;
    public float flickThreshold = 2f;

    /// <summary>
    /// Kept in the order the fingers arrived; the first two entries form the pinch.
    /// </summary>
    readonly List<TouchInfo> m_Touches = new(10);
    readonly List<TouchInfo> m_FreeTouches = new(10);
    MouseButtonInfo[] m_MouseInfo = Array.Empty<MouseButtonInfo>();

    /// <summary>
    /// Null when no mouse was present at creation.
    /// </summary>
    public MouseCursorInfo basicMouseInfo { get; private set; }

    public bool mouseButtonPressedThisFrame { get; private set; }
    public bool mouseMovedOnThisFrame { get; private set; }
    public bool touchPressedThisFrame { get; private set; }

    /// <summary>
    /// Still includes a lifting finger while its tapped and released handlers run, because it
    /// leaves the list after them.
    /// </summary>
    public int activeTouchCount => m_Touches.Count;

    public IReadOnlyList<TouchInfo> touches => m_Touches;

    public event Action<PointerActionInfo> pressed;
    public event Action<PointerActionInfo> released;
    public event Action<PointerActionInfo> tapped;
    public event Action<PointerActionInfo> startedDrag;
    public event Action<PointerActionInfo> dragged;
    public event Action<PointerActionInfo> startedHold;
    public event Action<WheelInfo> spunWheel;
    public event Action<PinchInfo> pinched;
    public event Action<PointerInfo> mouseMoved;

    /// <summary>The record of mouse button <paramref name="id"/>, or null when it is not tracked.</summary>
    public MouseButtonInfo GetMouseButtonInfo(int id) => (uint)id < (uint)m_MouseInfo.Length ? m_MouseInfo[id] : null;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!isRegisteredInstance)
            return;
        // Touches come through as touches only; the hosts never turn them into mouse events.
        if (!EngineInput.mousePresent)
            return;
        // Both positions start at the real cursor, so the first frame does not report a jump from
        // the screen corner.
        basicMouseInfo = new MouseCursorInfo
        {
            currentPosition = EngineInput.mousePosition,
            previousPosition = EngineInput.mousePosition,
        };
        m_MouseInfo = new MouseButtonInfo[Math.Max(0, trackMouseButtons)];
        for (var i = 0; i < m_MouseInfo.Length; i++)
        {
            m_MouseInfo[i] = new MouseButtonInfo
            {
                mouseButtonId = i,
                currentPosition = basicMouseInfo.currentPosition,
                previousPosition = basicMouseInfo.currentPosition,
            };
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (basicMouseInfo is not null)
            UpdateMouse();
        UpdateTouches();
    }

    static float now => Clock.realtimeSinceStartup;

    void UpdateMouse()
    {
        var mouse = EngineInput.mousePosition;
        var cursor = basicMouseInfo;
        // Must come before the current position is overwritten, or the delta would be zero on
        // every frame.
        cursor.previousPosition = cursor.currentPosition;
        cursor.currentPosition = mouse;
        cursor.delta = cursor.currentPosition - cursor.previousPosition;
        mouseButtonPressedThisFrame = false;
        var moved = cursor.delta.LengthSquared();
        mouseMovedOnThisFrame = moved >= k_Tiny;
        if (moved > k_Tiny)
            mouseMoved?.Invoke(cursor);

        for (var b = 0; b < m_MouseInfo.Length; b++)
        {
            var info = m_MouseInfo[b];
            info.currentPosition = cursor.currentPosition;
            info.previousPosition = cursor.previousPosition;
            info.delta = cursor.delta;
            // A click shorter than a frame still presses and releases.
            var pressedNow = EngineInput.GetMouseButtonDown(b);
            var held = EngineInput.GetMouseButton(b);
            // A click that began and ended between two frames has pressedNow true and held false.
            // It enters here, then falls into the separate release test below, giving pressed,
            // tapped and released in one frame.
            if ((held || pressedNow) && !info.isDown)
            {
                mouseButtonPressedThisFrame = true;
                info.isDown = true;
                info.startPosition = mouse;
                info.startTime = now;
                // Sampled once, before the pressed event, and kept for the whole press even if the
                // pointer later leaves the element.
                info.startedOverUI = InterfacePointer.IsPointerOverElement(InterfacePointer.MouseButtonId(b));
                info.totalMovement = 0f;
                info.isDrag = false;
                info.isHold = false;
                info.wasHold = false;
                info.flickVelocity = Vector2.Zero;
                pressed?.Invoke(info);
            }
            else if (held && info.isDown)
            {
                info.totalMovement += info.delta.Length();
                if (info.totalMovement > dragThresholdMouse)
                {
                    // Read before the flag is set, so startedDrag comes once per press and just
                    // ahead of the first dragged. The total only grows, so dragged then repeats on
                    // each held frame, even with the mouse still; the right-drag camera pan
                    // depends on that.
                    var first = !info.isDrag;
                    info.isDrag = true;
                    EndHold(info);
                    if (first)
                        startedDrag?.Invoke(info);
                    dragged?.Invoke(info);
                    info.flickVelocity = info.delta.Length() > flickThreshold ? Flick(info) : Vector2.Zero;
                }
                else
                {
                    HoldTest(info);
                }
            }
            // Not an else branch, so a press made above can be released in the same frame.
            if (!held && info.isDown)
            {
                info.isDown = false;
                // With the defaults, a still press of 0.5 seconds is neither a tap nor a hold: too
                // long for 0.2, too short for 0.8.
                if (!info.isDrag && now - info.startTime < tapTime)
                    tapped?.Invoke(info);
                released?.Invoke(info);
            }
        }

        var axis = EngineInput.mouseScrollDelta.Y;
        if (FloatMath.Abs(axis) > k_Tiny)
            spunWheel?.Invoke(new WheelInfo { zoomAmount = axis * mouseWheelSensitivity });
    }

    void UpdateTouches()
    {
        touchPressedThisFrame = false;
        var count = EngineInput.touchCount;
        for (var i = 0; i < count; i++)
        {
            var touch = EngineInput.GetTouch(i);
            // A finger gets its record in whatever phase it is first seen, but pressed is raised
            // for Began alone.
            var info = FindTouch(touch.fingerId) ?? AddTouch(touch);
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    touchPressedThisFrame = true;
                    pressed?.Invoke(info);
                    break;
                case TouchPhase.Moved:
                    var wasDrag = info.isDrag;
                    MoveTouch(info, touch);
                    info.isDrag = info.totalMovement >= dragThresholdTouch;
                    if (info.isDrag)
                    {
                        EndHold(info);
                        if (!wasDrag)
                            startedDrag?.Invoke(info);
                        dragged?.Invoke(info);
                        // Squares both sides to avoid a root: the default threshold 2 means a
                        // squared movement above 4.
                        info.flickVelocity = info.delta.LengthSquared() > flickThreshold * flickThreshold
                            ? Flick(info)
                            : Vector2.Zero;
                    }
                    else
                    {
                        HoldTest(info);
                    }
                    break;
                case TouchPhase.Stationary:
                    MoveTouch(info, touch);
                    HoldTest(info);
                    // A finger that rests before lifting must not leave a flick behind, since the
                    // touch camera starts its glide from this value on release.
                    info.flickVelocity = Vector2.Zero;
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    // Updates the position but not isDrag or the flick, so release handlers see
                    // those as the last earlier phase left them.
                    MoveTouch(info, touch);
                    if (!info.isDrag && now - info.startTime < tapTime)
                        tapped?.Invoke(info);
                    released?.Invoke(info);
                    // Only after the handlers have run, because once in the free list the record
                    // can be handed to the next new finger, even later in this loop.
                    m_Touches.Remove(info);
                    m_FreeTouches.Add(info);
                    break;
            }
        }

        // Runs after the loop so that both fingers already hold this frame's positions. One
        // dragging finger is enough, and a third is ignored.
        if (m_Touches.Count >= 2 && (m_Touches[0].isDrag || m_Touches[1].isDrag))
            pinched?.Invoke(new PinchInfo { touch1 = m_Touches[0], touch2 = m_Touches[1] });
    }

    TouchInfo FindTouch(int id)
    {
        foreach (var t in m_Touches)
        {
            if (t.touchId == id)
                return t;
        }
        return null;
    }

    // PERF: a finger's record is reused by the next finger, so touching allocates nothing once warm.
    TouchInfo AddTouch(Touch touch)
    {
        TouchInfo info;
        if (m_FreeTouches.Count > 0)
        {
            info = m_FreeTouches[^1];
            m_FreeTouches.RemoveAt(m_FreeTouches.Count - 1);
        }
        else
        {
            info = new TouchInfo();
        }
        // Each field is set again because the record may still carry a previous finger's values.
        info.touchId = touch.fingerId;
        info.currentPosition = info.previousPosition = info.startPosition = touch.position;
        info.delta = Vector2.Zero;
        info.startTime = now;
        info.startedOverUI = InterfacePointer.IsPointerOverElement(touch.fingerId);
        info.totalMovement = 0f;
        info.flickVelocity = Vector2.Zero;
        info.isDrag = info.isHold = info.wasHold = false;
        m_Touches.Add(info);
        return info;
    }

    static void MoveTouch(TouchInfo info, Touch touch)
    {
        info.previousPosition = info.currentPosition;
        info.currentPosition = touch.position;
        // Takes the movement the engine reports instead of subtracting the two positions.
        info.delta = touch.deltaPosition;
        info.totalMovement += touch.deltaPosition.Length();
    }

    /// <summary>
    /// Blends old and new: a flick of 10 followed by a movement of 20 gives 10 * 0.2 + 20 * 0.8 =
    /// 18.
    /// </summary>
    static Vector2 Flick(PointerActionInfo info) =>
        info.flickVelocity * (1f - k_FlickAccumulationFactor) + info.delta * k_FlickAccumulationFactor;

    /// <summary>
    /// Called before the drag events, so their handlers find isHold false and wasHold true. wasHold
    /// then stays set until the next press.
    /// </summary>
    static void EndHold(PointerActionInfo info)
    {
        if (!info.isHold)
            return;
        info.isHold = false;
        info.wasHold = true;
    }

    /// <summary>
    /// Raises startedHold at most once per press: isHold blocks repeats, and a drag, once begun,
    /// rules a hold out.
    /// </summary>
    void HoldTest(PointerActionInfo info)
    {
        if (info.isHold || info.isDrag || now - info.startTime < holdTime)
            return;
        info.isHold = true;
        startedHold?.Invoke(info);
    }
}
