using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Bastionfall.Engine;

/// <summary>
/// Copies an object tree the way a serialising engine does:
/// 1. each component is made with its parameterless constructor;
/// 2. authored fields are copied: public instance fields, and private ones marked [Authored];
/// 3. references to objects, components and transforms inside the copied tree point to their
///    counterparts; references outside it are kept;
/// 4. assets are shared; plain records (and structs with references in them) are copied deeply,
///    a record reached twice only once; arrays and lists are new collections;
/// 5. delegates and events are not copied; wired events are, with their targets mapped;
/// 6. creation and enable then run on the new tree if it is active.
/// </summary>
public static class ObjectCopier
{
    enum FieldKind
    {
        Value,      // primitives, strings, enums, plain structs
        Reference,  // scene objects and components: remapped inside the tree
        Asset,      // shared
        Array,
        List,
        Record,     // plain class copied deeply
        Struct,     // plain struct holding references or collections: its fields follow the rules
        Skip,       // delegates, events and whatever cannot be copied
    }

    sealed record FieldPlan(FieldInfo field, FieldKind kind);

    static readonly Dictionary<Type, FieldPlan[]> s_Plans = new();
    static readonly Dictionary<Type, FieldKind> s_StructKinds = new();

    /// <summary>One copy's bookkeeping: tree objects to their copies, and records already copied.</summary>
    sealed class Copying
    {
        public readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);

        // A record reached twice (or through a loop) is copied once, so loops end and sharing stays.
        public readonly Dictionary<object, object> records = new(ReferenceEqualityComparer.Instance);

