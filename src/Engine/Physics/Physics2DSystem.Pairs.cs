using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AXf = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Engine;

/// <summary>Contact and trigger pairs kept across steps, and the callbacks they send.</summary>
internal sealed partial class Physics2DSystem
{
    // pairs
    readonly Dictionary<long, ContactPair2D> m_TriggerLookup = new();
    readonly List<ContactPair2D> m_TriggerPairs = new();
    readonly Dictionary<long, ContactPair2D> m_CollisionLookup = new();
    readonly List<ContactPair2D> m_CollisionPairs = new();
    readonly Stack<ContactPair2D> m_PairPool = new();
    readonly List<(ContactPair2D Pair, PairEventKind Kind)> m_Events = new();
    readonly List<ContactPair2D> m_PendingExits = new();
    readonly List<ContactPair2D> m_ToRecycle = new();
    int m_Stamp;
    bool m_Dispatching;

    internal int CollisionPairCount => m_CollisionPairs.Count;

    // The listened-to pairs the last walk over the contacts found, in the order it found them.
    readonly List<ContactPair2D> m_Walked = new();
    int m_WalkEdits = -1;
    int m_WalkEpoch = -1;
    // The step that last walked the contacts or repeated a walk (a repeat only follows one of those).
    int m_FoundStamp = -1;
    // This step repeats the last walk: its stays go out from m_Stays instead of the event list.
    bool m_Repeated;

    /// <summary>
    /// The stays of the walked pairs as one flat list of calls in dispatch order (pair, side, object, handler), so a
    /// repeated walk sends them without looking up handler lists or visiting sides nobody listens on.
    /// </summary>
    StayCall[] m_Stays = Array.Empty<StayCall>();
    int m_StayCount;
    bool m_StaysBuilt;
    int m_StaysEpoch = -1;

    struct StayCall
    {
        public SceneObject Obj;
        public Component Comp;
        public ICollisionHandler2D Handler;
        public Collision2D Record;
        public int PairIndex;
        // 0/1: A's object, A's body's object; 2/3: the same for B (the order Send takes them in).
        public int Part;
    }

    // trigger scan state (kept in fields so the callback is one cached delegate)
    readonly QueryReportFixtureDelegate m_TriggerQuery;
    Collider2D m_ScanTrigger = null!;
    AFixture m_ScanFixture = null!;
    int m_ScanChild;
    AXf m_ScanXf;

    // ---- pairs ----

    ContactPair2D RentPair() => m_PairPool.Count > 0 ? m_PairPool.Pop() : new ContactPair2D();

    void Recycle(ContactPair2D p)
    {
        p.Reset();
        m_PairPool.Push(p);
    }

    /// <summary>Marks a pair as seen this step, making it if it is new. Returns it, and whether this is its first sighting this step.</summary>
    ContactPair2D Touch(Dictionary<long, ContactPair2D> lookup, List<ContactPair2D> list, Collider2D a, Collider2D b, bool trigger, out bool firstThisStep)
    {
        long key = ContactPair2D.KeyOf(a, b);
        if (!lookup.TryGetValue(key, out var pair))
        {
            pair = RentPair();
            if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
            pair.A = a;
            pair.B = b;
            pair.Key = key;
            pair.IsTrigger = trigger;
            lookup.Add(key, pair);
            list.Add(pair);
            m_Events.Add((pair, PairEventKind.Enter));
        }
        else if (pair.Stamp != m_Stamp && pair.Announced)
        {
            m_Events.Add((pair, PairEventKind.Stay));
        }
        firstThisStep = pair.Stamp != m_Stamp;
        pair.Stamp = m_Stamp;
        pair.BodyA = pair.A.m_Body;
        pair.BodyB = pair.B.m_Body;
        return pair;
    }

