/*
 * Checks how input written by a host is seen through the static Input class. InputTests writes
 * whole states the way a polling host does, and InputEventTests reports single presses, releases,
 * characters and wheel steps. In both, NextFrame comes first, then the writes, then a world step,
 * because the down and up edges compare the new state with the one NextFrame kept. What was
 * written stays readable after the step until the next NextFrame, so many assertions stand outside
 * any behaviour.
 */
using System.Numerics;
using Xunit;

namespace Bastionfall.Engine.Tests.Core;

public sealed class InputTests : IDisposable
{
    readonly TestWorld m_World = new();
    InputState host => m_World.world.input;

    public void Dispose() => m_World.Dispose();

    /// <summary>What a host does each frame: keep last frame's state, then write the new one.</summary>
    void HostFrame(Action write)
    {
        // Must come before the write: if called after it, the new state would also count as last
        // frame's and no edge would show.
        host.NextFrame();
        write();
        m_World.Step();
    }

    [Fact]
    public void A_key_is_down_on_its_first_frame_held_after_and_up_on_the_frame_it_is_let_go()
    {
        var seen = new List<string>();
        var probe = new SceneObject("Reader").AddProbe();
        // Reads down, held and up in that order from inside the frame step, where game code would
        // read them.
        probe.whenFrame = _ => seen.Add($"{Input.GetKeyDown(Key.Space)}/{Input.GetKey(Key.Space)}/{Input.GetKeyUp(Key.Space)}");

        HostFrame(() => host.SetKey(Key.Space, true));
        HostFrame(() => { });
        HostFrame(() => host.SetKey(Key.Space, false));
        HostFrame(() => { });

        Assert.Equal(new[] { "True/True/False", "False/True/False", "False/False/True", "False/False/False" }, seen);
    }

    [Fact]
    public void Mouse_buttons_have_the_same_edges_and_the_wheel_counts_for_one_frame_only()
    {
        HostFrame(() =>
        {
            host.SetMouse(new Vector2(100f, 50f), new Vector2(0f, 2f));
            host.SetMouseButton(0, true);
        });
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.False(Input.GetMouseButton(1));
        Assert.Equal(new Vector2(100f, 50f), Input.mousePosition);
        Assert.Equal(new Vector2(0f, 2f), Input.mouseScrollDelta);
        Assert.True(Input.anyKey);

        // Only the button is written here, so the pointer has to keep its place while the wheel
        // returns to zero without being told.
        HostFrame(() => host.SetMouseButton(0, false));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.Equal(Vector2.Zero, Input.mouseScrollDelta);
        Assert.Equal(new Vector2(100f, 50f), Input.mousePosition);
        Assert.False(Input.anyKey);

        // Buttons beyond the three a mouse has are simply never pressed.
        host.SetMouseButton(7, true);
        Assert.False(Input.GetMouseButton(7));
        Assert.False(Input.GetMouseButtonDown(-1));
    }

    [Fact]
    public void Touches_are_reported_with_their_phases_as_the_host_wrote_them()
    {
        // The host rewrites the touch list: it clears the list, then adds. GetTouch counts in the
        // order of adding, so finger 4 is found at index 1 in the second frame.
        HostFrame(() =>
        {
            host.ClearTouches();
            host.AddTouch(new Touch { fingerId = 3, position = new Vector2(10f, 20f), phase = TouchPhase.Began });
        });
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);

        HostFrame(() =>
        {
            host.ClearTouches();
            host.AddTouch(new Touch
            {
                fingerId = 3, position = new Vector2(15f, 20f), deltaPosition = new Vector2(5f, 0f), phase = TouchPhase.Moved,
            });
            host.AddTouch(new Touch { fingerId = 4, position = new Vector2(300f, 200f), phase = TouchPhase.Began });
        });
        Assert.Equal(2, Input.touchCount);
        Assert.Equal(new Vector2(5f, 0f), Input.GetTouch(0).deltaPosition);
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).phase);
        Assert.Equal(4, Input.GetTouch(1).fingerId);

        HostFrame(host.ClearTouches);
        Assert.Equal(0, Input.touchCount);
    }
}

