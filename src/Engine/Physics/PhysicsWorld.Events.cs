using System.Numerics;

namespace Bastionfall.Engine;

public sealed partial class PhysicsWorld
{
    struct PendingEvent
    {
        public int a, b;
        public Collider ca, cb;
        public bool trigger;
        public bool enter;

        /// <summary>Normal from b towards a.</summary>
        public ContactPoint contact;

        /// <summary>Velocity of a relative to b over the step.</summary>
        public Vector3 velocity;
    }

    [Flags]
    internal enum ContactSteps : byte
    {
        None = 0,
        TriggerEnter = 1,
        TriggerExit = 2,
        CollisionEnter = 4,
        CollisionExit = 8,
    }

    static readonly Dictionary<Type, ContactSteps> s_ContactSteps = new();

    PendingEvent[] m_Exits = new PendingEvent[64];
    int m_ExitCount;
    PendingEvent[] m_Enters = new PendingEvent[64];
    int m_EnterCount;
    // PERF: a struct array, so taking a receiver down skips the covariant store check of a list.
    ContactReceiver[] m_Receivers = new ContactReceiver[16];
    readonly Collision m_CollisionA = new();
    readonly Collision m_CollisionB = new();

    void QueueEnter(int i, int j, bool trigger, bool endOverlap)
    {
        ref var a = ref m_Proxies[i];
        ref var b = ref m_Proxies[j];
        if (m_EnterCount == m_Enters.Length)
            Array.Resize(ref m_Enters, m_EnterCount * 2);
        ref var e = ref m_Enters[m_EnterCount++];
        e.a = i;
        e.b = j;
        e.ca = a.collider;
        e.cb = b.collider;
        e.trigger = trigger;
        e.enter = true;
        e.velocity = (a.delta - b.delta) / m_Dt;
        if (trigger)
            e.contact = default;
        else
            MakeContact(ref a, ref b, endOverlap, out e.contact);
    }

    void QueueExit(int i, int j, Collider ca, Collider cb, bool trigger)
    {
        if (m_ExitCount == m_Exits.Length)
            Array.Resize(ref m_Exits, m_ExitCount * 2);
        ref var e = ref m_Exits[m_ExitCount++];
        e.a = i;
        e.b = j;
        e.ca = ca;
        e.cb = cb;
        e.trigger = trigger;
        e.enter = false;
        e.contact = default;
        e.velocity = (m_Proxies[i].delta - m_Proxies[j].delta) / m_Dt;
    }

    /// <summary>Sends the step's exits, then its enters. Listeners may destroy or deactivate anything.</summary>
    void DeliverEvents()
    {
        Deliver(m_Exits, m_ExitCount);
        Deliver(m_Enters, m_EnterCount);
        Array.Clear(m_Exits, 0, m_ExitCount);
        Array.Clear(m_Enters, 0, m_EnterCount);
        m_ExitCount = 0;
        m_EnterCount = 0;
    }

    void Deliver(PendingEvent[] events, int count)
    {
        var sink = 0;
        for (var i = 0; i < count; i++)
        {
            if ((i & (k_EventReadAhead - 1)) == 0)
                sink += ReadAheadEvents(events, i + k_EventReadAhead, count);
            // Each side checks both colliders first, so a pair switched off earlier sends nothing.
            ref var e = ref events[i];
            Send(ref e, true);
            Send(ref e, false);
        }
        m_ReadAheadSink += sink;
    }

    const int k_EventReadAhead = 16;

    /// <summary>
    /// PERF: an event's colliders, proxies and objects lie scattered over the heap, and the
    /// listeners run long enough that each event would wait for its own misses; touching the next
    /// batch's in a short loop of independent loads lets them overlap. It changes nothing but timing.
    /// </summary>
    int ReadAheadEvents(PendingEvent[] events, int start, int count)
    {
        var sum = 0;
        for (var i = start; i < count && i < start + k_EventReadAhead; i++)
        {
            ref var e = ref events[i];
            sum += ReadAheadSide(e.a, e.ca) + ReadAheadSide(e.b, e.cb);
        }
        return sum;
    }

    int ReadAheadSide(int proxy, Collider c)
    {
        var obj = c.m_Object;
        var sum = obj is null ? 0 : obj.m_ContactReceivers.count + (obj.m_ActiveInHierarchy ? 1 : 0);
        if ((uint)proxy < (uint)m_Hot.Length && (uint)proxy < (uint)m_Proxies.Length)
            sum += (int)m_Hot[proxy].flags + (m_Proxies[proxy].body is null ? 0 : 1);
        return sum;
    }

    bool Receivable(int proxy, Collider c) => IsLive(proxy, c) && c.m_Object.m_ActiveInHierarchy;

