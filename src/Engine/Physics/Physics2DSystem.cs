using System.Runtime.InteropServices;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ASettings = nkast.Aether.Physics2D.Settings;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Engine;

/// <summary>
/// The 2D world of one engine world: keeps bodies and colliders in step with their transforms, steps the
/// solver once per fixed step and dispatches trigger and collision callbacks. Nothing here allocates in
/// steady state: lists, tables, pair records and query callbacks are all reused.
/// </summary>
internal sealed partial class Physics2DSystem : IWorldSystem
{
    readonly AWorld m_World = new(AVec2.Zero);
    readonly List<Rigidbody2D> m_Bodies = new();
    readonly List<Collider2D> m_Colliders = new();
    readonly List<Collider2D> m_Triggers = new();
    readonly List<Collider2D> m_Dirty = new();
    readonly ShapeBuilder2D m_Builder = new();
    readonly List<Collider2D> m_TmpColliders = new();

    int m_MatrixVersion = -1;
    SolverIterations m_Iterations;

    /// <summary>
    /// Counts changes made outside the solver that a world where every body sleeps would not show by itself
    /// (bodies placed, colliders rebuilt or moved, filters changed, contacts ended); a step that sees none may
    /// repeat the last walk over the contacts instead of walking them again.
    /// </summary>
    internal int m_Edits;

    /// <summary>
    /// Moves on when a layer or material changes anywhere (neither tells the colliders that use it); the sync
    /// then compares every body and collider, else only those whose transforms changed.
    /// </summary>
    static int s_Recheck;

