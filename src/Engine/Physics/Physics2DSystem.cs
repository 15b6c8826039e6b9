using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ASettings = nkast.Aether.Physics2D.Settings;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using AXf = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Engine;

/// <summary>
/// The 2D world of one engine world: keeps bodies and colliders in step with their transforms, steps the
/// solver once per fixed step and dispatches trigger and collision callbacks. Nothing here allocates in
/// steady state: lists, tables, pair records and query callbacks are all reused.
/// </summary>
internal sealed class Physics2DSystem : IWorldSystem
{
    readonly AWorld m_World = new(AVec2.Zero);
    readonly List<Rigidbody2D> m_Bodies = new();
    readonly List<Collider2D> m_Colliders = new();
    readonly List<Collider2D> m_Triggers = new();
    readonly List<Collider2D> m_Dirty = new();
    readonly ShapeBuilder2D m_Builder = new();
    readonly List<Collider2D> m_TmpColliders = new();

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
    int m_MatrixVersion = -1;
    SolverIterations m_Iterations;

    // trigger scan state (kept in fields so the callback is one cached delegate)
    readonly QueryReportFixtureDelegate m_TriggerQuery;
    Collider2D m_ScanTrigger = null!;
    AFixture m_ScanFixture = null!;
    int m_ScanChild;
    AXf m_ScanXf;

    // queries
    readonly QueryReportFixtureDelegate m_PointQuery, m_CircleQuery;
    readonly RayCastReportFixtureDelegate m_RayQuery;
    readonly CircleShape m_QueryCircle = new(1f, 0f);
    readonly List<(Collider2D Collider, float Z, int Order)> m_Found = new();
    readonly List<RayHit> m_RayHits = new();
    readonly List<Collider2D> m_InsideOrigin = new();
    AVec2 m_QueryPoint;
    AXf m_QueryXf;
    int m_QueryMask;
    float m_QueryMinZ, m_QueryMaxZ;
    bool m_QueryTriggers;

    struct RayHit
    {
        public Collider2D Collider;
        public AFixture Fixture;
        public float Distance;
        public Vector2 Point, Normal;
    }

    sealed class FoundOrder : IComparer<(Collider2D Collider, float Z, int Order)>
    {
        public static readonly FoundOrder Instance = new();
        public int Compare((Collider2D Collider, float Z, int Order) a, (Collider2D Collider, float Z, int Order) b)
        {
            int c = a.Z.CompareTo(b.Z);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }
    }

    sealed class HitOrder : IComparer<RayHit>
    {
        public static readonly HitOrder Instance = new();
        public int Compare(RayHit a, RayHit b) => a.Distance.CompareTo(b.Distance);
    }

    public Physics2DSystem()
    {
        m_TriggerQuery = OnTriggerCandidate;
        m_PointQuery = OnPointCandidate;
        m_CircleQuery = OnCircleCandidate;
        m_RayQuery = OnRayHit;
        m_Iterations = new SolverIterations
        {
            VelocityIterations = 8,
            PositionIterations = 3,
            TOIVelocityIterations = ASettings.TOIVelocityIterations,
            TOIPositionIterations = ASettings.TOIPositionIterations,
            AutoClearForces = true,
        };
    }

    public static Physics2DSystem Current => World.Current.System<Physics2DSystem>();

    internal AWorld AetherWorld => m_World;
    internal int BodyCount => m_Bodies.Count;
    internal int ColliderCount => m_Colliders.Count;

    static Physics2DSettings Settings => Physics2D.Settings;

    // ---- bodies ----

    public void AddBody(Rigidbody2D rb)
    {
        if (rb.m_System != null) return;
        rb.m_System = this;
        rb.m_Slot = m_Bodies.Count;
        m_Bodies.Add(rb);
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        float angle = Aether2D.ZAngle(rot);
        var body = m_World.CreateBody(new AVec2(pos.X, pos.Y), angle, ToAether(rb.BodyType));
        body.Tag = rb;
        rb.m_Body = body;
        rb.m_SyncedVersion = t.Version;
        rb.m_SyncedPos = new Vector2(pos.X, pos.Y);
        rb.m_SyncedAngle = angle;
        rb.m_SyncedRotation = rot;
        rb.ApplyStoredState();

        // Colliders below it that belonged to a farther body (or the static world) come over at the next sync.
        Search.AllInChildren(rb.SceneObject, false, m_TmpColliders);
        foreach (var c in m_TmpColliders)
            if (c.m_System == this) MarkDirty(c);
        m_TmpColliders.Clear();
    }

