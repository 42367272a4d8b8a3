using System.Numerics;
using Bastionfall.Engine.Rendering;

namespace Bastionfall.Engine;

/// <summary>
/// The collision world of one <see cref="World"/>: registered colliders (as proxies), bodies,
/// the layer matrix, the per-step contact search and events, and the queries.
/// Made on first use by <see cref="Of"/>; game code normally goes through <see cref="Physics"/>.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>A registered collider with its placed shape and what the step needs of it.</summary>
    /// <remarks>
    /// PERF: the runtime lays the plain fields (layer, cells, flags) out after the references and
    /// the structs in the order written, so what a pair test reads (body, layer, flags, delta and
    /// the shape's core) lies in the struct's first 84 bytes of 200, not spread to its end.
    /// </remarks>
    internal struct Proxy
    {
        public Collider collider;
        public Body body;

        /// <summary>How far the shape moved during the last step (zero for static colliders).</summary>
        public Vector3 delta;

        public WorldShape shape;
        public Aabb bounds;

        /// <summary>
        /// The collider's authored shape as of its last reshaping. PERF: a moved proxy is placed
        /// from this and its transform, without reading the collider.
        /// </summary>
        public LocalShape local;

        /// <summary>Layer and trigger flag as of the last step.</summary>
        public int layer;
        public bool trigger;

        public Vector3 prevCentre;

        public int x0, z0, x1, z1;
        public bool large;

        /// <summary>The collider is told to ignore some others (its list is then worth a look).</summary>
        public bool ignores;

        /// <summary>Filed in the static grid by its last rebuild (with its swept box as its bounds).</summary>
        public bool filedStatic;
    }

    [Flags]
    internal enum ProxyFlags : byte
    {
        None = 0,
        Alive = 1,

        /// <summary>The shape, layer or trigger flag changed: refresh even if the transform did not move.</summary>
        Reshaped = 2,

        /// <summary>A body came or went on this collider's object or above it: look for its body again.</summary>
        Rebody = 4,

        /// <summary>It moved during the last step, so its swept box is more than its bounds.</summary>
        Moved = 8,

        /// <summary>Refreshed since the last step (by a query, say): the next step must still take the change in.</summary>
        Stale = 16,

        /// <summary>Layer or trigger flag may have changed: the step reads them again.</summary>
        Relayer = 32,

        /// <summary>Its body was warped (<see cref="Body.position"/>) since the last step: the way there is no path.</summary>
        Teleported = 64,

        /// <summary>Its transform or one above it changed since the list of moved transforms was last read by a step.</summary>
        Shifted = 128,
    }

    /// <summary>
    /// What the step reads of every proxy, kept apart so that the walk over still ones touches
    /// one small array: the transform to compare versions with, and flags.
    /// </summary>
    internal struct ProxyHot
    {
        public Transform transform;
        public uint version;

        /// <summary>The first step that sees this proxy; its start placement was never tested before.</summary>
        public int firstStep;
        public ProxyFlags flags;
        public bool hasBody;

        /// <summary>The body is on the collider's own object, the nearest there can be: a move does not change it.</summary>
        public bool ownBody;

        /// <summary>The next proxy of a collider on the same object, or −1 (from <see cref="Transform.m_FirstProxy"/>).</summary>
        public int nextOnTransform;
    }

    static World s_CachedWorld;
    static PhysicsWorld s_Cached;

    internal Proxy[] m_Proxies = new Proxy[256];
    internal ProxyHot[] m_Hot = new ProxyHot[256];

    /// <summary>Per proxy: bounds over the whole step's path (bounds for static colliders).</summary>
    Aabb[] m_Swept = new Aabb[256];
    int m_ProxyEnd;
    int[] m_Free = new int[64];
    int m_FreeCount;
    int[] m_PendingFree = new int[64];
    int m_PendingFreeCount;
    int m_LiveCount;

    readonly Registry<Body> m_Bodies = new(static b => b.m_Slot, static (b, s) => b.m_Slot = s);

    /// <summary>The bodies that are not kinematic: only they (and those given a move) are integrated.</summary>
    readonly Registry<Body> m_Dynamic = new(static b => b.m_DynamicSlot, static (b, s) => b.m_DynamicSlot = s);

    readonly uint[] m_LayerCollides = new uint[Layers.Count];
    readonly Action<DebugDraw> m_DebugProvider;

    public PhysicsWorld()
    {
        for (var i = 0; i < Layers.Count; i++)
            m_LayerCollides[i] = uint.MaxValue;
        m_DebugProvider = DrawDebug;
    }

    /// <summary>The collision world of <paramref name="world"/>, made on first use.</summary>
    public static PhysicsWorld Of(World world)
    {
        if (ReferenceEquals(world, s_CachedWorld) && s_Cached is not null)
            return s_Cached;
        var pw = world.GetSystem<PhysicsWorld>();
        if (pw is null)
        {
            pw = new PhysicsWorld();
            world.AddSystem(pw);
        }
        s_CachedWorld = world;
        s_Cached = pw;
        return pw;
    }

    /// <summary>Contacts are found before other systems use the step's positions.</summary>
    public override int order => -100;

    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Colours of the debug view.</summary>
    public Color solidColor = new(0.2f, 1f, 0.3f);

    public Color triggerColor = new(1f, 0.75f, 0.1f);

    /// <summary>Number of enabled colliders on active objects.</summary>
    public int colliderCount => m_LiveCount;

    public int bodyCount => m_Bodies.count;

    protected override void Attached() => RenderWorld.Of(world).debug.AddProvider(m_DebugProvider);

    public override void Dispose()
    {
        world?.GetSystem<RenderWorld>()?.debug.RemoveProvider(m_DebugProvider);
        if (ReferenceEquals(s_Cached, this))
        {
            s_Cached = null;
            s_CachedWorld = null;
        }
    }

    // ---- layers -------------------------------------------------------------------------

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            m_LayerCollides[layer1] &= ~(1u << layer2);
            m_LayerCollides[layer2] &= ~(1u << layer1);
        }
        else
        {
            m_LayerCollides[layer1] |= 1u << layer2;
            m_LayerCollides[layer2] |= 1u << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (m_LayerCollides[layer1] & (1u << layer2)) == 0;
    }

    /// <summary>The mask of layers that <paramref name="layer"/> collides with.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return (int)m_LayerCollides[layer];
    }

    static void CheckLayer(int layer)
    {
        if ((uint)layer >= Layers.Count)
            throw new ArgumentOutOfRangeException(nameof(layer), "A layer is a number from 0 to 31.");
    }

    // ---- explicit ignores ---------------------------------------------------------------

    internal static void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (a is null || b is null)
            throw new ArgumentNullException(a is null ? nameof(a) : nameof(b), "IgnoreCollision needs two colliders.");
        if (ReferenceEquals(a, b))
            return;
        if (ignore)
        {
            if (IsIgnored(a, b))
                return;
            (a.m_IgnoredWith ??= new List<Collider>(4)).Add(b);
            (b.m_IgnoredWith ??= new List<Collider>(4)).Add(a);
        }
        else
        {
            a.m_IgnoredWith?.Remove(b);
            b.m_IgnoredWith?.Remove(a);
        }
        NoteIgnores(a);
        NoteIgnores(b);
    }

    /// <summary>Copies whether a registered collider ignores anyone into its proxy, so pair tests need not look.</summary>
    static void NoteIgnores(Collider c)
    {
        if (c.m_World is not null && c.m_Proxy >= 0)
            c.m_World.m_Proxies[c.m_Proxy].ignores = c.m_IgnoredWith is { Count: > 0 };
    }

    internal static bool GetIgnoreCollision(Collider a, Collider b) => a is not null && b is not null && IsIgnored(a, b);

    static bool IsIgnored(Collider a, Collider b)
    {
        var la = a.m_IgnoredWith;
        var lb = b.m_IgnoredWith;
        if (la is null || lb is null || la.Count == 0 || lb.Count == 0)
            return false;
        // PERF: scenery is ignored by many projectiles; search the shorter list.
        return la.Count <= lb.Count ? Contains(la, b) : Contains(lb, a);
    }

    static bool Contains(List<Collider> list, Collider c)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], c))
                return true;
        }
        return false;
    }

    internal static void ForgetIgnores(Collider c)
    {
        var list = c.m_IgnoredWith;
        if (list is null)
            return;
        foreach (var other in list)
        {
            other.m_IgnoredWith?.Remove(c);
            NoteIgnores(other);
        }
        c.m_IgnoredWith = null;
        NoteIgnores(c);
    }

    // ---- registration -------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.m_Proxy >= 0)
            return;
        int id;
        if (m_FreeCount > 0)
        {
            id = m_Free[--m_FreeCount];
        }
        else
        {
            if (m_ProxyEnd == m_Proxies.Length)
            {
                Array.Resize(ref m_Proxies, m_Proxies.Length * 2);
                Array.Resize(ref m_Hot, m_Proxies.Length);
                Array.Resize(ref m_Swept, m_Proxies.Length);
            }
            id = m_ProxyEnd++;
        }
        ref var p = ref m_Proxies[id];
        ref var h = ref m_Hot[id];
        p = default;
        h = default;
        p.collider = c;
        var t = c.m_Object.transform;
        h.transform = t;
        h.flags = ProxyFlags.Alive | ProxyFlags.Rebody;
        h.nextOnTransform = t.m_FirstProxy;
        t.m_FirstProxy = id;
        for (var a = t; a is not null; a = a.m_Parent)
        {
            a.m_CollidersBelow++;
            a.Watch(this);
        }
        c.m_World = this;
        c.m_Proxy = id;
        m_LiveCount++;
        Refresh(id, true);
        p.prevCentre = p.shape.centre;
        h.firstStep = m_Step + 1;
        p.layer = c.m_Object.layer;
        p.trigger = c.isTrigger;
        p.ignores = c.m_IgnoredWith is { Count: > 0 };
        m_Swept[id] = p.bounds;
    }

    internal void Unregister(Collider c)
    {
        var id = c.m_Proxy;
        if (id < 0 || !ReferenceEquals(m_Proxies[id].collider, c))
            return;
        ref var p = ref m_Proxies[id];
        ref var h = ref m_Hot[id];
        h.flags = ProxyFlags.None;
        var t = h.transform;
        if (t.m_FirstProxy == id)
        {
            t.m_FirstProxy = h.nextOnTransform;
        }
        else
        {
            var before = t.m_FirstProxy;
            while (m_Hot[before].nextOnTransform != id)
                before = m_Hot[before].nextOnTransform;
            m_Hot[before].nextOnTransform = h.nextOnTransform;
        }
        for (var a = t; a is not null; a = a.m_Parent)
            a.m_CollidersBelow--;
        if (p.filedStatic)
            m_StaticDirty = true;
        p.body = null;
        c.m_Proxy = -1;
        c.m_World = null;
        m_LiveCount--;
        // The number is reused only after the next step has dropped this proxy's pairs.
        if (m_PendingFreeCount == m_PendingFree.Length)
            Array.Resize(ref m_PendingFree, m_PendingFreeCount * 2);
        m_PendingFree[m_PendingFreeCount++] = id;
    }

    void ReleasePendingProxies()
    {
        for (var i = 0; i < m_PendingFreeCount; i++)
        {
            var id = m_PendingFree[i];
            m_Proxies[id].collider = null;
            m_Hot[id].transform = null;
            if (m_FreeCount == m_Free.Length)
                Array.Resize(ref m_Free, m_FreeCount * 2);
            m_Free[m_FreeCount++] = id;
        }
        m_PendingFreeCount = 0;
    }

    internal void AddBody(Body b)
    {
        b.m_World = this;
        // Not moved by this world yet (a kinematic one is not integrated to say so).
        b.m_StepMove = Vector3.Zero;
        m_Bodies.Add(b);
        if (!b.isKinematic)
            m_Dynamic.Add(b);
        if (b.m_HasMove || b.m_HasTurn)
            QueueBody(b);
        MarkRebody(b.m_Object.transform);
    }

    internal void RemoveBody(Body b)
    {
        m_Bodies.Remove(b);
        m_Dynamic.Remove(b);
        b.m_World = null;
        MarkRebody(b.m_Object.transform);
    }

    /// <summary>A body came or went here: the colliders on this object and below look for theirs again.</summary>
    void MarkRebody(Transform t)
    {
        var comps = t.m_Object.m_Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && ReferenceEquals(c.m_World, this) && c.m_Proxy >= 0)
                Flag(c.m_Proxy, ProxyFlags.Rebody);
        }
        var children = t.m_Children;
        for (var i = 0; i < children.Count; i++)
            MarkRebody(children[i]);
    }

    /// <summary>The layer, trigger flag or shape of a registered collider changed.</summary>
    internal void MarkReshaped(int proxy) => Flag(proxy, ProxyFlags.Reshaped | ProxyFlags.Relayer);

    /// <summary>Sets a change flag; a proxy that had none is listed for the next query to refresh.</summary>
    void Flag(int proxy, ProxyFlags flags)
    {
        ref var h = ref m_Hot[proxy];
        if ((h.flags & (ProxyFlags.Reshaped | ProxyFlags.Rebody)) == 0)
            Append(ref m_Flagged, ref m_FlaggedCount, proxy);
        h.flags |= flags;
    }

    // ---- what changed since the last look -----------------------------------------------

    /// <summary>
    /// Transforms with colliders at or below them that changed since a step or query last read the
    /// list. PERF: emptied by moving the stamp on, so nothing is written back to the transforms.
    /// </summary>
    Transform[] m_MovedTransforms = new Transform[256];
    int m_MovedTransformCount;

    /// <summary>Stamp of the current list (a transform is in it while its own stamp matches).</summary>
    internal long m_MovedStamp = 1;

    /// <summary>Proxies reshaped or told to look for their body since a step or query last read the list.</summary>
    int[] m_Flagged = new int[64];
    int m_FlaggedCount;

    internal void NoteMoved(Transform t)
    {
        t.m_MoveNotedAt = m_MovedStamp;
        // PERF: not the shared generic Append: a store into an array of a sealed type needs no type check.
        if (m_MovedTransformCount == m_MovedTransforms.Length)
            Array.Resize(ref m_MovedTransforms, m_MovedTransformCount * 2);
        m_MovedTransforms[m_MovedTransformCount++] = t;
    }

    void ClearMoved()
    {
        Array.Clear(m_MovedTransforms, 0, m_MovedTransformCount);
        m_MovedTransformCount = 0;
        m_MovedStamp++;
    }

    /// <summary>
    /// For the step's walk: marks the colliders at and below every moved transform as shifted and
    /// empties the lists. False when so much moved that the walk is better off comparing every
    /// proxy's transform version (nothing is marked then).
    /// </summary>
    bool TakeMoved()
    {
        // The walk reads every proxy's flags anyway.
        m_FlaggedCount = 0;
        // PERF: when nearly everything moved, the list only adds a visit per mover.
        var useList = m_MovedTransformCount <= m_LiveCount / 4;
        if (useList)
        {
            for (var k = 0; k < m_MovedTransformCount; k++)
                VisitBelow(m_MovedTransforms[k], refresh: false);
        }
        ClearMoved();
        return useList;
    }

    /// <summary>
    /// Visits the colliders at and below <paramref name="t"/>: refreshes each (a query's view) or
    /// marks it shifted for the step's walk.
    /// </summary>
    void VisitBelow(Transform t, bool refresh)
    {
        var own = 0;
        for (var id = t.m_FirstProxy; id >= 0; id = m_Hot[id].nextOnTransform)
        {
            if (refresh)
                Refresh(id, false);
            else
                m_Hot[id].flags |= ProxyFlags.Shifted;
            own++;
        }
        if (t.m_CollidersBelow == own)
            return;
        var children = t.m_Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].m_CollidersBelow != 0)
                VisitBelow(children[i], refresh);
        }
    }

    /// <summary>A body was warped: the colliders that move with it do not sweep the way at the next step.</summary>
    internal void Teleported(Body b) => MarkTeleported(b.m_Object.transform, b, true);

    void MarkTeleported(Transform t, Body body, bool own)
    {
        var comps = t.m_Object.m_Components;
        if (!own)
        {
            // Below another body, colliders move with that one.
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Body other && !ReferenceEquals(other, body) && ReferenceEquals(other.m_World, this))
                    return;
            }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && ReferenceEquals(c.m_World, this) && c.m_Proxy >= 0)
                m_Hot[c.m_Proxy].flags |= ProxyFlags.Teleported;
        }
        var children = t.m_Children;
        for (var i = 0; i < children.Count; i++)
            MarkTeleported(children[i], body, false);
    }

    /// <summary>The colliders on an object whose layer changed are refreshed at the next step.</summary>
    internal static void LayerChanged(SceneObject obj)
    {
        var comps = obj.m_Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider { m_World: not null } c && c.m_Proxy >= 0)
                c.m_World.MarkReshaped(c.m_Proxy);
        }
    }

    internal Body BodyOfProxy(int id)
    {
        ref var h = ref m_Hot[id];
        if ((h.flags & (ProxyFlags.Rebody | ProxyFlags.Reshaped)) != 0 || h.transform.version != h.version)
            Refresh(id, false);
        return m_Proxies[id].body;
    }

    /// <summary>The enabled body on the collider's object or its nearest ancestor.</summary>
    internal static Body FindBody(Collider c)
    {
        for (var t = c.m_Object.transform; t is not null; t = t.m_Parent)
        {
            var comps = t.m_Object.m_Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Body b && b.m_EnableNotified && !b.m_Destroyed)
                    return b;
            }
        }
        return null;
    }

    /// <summary>
    /// Brings a proxy up to date with its transform, shape and body; the step's path is not
    /// touched, so queries may call this between steps. True when anything changed.
    /// </summary>
    bool Refresh(int id, bool force)
    {
        ref var h = ref m_Hot[id];
        var version = h.transform.version;
        var moved = force || version != h.version;
        var flags = h.flags;
        if (!moved && (flags & (ProxyFlags.Reshaped | ProxyFlags.Rebody)) == 0)
            return false;
        ref var p = ref m_Proxies[id];
        var c = p.collider;
        // A move may be a new parent. PERF: a body on the collider's own object is the nearest there can be.
        var rebody = (flags & ProxyFlags.Rebody) != 0 || (moved && !h.ownBody);
        if (rebody)
        {
            var body = FindBody(c);
            if (!ReferenceEquals(body, p.body))
            {
                p.body = body;
                // Taken over by another body: its earlier warps are not this collider's.
                flags &= ~ProxyFlags.Teleported;
            }
            h.hasBody = body is not null;
            h.ownBody = body is not null && ReferenceEquals(body.m_Object, c.m_Object);
        }
        h.version = version;
        h.flags = (flags & ~(ProxyFlags.Reshaped | ProxyFlags.Rebody)) | ProxyFlags.Stale;
        if ((flags & ProxyFlags.Stale) == 0 && !m_InSync)
            NoteDrifted(id);
        if (force || (flags & ProxyFlags.Reshaped) != 0)
            c.GetLocalShape(out p.local);
        switch (p.local.kind)
        {
            case ShapeKind.Capsule:
                CapsuleCollider.Place(h.transform, p.local.centre, p.local.radius, p.local.height, p.local.axis, out p.shape);
                break;
            case ShapeKind.Sphere:
                SphereCollider.Place(h.transform, p.local.centre, p.local.radius, out p.shape);
                break;
            default:
                c.GetWorldShape(out p.shape);
                break;
        }
        p.bounds = p.shape.bounds;
        return true;
    }

    /// <summary>
    /// Refreshes every proxy that may have changed since the last step or query (queries see
    /// colliders where they are now). PERF: only those below the moved transforms and those told
    /// of a change are visited, so a query between steps costs nothing for what stood still.
    /// </summary>
    void RefreshChanged()
    {
        for (var k = 0; k < m_MovedTransformCount; k++)
            VisitBelow(m_MovedTransforms[k], refresh: true);
        ClearMoved();
        for (var k = 0; k < m_FlaggedCount; k++)
        {
            var id = m_Flagged[k];
            if ((m_Hot[id].flags & ProxyFlags.Alive) != 0)
                Refresh(id, false);
        }
        m_FlaggedCount = 0;
    }

    // ---- debug view ---------------------------------------------------------------------

    void DrawDebug(DebugDraw draw)
    {
        RefreshChanged();
        for (var i = 0; i < m_ProxyEnd; i++)
        {
            ref var p = ref m_Proxies[i];
            if ((m_Hot[i].flags & ProxyFlags.Alive) == 0)
                continue;
            var color = p.collider.isTrigger ? triggerColor : solidColor;
            ref var s = ref p.shape;
            switch (s.kind)
            {
                case ShapeKind.Sphere:
                    draw.WireSphere(s.p0, s.radius, color);
                    break;
                case ShapeKind.Capsule:
                    draw.WireSphere(s.p0, s.radius, color);
                    draw.WireSphere(s.p1, s.radius, color);
                    DrawCapsuleSides(draw, s, color);
                    break;
                default:
                    draw.WireBox(s.boxMatrix, s.half, color);
                    break;
            }
        }
    }

    static void DrawCapsuleSides(DebugDraw draw, in WorldShape s, Color color)
    {
        var axis = s.p1 - s.p0;
        if (axis.LengthSquared() < 1e-12f)
            return;
        axis = Vector3.Normalize(axis);
        var a = Vector3.Normalize(Vector3.Cross(axis, FloatMath.Abs(axis.Y) < 0.9f ? Axes.up : Vector3.UnitX));
        var b = Vector3.Cross(axis, a);
        draw.Line(s.p0 + a * s.radius, s.p1 + a * s.radius, color);
        draw.Line(s.p0 - a * s.radius, s.p1 - a * s.radius, color);
        draw.Line(s.p0 + b * s.radius, s.p1 + b * s.radius, color);
        draw.Line(s.p0 - b * s.radius, s.p1 - b * s.radius, color);
    }
}
