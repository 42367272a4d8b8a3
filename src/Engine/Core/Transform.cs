using System.Numerics;

namespace Bastionfall.Engine;

/// <summary>
/// Placement of a scene object: parent, ordered children, local position, rotation and scale,
/// with the world values derived and cached until something above or here changes.
/// </summary>
public sealed class Transform : Component, ISibling
{
    Vector3 m_LocalPosition;
    Quaternion m_LocalRotation = Quaternion.Identity;
    Vector3 m_LocalScale = Vector3.One;

    internal Transform m_Parent;
    internal readonly SiblingList<Transform> m_ChildList = new();

    /// <summary>The children in order.</summary>
    internal List<Transform> m_Children => m_ChildList.items;

    // This one's slot among its parent's children, or, at the root, among its scene's roots.
    internal int m_SiblingSlot;

    ref int ISibling.siblingSlot => ref m_SiblingSlot;

    // PERF: a change bumps only this transform's own stamp; a descendant sees it through its
    // version (the sum of the stamps up to the root), so moving an agent never walks its children.
    // The cached world values hold while the version is the one they were made at.
    uint m_Stamp = 1;
    uint m_CleanVersion;
    Vector3 m_Position;
    Quaternion m_Rotation = Quaternion.Identity;
    Vector3 m_LossyScale = Vector3.One;
    Matrix4x4 m_LocalToWorld = Matrix4x4.Identity;

    /// <summary>Changes whenever the world placement of this transform may have changed.</summary>
    public uint version
    {
        get
        {
            // PERF: nearly every transform is a root, an agent under its pool or a part of one; those
            // are summed without the loop.
            var v = m_Stamp;
            var p = m_Parent;
            if (p is null)
                return v;
            v = unchecked(v + p.m_Stamp);
            for (p = p.m_Parent; p is not null; p = p.m_Parent)
                v = unchecked(v + p.m_Stamp);
            return v;
        }
    }

    bool isDirty => version != m_CleanVersion;

    // PERF: the collision world learns what moved from a list, not by comparing every collider's
    // version each step and query. A transform with registered colliders at or below it enters the
    // list once on its first change after the list was last read; the rest never enter it.
    internal PhysicsWorld m_Physics;

    /// <summary>Colliders registered at or below this transform (kept by the collision world).</summary>
    internal int m_CollidersBelow;

    /// <summary>First proxy of the colliders on this object, chained through the proxies.</summary>
    internal int m_FirstProxy = -1;

    /// <summary>The collision world's list stamp when this entered it (in the list while they match).</summary>
    internal long m_MoveNotedAt;

    // PERF: navigation hears of moves made by anyone but itself from here (its agents on this
    // object, chained), rather than by comparing every agent's version each frame.
    internal Navigation.NavAgent m_NavAgents;

