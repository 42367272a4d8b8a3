/*
 * Feeds mouse and touch input through the fixture and checks which widget receives it: clicks, hit
 * tests, hover, drags and taps. A test lays the interface out once, then each m_UI.Frame call
 * writes input and steps the world, so several moves in one callback belong to the same frame.
 * Results are read from counters and recorders attached to scene objects, or straight from
 * UISystem. A second class checks the drawing order of labels and works on a bare test world
 * without a canvas.
 */
using System.Numerics;
using Bastionfall.Engine.UI;
using Xunit;

namespace Bastionfall.Engine.Tests.UI;

public sealed class PointerTests : IDisposable
{
    readonly UIFixture m_UI = new();

    public void Dispose() => m_UI.Dispose();

    static readonly Vector2 s_BottomLeft = Vector2.Zero;

    [Fact]
    public void A_click_shorter_than_a_frame_clicks_the_button_under_it_once_and_only_while_interactable()
    {
        // Covers x from 100 to 180 and y from 100 to 140, so (120, 110) is inside and x = 99
        // misses by one pixel.
        var button = m_UI.Button("Buy", s_BottomLeft, new Vector2(100f, 100f), new Vector2(80f, 40f));
        var clicks = 0;
        button.clicked += () => clicks++;
        // Gives the button its rectangle before the first click has to find it.
        m_UI.Layout();

        m_UI.Click(new Vector2(120f, 110f));
        Assert.Equal(1, clicks);

        m_UI.Click(new Vector2(99f, 110f)); // just outside
        m_UI.Click(new Vector2(120f, 110f), button: 1); // the right button presses but does not click
        Assert.Equal(1, clicks);

        button.interactable = false;
        m_UI.Click(new Vector2(120f, 110f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_wired_click_calls_its_target_and_a_press_released_elsewhere_clicks_nothing()
    {
        var button = m_UI.Button("Start", s_BottomLeft, Vector2.Zero, new Vector2(50f, 50f));
        var target = new SceneObject("Target").AddComponent<ClickCounter>();
        // The call names its method by string; nameof keeps that string in step if Count is
        // renamed.
        button.onClick.calls.Add(new WiredCall { target = target, method = nameof(ClickCounter.Count) });
        m_UI.Layout();

        // Press and release fall in separate frames here, so the pressed state between them can be
        // seen.
        m_UI.Frame(i =>
        {
            i.MoveMouse(new Vector2(10f, 10f));
            i.PressMouseButton(0);
        });
        Assert.True(button.isPressed);
        m_UI.Frame(i =>
        {
            i.MoveMouse(new Vector2(300f, 300f));
            i.ReleaseMouseButton(0);
        });
        Assert.Equal(0, target.count);
        Assert.False(button.isPressed);

        // A full click afterwards still counts once, so the abandoned press has left nothing
        // behind that blocks or doubles it.
        m_UI.Click(new Vector2(10f, 10f));
        Assert.Equal(1, target.count);
    }

    public sealed class ClickCounter : Behaviour
    {
        public int count;

        public void Count() => count++;
    }

    [Fact]
    public void Hit_tests_take_the_topmost_in_hierarchy_order_and_skip_groups_that_let_the_pointer_through()
    {
        var back = m_UI.Image("Back", s_BottomLeft, Vector2.Zero, new Vector2(200f, 200f));
        var front = m_UI.Image("Front", s_BottomLeft, Vector2.Zero, new Vector2(100f, 100f));
        var child = m_UI.Image("Child", s_BottomLeft, Vector2.Zero, new Vector2(50f, 50f), back.transform);
        m_UI.Layout();
        // Order is depth first: Back, Child, Front. Front comes last and so wins at (10, 10) even
        // over Back's child, while (150, 150) lies outside its 100 pixels.
        Assert.Same(front, m_UI.ui.HitTest(new Vector2(10f, 10f)));
        Assert.Same(back, m_UI.ui.HitTest(new Vector2(150f, 150f)));

        // The order becomes Front, Back, Child, which puts the child on top.
        front.transform.SetSiblingIndex(0);
        m_UI.Layout();
        Assert.Same(child, m_UI.ui.HitTest(new Vector2(10f, 10f)));

        var group = back.sceneObject.AddComponent<UIGroup>();
        // The group takes Back and its child out of hit testing together, so Front is found under
        // them, and nothing at (150, 150).
        group.blocksPointer = false;
        m_UI.Layout();
        Assert.Same(front, m_UI.ui.HitTest(new Vector2(10f, 10f)));
        Assert.Null(m_UI.ui.HitTest(new Vector2(150f, 150f)));

        // Drawing keeps hierarchy order after a removal in the middle.
        m_UI.Image("Last", s_BottomLeft, Vector2.Zero, Vector2.One);
        // Last was added just before, so the draw list gains an item and loses one around the same
        // frame and must still come out in order.
        EngineObject.Destroy(front.sceneObject);
        m_UI.Layout(); // destroyed at the end of this frame
        m_UI.Layout();
        var names = new List<string>();
        foreach (var item in m_UI.ui.drawItems)
            names.Add(item.widget.name);
        Assert.Equal(new[] { "Back", "Child", "Last" }, names);
    }

    /// <summary>
    /// Reads the pointer state at the start of its frame step, ahead of behaviours with a higher
    /// order number, so an answer that became right only later in the frame would be recorded
    /// wrong. Each entry holds the answers for ids -1 and -2, which follow the mouse, and 7, the
    /// finger the test uses.
    /// </summary>
    [ExecutionOrder(-100)]
    sealed class OverReader : Behaviour
    {
        public readonly List<string> seen = new();

        protected internal override void OnFrame()
        {
            var ui = UISystem.Of(World.current);
            seen.Add($"{ui.IsPointerOverElement(-1)}/{ui.IsPointerOverElement(-2)}/{ui.IsPointerOverElement(7)}");
        }
    }

    [Fact]
    public void Over_the_interface_is_known_per_pointer_in_the_same_frame_to_the_earliest_frame_step()
    {
        m_UI.Image("Sidebar", s_BottomLeft, Vector2.Zero, new Vector2(100f, 720f));
        // Added before the first Layout, so the list has six entries: that frame and the five
        // below.
        var reader = new SceneObject("Reader").AddComponent<OverReader>();
        m_UI.Layout();

        m_UI.Frame(i => i.MoveMouse(new Vector2(50f, 300f)));
        m_UI.Frame(i => i.MoveMouse(new Vector2(500f, 300f)));
        m_UI.Frame(i => i.AddTouch(new Touch { fingerId = 7, position = new Vector2(10f, 10f), phase = TouchPhase.Began }));
        // The frame in which the touch ends still counts as over; only the empty frame after it
        // reads False.
        m_UI.Frame(i => i.AddTouch(new Touch { fingerId = 7, position = new Vector2(10f, 10f), phase = TouchPhase.Ended }));
        m_UI.Frame();

        // The first frame is the fixture's, with the mouse still at (0, 0) over the sidebar.
        Assert.Equal(new[] { "True/True/False", "True/True/False", "False/False/False", "False/False/True", "False/False/True", "False/False/False" },
            reader.seen);
    }

    /// <summary>
    /// Sits on the button's own object and logs the calls in the order they arrive. Drag entries
    /// keep only X, as the test moves along a horizontal line.
    /// </summary>
    sealed class DragRecorder : Behaviour, IReceivesDrag, IReceivesHover, IReceivesPress
    {
        public readonly List<string> events = new();

        public void OnBeginDrag(UIPointerEvent p) => events.Add($"begin {p.position.X}");
        public void OnDrag(UIPointerEvent p) => events.Add($"drag {p.position.X}");
        public void OnEndDrag(UIPointerEvent p) => events.Add($"end {p.position.X}");
        public void OnPointerEnter(UIPointerEvent p) => events.Add("enter");
        public void OnPointerExit(UIPointerEvent p) => events.Add("exit");
        public void OnPointerDown(UIPointerEvent p) => events.Add("down");
        public void OnPointerUp(UIPointerEvent p) => events.Add("up");
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_follows_the_pointer_off_its_widget_ends_and_clicks_nothing()
    {
        var button = m_UI.Button("Tower", s_BottomLeft, Vector2.Zero, new Vector2(100f, 100f));
        var recorder = button.sceneObject.AddComponent<DragRecorder>();
        var clicks = 0;
        button.clicked += () => clicks++;
        m_UI.Layout();

        m_UI.Frame(i =>
        {
            i.MoveMouse(new Vector2(50f, 50f));
            i.PressMouseButton(0);
        });
        // Three pixels from the press at 50 do not start a drag. The move to 60 does, and begin
        // and the first drag then arrive in the same frame.
        m_UI.Frame(i => i.MoveMouse(new Vector2(53f, 50f)));
        m_UI.Frame(i => i.MoveMouse(new Vector2(60f, 50f)));
        m_UI.Frame(i => i.MoveMouse(new Vector2(300f, 50f)));
        m_UI.Frame(i => i.ReleaseMouseButton(0));

        // Leaving the button gives an exit, yet the drag goes on reporting to it at 300. On
        // release the end comes before the up, and no click follows.
        Assert.Equal(new[] { "enter", "down", "begin 60", "drag 60", "exit", "drag 300", "end 300", "up" }, recorder.events);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_tap_clicks_and_a_touch_enters_on_press_and_exits_on_release()
    {
        var button = m_UI.Button("Confirm", s_BottomLeft, Vector2.Zero, new Vector2(100f, 100f));
        var recorder = button.sceneObject.AddComponent<DragRecorder>();
        var clicks = 0;
        button.clicked += () => clicks++;
        // The mouse rests at (0, 0), which is on the button; without this its hover could mix into
        // the events expected of the touch.
        m_UI.input.mousePresent = false;
        m_UI.Layout();

        // Began and Ended in one frame: a tap shorter than a frame.
        m_UI.Frame(i =>
        {
            i.AddTouch(new Touch { fingerId = 2, position = new Vector2(20f, 20f), phase = TouchPhase.Began });
            i.AddTouch(new Touch { fingerId = 2, position = new Vector2(20f, 20f), phase = TouchPhase.Ended });
        });

        Assert.Equal(1, clicks);
        // A finger does not hover, so enter comes with the press, and exit closes the sequence
        // after the release.
        Assert.Equal(new[] { "enter", "down", "up", "exit" }, recorder.events);
    }
}

/// <summary>
/// Works on the render world's label list directly. No frame is stepped between a change and the
/// check, so the list has to be right as soon as it is read.
/// </summary>
public sealed class LabelOrderTests : IDisposable
{
    readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    static string Names(Bastionfall.Engine.Rendering.RenderWorld rw)
    {
        var names = new List<string>();
        foreach (var l in rw.labels.items)
            names.Add(l.name);
        return string.Join(" ", names);
    }

    [Fact]
    public void Labels_draw_in_hierarchy_order_and_removing_one_moves_no_other()
    {
        var rw = Bastionfall.Engine.Rendering.RenderWorld.Of(m_World.world);
        var a = new SceneObject("A");
        a.AddComponent<Label>();
        var b = new SceneObject("B");
        b.AddComponent<Label>();
        // Created after B but expected before it, so the order follows the tree and not the time
        // of creation.
        new SceneObject("A child", a.transform).AddComponent<Label>();
        var c = new SceneObject("C");
        c.AddComponent<Label>();
        Assert.Equal("A A child B C", Names(rw));

        b.SetActive(false);
        Assert.Equal("A A child C", Names(rw));
        // Moving a root to the front moves its label too, while A and its child keep their order.
        c.transform.SetSiblingIndex(0);
        Assert.Equal("C A A child", Names(rw));
    }
}
