using System.Numerics;
using System.Runtime.CompilerServices;

namespace Bastionfall.Engine.UI;

/// <summary>One widget to draw: where, clipped to what, how opaque. Items come in drawing order.</summary>
public struct UIDrawItem
{
    public Widget widget;

    /// <summary>The widget's rectangle in screen pixels.</summary>
    public ScreenRect rect;

    /// <summary>The scroll viewport it is clipped to, when <see cref="clipped"/>.</summary>
    public ScreenRect clip;

    public bool clipped;

    /// <summary>Its groups' alpha multiplied together (the widget's own colour alpha comes on top).</summary>
    public float alpha;

    internal bool blocks;
}

/// <summary>
/// The interface of a world: lays out every canvas's tree (anchors, layout groups, scroll views,
/// text), lists the widgets to draw in hierarchy order, hit-tests pointers in the reverse order,
/// sends pointer and drag events to receivers, keeps the selected control and moves it with the
/// arrow keys. Its pointer step runs after input is read and before behaviours' frame steps, so
/// "is the pointer over the interface" is right for everyone in the same frame; the layout runs
/// again after the late steps for drawing. Positions are screen pixels, (0, 0) bottom-left;
/// sizes in the tree are interface units, pixels divided by <see cref="scale"/>.
/// </summary>
public sealed class UISystem : EngineSystem
{
    const int k_MaxTouches = 10;

    readonly List<UICanvas> m_Canvases = new();
    readonly List<UIControl> m_Controls = new();
    readonly UIPointerEvent m_Cursor = new() { pointerId = -1, button = -1 };
    readonly UIPointerEvent[] m_Buttons = new UIPointerEvent[InputState.k_MouseButtons];
    readonly List<UIPointerEvent> m_Touches = new(k_MaxTouches);
    readonly Stack<UIPointerEvent> m_SpareTouches = new();
    readonly Stack<UINodeParts> m_SpareParts = new();
    UIDrawItem[] m_Items = new UIDrawItem[64];
    int m_ItemCount;
    int m_Sequence;
    FontFace m_Font;
    bool m_FontFailed;
    float m_Scale = 1f;

    public UISystem()
    {
        for (var b = 0; b < m_Buttons.Length; b++)
            m_Buttons[b] = new UIPointerEvent { pointerId = -1 - b, button = b };
    }

    /// <summary>The world's interface, made on first use.</summary>
    public static UISystem Of(World world)
    {
        var ui = world.GetSystem<UISystem>();
        if (ui is null)
        {
            ui = new UISystem();
            world.AddSystem(ui);
        }
        return ui;
    }

    /// <summary>Screen pixels per interface unit (the UI scale setting); 0.5 to 4.</summary>
    public float scale
    {
        get => m_Scale;
        set => m_Scale = float.IsFinite(value) ? MathUtil.Clamp(value, 0.5f, 4f) : 1f;
    }

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float dragThreshold = 5f;

    /// <summary>The font texts are laid out with (the game's font in the content folder by default).</summary>
    public string fontPath = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf");

    public UIControl selected { get; private set; }

    /// <summary>A text field is taking the keyboard; game keys should wait.</summary>
    public bool isTyping => selected is UITextField { editing: true };

    /// <summary>This frame's widgets in drawing order.</summary>
    public ReadOnlySpan<UIDrawItem> drawItems => new(m_Items, 0, m_ItemCount);

    /// <summary>The screen in interface units.</summary>
    public Vector2 screenSize => new(world.input.screenWidth / m_Scale, world.input.screenHeight / m_Scale);

    public FontFace font
    {
        get
        {
            if (m_Font is null && !m_FontFailed)
            {
                try
                {
                    m_Font = FontFace.Load(fontPath);
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    m_FontFailed = true;
                    Log.Error($"[UI] Cannot read the interface font: {e.Message}");
                }
            }
            return m_Font;
        }
    }

    internal void AddCanvas(UICanvas canvas)
    {
        if (m_Canvases.Contains(canvas))
            return;
        canvas.m_Sequence = ++m_Sequence;
        m_Canvases.Add(canvas);
    }