    public Transform parent
    {
        get => m_Parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.m_Parent is not null)
                t = t.m_Parent;
            return t;
        }
    }

    public int childCount => m_ChildList.count;

    public Transform GetChild(int index) => m_Children[index];

    public Vector3 localPosition
    {
        get => m_LocalPosition;
        set
        {
            m_LocalPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => m_LocalRotation;
        set
        {
            m_LocalRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => m_LocalScale;
        set
        {
            m_LocalScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(m_LocalRotation);
        set => localRotation = MathUtil.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            // PERF: a root's world position is its local one; no matrix needed for a read.
            var p = m_Parent;
            if (p is null)
                return m_LocalPosition;
            var v = unchecked(m_Stamp + p.Clean());
            if (v == m_CleanVersion)
                return m_Position;
            // PERF: a moved child (a walking enemy, its aim point) is read far more often than its matrix
            // is wanted; its position is the matrix's translation row alone, worked out as the matrix
            // product works out each row, so it is the same to the bit as the one Clean would cache.
            var w = Vector4.Transform(new Vector4(m_LocalPosition, 1f), p.m_LocalToWorld);
            return new Vector3(w.X, w.Y, w.Z);
        }
        set => localPosition = m_Parent is null ? value : m_Parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            // PERF: the world rotation alone, as Clean would find it, without building the matrix:
            // a walking agent reads its rotation right after its move has marked it dirty.
            if (m_Parent is null)
                return m_LocalRotation;
            if (!isDirty)
                return m_Rotation;
            return Quaternion.Normalize(m_Parent.rotation * m_LocalRotation);
        }
        set => localRotation = m_Parent is null ? value : Quaternion.Inverse(m_Parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, exact for uniform and axis-aligned scaling.</summary>
    public Vector3 lossyScale
    {
        get
        {
            if (m_Parent is null)
                return m_LocalScale;
            Clean();
            return m_LossyScale;
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Clean();
            return m_LocalToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathUtil.LookRotation(value, Axes.up);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = MathUtil.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Axes.up, rotation);
        set => rotation = MathUtil.FromToRotation(Axes.up, value);
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        m_LocalPosition = pos;
        m_LocalRotation = Quaternion.Normalize(rot);
        MarkDirty();
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler angles, about local axes unless <paramref name="worldSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.Euler(eulerDegrees);
        if (worldSpace)
            rotation = q * rotation;
        else
            localRotation = m_LocalRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        if (worldSpace)
            rotation = q * rotation;
        else
            localRotation = m_LocalRotation * q;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Axes.up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        if (dir.LengthSquared() < 1e-12f)
            return;
        rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Axes.up);

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        // Undo each level in turn (translation, rotation, then scale): exact even where a stretched
        // parent above a turned one shears the space, and a zero scale axis does not poison the others.
        var p = m_Parent is null ? worldPoint : m_Parent.InverseTransformPoint(worldPoint);
        return Unscale(Vector3.Transform(p - m_LocalPosition, Quaternion.Conjugate(m_LocalRotation)));
    }

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(rotation));

    /// <summary>Rotates and scales a vector into world space (no translation).</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 worldVector)
    {
        var v = m_Parent is null ? worldVector : m_Parent.InverseTransformVector(worldVector);
        return Unscale(Vector3.Transform(v, Quaternion.Conjugate(m_LocalRotation)));
    }

    Vector3 Unscale(Vector3 v) => new(Div(v.X, m_LocalScale.X), Div(v.Y, m_LocalScale.Y), Div(v.Z, m_LocalScale.Z));

    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world placement is
    /// kept and the local values change; without it the local values are kept.
    /// </summary>
    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, m_Parent))
            return;
        for (var t = newParent; t is not null; t = t.m_Parent)
        {
            if (ReferenceEquals(t, this))
                throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent.name}'.");
        }

        var oldVersion = version;
        // The colliders below leave the old ancestors' counts and join the new ones'.
        var below = m_CollidersBelow;
        if (below != 0)
        {
            for (var t = m_Parent; t is not null; t = t.m_Parent)
                t.m_CollidersBelow -= below;
        }
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var obj = m_Object;
        var wasActive = obj.activeInHierarchy;

        if (m_Parent is not null)
            m_Parent.RemoveChild(this);
        else
            obj.m_Scene?.RemoveRoot(obj);

        m_Parent = newParent;
        if (newParent is not null)
        {
            newParent.AddChild(this);
            obj.SetSceneRecursive(newParent.m_Object.m_Scene);
        }
        else
        {
            obj.m_Scene?.AddRoot(obj);
        }

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                m_LocalPosition = worldPos;
                m_LocalRotation = worldRot;
                m_LocalScale = worldScale;
            }
            else
            {
                m_LocalPosition = newParent.InverseTransformPoint(worldPos);
                m_LocalRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                var ps = newParent.lossyScale;
                m_LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        if (below != 0)
        {
            for (var t = newParent; t is not null; t = t.m_Parent)
            {
                t.m_CollidersBelow += below;
                t.Watch(m_Physics);
            }
        }
        // One step on from the old version under the new parent, for this and everything below.
        m_Stamp = unchecked(oldVersion + 1u - (newParent?.version ?? 0u));
        NoteMove();
        TellAgents();
        obj.RefreshActiveInHierarchy(wasActive);
    }

    internal void AddChild(Transform child)
    {
        m_ChildList.Add(child);
        ChildrenChanged();
    }

    internal void RemoveChild(Transform child)
    {
        if (m_ChildList.Remove(child))
            ChildrenChanged();
    }

    void ChildrenChanged()
    {
        if (m_Object.m_HierarchyWatched)
            HierarchyChanges.Mark();
    }

    public int GetSiblingIndex()
    {
        if (m_Parent is not null)
            return m_Parent.m_ChildList.IndexOf(this);
        return m_Object.m_Scene?.m_RootList.IndexOf(m_Object) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (m_Parent is not null)
        {
            m_Parent.m_ChildList.Move(this, index);
            m_Parent.ChildrenChanged();
        }
        else
            m_Object.m_Scene?.m_RootList.Move(m_Object, index);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            foreach (var c in t.m_Children)
            {
                if (c.m_Object.name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
                return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.m_Parent)
        {
            if (ReferenceEquals(t, ancestor))
                return true;
        }
        return false;
    }

    void MarkDirty()
    {
        Moved();
        TellAgents();
    }

    void Moved()
    {
        m_Stamp = unchecked(m_Stamp + 1u);
        NoteMove();
    }

    void TellAgents()
    {
        for (var a = m_NavAgents; a is not null; a = a.m_NextOnTransform)
            a.TransformMoved();
    }

    // Navigation's own writes of the agents it walks: the setters' sums and marks, without telling
    // the agents of what they did themselves.
    internal void WalkTo(Vector3 localPosition)
    {
        m_LocalPosition = localPosition;
        Moved();
    }

    internal void WalkTo(Vector3 localPosition, Quaternion localRotation)
    {
        m_LocalPosition = localPosition;
        m_LocalRotation = Quaternion.Normalize(localRotation);
        Moved();
    }

    internal void TurnTo(Quaternion localRotation)
    {
        m_LocalRotation = Quaternion.Normalize(localRotation);
        Moved();
    }

    /// <summary>Has moves noted in <paramref name="physics"/>'s list (not in one it no longer belongs to).</summary>
    internal void Watch(PhysicsWorld physics)
    {
        if (ReferenceEquals(m_Physics, physics))
            return;
        m_Physics = physics;
        m_MoveNotedAt = 0;
    }

    void NoteMove()
    {
        if (m_CollidersBelow != 0 && m_MoveNotedAt != m_Physics.m_MovedStamp)
            m_Physics.NoteMoved(this);
    }

    /// <summary>
    /// The rows of <see cref="localToWorldMatrix"/>: the local axes, scaled, in the world, and the origin.
    /// PERF: when this transform moved since its matrix was made, they are worked out from its local
    /// values and its parent's matrix without making (and caching) its own: a walking enemy's collider
    /// needs them every step, and often nothing else wants its matrix. A later reader still builds it once.
    /// </summary>
    internal void GetWorldAxes(out Vector3 x, out Vector3 y, out Vector3 z, out Vector3 origin)
    {
        // One walk up the chain: the parent's version is the one its cleaning returns.
        var parent = m_Parent;
        var v = parent is null ? m_Stamp : unchecked(m_Stamp + parent.Clean());
        if (v == m_CleanVersion)
        {
            ref readonly var m = ref m_LocalToWorld;
            x = new Vector3(m.M11, m.M12, m.M13);
            y = new Vector3(m.M21, m.M22, m.M23);
            z = new Vector3(m.M31, m.M32, m.M33);
            origin = new Vector3(m.M41, m.M42, m.M43);
            return;
        }
        // The rows of the rotation matrix (as Matrix4x4.CreateFromQuaternion has them), each scaled.
        var q = m_LocalRotation;
        var s = m_LocalScale;
        float x2 = q.X + q.X, y2 = q.Y + q.Y, z2 = q.Z + q.Z;
        float xx = q.X * x2, yy = q.Y * y2, zz = q.Z * z2;
        float xy = q.X * y2, xz = q.X * z2, yz = q.Y * z2;
        float wx = q.W * x2, wy = q.W * y2, wz = q.W * z2;
        x = new Vector3(1f - yy - zz, xy + wz, xz - wy) * s.X;
        y = new Vector3(xy - wz, 1f - xx - zz, yz + wx) * s.Y;
        z = new Vector3(xz + wy, yz - wx, 1f - xx - yy) * s.Z;
        origin = m_LocalPosition;
        if (parent is null)
            return;
        ref readonly var p = ref parent.m_LocalToWorld;
        x = Vector3.TransformNormal(x, p);
        y = Vector3.TransformNormal(y, p);
        z = Vector3.TransformNormal(z, p);
        origin = Vector3.Transform(origin, p);
    }

    /// <summary>
    /// Reads what placing a collider reads first, so a batch of transforms can be fetched at once.
    /// PERF: the parent link (its version is summed first) often lies on a cache line of its own.
    /// </summary>
    internal float ReadAhead() =>
        (m_Parent is null ? 0f : 1f) + m_Stamp + m_LocalPosition.X + m_LocalRotation.W + m_LocalScale.Z + m_CleanVersion;

    /// <summary>
    /// Brings the cached world values up to date, the parents' first, and returns the version they
    /// are at. PERF: one walk up the chain both sums the version and cleans each level; reading the
    /// version and then cleaning would walk it once per level and once more for each parent.
    /// </summary>
    internal uint Clean()
    {
        var p = m_Parent;
        if (p is null)
        {
            var rootVersion = m_Stamp;
            if (rootVersion != m_CleanVersion)
                BuildRoot(rootVersion);
            return rootVersion;
        }
        var v = unchecked(m_Stamp + p.Clean());
        if (v != m_CleanVersion)
            Build(p, v);
        return v;
    }

    void BuildRoot(uint v)
    {
        m_CleanVersion = v;
        m_Position = m_LocalPosition;
        m_Rotation = m_LocalRotation;
        m_LossyScale = m_LocalScale;
        m_LocalToWorld = LocalMatrix();
    }

    /// <summary>Works out the world values from the local ones and <paramref name="p"/>'s, which are clean.</summary>
    void Build(Transform p, uint v)
    {
        m_CleanVersion = v;
        ref readonly var parentMatrix = ref p.m_LocalToWorld;
        if (m_LocalRotation == Quaternion.Identity && m_LocalScale == Vector3.One)
        {
            // PERF: most child parts are only offset from their parent; the same sums as below, with no
            // rotation to build.
            m_LocalToWorld = Matrix4x4.CreateTranslation(m_LocalPosition) * parentMatrix;
            m_Position = new Vector3(m_LocalToWorld.M41, m_LocalToWorld.M42, m_LocalToWorld.M43);
            m_Rotation = Quaternion.Normalize(p.m_Rotation);
            m_LossyScale = p.m_LossyScale;
            return;
        }
        m_LocalToWorld = LocalMatrix() * parentMatrix;
        m_Position = new Vector3(m_LocalToWorld.M41, m_LocalToWorld.M42, m_LocalToWorld.M43);
        m_Rotation = Quaternion.Normalize(p.m_Rotation * m_LocalRotation);
        m_LossyScale = p.m_LossyScale * m_LocalScale;
    }

    Matrix4x4 LocalMatrix()
    {
        // PERF: scale, rotation and translation written straight into one matrix (row i of the
        // rotation scaled by the scale's axis i) rather than multiplying three together.
        var local = Matrix4x4.CreateFromQuaternion(m_LocalRotation);
        var s = m_LocalScale;
        local.M11 *= s.X;
        local.M12 *= s.X;
        local.M13 *= s.X;
        local.M21 *= s.Y;
        local.M22 *= s.Y;
        local.M23 *= s.Y;
        local.M31 *= s.Z;
        local.M32 *= s.Z;
        local.M33 *= s.Z;
        local.M41 = m_LocalPosition.X;
        local.M42 = m_LocalPosition.Y;
        local.M43 = m_LocalPosition.Z;
        return local;
    }

    /// <summary>The cached world matrix, brought up to date; <paramref name="version"/> is the version it is at.</summary>
    internal ref readonly Matrix4x4 CleanMatrix(out uint version)
    {
        version = Clean();
        return ref m_LocalToWorld;
    }
}