/// <summary>
/// Covers input reported as single events, where a press and its release can fall within one frame
/// and comparing two states would miss both.
/// </summary>
public sealed class InputEventTests : IDisposable
{
    readonly TestWorld m_World = new();
    InputState host => m_World.world.input;

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void A_press_and_release_inside_one_frame_is_a_click_seen_by_down_and_up_but_not_held()
    {
        var seen = new List<string>();
        new SceneObject("Reader").AddProbe().whenFrame = _ =>
        {
            seen.Add($"{Input.GetMouseButtonDown(0)}/{Input.GetMouseButton(0)}/{Input.GetMouseButtonUp(0)}");
            foreach (var e in Input.events)
                seen.Add(e.ToString());
        };

        host.NextFrame();
        // Moved before the press, because a button event carries the pointer position of its
        // moment. The move itself adds no event to the list.
        host.MoveMouse(new System.Numerics.Vector2(30f, 40f));
        host.PressMouseButton(0);
        host.ReleaseMouseButton(0);
        m_World.Step();
        host.NextFrame();
        m_World.Step();

        // Down and up are both true in the first frame although the button is not held at its end;
        // the second frame has neither edges nor events.
        Assert.Equal(new[]
        {
            "True/False/True", "ButtonPressed 0 at <30, 40>", "ButtonReleased 0 at <30, 40>", "False/False/False",
        }, seen);
    }

    [Fact]
    public void A_tapped_key_is_down_and_up_in_its_frame_and_repeats_while_held_are_no_new_presses()
    {
        host.NextFrame();
        host.PressKey(Key.Alpha1);
        host.ReleaseKey(Key.Alpha1);
        host.PressKey(Key.W);
        // A held key repeating: W is already down, so this adds no event. That leaves three:
        // Alpha1 pressed, Alpha1 released, W pressed.
        host.PressKey(Key.W);
        m_World.Step();

        Assert.True(Input.GetKeyDown(Key.Alpha1));
        Assert.True(Input.GetKeyUp(Key.Alpha1));
        Assert.False(Input.GetKey(Key.Alpha1));
        Assert.True(Input.GetKey(Key.W));
        Assert.True(Input.anyKeyDown);
        Assert.Equal(3, Input.events.Length);

        host.NextFrame();
        m_World.Step();
        // Held state outlives NextFrame without a new report, while the edges and the event list
        // do not.
        Assert.True(Input.GetKey(Key.W));
        Assert.False(Input.GetKeyDown(Key.W));
        Assert.False(Input.anyKeyDown);
        Assert.Equal(0, Input.events.Length);
    }

    [Fact]
    public void Typed_characters_arrive_in_order_among_the_keys_and_control_characters_are_not_typed()
    {
        host.NextFrame();
        host.TypeText("ab");
        host.PressKey(Key.Backspace);
        // A backspace also arrives as a character on some platforms; it is dropped, since the key
        // event already stands for it.
        host.TypeCharacter('\b');
        // The emoji takes two chars in a C# string but must arrive as one character.
        host.TypeText("ç😀");
        m_World.Step();

        var order = new List<string>();
        // The event holds a full code point, so it is turned back into text with ConvertFromUtf32
        // and not by a cast to char.
        foreach (var e in Input.events)
            order.Add(e.type == InputEventType.Character ? char.ConvertFromUtf32(e.character) : e.key.ToString());
        Assert.Equal(new[] { "a", "b", "Backspace", "ç", "😀" }, order);
        // Counts a, b, ç and the emoji; the key and the control character are left out.
        Assert.Equal(4, m_World.world.input.typedCharacterCount);
    }

    [Fact]
    public void Wheel_steps_add_up_within_a_frame_and_each_is_an_event()
    {
        host.NextFrame();
        host.Scroll(new System.Numerics.Vector2(0f, 1f));
        host.Scroll(new System.Numerics.Vector2(0f, 2f));
        m_World.Step();

        // The delta is the sum, 1 + 2 = 3, while the event list keeps the two steps apart.
        Assert.Equal(new System.Numerics.Vector2(0f, 3f), Input.mouseScrollDelta);
        Assert.Equal(2, Input.events.Length);
        Assert.Equal(InputEventType.Wheel, Input.events[1].type);
    }
}