    internal void RemoveCanvas(UICanvas canvas) => m_Canvases.Remove(canvas);

    internal void AddControl(UIControl control)
    {
        if (!m_Controls.Contains(control))
            m_Controls.Add(control);
    }

    internal void RemoveControl(UIControl control)
    {
        m_Controls.Remove(control);
        if (ReferenceEquals(selected, control))
            Select(null);
    }

    public override void BeforeFrame()
    {
        Layout();
        Pointers();
    }

    /// <summary>
    /// Whether the interface is drawn. The layout after the late steps only makes the list to draw,
    /// so under a host that draws nothing (or with this cleared) the pointer step's layout is all that runs.
    /// </summary>
    public bool drawn
    {
        get => m_Drawn && Hosting.WorldDrawing.Draws(world);
        set => m_Drawn = value;
    }

    bool m_Drawn = true;

    public override void LateFrame()
    {
        if (drawn)
            Layout();
    }

    public override void SceneUnloaded(Scene scene)
    {
        foreach (var p in m_Touches)
            m_SpareTouches.Push(p);
        m_Touches.Clear();
        Reset(m_Cursor);
        foreach (var b in m_Buttons)
            Reset(b);
    }

    static void Reset(UIPointerEvent p)
    {
        p.m_Down = false;
        p.dragging = false;
        p.over = null;
        p.pressed = null;
        p.m_Hovered = null;
        p.m_ClickTarget = null;
        p.m_DragTarget = null;
    }

    // ---- selection and navigation ----

    /// <summary>Makes <paramref name="control"/> the selected one (null: none); the one before hears it was deselected.</summary>
    public void Select(UIControl control)
    {
        if (ReferenceEquals(selected, control))
            return;
        var old = selected;
        selected = control;
        if (old is not null)
        {
            try
            {
                old.OnDeselected();
            }
            catch (Exception e)
            {
                Log.Exception(e, old);
            }
        }
        if (control is null)
            return;
        foreach (var c in control.sceneObject.m_Components)
        {
            if (c is not IReceivesSelect receiver || c is not Behaviour { isActiveAndEnabled: true })
                continue;
            try
            {
                receiver.OnSelect();
            }
            catch (Exception e)
            {
                Log.Exception(e, c);
            }
        }
    }

    /// <summary>The next (or previous) navigable, interactable control in the order they were enabled, wrapping; null when there is none.</summary>
    public UIControl NextInTabOrder(UIControl from, bool backwards)
    {
        var n = m_Controls.Count;
        if (n == 0)
            return null;
        var start = from is null ? (backwards ? 0 : n - 1) : m_Controls.IndexOf(from);
        for (var step = 1; step <= n; step++)
        {
            var i = ((start + (backwards ? -step : step)) % n + n) % n;
            var c = m_Controls[i];
            if (c.navigable && c.isInteractable && c.rect.screenRect.width > 0f)
                return c;
        }
        return null;
    }