    // Worlds may step on other threads (tests run side by side): a lost increment would hide a change from one.
    internal static void BumpRecheck() => Interlocked.Increment(ref s_Recheck);
    int m_SeenRecheck = -1;
    // The last step found every body asleep with nothing queued, before and after it, at this edit count.
    bool m_Quiet;
    int m_QuietEdits;
    readonly List<Transform> m_Changed = new();
    readonly List<Rigidbody2D> m_ChangedBodies = new();
    readonly List<Collider2D> m_ChangedColliders = new();
    static readonly Comparison<Rigidbody2D> s_BySlot = (a, b) => a.m_Slot.CompareTo(b.m_Slot);
    static readonly Comparison<Collider2D> s_ColliderBySlot = (a, b) => a.m_Slot.CompareTo(b.m_Slot);
    bool m_Disposed;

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
        m_World.ContactManager.EndContact += _ => m_Edits++;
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
        m_Edits++;
        rb.m_System = this;
        Watch(rb.Transform);
        rb.m_Slot = m_Bodies.Count;
        m_Bodies.Add(rb);
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        float angle = Aether2D.ZAngle(rot);
        var body = rb.m_SpareBody;
        if (body != null && body.World == null)
        {
            // It left the world without fixtures; its colliders bring theirs back when they rebuild.
            m_World.Add(body);
            var type = ToAether(rb.BodyType);
            if (body.BodyType != type) body.BodyType = type;
            body.SetTransform(new AVec2(pos.X, pos.Y), angle);
            body.ResetDynamics();
            if (type != ABodyType.Static)
            {
                // Sending it to sleep and waking it clears the time it had spent still.
                body.Awake = false;
                body.Awake = true;
            }
        }
        else body = m_World.CreateBody(new AVec2(pos.X, pos.Y), angle, ToAether(rb.BodyType));
        rb.m_SpareBody = null;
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
        m_Edits++;
        Unwatch(rb.Transform);
        rb.StoreState();
        foreach (var c in rb.m_Colliders)
        {
            RemoveFixtures(c);
            c.m_Body = null;
            c.m_ListensEpoch = -1;
            MarkDirty(c);
        }
        rb.m_Colliders.Clear();
        if (rb.m_Body != null)
        {
            m_World.Remove(rb.m_Body);
            rb.m_SpareBody = rb.m_Body;
        }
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
        if (rb.m_System != null) rb.m_System.m_Edits++;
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
        m_Edits++;
        Watch(c.Transform);
        c.m_System = this;
        c.m_Slot = m_Colliders.Count;
        m_Colliders.Add(c);
        if (c.IsTrigger) AddTrigger(c);
        MarkDirty(c);
    }

    public void RemoveCollider(Collider2D c)
    {
        if (c.m_System != this) return;
        m_Edits++;
        Unwatch(c.Transform);
        DropPairs(c);
        RemoveFixtures(c);
        DestroyOwnBody(c);
        if (c.m_Body != null)
        {
            c.m_Body.m_Colliders.Remove(c);
            c.m_Body = null;
            c.m_ListensEpoch = -1;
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

    /// <summary>Takes the collider's fixtures off their body and keeps them for its next build.</summary>
    void RemoveFixtures(Collider2D c)
    {
        var carrier = c.m_Carrier;
        if (carrier != null && carrier.World == m_World)
            foreach (var f in c.m_Fixtures)
            {
                carrier.Remove(f);
                c.m_SpareFixtures.Add(f);
            }
        c.m_Fixtures.Clear();
        c.m_Carrier = null;
    }

    void DestroyOwnBody(Collider2D c)
    {
        var own = c.m_OwnBody;
        if (own == null) return;
        c.m_OwnBody = null;
        if (own.World != m_World) return;
        m_World.Remove(own);
        c.m_SpareOwnBody = own;
    }

    /// <summary>Builds the collider's fixtures on the body it belongs to now.</summary>
    void Rebuild(Collider2D c)
    {
        c.m_Dirty = false;
        m_Edits++;
        var oldBody = c.m_Body;
        RemoveFixtures(c);
        var rb = FindBody(c);
        if (rb != oldBody)
        {
            oldBody?.m_Colliders.Remove(c);
            rb?.m_Colliders.Add(c);
            c.m_Body = rb;
            c.m_ListensEpoch = -1; // another body's object may have other handlers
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
                var own = c.m_SpareOwnBody;
                c.m_SpareOwnBody = null;
                if (own != null && own.World == null)
                {
                    m_World.Add(own);
                    own.SetTransform(p.ToA(), angle);
                }
                else
                {
                    own = m_World.CreateBody(p.ToA(), angle, ABodyType.Static);
                    own.Tag = c;
                    own.IgnoreCCD = true;
                }
                c.m_OwnBody = own;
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
        m_Edits++;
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
                    m_Edits++;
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
        int recheck = Volatile.Read(ref s_Recheck);
        if (recheck != m_SeenRecheck)
        {
            m_SeenRecheck = recheck;
            foreach (var t in m_Changed) t.m_PhysicsQueued = false;
            m_Changed.Clear();
            for (int i = 0; i < m_Bodies.Count; i++) SyncBody(m_Bodies[i]);
            for (int i = 0; i < m_Colliders.Count; i++) SyncCollider(m_Colliders[i]);
        }
        else SyncChanged();
    }

    static bool InSlotOrder(List<Rigidbody2D> list)
    {
        for (int i = 1; i < list.Count; i++)
            if (list[i - 1].m_Slot > list[i].m_Slot) return false;
        return true;
    }

    static bool InSlotOrder(List<Collider2D> list)
    {
        for (int i = 1; i < list.Count; i++)
            if (list[i - 1].m_Slot > list[i].m_Slot) return false;
        return true;
    }

    void Watch(Transform t)
    {
        if (t.m_Physics != this)
        {
            t.m_Physics = this;
            t.m_PhysicsUsers = 0;
        }
        t.m_PhysicsUsers++;
    }

    void Unwatch(Transform t)
    {
        if (t.m_Physics == this && --t.m_PhysicsUsers <= 0) t.m_Physics = null;
    }

    internal void TransformChanged(Transform t)
    {
        if (t.m_PhysicsQueued || m_Disposed) return;
        t.m_PhysicsQueued = true;
        m_Changed.Add(t);
    }

    /// <summary>Syncs the bodies and colliders whose transforms changed, in the order the full sync takes them.</summary>
    void SyncChanged()
    {
        if (m_Changed.Count == 0) return;
        foreach (var t in m_Changed)
        {
            t.m_PhysicsQueued = false;
            var comps = t.m_Object.m_Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody2D rb) { if (rb.m_System == this) m_ChangedBodies.Add(rb); }
                else if (comps[i] is Collider2D c && c.m_System == this) m_ChangedColliders.Add(c);
            }
        }
        m_Changed.Clear();
        // Mostly in order already: bodies written back after a step come in slot order.
        if (!InSlotOrder(m_ChangedBodies)) m_ChangedBodies.Sort(s_BySlot);
        if (!InSlotOrder(m_ChangedColliders)) m_ChangedColliders.Sort(s_ColliderBySlot);
        foreach (var rb in m_ChangedBodies) SyncBody(rb);
        foreach (var c in m_ChangedColliders) SyncCollider(c);
        m_ChangedBodies.Clear();
        m_ChangedColliders.Clear();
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

        // A world that rested through the last step and was not touched since: every body is as its check left it.
        bool still = m_Quiet && m_QuietEdits == m_Edits;
        if (!still)
        {
            still = true;
            var bodies = CollectionsMarshal.AsSpan(m_Bodies);
            for (int i = 0; i < bodies.Length; i++) still &= bodies[i].BeforeStep(dt, settings.Gravity);
        }
        int edits = m_Edits;
        m_World.Step(dt, ref m_Iterations);
        bool rested = true;
        // Nothing awake went in and the step ended no contact (ending one wakes its bodies): nothing woke.
        if (!still || m_Edits != edits)
        {
            float maxSpeed = settings.MaxTranslationSpeed, maxTurn = settings.MaxRotationSpeed * EngineMath.Deg2Rad;
            for (int i = 0; i < m_Bodies.Count; i++)
            {
                var rb = m_Bodies[i];
                var body = rb.m_Body!;
                if (!body.Enabled) continue; // out of the simulation: nothing to clamp or write back
                if (rb.m_Resting && !body.Awake) continue; // slept through the step: nothing moved
                rested = false;
                rb.AfterStep(maxSpeed, maxTurn);
                WriteBack(rb);
            }
        }
        m_Quiet = still && rested;
        m_QuietEdits = m_Edits;

        m_Stamp++;
        m_Events.Clear();
        FindCollisions(rested);
        FindTriggers();
        CloseUnseen(m_TriggerPairs, m_TriggerLookup);
        // A repeated walk saw every pair again (they keep the stamp of the walk that found them).
        if (!m_Repeated) CloseUnseen(m_CollisionPairs, m_CollisionLookup);
        Dispatch();
    }

    public void Dispose()
    {
        m_Disposed = true;
        foreach (var t in m_Changed) t.m_PhysicsQueued = false;
        m_Changed.Clear();
        foreach (var c in m_Colliders) if (c.m_Object != null && c.Transform.m_Physics == this) c.Transform.m_Physics = null;
        foreach (var rb in m_Bodies) if (rb.m_Object != null && rb.Transform.m_Physics == this) rb.Transform.m_Physics = null;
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
        m_Walked.Clear();
        m_Stays = Array.Empty<StayCall>();
        m_StayCount = 0;
        m_StaysBuilt = false;
        ASettings.AllowSleep = true;
    }
}