    void Send(ref PendingEvent e, bool sideA)
    {
        var self = sideA ? e.ca : e.cb;
        var other = sideA ? e.cb : e.ca;
        var selfProxy = sideA ? e.a : e.b;
        var otherProxy = sideA ? e.b : e.a;
        if (!Receivable(selfProxy, self) || !Receivable(otherProxy, other))
            return;
        var step = e.trigger
            ? e.enter ? ContactSteps.TriggerEnter : ContactSteps.TriggerExit
            : e.enter ? ContactSteps.CollisionEnter : ContactSteps.CollisionExit;

        // Taken down before anyone is told: a behaviour added meanwhile hears from the next event on.
        var count = CollectReceivers(self.m_Object, step, 0);
        var body = m_Proxies[selfProxy].body;
        if (body is not null && !body.m_Destroyed && !ReferenceEquals(body.m_Object, self.m_Object))
            count = CollectReceivers(body.m_Object, step, count);
        if (count == 0)
            return;
        var receivers = m_Receivers;

        Collision collision = null;
        if (!e.trigger)
        {
            collision = sideA ? m_CollisionA : m_CollisionB;
            collision.thisCollider = self;
            collision.collider = other;
            collision.relativeVelocity = sideA ? -e.velocity : e.velocity;
            collision.m_Contacts.Clear();
            if (e.enter)
            {
                var c = e.contact;
                collision.m_Contacts.Add(sideA ? c : new ContactPoint(c.point, -c.normal, c.separation));
            }
        }

        for (var i = 0; i < count; i++)
        {
            // Someone earlier may have switched either side off; then the rest hear nothing.
            if (!Receivable(selfProxy, self) || !Receivable(otherProxy, other))
                break;
            var r = receivers[i].behaviour;
            if (r.m_Destroyed || !r.m_Created || !r.m_Object.m_ActiveInHierarchy)
                continue;
            try
            {
                switch (step)
                {
                    case ContactSteps.TriggerEnter:
                        r.OnTriggerEnter(other);
                        break;
                    case ContactSteps.TriggerExit:
                        r.OnTriggerExit(other);
                        break;
                    case ContactSteps.CollisionEnter:
                        r.OnCollisionEnter(collision);
                        break;
                    default:
                        r.OnCollisionExit(collision);
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, r);
            }
        }
        Array.Clear(receivers, 0, count);
    }

    /// <summary>Adds the object's receivers of <paramref name="step"/> after the first <paramref name="count"/>; returns the new count.</summary>
    int CollectReceivers(SceneObject obj, ContactSteps step, int count)
    {
        ref var cache = ref obj.m_ContactReceivers;
        if ((cache.steps & step) == 0)
            return count;
        var items = cache.items;
        for (var i = 0; i < cache.count; i++)
        {
            if ((items[i].steps & step) == 0)
                continue;
            if (count == m_Receivers.Length)
                Array.Resize(ref m_Receivers, count * 2);
            m_Receivers[count++] = items[i];
        }
        return count;
    }

    internal struct ContactReceiver
    {
        public Behaviour behaviour;
        public ContactSteps steps;
    }

    /// <summary>
    /// An object's behaviours whose types override a contact step, in component order. PERF: kept
    /// as components come and go, so an event reads a short list instead of every component of
    /// both objects and their types; grown at an add, so a contact never allocates.
    /// </summary>
    internal struct ContactReceivers
    {
        public ContactReceiver[] items;
        public int count;

        /// <summary>Every step some receiver takes.</summary>
        public ContactSteps steps;

        internal void Added(Behaviour b)
        {
            var s = StepsOf(b.GetType());
            if (s == ContactSteps.None)
                return;
            items ??= new ContactReceiver[2];
            if (count == items.Length)
                Array.Resize(ref items, count * 2);
            items[count++] = new ContactReceiver { behaviour = b, steps = s };
            steps |= s;
        }

        internal void Removed(Behaviour b)
        {
            var i = 0;
            while (i < count && !ReferenceEquals(items[i].behaviour, b))
                i++;
            if (i == count)
                return;
            count--;
            Array.Copy(items, i + 1, items, i, count - i);
            items[count] = default;
            steps = ContactSteps.None;
            for (var j = 0; j < count; j++)
                steps |= items[j].steps;
        }
    }

    // PERF: a crowd's objects carry the same few types, so a small direct-mapped cache in front of
    // the dictionary answers almost every look-up of an event's receivers with one comparison.
    const int k_TypeCacheSize = 256;
    static readonly TypeSteps[] s_TypeCache = new TypeSteps[k_TypeCacheSize];

    /// <summary>One cached answer, swapped in whole so a reader never pairs a type with another's steps.</summary>
    sealed class TypeSteps
    {
        public readonly Type type;
        public readonly ContactSteps steps;

        public TypeSteps(Type type, ContactSteps steps)
        {
            this.type = type;
            this.steps = steps;
        }
    }

    static ContactSteps StepsOf(Type type)
    {
        var slot = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(type) & (k_TypeCacheSize - 1);
        var cached = s_TypeCache[slot];
        if (cached is not null && ReferenceEquals(cached.type, type))
            return cached.steps;
        var steps = LookUpSteps(type);
        // First come keeps the slot: two types sharing one must not allocate on every event.
        if (cached is null)
            s_TypeCache[slot] = new TypeSteps(type, steps);
        return steps;
    }

    static ContactSteps LookUpSteps(Type type)
    {
        if (s_ContactSteps.TryGetValue(type, out var steps))
            return steps;
        steps = ContactSteps.None;
        if (Overrides.Method(type, typeof(Behaviour), nameof(Behaviour.OnTriggerEnter), typeof(Collider)))
            steps |= ContactSteps.TriggerEnter;
        if (Overrides.Method(type, typeof(Behaviour), nameof(Behaviour.OnTriggerExit), typeof(Collider)))
            steps |= ContactSteps.TriggerExit;
        if (Overrides.Method(type, typeof(Behaviour), nameof(Behaviour.OnCollisionEnter), typeof(Collision)))
            steps |= ContactSteps.CollisionEnter;
        if (Overrides.Method(type, typeof(Behaviour), nameof(Behaviour.OnCollisionExit), typeof(Collision)))
            steps |= ContactSteps.CollisionExit;
        s_ContactSteps[type] = steps;
        return steps;
    }

}