    /// <summary>The navigable, interactable control nearest to <paramref name="from"/> in a direction, or null.</summary>
    public UIControl FindNeighbour(UIControl from, NavigationDirection direction)
    {
        var dir = direction switch
        {
            NavigationDirection.Left => new Vector2(-1f, 0f),
            NavigationDirection.Right => new Vector2(1f, 0f),
            NavigationDirection.Up => new Vector2(0f, 1f),
            _ => new Vector2(0f, -1f),
        };
        var origin = from.screenCenter;
        UIControl best = null;
        var bestScore = float.PositiveInfinity;
        foreach (var c in m_Controls)
        {
            if (ReferenceEquals(c, from) || !c.navigable || !c.isInteractable || c.rect.screenRect.width <= 0f)
                continue;
            var d = c.screenCenter - origin;
            var along = Vector2.Dot(d, dir);
            var across = FloatMath.Abs(d.X * dir.Y - d.Y * dir.X);
            // Only what lies roughly that way (within about 63 degrees of it).
            if (along <= 0.5f || across > along * 2f)
                continue;
            // Straight ahead beats nearer but off to the side.
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    // ---- layout ----

    /// <summary>
    /// Lays out every canvas and lists what to draw. Runs in the pointer step and after the late
    /// steps; a pass that could change nothing (see <see cref="LaidOutStill"/>) is skipped.
    /// </summary>
    public void Layout()
    {
        SortCanvases();
        var screen = new ScreenRect(0f, 0f, world.input.screenWidth / m_Scale, world.input.screenHeight / m_Scale);
        if (LaidOutStill(screen))
        {
            // What only a text's own glyphs or a control's own look depend on (a text's characters
            // and settings; hover, press and selection) is brought up to date without a pass.
            var textChanges = UIChanges.textCount;
            if (textChanges != m_LaidTextChanges && font is { } f)
            {
                foreach (var t in m_LaidTexts)
                    t.Relayout(f, m_Scale);
            }
            m_LaidTextChanges = textChanges;
            foreach (var c in m_LaidControls)
                c.ApplyLook(selected);
            return;
        }

        // Taken before the pass, so what the pass itself changes (a fitted size, a placed child)
        // brings one more pass, as a pass every frame would have run it.
        var changes = UIChanges.count;
        var texts = UIChanges.textCount;
        var parts = UINodeParts.version;
        var hierarchy = HierarchyChanges.count;
        m_Laid = false;
        m_LaidVolatile = false;
        m_WalkCount = 0;
        m_WalkChildCount = 0;
        m_LaidTexts.Clear();
        m_LaidControls.Clear();
        m_ItemCount = 0;
        foreach (var canvas in m_Canvases)
        {
            if (!canvas.isActiveAndEnabled || HasCanvasAbove(canvas.transform))
                continue;
            // A panel whose followed object is gone hides; it does not become a screen canvas.
            Walk(canvas.transform, screen, 1f, true, true, false, default, canvas.followTarget is null);
        }
        m_LaidCanvases.Clear();
        m_LaidCanvases.AddRange(m_Canvases);
        FindLaidRoots();
        m_LaidChanges = changes;
        m_LaidTextChanges = texts;
        m_LaidParts = parts;
        m_LaidHierarchy = hierarchy;
        m_LaidScreen = screen;
        m_LaidScale = m_Scale;
        m_Laid = true;
    }

    // What the last whole pass was made from. PERF: most frames change nothing in the interface,
    // and checking that costs a small part of laying it all out.
    bool m_Laid;
    bool m_LaidVolatile;
    int m_LaidChanges;
    int m_LaidTextChanges;
    int m_LaidParts;
    // The hierarchy count at which the walked trees were last known to be the ones laid out.
    int m_LaidHierarchy;
    ScreenRect m_LaidScreen;
    float m_LaidScale;
    readonly List<UICanvas> m_LaidCanvases = new();
    readonly List<UIText> m_LaidTexts = new();
    readonly List<UIControl> m_LaidControls = new();

    // The objects the pass visited, depth first, and the children of those entered, in order.
    // PERF: the object and its child list are kept, not the transform, so checking them touches less.
    struct Visit
    {
        public SceneObject obj;
        public List<Transform> children;

        // The child count, or −1 for an inactive object the pass did not enter.
        public int shape;
    }

    Visit[] m_Visits = new Visit[64];
    int m_WalkCount;
    Transform[] m_WalkChildren = new Transform[64];
    int m_WalkChildCount;
    int[] m_LaidRoots = new int[8];
    int m_LaidRootCount;

    /// <summary>
    /// Whether a pass now would make what the last one made: it changed nothing itself, no value it
    /// reads has been set to another since (<see cref="UIChanges"/>), no interface part came or
    /// went, the screen, the scale and the canvases are the same, every tree it walked has the same
    /// objects active in the same order, and it met nothing that moves by itself (a panel
    /// following a world point, a scroll view, a slider, a text field with its blinking caret).
    /// </summary>
    bool LaidOutStill(ScreenRect screen)
    {
        if (!m_Laid || m_LaidVolatile || m_LaidChanges != UIChanges.count || m_LaidParts != UINodeParts.version ||
            !m_LaidScreen.Equals(screen) || m_LaidScale != m_Scale || m_LaidCanvases.Count != m_Canvases.Count)
            return false;
        var root = 0;
        for (var i = 0; i < m_Canvases.Count; i++)
        {
            var canvas = m_Canvases[i];
            if (!ReferenceEquals(canvas, m_LaidCanvases[i]) || canvas.followTarget is not null)
                return false;
            if (!canvas.isActiveAndEnabled || HasCanvasAbove(canvas.transform))
                continue;
            if (root == m_LaidRootCount || !ReferenceEquals(m_Visits[m_LaidRoots[root]].obj, canvas.sceneObject))
                return false;
            root++;
        }
        if (root != m_LaidRootCount)
            return false;

        // PERF: every visited object is watched, so while the count stands still no tree changed
        // and the walk below would only say so again.
        var hierarchy = HierarchyChanges.count;
        if (hierarchy == m_LaidHierarchy)
            return true;
        if (!SameTrees())
            return false;
        m_LaidHierarchy = hierarchy;
        return true;
    }

    bool SameTrees()
    {
        // PERF: the same roots, and every visited object with the same activity and the same
        // children in order, make the same depth-first walk; no recursion needed to check it.
        var child = 0;
        for (var i = 0; i < m_WalkCount; i++)
        {
            ref var visit = ref m_Visits[i];
            var shape = visit.shape;
            var active = visit.obj.m_ActiveInHierarchy;
            if (shape < 0)
            {
                if (active)
                    return false;
                continue;
            }
            var children = visit.children;
            if (!active || shape != children.Count)
                return false;
            for (var c = 0; c < shape; c++)
            {
                if (!ReferenceEquals(children[c], m_WalkChildren[child++]))
                    return false;
            }
        }
        return true;
    }

    // Where each walked tree's records begin. PERF: found once after the pass, not every frame.
    void FindLaidRoots()
    {
        m_LaidRootCount = 0;
        for (var root = 0; root < m_WalkCount; root += TreeSize(root))
        {
            if (m_LaidRootCount == m_LaidRoots.Length)
                Array.Resize(ref m_LaidRoots, m_LaidRootCount * 2);
            m_LaidRoots[m_LaidRootCount++] = root;
        }
    }

    /// <summary>How many visited objects the subtree starting at record <paramref name="node"/> holds.</summary>
    int TreeSize(int node)
    {
        var open = 1;
        var end = node;
        while (open > 0)
        {
            open += Math.Max(0, m_Visits[end].shape) - 1;
            end++;
        }
        return end - node;
    }

    void Visited(Transform t, bool active)
    {
        if (m_WalkCount == m_Visits.Length)
            Array.Resize(ref m_Visits, m_WalkCount * 2);
        ref var visit = ref m_Visits[m_WalkCount++];
        visit.obj = t.m_Object;
        // Watched from before its record is taken, so any change after it is counted.
        t.m_Object.m_HierarchyWatched = true;
        if (!active)
        {
            visit.children = null;
            visit.shape = -1;
            return;
        }
        var children = t.m_Children;
        visit.children = children;
        visit.shape = children.Count;
        if (m_WalkChildCount + children.Count > m_WalkChildren.Length)
            Array.Resize(ref m_WalkChildren, Math.Max(m_WalkChildren.Length * 2, m_WalkChildCount + children.Count));
        children.CopyTo(m_WalkChildren, m_WalkChildCount);
        m_WalkChildCount += children.Count;
    }

    void SortCanvases()
    {
        // Insertion sort: a handful of canvases, nearly always in order already, and no allocation.
        for (var i = 1; i < m_Canvases.Count; i++)
        {
            var c = m_Canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, m_Canvases[j]))
            {
                m_Canvases[j + 1] = m_Canvases[j];
                j--;
            }
            m_Canvases[j + 1] = c;
        }
    }

