/*
 * Scripts input frame by frame and checks which events an InputController raises and in what
 * order. The constructor subscribes to seven events, and each handler appends a name to the shared
 * m_Events list, so one list comparison covers both the set of events and their sequence. The
 * touch tests go through Frame, while the mouse test drives the world's input itself. The
 * controller reacts only when the world steps, so input has to be written between NextFrame and
 * Step.
 */
using System.Numerics;
using Bastionfall.Engine;
using Core.Input;
using Xunit;

namespace Bastionfall.Game.Tests.Building;

/// <summary>Touches and mouse buttons become press, tap, drag, hold and pinch events, timed in real time.</summary>
public sealed class InputControllerTests : IDisposable
{
    readonly GameTestWorld m_W = new();
    readonly InputController m_C;
    readonly List<string> m_Events = new();

    public InputControllerTests()
    {
        m_C = new SceneObject("Input").AddComponent<InputController>();
        m_C.pressed += _ => m_Events.Add("pressed");
        m_C.released += _ => m_Events.Add("released");
        m_C.tapped += _ => m_Events.Add("tapped");
        m_C.startedDrag += _ => m_Events.Add("startedDrag");
        m_C.dragged += _ => m_Events.Add("dragged");
        m_C.startedHold += _ => m_Events.Add("startedHold");
        m_C.pinched += _ => m_Events.Add("pinched");
    }

    public void Dispose() => m_W.Dispose();

    /// <summary>
    /// The touch list is emptied each frame, so a finger that stays down must be passed again on
    /// every call, as Stationary if it does not move.
    /// </summary>
    void Frame(params Touch[] touches)
    {
        var input = m_W.world.input;
        input.NextFrame();
        input.ClearTouches();
        foreach (var t in touches)
            input.AddTouch(t);
        m_W.Step();
    }

    static Touch T(int id, TouchPhase phase, float x, float dx = 0f) =>
        new() { fingerId = id, phase = phase, position = new Vector2(x, 100f), deltaPosition = new Vector2(dx, 0f) };

    /// <summary>
    /// The two travel distances bracket the drag threshold: 3 pixels still ends as a tap, while 6
    /// pixels starts a drag and suppresses the tap.
    /// </summary>
    [Theory]
    [InlineData(3f, new[] { "pressed", "tapped", "released" })]
    [InlineData(6f, new[] { "pressed", "startedDrag", "dragged", "released" })]
    public void A_short_touch_is_a_tap_unless_it_travelled_past_the_drag_threshold(float moved, string[] expected)
    {
        Frame(T(1, TouchPhase.Began, 100f));
        for (var i = 0; i < 7; i++)
            Frame(T(1, TouchPhase.Stationary, 100f));
        Frame(T(1, TouchPhase.Moved, 100f + moved, moved));
        Frame(T(1, TouchPhase.Ended, 100f + moved));

        Assert.Equal(expected, m_Events);
        Assert.Equal(0, m_C.activeTouchCount);
    }

    [Fact]
    public void A_touch_held_still_starts_one_hold_and_moving_afterwards_turns_it_into_a_drag()
    {
        Frame(T(1, TouchPhase.Began, 100f));
        for (var i = 0; i < 60; i++)
            Frame(T(1, TouchPhase.Stationary, 100f));
        Assert.Equal(new[] { "pressed", "startedHold" }, m_Events);
        // The same touch object is read again after the next frame, so these checks rely on the
        // controller updating it in place.
        var touch = m_C.touches[0];
        Assert.True(touch.isHold);

        Frame(T(1, TouchPhase.Moved, 110f, 10f));

        Assert.False(touch.isHold);
        Assert.True(touch.wasHold);
        Assert.True(touch.isDrag);
        Assert.Equal(new[] { "pressed", "startedHold", "startedDrag", "dragged" }, m_Events);
    }

    /// <summary>
    /// The frame in which both fingers land raises no pinch. The second raises one because finger 1
    /// drags, and the third raises another although neither finger moves, giving 2.
    /// </summary>
    [Fact]
    public void Two_touches_of_which_one_drags_pinch_every_frame()
    {
        Frame(T(1, TouchPhase.Began, 100f), T(2, TouchPhase.Began, 200f));
        Frame(T(1, TouchPhase.Moved, 90f, -10f), T(2, TouchPhase.Stationary, 200f));
        Frame(T(1, TouchPhase.Stationary, 90f), T(2, TouchPhase.Stationary, 200f));

        Assert.Equal(2, m_Events.Count(e => e == "pinched"));
    }

    [Fact]
    public void A_mouse_button_that_moves_at_all_drags_and_a_click_inside_one_frame_is_a_tap()
    {
        var input = m_W.world.input;
        input.NextFrame();
        input.SetMouse(new Vector2(50f, 50f), Vector2.Zero);
        m_W.Step();
        input.NextFrame();
        input.PressMouseButton(0);
        m_W.Step();
        input.NextFrame();
        // Half a pixel is enough here, unlike the 3 pixels a touch may travel and still tap.
        input.SetMouse(new Vector2(50.5f, 50f), Vector2.Zero);
        m_W.Step();
        input.NextFrame();
        input.ReleaseMouseButton(0);
        m_W.Step();
        Assert.Equal(new[] { "pressed", "startedDrag", "dragged", "released" }, m_Events);

        m_Events.Clear();
        input.NextFrame();
        input.PressMouseButton(0);
        input.ReleaseMouseButton(0);
        m_W.Step();
        Assert.Equal(new[] { "pressed", "tapped", "released" }, m_Events);
    }
}
