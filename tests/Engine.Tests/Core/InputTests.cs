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
        host.NextFrame();
        write();
        m_World.Step();
    }

    [Fact]
    public void A_key_is_down_on_its_first_frame_held_after_and_up_on_the_frame_it_is_let_go()
    {
        var seen = new List<string>();
        var probe = new SceneObject("Reader").AddProbe();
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