    public void RemoveBody(Rigidbody2D rb)
    {
        if (rb.m_System != this) return;
        rb.StoreState();
        foreach (var c in rb.m_Colliders)
        {
            c.m_Fixtures.Clear(); // the body and its fixtures leave the world together
            c.m_Carrier = null;
            c.m_Body = null;
            MarkDirty(c);
        }
        rb.m_Colliders.Clear();
        if (rb.m_Body != null) m_World.Remove(rb.m_Body);
        rb.m_Body = null;
        int slot = rb.m_Slot;
        var last = m_Bodies[^1];
        m_Bodies[slot] = last;
        last.m_Slot = slot;
        m_Bodies.RemoveAt(m_Bodies.Count - 1);
        rb.m_Slot = -1;
        rb.m_System = null;
    }

    internal static ABodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => ABodyType.Kinematic,
        RigidbodyType2D.Static => ABodyType.Static,
        _ => ABodyType.Dynamic,
    };

    /// <summary>Pushes a transform moved by code to its body.</summary>
    internal static void SyncBody(Rigidbody2D rb)
    {
        var body = rb.m_Body;
        if (body == null) return;
        var t = rb.Transform;
        if (t.Version == rb.m_SyncedVersion) return;
        var pos3 = t.Position;
        var rot = t.Rotation;
        var p = new Vector2(pos3.X, pos3.Y);
        float delta = Aether2D.WrapPi(Aether2D.ZAngle(rot) - rb.m_SyncedAngle);
        // Keep the body's angle continuous across turns instead of snapping it back into (-pi, pi].
        float angle = MathF.Abs(delta) < 1e-6f ? rb.m_SyncedAngle : rb.m_SyncedAngle + delta;
        rb.m_SyncedVersion = t.Version;
        rb.m_SyncedRotation = rot;
        if (p == rb.m_SyncedPos && angle == rb.m_SyncedAngle) return;
        rb.m_SyncedPos = p;
        rb.m_SyncedAngle = angle;
        body.SetTransform(p.ToA(), angle);
        if (body.BodyType != ABodyType.Static) body.Awake = true;
    }

    /// <summary>Writes a body the solver moved back to its transform (scene z is kept).</summary>
    static void WriteBack(Rigidbody2D rb)
    {
        var body = rb.m_Body!;
        var p = body.Position.ToN();
        float a = body.Rotation;
        if (p == rb.m_SyncedPos && a == rb.m_SyncedAngle) return;
        var t = rb.Transform;
        // Colliders that were in step before this move stay in step: the whole subtree moves rigidly.
        var cols = rb.m_Colliders;
        for (int i = 0; i < cols.Count; i++) cols[i].m_InStep = cols[i].m_SeenVersion == cols[i].Transform.Version;
        if (p != rb.m_SyncedPos)
        {
            float z = t.Position.Z;
            t.Position = new Vector3(p.X, p.Y, z);
        }
        if (a != rb.m_SyncedAngle)
        {
            var rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a - rb.m_SyncedAngle) * rb.m_SyncedRotation);
            t.Rotation = rot;
            rb.m_SyncedRotation = rot;
        }
        rb.m_SyncedPos = p;
        rb.m_SyncedAngle = a;
        rb.m_SyncedVersion = t.Version;
        for (int i = 0; i < cols.Count; i++)
            if (cols[i].m_InStep) cols[i].m_SeenVersion = cols[i].Transform.Version;
    }

    // ---- colliders ----

    public void AddCollider(Collider2D c)
    {
        if (c.m_System != null) return;
        c.m_System = this;
        c.m_Slot = m_Colliders.Count;
        m_Colliders.Add(c);
        if (c.IsTrigger) AddTrigger(c);
        MarkDirty(c);
    }

    public void RemoveCollider(Collider2D c)
    {
        if (c.m_System != this) return;
        DropPairs(c);
        RemoveFixtures(c);
        DestroyOwnBody(c);
        if (c.m_Body != null)
        {
            c.m_Body.m_Colliders.Remove(c);
            c.m_Body = null;
        }
        if (c.m_TriggerSlot >= 0) RemoveTrigger(c);
        int slot = c.m_Slot;
        var last = m_Colliders[^1];
        m_Colliders[slot] = last;
        last.m_Slot = slot;
        m_Colliders.RemoveAt(m_Colliders.Count - 1);
        c.m_Slot = -1;
        c.m_Dirty = false;
        c.m_System = null;
    }

    void AddTrigger(Collider2D c)
    {
        c.m_TriggerSlot = m_Triggers.Count;
        m_Triggers.Add(c);
    }

    void RemoveTrigger(Collider2D c)
    {
        int slot = c.m_TriggerSlot;
        var last = m_Triggers[^1];
        m_Triggers[slot] = last;
        last.m_TriggerSlot = slot;
        m_Triggers.RemoveAt(m_Triggers.Count - 1);
        c.m_TriggerSlot = -1;
    }

    /// <summary>The collider's shape, body or flags changed: it is rebuilt before the next step or query.</summary>
    public void MarkDirty(Collider2D c)
    {
        if (c.m_Dirty || c.m_System != this) return;
        c.m_Dirty = true;
        m_Dirty.Add(c);
    }

    public void TriggerFlagChanged(Collider2D c)
    {
        if (c.m_System != this) return;
        if (c.IsTrigger && c.m_TriggerSlot < 0) AddTrigger(c);
        else if (!c.IsTrigger && c.m_TriggerSlot >= 0) RemoveTrigger(c);
        MarkDirty(c);
    }

    static Rigidbody2D? FindBody(Collider2D c)
    {
        for (var t = c.Transform; t != null; t = t.m_Parent)
        {
            var comps = t.m_Object.m_Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && rb.m_System != null && !rb.m_IsDestroyed) return rb;
        }
        return null;
    }

    void RemoveFixtures(Collider2D c)
    {
        var carrier = c.m_Carrier;
        if (carrier != null && carrier.World == m_World)
            foreach (var f in c.m_Fixtures) carrier.Remove(f);
        c.m_Fixtures.Clear();
        c.m_Carrier = null;
    }

    void DestroyOwnBody(Collider2D c)
    {
        if (c.m_OwnBody == null) return;
        if (c.m_OwnBody.World == m_World) m_World.Remove(c.m_OwnBody);
        c.m_OwnBody = null;
    }

    /// <summary>Builds the collider's fixtures on the body it belongs to now.</summary>
    void Rebuild(Collider2D c)
    {
        c.m_Dirty = false;
        var oldBody = c.m_Body;
        RemoveFixtures(c);
        var rb = FindBody(c);
        if (rb != oldBody)
        {
            oldBody?.m_Colliders.Remove(c);
            rb?.m_Colliders.Add(c);
            c.m_Body = rb;
        }
        var t = c.Transform;
        Matrix3x2 pose;
        ABody carrier;
        if (rb != null)
        {
            DestroyOwnBody(c);
            SyncBody(rb);
            carrier = rb.m_Body!;
            pose = Aether2D.Pose(rb.m_SyncedPos, rb.m_SyncedAngle);
        }
        else
        {
            var pos = t.Position;
            var p = new Vector2(pos.X, pos.Y);
            float angle = Aether2D.ZAngle(t.Rotation);
            if (c.m_OwnBody == null)
            {
                c.m_OwnBody = m_World.CreateBody(p.ToA(), angle, ABodyType.Static);
                c.m_OwnBody.Tag = c;
                c.m_OwnBody.IgnoreCCD = true;
            }
            else c.m_OwnBody.SetTransform(p.ToA(), angle);
            c.m_OwnPos = p;
            c.m_OwnAngle = angle;
            carrier = c.m_OwnBody;
            pose = Aether2D.Pose(p, angle);
        }
        Matrix3x2.Invert(pose, out var toBody);
        c.m_Placement = Aether2D.To2D(t.LocalToWorldMatrix) * toBody;
        c.m_SeenVersion = t.Version;
        c.m_Carrier = carrier;
        m_Builder.Begin(c, carrier, c.m_Placement);
        try { c.AddShapes(m_Builder); }
        finally { m_Builder.End(); }
        c.m_Layer = c.SceneObject.Layer;
        ApplyFilter(c);
        ApplyMaterial(c);
        rb?.ApplyMass();
    }

    void ApplyFilter(Collider2D c)
    {
        var category = (Category)(1 << c.m_Layer);
        var collidesWith = c.IsTrigger ? Category.None : (Category)Settings.m_Matrix.CollisionMask(c.m_Layer);
        // The solver refilters (and wakes) the contacts of fixtures whose filter changed.
        foreach (var f in c.m_Fixtures)
        {
            f.CollisionCategories = category;
            f.CollidesWith = collidesWith;
        }
    }

    static void ApplyMaterial(Collider2D c)
    {
        var m = c.SharedMaterial ?? c.m_Body?.SharedMaterial;
        c.m_SeenMaterial = m;
        c.m_SeenMaterialVersion = m?.Version ?? 0;
        float friction = m?.Friction ?? PhysicsMaterial2D.DefaultFriction;
        float bounce = m?.Bounciness ?? PhysicsMaterial2D.DefaultBounciness;
        foreach (var f in c.m_Fixtures)
        {
            f.Friction = friction;
            f.Restitution = bounce;
        }
        // Contacts mix their coefficients when made; remix the ones that exist.
        var carrier = c.m_Carrier;
        if (carrier == null) return;
        for (var e = carrier.ContactList; e != null; e = e.Next)
        {
            var contact = e.Contact;
            if (contact.FixtureA.Tag == c || contact.FixtureB.Tag == c)
            {
                contact.ResetFriction();
                contact.ResetRestitution();
            }
        }
    }

    /// <summary>Brings one collider in step with its transform, layer and material.</summary>
    void SyncCollider(Collider2D c)
    {
        if (c.m_Dirty)
        {
            Rebuild(c);
            return;
        }
        var t = c.Transform;
        if (t.Version != c.m_SeenVersion)
        {
            var rb = FindBody(c);
            if (rb != c.m_Body)
            {
                Rebuild(c);
                return;
            }
            Matrix3x2 pose;
            if (rb != null)
            {
                SyncBody(rb);
                pose = Aether2D.Pose(rb.m_SyncedPos, rb.m_SyncedAngle);
            }
            else
            {
                var pos = t.Position;
                var p = new Vector2(pos.X, pos.Y);
                float angle = Aether2D.ZAngle(t.Rotation);
                if (c.m_OwnBody != null && (p != c.m_OwnPos || angle != c.m_OwnAngle))
                {
                    c.m_OwnBody.SetTransform(p.ToA(), angle);
                    c.m_OwnPos = p;
                    c.m_OwnAngle = angle;
                }
                pose = Aether2D.Pose(p, angle);
            }
            Matrix3x2.Invert(pose, out var toBody);
            var placement = Aether2D.To2D(t.LocalToWorldMatrix) * toBody;
            if (!Aether2D.Near(placement, c.m_Placement))
            {
                Rebuild(c);
                return;
            }
            c.m_SeenVersion = t.Version;
        }
        int layer = c.SceneObject.Layer;
        if (layer != c.m_Layer)
        {
            c.m_Layer = layer;
            ApplyFilter(c);
        }
        var m = c.SharedMaterial ?? c.m_Body?.SharedMaterial;
        if (m != c.m_SeenMaterial || (m != null && m.Version != c.m_SeenMaterialVersion)) ApplyMaterial(c);
    }

    /// <summary>Everything written by code since the last step reaches the solver: transforms, shapes, layers, settings.</summary>
    public void SyncAll()
    {
        var settings = Settings;
        if (settings.m_Matrix.Version != m_MatrixVersion)
        {
            m_MatrixVersion = settings.m_Matrix.Version;
            foreach (var c in m_Colliders) ApplyFilter(c);
        }
        for (int i = 0; i < m_Dirty.Count; i++)
        {
            var c = m_Dirty[i];
            if (c.m_Dirty && c.m_System == this) Rebuild(c);
        }
        m_Dirty.Clear();
        for (int i = 0; i < m_Bodies.Count; i++) SyncBody(m_Bodies[i]);
        for (int i = 0; i < m_Colliders.Count; i++) SyncCollider(m_Colliders[i]);
    }

    /// <summary>Makes sure one collider's fixtures and body are current (for reads between steps).</summary>
    public void Refresh(Collider2D c)
    {
        if (c.m_System != this) return;
        if (c.m_Body != null) SyncBody(c.m_Body);
        SyncCollider(c);
    }

    // ---- the step ----

    public void FixedStep()
    {
        FlushPendingExits();
        if (m_Bodies.Count == 0 && m_Colliders.Count == 0) return;
        var settings = Settings;
        SyncAll();
        m_World.Gravity = settings.Gravity.ToA();
        ASettings.AllowSleep = settings.AllowSleeping;
        m_Iterations.VelocityIterations = Math.Max(1, settings.VelocityIterations);
        m_Iterations.PositionIterations = Math.Max(0, settings.PositionIterations);
        float dt = Clock.FixedDeltaTime;

        for (int i = 0; i < m_Bodies.Count; i++) m_Bodies[i].BeforeStep(dt, settings.Gravity);
        m_World.Step(dt, ref m_Iterations);
        float maxSpeed = settings.MaxTranslationSpeed, maxTurn = settings.MaxRotationSpeed * EngineMath.Deg2Rad;
        for (int i = 0; i < m_Bodies.Count; i++)
        {
            var rb = m_Bodies[i];
            rb.AfterStep(maxSpeed, maxTurn);
            if (rb.m_Body!.Enabled) WriteBack(rb);
        }

        m_Stamp++;
        m_Events.Clear();
        FindCollisions();
        FindTriggers();
        CloseUnseen(m_TriggerPairs, m_TriggerLookup);
        CloseUnseen(m_CollisionPairs, m_CollisionLookup);
        Dispatch();
    }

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
                    p.ForA.ClearContacts();
                    p.ForB.ClearContacts();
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
                    p.ForA.ClearContacts();
                    p.ForB.ClearContacts();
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

    void FindCollisions()
    {
        var head = m_World.ContactList;
        for (AContact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb) continue;
            var pair = Touch(m_CollisionLookup, m_CollisionPairs, ca, cb, false, out bool first);
            if (first) SetRelativeVelocity(pair, !pair.Announced);
            int n = c.Manifold.PointCount;
            if (n == 0) continue;
            c.GetWorldManifold(out var normal, out var points);
            var nAB = normal.ToN();
            if (ca != pair.A) nAB = -nAB;
            for (int i = 0; i < n; i++)
            {
                var mp = c.Manifold.Points[i];
                var point = points[i].ToN();
                // Each side sees the normal pointing from the other collider towards itself.
                pair.ForA.AddContact(point, -nAB, mp.NormalImpulse, mp.TangentImpulse);
                pair.ForB.AddContact(point, nAB, mp.NormalImpulse, mp.TangentImpulse);
            }
        }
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
            if (!Collision.TestOverlap(m_ScanFixture.Shape, m_ScanChild, g.Shape, child, ref m_ScanXf, ref xfB)) continue;
            Touch(m_TriggerLookup, m_TriggerPairs, trigger, other, true, out _);
            break;
        }
        return true;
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
        var comps = obj.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is not ITriggerHandler2D h || comp.m_IsDestroyed) continue;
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
        var comps = obj.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is not ICollisionHandler2D h || comp.m_IsDestroyed) continue;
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
        return m_CollisionLookup.ContainsKey(key) || m_TriggerLookup.ContainsKey(key);
    }

    // ---- queries ----

    bool Accepts(Collider2D c)
    {
        if ((m_QueryMask & (1 << c.m_Layer)) == 0) return false;
        if (c.IsTrigger && !m_QueryTriggers) return false;
        if (m_QueryMinZ > float.NegativeInfinity || m_QueryMaxZ < float.PositiveInfinity)
        {
            float z = c.Transform.Position.Z;
            if (z < m_QueryMinZ || z > m_QueryMaxZ) return false;
        }
        return true;
    }

    void BeginQuery(int mask, float minDepth, float maxDepth)
    {
        SyncAll();
        m_QueryMask = mask;
        m_QueryMinZ = minDepth;
        m_QueryMaxZ = maxDepth;
        m_QueryTriggers = Settings.QueriesHitTriggers;
        m_Found.Clear();
    }

    bool AlreadyFound(Collider2D c)
    {
        foreach (var f in m_Found)
            if (f.Collider == c) return true;
        return false;
    }

    void AddFound(Collider2D c) => m_Found.Add((c, c.Transform.Position.Z, m_Found.Count));

    bool OnPointCandidate(AFixture f)
    {
        if (f.Tag is not Collider2D c || AlreadyFound(c) || !Accepts(c)) return true;
        if (f.TestPoint(ref m_QueryPoint)) AddFound(c);
        return true;
    }

    bool OnCircleCandidate(AFixture f)
    {
        if (f.Tag is not Collider2D c || AlreadyFound(c) || !Accepts(c)) return true;
        f.Body.GetTransform(out var xf);
        for (int child = 0; child < f.Shape.ChildCount; child++)
        {
            if (!Collision.TestOverlap(m_QueryCircle, 0, f.Shape, child, ref m_QueryXf, ref xf)) continue;
            AddFound(c);
            break;
        }
        return true;
    }

    /// <summary>Colliders containing the point, nearest the camera (smallest z) first.</summary>
    public int OverlapPoint(Vector2 point, int mask, float minDepth, float maxDepth, List<Collider2D>? results, out Collider2D? first)
    {
        BeginQuery(mask, minDepth, maxDepth);
        m_QueryPoint = point.ToA();
        const float e = 1e-4f;
        var aabb = new AABB(new AVec2(point.X - e, point.Y - e), new AVec2(point.X + e, point.Y + e));
        m_World.QueryAABB(m_PointQuery, ref aabb);
        return Collect(results, out first);
    }

    public int OverlapCircle(Vector2 center, float radius, int mask, float minDepth, float maxDepth, List<Collider2D>? results, out Collider2D? first)
    {
        BeginQuery(mask, minDepth, maxDepth);
        radius = MathF.Max(radius, 1e-5f);
        m_QueryCircle.Radius = radius;
        m_QueryCircle.Position = AVec2.Zero;
        m_QueryXf = new AXf(center.ToA(), 0f);
        var aabb = new AABB(new AVec2(center.X - radius, center.Y - radius), new AVec2(center.X + radius, center.Y + radius));
        m_World.QueryAABB(m_CircleQuery, ref aabb);
        return Collect(results, out first);
    }

    int Collect(List<Collider2D>? results, out Collider2D? first)
    {
        m_Found.Sort(FoundOrder.Instance);
        first = m_Found.Count > 0 ? m_Found[0].Collider : null;
        if (results != null)
            foreach (var f in m_Found) results.Add(f.Collider);
        int n = m_Found.Count;
        m_Found.Clear();
        return n;
    }

    float OnRayHit(AFixture f, AVec2 point, AVec2 normal, float fraction)
    {
        if (f.Tag is not Collider2D c || !Accepts(c)) return -1f;
        m_RayHits.Add(new RayHit { Collider = c, Fixture = f, Distance = fraction, Point = point.ToN(), Normal = normal.ToN() });
        return 1f;
    }

    /// <summary>Ray hits sorted by distance, at most one per collider.</summary>
    public int Raycast(Vector2 origin, Vector2 direction, float distance, int mask, float minDepth, float maxDepth, List<RaycastHit2D>? results, out RaycastHit2D first)
    {
        first = default;
        var dir = direction.Normalized();
        if (dir == Vector2.Zero || !(distance >= 0f)) return 0;
        BeginQuery(mask, minDepth, maxDepth);
        m_RayHits.Clear();
        // An unlimited ray is cast to a long but finite length, then each hit is measured again up close.
        const float FarAway = 1e5f;
        float length = MathF.Min(distance, FarAway);
        if (length > 0f) m_World.RayCast(m_RayQuery, origin.ToA(), (origin + dir * length).ToA());
        for (int i = 0; i < m_RayHits.Count; i++)
        {
            var h = m_RayHits[i];
            h.Distance *= length;
            if (length > 100f) Refine(ref h, origin, dir);
            m_RayHits[i] = h;
        }

        // Colliders the ray starts in.
        m_InsideOrigin.Clear();
        m_QueryPoint = origin.ToA();
        const float e = 1e-4f;
        var aabb = new AABB(new AVec2(origin.X - e, origin.Y - e), new AVec2(origin.X + e, origin.Y + e));
        m_World.QueryAABB(m_PointQuery, ref aabb);
        foreach (var f in m_Found) m_InsideOrigin.Add(f.Collider);
        m_Found.Clear();
        if (m_InsideOrigin.Count > 0)
        {
            int keep = 0;
            for (int i = 0; i < m_RayHits.Count; i++)
                if (!m_InsideOrigin.Contains(m_RayHits[i].Collider)) m_RayHits[keep++] = m_RayHits[i];
            m_RayHits.RemoveRange(keep, m_RayHits.Count - keep);
            if (Settings.QueriesStartInColliders)
                foreach (var c in m_InsideOrigin)
                    m_RayHits.Add(new RayHit { Collider = c, Distance = 0f, Point = origin, Normal = -dir });
            m_InsideOrigin.Clear();
        }

        m_RayHits.Sort(HitOrder.Instance);
        int count = 0;
        for (int i = 0; i < m_RayHits.Count; i++)
        {
            var h = m_RayHits[i];
            bool dup = false;
            for (int j = 0; j < i; j++)
                if (m_RayHits[j].Collider == h.Collider) { dup = true; break; }
            if (dup) continue;
            float fraction = float.IsPositiveInfinity(distance) || distance <= 0f ? 0f : h.Distance / distance;
            var hit = new RaycastHit2D(h.Collider, h.Point, h.Normal, h.Distance, fraction);
            if (count == 0) first = hit;
            results?.Add(hit);
            count++;
            if (results == null) break;
        }
        m_RayHits.Clear();
        return count;
    }

    static void Refine(ref RayHit h, Vector2 origin, Vector2 dir)
    {
        if (h.Fixture == null) return;
        float reach = h.Distance + 1f;
        var input = new RayCastInput { Point1 = origin.ToA(), Point2 = (origin + dir * reach).ToA(), MaxFraction = 1f };
        float best = float.MaxValue;
        AVec2 bestNormal = default;
        for (int child = 0; child < h.Fixture.Shape.ChildCount; child++)
        {
            if (!h.Fixture.RayCast(out var output, ref input, child) || output.Fraction >= best) continue;
            best = output.Fraction;
            bestNormal = output.Normal;
        }
        if (best == float.MaxValue) return;
        h.Distance = best * reach;
        h.Point = origin + dir * h.Distance;
        h.Normal = bestNormal.ToN();
    }

    public void Dispose()
    {
        m_World.Clear();
        foreach (var c in m_Colliders)
        {
            c.m_System = null;
            c.m_Fixtures.Clear();
            c.m_Carrier = null;
            c.m_OwnBody = null;
        }
        foreach (var rb in m_Bodies)
        {
            rb.m_System = null;
            rb.m_Body = null;
        }
        m_Colliders.Clear();
        m_Bodies.Clear();
        m_Triggers.Clear();
        ASettings.AllowSleep = true;
    }
}