    static bool Before(UICanvas a, UICanvas b) =>
        a.sortOrder < b.sortOrder || (a.sortOrder == b.sortOrder && a.m_Sequence < b.m_Sequence);

    static bool HasCanvasAbove(Transform t)
    {
        for (var p = t.parent; p is not null; p = p.parent)
        {
            foreach (var c in p.sceneObject.m_Components)
            {
                if (c is UICanvas { isActiveAndEnabled: true })
                    return true;
            }
        }
        return false;
    }

    void Walk(Transform t, ScreenRect parentUnits, float alpha, bool interactable, bool blocks, bool clipped, ScreenRect clip,
        bool fillScreen)
    {
        var obj = t.sceneObject;
        var active = obj.activeInHierarchy;
        Visited(t, active);
        if (!active)
            return;
        var parts = PartsOf(obj, out var rented);
        Walk(t, parts, parentUnits, alpha, interactable, blocks, clipped, clip, fillScreen);
        // A walk that threw leaves its spare list to the collector; the next one makes another.
        if (rented)
            m_SpareParts.Push(parts);
    }

    /// <summary>
    /// The object's interface parts: the list kept on its rectangle, found again when a part came
    /// or went; an object with no rectangle gets a spare list filled for this visit.
    /// </summary>
    UINodeParts PartsOf(SceneObject obj, out bool rented)
    {
        UIRect rect = null;
        var components = obj.m_Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIRect r)
                rect = r;
        }
        var version = UINodeParts.version;
        rented = rect is null;
        UINodeParts parts;
        if (rented)
            parts = m_SpareParts.Count > 0 ? m_SpareParts.Pop() : new UINodeParts();
        else
        {
            parts = rect.m_Parts ??= new UINodeParts();
            if (parts.m_Version == version)
                return parts;
        }
        parts.Fill(obj, rect, version);
        return parts;
    }

    void Walk(Transform t, UINodeParts parts, ScreenRect parentUnits, float alpha, bool interactable, bool blocks,
        bool clipped, ScreenRect clip, bool fillScreen)
    {
        // PERF: the parts are known by kind, so no type tests here.
        var rect = parts.rect;
        UILayoutGroup layout = null;
        UIScrollView scroll = null;
        var n = parts.count;
        for (var i = 0; i < n; i++)
        {
            switch (parts.KindOf(i))
            {
                case UINodeParts.Kind.Group:
                    var g = Unsafe.As<UIGroup>(parts.Part(i));
                    if (g.isActiveAndEnabled)
                    {
                        alpha *= g.alpha;
                        interactable &= g.interactable;
                        blocks &= g.blocksPointer;
                    }
                    break;
                case UINodeParts.Kind.Layout:
                    var l = Unsafe.As<UILayoutGroup>(parts.Part(i));
                    if (l.isActiveAndEnabled)
                        layout = l;
                    break;
                case UINodeParts.Kind.Scroll:
                    var s = Unsafe.As<UIScrollView>(parts.Part(i));
                    if (s.isActiveAndEnabled)
                    {
                        scroll = s;
                        // Its clamp reads the sizes this pass is making: lay out every frame while it shows.
                        m_LaidVolatile = true;
                    }
                    break;
            }
        }

        for (var i = 0; i < n; i++)
        {
            if (parts.KindOf(i) != UINodeParts.Kind.Canvas)
                continue;
            var panel = Unsafe.As<UICanvas>(parts.Part(i));
            if (panel.isActiveAndEnabled && panel.followTarget is not null)
            {
                m_LaidVolatile = true;
                var p = panel.FollowPoint();
                panel.onScreen = p.HasValue;
                if (!p.HasValue)
                    return;
                parentUnits = new ScreenRect(p.Value.X / m_Scale, p.Value.Y / m_Scale, 0f, 0f);
            }
        }

        var units = parentUnits;
        var pixels = Scaled(parentUnits);
        if (rect is not null)
        {
            if (layout is not null && layout.fitContent)
                FitToContent(rect, layout);
            rect.m_ParentUnits = parentUnits;
            rect.m_Scale = m_Scale;
            pixels = fillScreen ? Scaled(parentUnits) : rect.Compute(parentUnits, m_Scale);
            rect.screenRect = pixels;
            units = new ScreenRect(pixels.x / m_Scale, pixels.y / m_Scale, pixels.width / m_Scale, pixels.height / m_Scale);
        }

        for (var i = 0; i < n; i++)
        {
            var kind = parts.KindOf(i);
            if (kind == UINodeParts.Kind.Widget)
            {
                var w = Unsafe.As<Widget>(parts.Part(i));
                if (!w.isActiveAndEnabled)
                    continue;
                if (w is UIText text)
                {
                    var f = font;
                    if (f is not null)
                        text.Relayout(f, m_Scale);
                    m_LaidTexts.Add(text);
                }
                AddItem(w, pixels, clipped, clip, alpha, blocks);
            }
            else if (kind == UINodeParts.Kind.Control)
            {
                var control = Unsafe.As<UIControl>(parts.Part(i));
                control.m_GroupsInteractable = interactable;
                // A slider's fields and a text field's caret are read here, not counted as changes.
                if (control is UISlider slider)
                {
                    m_LaidVolatile = true;
                    slider.UpdateVisuals();
                }
                else if (control is UITextField field)
                {
                    m_LaidVolatile = true;
                    field.UpdateDisplay((float)world.time.unscaledTime);
                }
                control.ApplyLook(selected);
                m_LaidControls.Add(control);
            }
        }

        if (scroll is not null)
        {
            scroll.PrepareContent();
            clip = clipped ? clip.Intersect(pixels) : pixels;
            clipped = true;
        }
        if (layout is not null)
            layout.Arrange(t, new Vector2(units.width, units.height));

        var children = t.m_Children;
        for (var i = 0; i < children.Count; i++)
            Walk(children[i], units, alpha, interactable, blocks, clipped, clip, false);
    }

    ScreenRect Scaled(ScreenRect units) =>
        new(units.x * m_Scale, units.y * m_Scale, units.width * m_Scale, units.height * m_Scale);

    static void FitToContent(UIRect rect, UILayoutGroup layout)
    {
        var need = layout.ContentSize(layout.transform);
        var s = rect.sizeDelta;
        if (rect.anchorMin.X == rect.anchorMax.X)
            s.X = need.X;
        if (rect.anchorMin.Y == rect.anchorMax.Y)
            s.Y = need.Y;
        rect.sizeDelta = s;
    }

    /// <summary>The size (units) a layout group gives a child: its own, or its content's when it fits its content.</summary>
    internal static Vector2 SizeOf(UIRect r)
    {
        var parts = r.m_Parts;
        UILayoutGroup l = null;
        if (parts is not null && parts.current && ReferenceEquals(parts.rect, r))
            l = parts.firstLayout;
        else
            r.sceneObject.TryGetComponent(out l);
        if (l is not null && l.isActiveAndEnabled && l.fitContent)
            FitToContent(r, l);
        return r.sizeDelta;
    }

    void AddItem(Widget w, ScreenRect rect, bool clipped, ScreenRect clip, float alpha, bool blocks)
    {
        if (m_ItemCount == m_Items.Length)
            Array.Resize(ref m_Items, m_Items.Length * 2);
        m_Items[m_ItemCount++] = new UIDrawItem
        {
            widget = w, rect = rect, clipped = clipped, clip = clip, alpha = alpha, blocks = blocks,
        };
    }

    // ---- hit testing ----

    /// <summary>The topmost pointer-target widget at a screen point, or null (in reverse drawing order).</summary>
    public Widget HitTest(Vector2 pixels)
    {
        for (var i = m_ItemCount - 1; i >= 0; i--)
        {
            ref var item = ref m_Items[i];
            if (!item.blocks || !item.widget.pointerTarget || item.alpha <= 0f)
                continue;
            if (item.clipped && !item.clip.Contains(pixels))
                continue;
            if (item.rect.Contains(pixels))
                return item.widget;
        }
        return null;
    }

    /// <summary>
    /// Whether the pointer with this id is over an interface element: −1 the mouse cursor, −1 − b
    /// mouse button b (where the cursor is), a touch by its finger id (this frame's, including one
    /// that ended this frame).
    /// </summary>
    public bool IsPointerOverElement(int pointerId)
    {
        if (pointerId < 0)
            return pointerId >= -InputState.k_MouseButtons && world.input.mousePresent && m_Cursor.over is not null;
        foreach (var t in m_Touches)
        {
            if (t.pointerId == pointerId)
                return t.over is not null;
        }
        return false;
    }

    /// <summary>The mouse cursor or any touch is over an element.</summary>
    public bool IsPointerOverElement()
    {
        if (world.input.mousePresent && m_Cursor.over is not null)
            return true;
        foreach (var t in m_Touches)
        {
            if (t.over is not null)
                return true;
        }
        return false;
    }

    // ---- pointers ----

    void Pointers()
    {
        var input = world.input;
        // Touches that ended last frame are gone now.
        for (var i = m_Touches.Count - 1; i >= 0; i--)
        {
            if (!m_Touches[i].m_Down)
            {
                m_SpareTouches.Push(m_Touches[i]);
                m_Touches.RemoveAt(i);
            }
        }

        if (input.mousePresent)
        {
            foreach (var e in input.events)
            {
                switch (e.type)
                {
                    case InputEventType.ButtonPressed:
                        Hover(m_Cursor, e.position);
                        Press(m_Buttons[e.button], e.position);
                        break;
                    case InputEventType.ButtonReleased:
                        Hover(m_Cursor, e.position);
                        Release(m_Buttons[e.button], e.position);
                        break;
                    case InputEventType.Wheel:
                        Scroll(e.position, e.wheel);
                        break;
                }
            }
            Hover(m_Cursor, input.mousePosition);
            foreach (var b in m_Buttons)
            {
                b.over = m_Cursor.over;
                Move(b, input.mousePosition);
            }
        }

        for (var i = 0; i < input.touchCount; i++)
            TouchStep(input.GetTouch(i));

        Keys(input);
    }

    void TouchStep(Touch touch)
    {
        UIPointerEvent p = null;
        foreach (var t in m_Touches)
        {
            if (t.pointerId == touch.fingerId && (t.m_Down || touch.phase == TouchPhase.Began))
                p = t;
        }
        if (p is null)
        {
            if (m_Touches.Count >= k_MaxTouches * 2)
                return;
            p = m_SpareTouches.Count > 0 ? m_SpareTouches.Pop() : new UIPointerEvent();
            Reset(p);
            p.pointerId = touch.fingerId;
            p.button = 0;
            m_Touches.Add(p);
        }
        switch (touch.phase)
        {
            case TouchPhase.Began:
                Hover(p, touch.position);
                Press(p, touch.position);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                p.over = HitTest(touch.position);
                Move(p, touch.position);
                break;
            default:
                p.over = HitTest(touch.position);
                Release(p, touch.position);
                Hover(p, null);
                break;
        }
    }

    void Hover(UIPointerEvent p, Vector2? position)
    {
        if (position.HasValue)
        {
            p.delta = position.Value - p.position;
            p.position = position.Value;
            p.over = HitTest(position.Value);
        }
        var now = position.HasValue ? Find<IReceivesHover>(p.over) : null;
        if (ReferenceEquals(now, p.m_Hovered))
            return;
        var old = p.m_Hovered;
        p.m_Hovered = now;
        Send<IReceivesHover>(old, p, static (r, e) => r.OnPointerExit(e));
        Send<IReceivesHover>(now, p, static (r, e) => r.OnPointerEnter(e));
    }

    void Press(UIPointerEvent p, Vector2 position)
    {
        if (p.m_Down)
            Release(p, position);
        p.position = position;
        p.pressPosition = position;
        p.delta = Vector2.Zero;
        p.dragging = false;
        p.m_Down = true;
        var hit = HitTest(position);
        p.over = hit;
        var press = Find<IReceivesPress>(hit);
        p.pressed = press;
        p.m_ClickTarget = Find<IReceivesClick>(hit);
        p.m_DragTarget = Find<IReceivesDrag>(hit);
        // A press anywhere but on the text field being edited ends the editing.
        if (selected is UITextField { editing: true } field && !ReferenceEquals(press, field.sceneObject))
            field.EndEditing(false);
        Send<IReceivesPress>(press, p, static (r, e) => r.OnPointerDown(e));
    }

    void Move(UIPointerEvent p, Vector2 position)
    {
        if (!p.m_Down)
        {
            p.position = position;
            return;
        }
        p.delta = position - p.position;
        p.position = position;
        if (!p.dragging && p.m_DragTarget is not null && Vector2.Distance(position, p.pressPosition) >= dragThreshold)
        {
            p.dragging = true;
            Send<IReceivesDrag>(p.m_DragTarget, p, static (r, e) => r.OnBeginDrag(e));
        }
        if (p.dragging && p.delta != Vector2.Zero)
            Send<IReceivesDrag>(p.m_DragTarget, p, static (r, e) => r.OnDrag(e));
    }

    void Release(UIPointerEvent p, Vector2 position)
    {
        if (!p.m_Down)
            return;
        Move(p, position);
        p.m_Down = false;
        if (p.dragging)
            Send<IReceivesDrag>(p.m_DragTarget, p, static (r, e) => r.OnEndDrag(e));
        Send<IReceivesPress>(p.pressed, p, static (r, e) => r.OnPointerUp(e));
        if (!p.dragging && p.m_ClickTarget is not null && ReferenceEquals(Find<IReceivesClick>(HitTest(position)), p.m_ClickTarget))
            Send<IReceivesClick>(p.m_ClickTarget, p, static (r, e) => r.OnPointerClick(e));
        p.dragging = false;
        p.pressed = null;
        p.m_ClickTarget = null;
        p.m_DragTarget = null;
    }

    void Scroll(Vector2 position, Vector2 steps)
    {
        m_Cursor.position = position;
        m_Cursor.scrollDelta = steps;
        Send<IReceivesScroll>(Find<IReceivesScroll>(HitTest(position)), m_Cursor, static (r, e) => r.OnScroll(e));
        m_Cursor.scrollDelta = Vector2.Zero;
    }

    void Keys(InputState input)
    {
        var sel = selected;
        if (sel is UITextField { editing: true } field)
        {
            field.TakeKeys(input.events);
            return;
        }
        // Tab walks the controls even when nothing is selected yet.
        if (input.GetKeyDown(Key.Tab))
        {
            var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            var next = NextInTabOrder(sel, shift);
            if (next is not null)
                Select(next);
            return;
        }
        if (sel is null)
            return;
        foreach (var e in input.events)
        {
            if (e.type != InputEventType.KeyPressed || !ReferenceEquals(selected, sel) || !sel.isActiveAndEnabled)
                continue;
            try
            {
                switch (e.key)
                {
                    case Key.Left:
                        sel.OnNavigate(NavigationDirection.Left);
                        break;
                    case Key.Right:
                        sel.OnNavigate(NavigationDirection.Right);
                        break;
                    case Key.Up:
                        sel.OnNavigate(NavigationDirection.Up);
                        break;
                    case Key.Down:
                        sel.OnNavigate(NavigationDirection.Down);
                        break;
                    case Key.Enter:
                        sel.OnSubmit();
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, sel);
            }
            sel = selected;
            if (sel is null)
                return;
        }
    }

    /// <summary>The nearest object at or above the widget with an enabled receiver of a kind, or null.</summary>
    static SceneObject Find<T>(Widget from) where T : class
    {
        if (from is null)
            return null;
        for (var t = from.transform; t is not null; t = t.parent)
        {
            foreach (var c in t.sceneObject.m_Components)
            {
                if (c is T && c is Behaviour { isActiveAndEnabled: true })
                    return t.sceneObject;
            }
        }
        return null;
    }

    /// <summary>Hands the event to every enabled receiver of its kind on the object; one that throws is logged.</summary>
    static void Send<T>(SceneObject target, UIPointerEvent p, Action<T, UIPointerEvent> call) where T : class
    {
        if (!IsAlive(target) || !target.activeInHierarchy)
            return;
        var components = target.m_Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T receiver && components[i] is Behaviour { isActiveAndEnabled: true })
            {
                try
                {
                    call(receiver, p);
                }
                catch (Exception e)
                {
                    Log.Exception(e, components[i]);
                }
            }
        }
    }

    static bool IsAlive(EngineObject o) => EngineObject.IsAlive(o);
}