    void CloseUnseen(List<ContactPair2D> list, Dictionary<long, ContactPair2D> lookup)
    {
        int keep = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.Stamp == m_Stamp)
            {
                list[keep++] = p;
                continue;
            }
            lookup.Remove(p.Key);
            p.Removed = true;
            if (p.Announced)
            {
                if (!p.IsTrigger)
                {
                    p.ClearContacts();
                    SetRelativeVelocity(p, false);
                }
                m_Events.Add((p, PairEventKind.Exit));
            }
            else m_ToRecycle.Add(p);
        }
        list.RemoveRange(keep, list.Count - keep);
    }

    /// <summary>A collider left the simulation: its pairs end now and their exits go out at the next step.</summary>
    void DropPairs(Collider2D c)
    {
        Drop(m_TriggerPairs, m_TriggerLookup, c);
        Drop(m_CollisionPairs, m_CollisionLookup, c);
    }

    void Drop(List<ContactPair2D> list, Dictionary<long, ContactPair2D> lookup, Collider2D c)
    {
        int keep = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.A != c && p.B != c)
            {
                list[keep++] = p;
                continue;
            }
            lookup.Remove(p.Key);
            p.Removed = true;
            if (p.Announced)
            {
                if (!p.IsTrigger)
                {
                    p.ClearContacts();
                }
                m_PendingExits.Add(p);
            }
            else if (!m_Dispatching) Recycle(p);
            else m_ToRecycle.Add(p);
        }
        list.RemoveRange(keep, list.Count - keep);
    }

    static Vector2 VelocityOf(Rigidbody2D? rb, bool beforeStep)
    {
        if (rb?.m_Body == null) return Vector2.Zero;
        return beforeStep ? rb.m_PreStepVelocity : rb.m_Body.LinearVelocity.ToN();
    }

    static void SetRelativeVelocity(ContactPair2D p, bool beforeStep)
    {
        var va = VelocityOf(p.BodyA, beforeStep);
        var vb = VelocityOf(p.BodyB, beforeStep);
        p.ForA.Begin(p.A, p.B, p.BodyA, p.BodyB, vb - va);
        p.ForB.Begin(p.B, p.A, p.BodyB, p.BodyA, va - vb);
    }

    /// <summary>
    /// Records the touching contacts that somebody listens to. Contact points are not worked out here: the
    /// pair keeps each contact's manifold and poses, and the points are made when a handler first reads them.
    /// </summary>
    void FindCollisions(bool rested)
    {
        // Nothing changed since the walk: its pairs are all still there (a dropped pair leaves the list), announced
        // (their enters went out after the walk) and seen in every step since.
        m_Repeated = rested && m_WalkEdits == m_Edits && m_WalkEpoch == PhysicsHandlers2D.s_Epoch
            && m_FoundStamp == m_Stamp - 1 && m_Walked.Count == m_CollisionPairs.Count;
        m_FoundStamp = m_Stamp;
        if (m_Repeated) return;
        m_Walked.Clear();
        m_StaysBuilt = false;
        var head = m_World.ContactList;
        for (AContact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb) continue;
            if (!ListensForCollisions(ca) && !ListensForCollisions(cb)) continue;
            var pair = Touch(m_CollisionLookup, m_CollisionPairs, ca, cb, false, out bool first);
            if (first)
            {
                SetRelativeVelocity(pair, !pair.Announced);
                m_Walked.Add(pair);
            }
            if (c.Manifold.PointCount == 0) continue;
            fa.Body.GetTransform(out var xfA);
            fb.Body.GetTransform(out var xfB);
            pair.AddContacts(ref c.Manifold, ref xfA, fa.Shape.Radius, ref xfB, fb.Shape.Radius, ca != pair.A);
        }
        m_WalkEdits = m_Edits;
        m_WalkEpoch = PhysicsHandlers2D.s_Epoch;
    }

    static bool ListensForCollisions(Collider2D c)
    {
        if (c.m_ListensEpoch == PhysicsHandlers2D.s_Epoch) return c.m_ListensForCollisions;
        var obj = c.m_Object;
        var body = c.m_Body;
        c.m_ListensForCollisions = PhysicsHandlers2D.HasCollisionHandler(obj)
            || (body != null && body.m_Object != obj && PhysicsHandlers2D.HasCollisionHandler(body.m_Object));
        c.m_ListensEpoch = PhysicsHandlers2D.s_Epoch;
        return c.m_ListensForCollisions;
    }

    void FindTriggers()
    {
        for (int i = 0; i < m_Triggers.Count; i++)
        {
            var trigger = m_Triggers[i];
            var carrier = trigger.m_Carrier;
            if (carrier == null || !carrier.Enabled) continue;
            m_ScanTrigger = trigger;
            carrier.GetTransform(out m_ScanXf);
            foreach (var f in trigger.m_Fixtures)
            {
                m_ScanFixture = f;
                for (int child = 0; child < f.Shape.ChildCount; child++)
                {
                    m_ScanChild = child;
                    f.Shape.ComputeAABB(out var aabb, ref m_ScanXf, child);
                    m_World.QueryAABB(m_TriggerQuery, ref aabb);
                }
            }
        }
        m_ScanTrigger = null!;
        m_ScanFixture = null!;
    }

    bool OnTriggerCandidate(AFixture g)
    {
        if (g.Tag is not Collider2D other || other == m_ScanTrigger) return true;
        var trigger = m_ScanTrigger;
        // Colliders of one body never meet; those without a body all belong to the one static world.
        if (other.m_Body == trigger.m_Body) return true;
        if (Settings.m_Matrix.GetIgnore(trigger.m_Layer, other.m_Layer)) return true;
        if (m_TriggerLookup.TryGetValue(ContactPair2D.KeyOf(trigger, other), out var seen) && seen.Stamp == m_Stamp) return true;
        g.Body.GetTransform(out var xfB);
        for (int child = 0; child < g.Shape.ChildCount; child++)
        {
            if (!Overlaps(m_ScanFixture.Shape, m_ScanChild, g.Shape, child, ref m_ScanXf, ref xfB)) continue;
            Touch(m_TriggerLookup, m_TriggerPairs, trigger, other, true, out _);
            break;
        }
        return true;
    }

    /// <summary>
    /// Whether two shapes touch. The general test builds a vertex list for each circle it is given, every call, so
    /// a circle is tested through the contact routines, which allocate nothing; the rest take the general test.
    /// </summary>
    static bool Overlaps(Shape a, int childA, Shape b, int childB, ref AXf xfA, ref AXf xfB)
    {
        if (b is CircleShape && a is not CircleShape) return Overlaps(b, childB, a, childA, ref xfB, ref xfA);
        if (a is CircleShape circle)
        {
            var manifold = new Manifold();
            switch (b)
            {
                case CircleShape other:
                    Collision.CollideCircles(ref manifold, circle, ref xfA, other, ref xfB);
                    return manifold.PointCount > 0;
                case PolygonShape polygon:
                    Collision.CollidePolygonAndCircle(ref manifold, polygon, ref xfB, circle, ref xfA);
                    return manifold.PointCount > 0;
                case EdgeShape edge:
                    Collision.CollideEdgeAndCircle(ref manifold, edge, ref xfB, circle, ref xfA);
                    return manifold.PointCount > 0;
            }
        }
        return Collision.TestOverlap(a, childA, b, childB, ref xfA, ref xfB);
    }

    // ---- dispatch ----

    void FlushPendingExits()
    {
        if (m_PendingExits.Count == 0) return;
        m_Dispatching = true;
        try
        {
            for (int i = 0; i < m_PendingExits.Count; i++) Send(m_PendingExits[i], PairEventKind.Exit);
            foreach (var p in m_PendingExits) Recycle(p);
            m_PendingExits.Clear();
        }
        finally { m_Dispatching = false; }
        RecycleRemoved();
    }

    void Dispatch()
    {
        m_Dispatching = true;
        try
        {
            if (m_Repeated) SendRepeatedStays();
            for (int i = 0; i < m_Events.Count; i++)
            {
                var (pair, kind) = m_Events[i];
                if (kind == PairEventKind.Exit)
                {
                    Send(pair, kind);
                    m_ToRecycle.Add(pair);
                    continue;
                }
                if (pair.Removed) continue;
                if (kind == PairEventKind.Enter) pair.Announced = true;
                Send(pair, kind);
            }
            m_Events.Clear();
        }
        finally { m_Dispatching = false; }
        RecycleRemoved();
    }

    void RecycleRemoved()
    {
        foreach (var p in m_ToRecycle) Recycle(p);
        m_ToRecycle.Clear();
    }

    /// <summary>The walked pairs' stays, as sending each through the event list would: same pairs, sides, handlers and order.</summary>
    void SendRepeatedStays()
    {
        int epoch = PhysicsHandlers2D.s_Epoch, edits = m_Edits;
        if (!m_StaysBuilt || m_StaysEpoch != epoch) BuildStays();
        var stays = m_Stays.AsSpan(0, m_StayCount);
        int donePair = -1, donePart = 3; // the last part whose handlers all went out
        // Until a handler changes something, every pair, object and handler is as they were at the walk (a pair
        // dropped, an object switched off or a handler destroyed would have been an edit or a new epoch).
        bool changed = false;
        for (int i = 0; i < stays.Length; i++)
        {
            ref var call = ref stays[i];
            if (call.PairIndex != donePair || call.Part != donePart)
            {
                // A handler came or went, or the world was changed, by a handler: the rest goes the looked-up way.
                if (changed)
                {
                    SendStaysFrom(donePair, donePart + 1);
                    return;
                }
                donePair = call.PairIndex;
                donePart = call.Part;
            }
            var comp = call.Comp;
            if (changed && (comp.m_IsDestroyed || comp.m_Object != call.Obj)) continue;
            try { call.Handler.OnCollisionStay2D(call.Record); }
            catch (Exception ex) { Log.Exception(ex, comp); }
            changed = PhysicsHandlers2D.s_Epoch != epoch || m_Edits != edits;
        }
        if (PhysicsHandlers2D.s_Epoch != epoch || m_Edits != edits) SendStaysFrom(donePair, donePart + 1);
    }

    /// <summary>The stays of the walked pairs from one pair's part on, looked up as the event list does.</summary>
    void SendStaysFrom(int pairIndex, int part)
    {
        if (pairIndex < 0) (pairIndex, part) = (0, 0);
        for (int i = pairIndex; i < m_Walked.Count; i++, part = 0)
        {
            var p = m_Walked[i];
            if (part == 0 && p.Removed) continue;
            for (; part < 4; part++)
            {
                var obj = SideObject(p, part);
                if (obj != null) NotifyCollision(obj, part < 2 ? p.ForA : p.ForB, PairEventKind.Stay);
            }
        }
    }

    /// <summary>The object a part of a pair's dispatch goes to, or null when that part has none.</summary>
    static SceneObject? SideObject(ContactPair2D p, int part)
    {
        var self = part < 2 ? p.A : p.B;
        if ((part & 1) == 0) return self.m_Object;
        var body = part < 2 ? p.BodyA : p.BodyB;
        return body != null && body.m_Object != self.m_Object ? body.m_Object : null;
    }

    void BuildStays()
    {
        m_StayCount = 0;
        for (int i = 0; i < m_Walked.Count; i++)
        {
            var p = m_Walked[i];
            for (int part = 0; part < 4; part++)
            {
                var obj = SideObject(p, part);
                if (obj == null) continue;
                var handlers = PhysicsHandlers2D.Of(obj).Collision;
                for (int h = 0; h < handlers.Length; h++)
                {
                    if (m_StayCount == m_Stays.Length) Array.Resize(ref m_Stays, Math.Max(16, m_Stays.Length * 2));
                    m_Stays[m_StayCount++] = new StayCall
                    {
                        Obj = obj,
                        Comp = handlers[h],
                        Handler = (ICollisionHandler2D)handlers[h],
                        Record = part < 2 ? p.ForA : p.ForB,
                        PairIndex = i,
                        Part = part,
                    };
                }
            }
        }
        m_StaysBuilt = true;
        m_StaysEpoch = PhysicsHandlers2D.s_Epoch;
    }

    static void Send(ContactPair2D p, PairEventKind kind)
    {
        if (p.IsTrigger)
        {
            SendTrigger(p.A, p.BodyA, p.B, kind);
            SendTrigger(p.B, p.BodyB, p.A, kind);
        }
        else
        {
            SendCollision(p.A, p.BodyA, p.ForA, kind);
            SendCollision(p.B, p.BodyB, p.ForB, kind);
        }
    }

    static void SendTrigger(Collider2D self, Rigidbody2D? body, Collider2D other, PairEventKind kind)
    {
        var obj = self.m_Object;
        NotifyTrigger(obj, other, kind);
        if (body != null && body.m_Object != obj) NotifyTrigger(body.m_Object, other, kind);
    }

    static void SendCollision(Collider2D self, Rigidbody2D? body, Collision2D record, PairEventKind kind)
    {
        var obj = self.m_Object;
        NotifyCollision(obj, record, kind);
        if (body != null && body.m_Object != obj) NotifyCollision(body.m_Object, record, kind);
    }

    static void NotifyTrigger(SceneObject obj, Collider2D other, PairEventKind kind)
    {
        if (obj == null || obj.m_IsDestroyed || !obj.m_ActiveInHierarchy) return;
        var handlers = PhysicsHandlers2D.Of(obj).Trigger;
        for (int i = 0; i < handlers.Length; i++)
        {
            var comp = handlers[i];
            if (comp.m_IsDestroyed || comp.m_Object != obj) continue;
            var h = (ITriggerHandler2D)comp;
            try
            {
                switch (kind)
                {
                    case PairEventKind.Enter: h.OnTriggerEnter2D(other); break;
                    case PairEventKind.Stay: h.OnTriggerStay2D(other); break;
                    default: h.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, comp); }
        }
    }

    static void NotifyCollision(SceneObject obj, Collision2D record, PairEventKind kind)
    {
        if (obj == null || obj.m_IsDestroyed || !obj.m_ActiveInHierarchy) return;
        var handlers = PhysicsHandlers2D.Of(obj).Collision;
        for (int i = 0; i < handlers.Length; i++)
        {
            var comp = handlers[i];
            if (comp.m_IsDestroyed || comp.m_Object != obj) continue;
            var h = (ICollisionHandler2D)comp;
            try
            {
                switch (kind)
                {
                    case PairEventKind.Enter: h.OnCollisionEnter2D(record); break;
                    case PairEventKind.Stay: h.OnCollisionStay2D(record); break;
                    default: h.OnCollisionExit2D(record); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, comp); }
        }
    }

    public bool AreTouching(Collider2D a, Collider2D b)
    {
        long key = ContactPair2D.KeyOf(a, b);
        if (m_CollisionLookup.ContainsKey(key) || m_TriggerLookup.ContainsKey(key)) return true;
        // Pairs nobody listens to are not recorded: ask the solver's contacts of the last step.
        var carrier = a.m_Carrier;
        if (carrier == null || b.m_Carrier == null || a == b) return false;
        for (var e = carrier.ContactList; e != null; e = e.Next)
        {
            var c = e.Contact;
            if (!c.IsTouching || !c.Enabled) continue;
            if ((c.FixtureA.Tag == a && c.FixtureB.Tag == b) || (c.FixtureA.Tag == b && c.FixtureB.Tag == a)) return true;
        }
        return false;
    }
}