        public void Clear()
        {
            map.Clear();
            records.Clear();
        }
    }

    // PERF: a fight copies pooled effects and projectiles all along; one copy's bookkeeping is kept
    // for the next rather than two dictionaries made each time. Per thread, and taken while in use,
    // so a copy made inside a copy (from a component's constructor) gets its own.
    [ThreadStatic] static Copying t_Spare;
    const int k_SpareMost = 256;

    internal static T Copy<T>(T original, Transform parent, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        if (original is null)
            throw new ArgumentNullException(nameof(original), "The object to copy is null.");
        if (original.isDestroyed)
            throw new InvalidOperationException($"Cannot copy '{original.name}': it has been destroyed.");

        var sourceRoot = original switch
        {
            SceneObject so => so,
            Component c => c.sceneObject,
            _ => throw new ArgumentException($"Cannot copy a {original.GetType().Name}.", nameof(original)),
        };

        var copying = t_Spare ?? new Copying();
        t_Spare = null;
        try
        {
            return Copy(original, sourceRoot, parent, position, rotation, copying);
        }
        finally
        {
            // Cleared, so a copy's objects are not kept alive by the spare; one grown by a big
            // tree goes, as clearing it would cost the next small copy more than new ones.
            if (copying.map.Count <= k_SpareMost && copying.records.Count <= k_SpareMost)
            {
                copying.Clear();
                t_Spare = copying;
            }
        }
    }

    static T Copy<T>(T original, SceneObject sourceRoot, Transform parent, Vector3? position, Quaternion? rotation,
        Copying copying) where T : EngineObject
    {
        var map = copying.map;
        var copyRoot = CloneStructure(sourceRoot, parent, map);

        var t = copyRoot.transform;
        if (position.HasValue)
            t.position = position.Value;
        if (rotation.HasValue)
            t.rotation = rotation.Value;

        foreach (var (src, dst) in map)
        {
            if (src is Component sc && src is not Transform)
                CopyFields(sc, (Component)dst, copying);
        }

        copyRoot.RefreshActiveInHierarchy(false);

        return original is SceneObject ? (T)(EngineObject)copyRoot : (T)map[original];
    }

    static SceneObject CloneStructure(SceneObject src, Transform parent, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = parent is null ? new SceneObject(src.name) : new SceneObject(src.name, parent);
        // Stay inactive until the whole tree exists; the caller refreshes once at the end.
        copy.m_ActiveInHierarchy = false;
        copy.m_ActiveSelf = src.m_ActiveSelf;
        copy.layer = src.layer;
        var st = src.transform;
        var ct = copy.transform;
        ct.SetLocalPositionAndRotation(st.localPosition, st.localRotation);
        ct.localScale = st.localScale;
        map[src] = copy;
        map[st] = ct;
        foreach (var c in src.m_Components)
        {
            if (c is Transform || c.m_Destroyed)
                continue;
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true);
            copy.AttachCopied(nc);
            map[c] = nc;
        }
        foreach (var child in st.m_Children)
        {
            if (!child.m_Object.m_Destroyed)
                CloneStructure(child.m_Object, ct, map);
        }
        return copy;
    }

    static void CopyFields(object src, object dst, Copying copying)
    {
        foreach (var plan in PlanFor(src.GetType()))
        {
            var f = plan.field;
            if (plan.kind == FieldKind.Skip)
                continue;
            f.SetValue(dst, CopyValue(f.GetValue(src), plan.kind, f.FieldType, copying));
        }
    }

    static object CopyValue(object value, FieldKind kind, Type declared, Copying copying)
    {
        var map = copying.map;
        if (value is null)
            return null;
        switch (kind)
        {
            case FieldKind.Value:
            case FieldKind.Asset:
                return value;
            case FieldKind.Reference:
                return map.TryGetValue((EngineObject)value, out var mapped) ? mapped : value;
            case FieldKind.Array:
            {
                var a = (Array)value;
                var (et, ek) = ElementOf(declared);
                var na = Array.CreateInstance(et, a.Length);
                for (var i = 0; i < a.Length; i++)
                    na.SetValue(CopyValue(a.GetValue(i), ek, et, copying), i);
                return na;
            }
            case FieldKind.List:
            {
                var l = (IList)value;
                var lt = value.GetType();
                var (et, ek) = ElementOf(declared);
                var nl = (IList)Activator.CreateInstance(lt)!;
                foreach (var item in l)
                    nl.Add(CopyValue(item, ek, et, copying));
                return nl;
            }
            case FieldKind.Record:
            {
                var actual = value.GetType();
                // A field typed as a base may hold something we must not deep-copy.
                var k = KindOf(actual);
                if (k != FieldKind.Record)
                    return CopyValue(value, k, actual, copying);
                if (copying.records.TryGetValue(value, out var done))
                    return done;
                var copy = HasParameterlessConstructor(actual)
                    ? Activator.CreateInstance(actual, nonPublic: true)
                    : RuntimeHelpers.GetUninitializedObject(actual);
                copying.records[value] = copy;
                CopyFields(value, copy, copying);
                (copy as IWiredEvent)?.BindCalls();
                return copy;
            }
            case FieldKind.Struct:
                // The box is already a copy of the value; put the rule-following copies of its
                // authored fields into it and keep the rest as they are.
                CopyFields(value, value, copying);
                return value;
            default:
                return null;
        }
    }

    static readonly Dictionary<Type, (Type type, FieldKind kind)> s_Elements = new();

    /// <summary>An array's or list's element type and how it copies. PERF: worked out once a collection type.</summary>
    static (Type type, FieldKind kind) ElementOf(Type collection)
    {
        if (!s_Elements.TryGetValue(collection, out var element))
        {
            var t = collection.IsArray ? collection.GetElementType()! : collection.GetGenericArguments()[0];
            element = (t, KindOf(t));
            s_Elements[collection] = element;
        }
        return element;
    }

    // PERF: looked up once a type; a fight copies the same few records with every pooled copy.
    static readonly Dictionary<Type, bool> s_HasConstructor = new();

    static bool HasParameterlessConstructor(Type t)
    {
        if (!s_HasConstructor.TryGetValue(t, out var has))
        {
            has = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
            s_HasConstructor[t] = has;
        }
        return has;
    }

    static FieldKind KindOf(Type t)
    {
        if (typeof(Delegate).IsAssignableFrom(t))
            return FieldKind.Skip;
        if (t.IsValueType)
            return StructKind(t);
        if (t == typeof(string))
            return FieldKind.Value;
        if (typeof(EngineObject).IsAssignableFrom(t))
            return FieldKind.Reference;
        if (typeof(Asset).IsAssignableFrom(t))
            return FieldKind.Asset;
        if (t.IsArray)
            return t.GetArrayRank() == 1 ? FieldKind.Array : FieldKind.Skip; // grids are run-time state
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return FieldKind.List;
        if (t.IsInterface || t == typeof(object) || t.IsAbstract)
            return FieldKind.Record; // decided by the runtime type in CopyValue
        if (typeof(IEnumerable).IsAssignableFrom(t))
            return FieldKind.Skip; // dictionaries, sets: run-time state, rebuilt by the component
        return FieldKind.Record;
    }

    /// <summary>Plain values copy as they are; a struct with references or collections in it is walked.</summary>
    static FieldKind StructKind(Type t)
    {
        if (t.IsPrimitive || t.IsEnum)
            return FieldKind.Value;
        if (s_StructKinds.TryGetValue(t, out var kind))
            return kind;
        kind = FieldKind.Value;
        foreach (var plan in PlanFor(t))
        {
            if (plan.kind != FieldKind.Value && plan.kind != FieldKind.Skip)
                kind = FieldKind.Struct;
        }
        s_StructKinds[t] = kind;
        return kind;
    }

    static FieldPlan[] PlanFor(Type type)
    {
        if (s_Plans.TryGetValue(type, out var plan))
            return plan;
        var list = new List<FieldPlan>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType);
             t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                          BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral)
                    continue;
                if (f.IsDefined(typeof(NotAuthoredAttribute)))
                    continue;
                var authored = f.IsPublic || f.IsDefined(typeof(AuthoredAttribute));
                if (!authored)
                    continue;
                // Compiler-made backing fields of events are private and unmarked, so never copied.
                list.Add(new FieldPlan(f, KindOf(f.FieldType)));
            }
        }
        plan = list.ToArray();
        s_Plans[type] = plan;
        return plan;
    }
}
