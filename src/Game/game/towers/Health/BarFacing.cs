using System.Numerics;
using Bastionfall.Engine;

namespace Core.Health;

/// <summary>
/// Turns every shown health bar to the main camera, once a frame, after the crowd has moved and turned.
/// </summary>
/// <remarks>
/// PERF: one pass over packed entries rather than a frame step per bar: a crowd's bars each
/// visited as a behaviour cost more in the visit than in the sum. One facing per camera placement
/// is shared by every bar, and a bar is written only when it, its parent or the camera turned:
/// a crowd walking straight under a still camera would otherwise rewrite thousands of identical
/// rotations every frame.
/// </remarks>
sealed class BarFacing : EngineSystem
{
    struct Entry
    {
        public HealthVisualizer bar;
        public Transform transform;
        public Transform parent;
        public Quaternion facing;
        public Quaternion parentRotation;
        public Quaternion localRotation;
        // The parent's own turn and what it hung under at the last write, and whether that was
        // nothing or a root at the identity (then the turn alone gives the parent's world rotation).
        public Quaternion parentLocalRotation;
        public Transform grandparent;
        public bool faced;
        public bool plainGrandparent;
        public long born;
    }

    Entry[] m_Entries = new Entry[64];
    int m_Count;

    // PERF: the pass is bound by the cache and page misses of the bars and their walkers. Removal
    // moves the last entry into the hole, so with enemies dying and coming back out of their pools
    // the entries end up in no order; walked in the order the bars were made, which is near
    // enough their order in memory, the misses cost far less. Each entry touches only its own bar,
    // so the order changes nothing else.
    long[] m_SortKeys;
    long m_Born;
    int m_RemovedSinceSort;

    /// <summary>The next number in the order bars are made in.</summary>
    internal long NextBorn() => ++m_Born;

    void SortIfShuffled()
    {
        if (m_Count < 64 || m_RemovedSinceSort < m_Count / 8)
            return;
        m_RemovedSinceSort = 0;
        if (m_SortKeys is null || m_SortKeys.Length < m_Count)
            m_SortKeys = new long[m_Entries.Length];
        for (var i = 0; i < m_Count; i++)
            m_SortKeys[i] = m_Entries[i].born;
        Array.Sort(m_SortKeys, m_Entries, 0, m_Count);
        for (var i = 0; i < m_Count; i++)
            m_Entries[i].bar.m_FacingSlot = i;
    }

    Transform m_Camera;
    uint m_CameraVersion;
    Quaternion m_Facing;

    // After navigation (order 0) has placed the agents this frame.
    public override int order => 10;

    public static BarFacing Of(World world)
    {
        var facing = world.GetSystem<BarFacing>();
        if (facing is null)
            world.AddSystem(facing = new BarFacing());
        return facing;
    }

    public void Add(HealthVisualizer bar)
    {
        if (bar.m_FacingSlot >= 0)
            return;
        if (m_Count == m_Entries.Length)
            Array.Resize(ref m_Entries, m_Count * 2);
        m_Entries[m_Count] = new Entry { bar = bar, transform = bar.transform, parent = bar.transform.parent, born = bar.m_Born };
        bar.m_FacingSlot = m_Count++;
    }

    public void Remove(HealthVisualizer bar)
    {
        var slot = bar.m_FacingSlot;
        if (slot < 0)
            return;
        bar.m_FacingSlot = -1;
        m_RemovedSinceSort++;
        var last = --m_Count;
        if (slot != last)
        {
            m_Entries[slot] = m_Entries[last];
            m_Entries[slot].bar.m_FacingSlot = slot;
        }
        m_Entries[last] = default;
    }

    public override void Frame(float dt)
    {
        if (m_Count == 0)
            return;
        var camera = Bastionfall.Engine.Rendering.Camera.main?.transform;
        if (!EngineObject.IsAlive(camera))
            return;
        var facing = FacingFor(camera);
        SortIfShuffled();
        var entries = m_Entries;
        for (var i = 0; i < m_Count; i++)
        {
            ref var e = ref entries[i];
            var t = e.transform;
            // PERF: the parent is read through the entry, not the bar, so the two objects' cache
            // misses overlap instead of one waiting on the other; the bar's own parent then says
            // whether the entry's still holds.
            var parent = e.parent;
            // PERF: a walker under the pool manager still has its world rotation worked out on
            // every read once it moved; its own turn says as much while nothing above it changed.
            if (e.faced && e.plainGrandparent && parent is not null && facing == e.facing &&
                parent.localRotation == e.parentLocalRotation && t.localRotation == e.localRotation &&
                ReferenceEquals(t.parent, parent) && StillPlain(parent.parent, e.grandparent))
                continue;
            var parentRotation = parent is null ? Quaternion.Identity : parent.rotation;
            if (e.faced && facing == e.facing && parentRotation == e.parentRotation && t.localRotation == e.localRotation
                && ReferenceEquals(t.parent, parent))
                continue;
            if (!ReferenceEquals(t.parent, parent))
            {
                parent = e.parent = t.parent;
                parentRotation = parent is null ? Quaternion.Identity : parent.rotation;
            }
            // As the world rotation's setter would: the same sums, without reading the parent twice.
            t.localRotation = parent is null ? facing : Quaternion.Inverse(parentRotation) * facing;
            e.facing = facing;
            e.parentRotation = parentRotation;
            e.localRotation = t.localRotation;
            e.faced = true;
            if (parent is not null)
            {
                var grandparent = parent.parent;
                e.parentLocalRotation = parent.localRotation;
                e.grandparent = grandparent;
                e.plainGrandparent = grandparent is null || IsIdentityRoot(grandparent);
            }
            else
            {
                e.plainGrandparent = false;
            }
        }
    }

    static bool StillPlain(Transform grandparent, Transform before) =>
        ReferenceEquals(grandparent, before) && (grandparent is null || IsIdentityRoot(grandparent));

    static bool IsIdentityRoot(Transform t) =>
        t.parent is null && t.localPosition == Vector3.Zero && t.localRotation == Quaternion.Identity &&
        t.localScale == Vector3.One;

    Quaternion FacingFor(Transform camera)
    {
        var version = camera.version;
        if (!ReferenceEquals(m_Camera, camera) || m_CameraVersion != version)
        {
            m_Facing = MathUtil.LookRotation(-camera.forward, Axes.up);
            m_Camera = camera;
            m_CameraVersion = version;
        }
        return m_Facing;
    }
}
