using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Engine;

/// <summary>
/// Puts an object under 2D physics. Colliders on the object and below it (down to the next body) move with
/// it. Angles are in degrees, angular speeds in degrees per second. Values set while the object is inactive
/// are kept and applied when it becomes active.
/// </summary>
public sealed class Rigidbody2D : Component, ISerializationHooks
{
    internal Physics2DSystem? m_System;
    internal int m_Slot = -1;
    internal ABody? m_Body;
    // The solver body it had when last deactivated, out of the world, so switching on again makes nothing new.
    internal ABody? m_SpareBody;
    internal readonly List<Collider2D> m_Colliders = new();

    // What the body and transform agreed on last (to notice moves on either side).
    internal int m_SyncedVersion;
    internal Vector2 m_SyncedPos;
    internal float m_SyncedAngle;
    internal Quaternion m_SyncedRotation = Quaternion.Identity;
    internal Vector2 m_PreStepVelocity;
    // Asleep going into the step with no move queued: unless something wakes it, the solver leaves it where it is.
    internal bool m_Resting;
    /// <summary>Placed, retyped or put to sleep by code since the last step (a static body is not woken by it).</summary>
    bool m_Placed;

    // Settings are stored; velocities are motion, so a copy starts at rest.
    [Serialized] RigidbodyType2D m_BodyType;
    [Serialized] bool m_Simulated = true;
    Vector2 m_Velocity;
    float m_AngularVelocity;
    [Serialized] float m_Mass = 1f;
    [Serialized] float m_GravityScale = 1f;
    [Serialized] float m_Drag;
    [Serialized] float m_AngularDrag = 0.05f;
    [Serialized] RigidbodyConstraints2D m_Constraints;
    [Serialized] bool m_SleepingAllowed = true;
    [Serialized] CollisionDetectionMode2D m_Detection;
    [Serialized] PhysicsMaterial2D? m_Material;

    bool m_HasMovePosition, m_HasMoveRotation;
    Vector2 m_MovePosition;
    float m_MoveRotation;
    Vector2 m_SavedVelocity;
    float m_SavedAngularVelocity;
    Vector2 m_FrozenPosition;

    internal override void EngineActivated() => Physics2DSystem.Current.AddBody(this);
    internal override void EngineDeactivated() => m_System?.RemoveBody(this);

    bool IsDynamic => m_BodyType == RigidbodyType2D.Dynamic;

    /// <summary>Changing the type keeps the velocities as they are (a static body has none).</summary>
    public RigidbodyType2D BodyType
    {
        get => m_BodyType;
        set
        {
            if (m_BodyType == value) return;
            m_BodyType = value;
            var b = m_Body;
            if (b == null) return;
            var v = b.LinearVelocity;
            float w = b.AngularVelocity;
            b.BodyType = Physics2DSystem.ToAether(value);
            if (value != RigidbodyType2D.Static)
            {
                b.LinearVelocity = v;
                b.AngularVelocity = w;
            }
            ApplyMass();
            // Re-pair the body's fixtures now so contacts carry on at the next step.
            b.SetTransform(b.Position, b.Rotation);
            Placed();
        }
    }

    /// <summary>Whether the body takes part in the simulation at all; when off, its colliders touch nothing and queries miss them.</summary>
    public bool Simulated
    {
        get => m_Simulated;
        set
        {
            m_Simulated = value;
            if (m_Body == null) return;
            m_Body.Enabled = value;
            Placed();
        }
    }

    /// <summary>Scene units per second.</summary>
    public Vector2 Velocity
    {
        get => m_Body?.LinearVelocity.ToN() ?? m_Velocity;
        set
        {
            m_Velocity = value;
            if (m_Body == null) return;
            bool asleep = !m_Body.Awake;
            m_Body.LinearVelocity = value.ToA();
            WokeIf(asleep);
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => m_Body != null ? m_Body.AngularVelocity * EngineMath.Rad2Deg : m_AngularVelocity;
        set
        {
            if ((m_Constraints & RigidbodyConstraints2D.FreezeRotation) != 0) value = 0f;
            m_AngularVelocity = value;
            if (m_Body == null) return;
            bool asleep = !m_Body.Awake;
            m_Body.AngularVelocity = value * EngineMath.Deg2Rad;
            WokeIf(asleep);
        }
    }

    /// <summary>The body's mass; its colliders share it in proportion to their areas.</summary>
    public float Mass
    {
        get => m_Mass;
        set
        {
            m_Mass = MathF.Max(1e-4f, value);
            bool asleep = IsSleeping();
            ApplyMass();
            WokeIf(asleep);
        }
    }

    /// <summary>How strongly the world's gravity pulls this body (0 floats, -1 falls up).</summary>
    public float GravityScale
    {
        get => m_GravityScale;
        set
        {
            m_GravityScale = value;
            if (m_Body == null) return;
            bool asleep = !m_Body.Awake;
            m_Body.IgnoreGravity = value != 1f;
            WokeIf(asleep);
        }
    }

    /// <summary>Linear damping.</summary>
    public float Drag
    {
        get => m_Drag;
        set
        {
            m_Drag = MathF.Max(0f, value);
            if (m_Body == null) return;
            bool asleep = !m_Body.Awake;
            m_Body.LinearDamping = m_Drag;
            WokeIf(asleep);
        }
    }

    /// <summary>Angular damping.</summary>
    public float AngularDrag
    {
        get => m_AngularDrag;
        set
        {
            m_AngularDrag = MathF.Max(0f, value);
            if (m_Body == null) return;
            bool asleep = !m_Body.Awake;
            m_Body.AngularDamping = m_AngularDrag;
            WokeIf(asleep);
        }
    }

    public RigidbodyConstraints2D Constraints
    {
        get => m_Constraints;
        set
        {
            m_Constraints = value;
            if (m_Body == null) return;
            bool asleep = !m_Body.Awake;
            m_Body.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
            ApplyMass();
            WokeIf(asleep);
        }
    }

    public bool FreezeRotation
    {
        get => (m_Constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => Constraints = value ? m_Constraints | RigidbodyConstraints2D.FreezeRotation : m_Constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    public bool SleepingAllowed
    {
        get => m_SleepingAllowed;
        set
        {
            m_SleepingAllowed = value;
            if (m_Body == null) return;
            bool asleep = !m_Body.Awake;
            m_Body.SleepingAllowed = value;
            WokeIf(asleep);
        }
    }

    /// <summary>Discrete by default; continuous bodies are swept against everything between steps.</summary>
    public CollisionDetectionMode2D CollisionDetection
    {
        get => m_Detection;
        set
        {
            m_Detection = value;
            if (m_Body == null) return;
            bool asleep = !m_Body.Awake;
            ApplyDetection(m_Body);
            WokeIf(asleep);
        }
    }

    void ApplyDetection(ABody b)
    {
        // The solver sweeps a pair when either side asks; discrete bodies and the static world never ask.
        bool continuous = m_Detection == CollisionDetectionMode2D.Continuous;
        b.IsBullet = continuous;
        b.IgnoreCCD = !continuous;
    }

    /// <summary>Material for the body's colliders that have none of their own.</summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => m_Material;
        set
        {
            m_Material = value;
            Physics2DSystem.BumpRecheck();
        }
    }

    /// <summary>The body's scene position; setting it teleports the body, and the transform follows after the next step.</summary>
    public Vector2 Position
    {
        get
        {
            if (m_Body != null)
            {
                Physics2DSystem.SyncBody(this);
                return m_Body.Position.ToN();
            }
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            if (m_Body == null)
            {
                Transform.Position = new Vector3(value.X, value.Y, Transform.Position.Z);
                return;
            }
            m_Body.SetTransform(value.ToA(), m_Body.Rotation);
            if (m_BodyType != RigidbodyType2D.Static) m_Body.Awake = true;
            Placed();
        }
    }

    /// <summary>Degrees; keeps counting past a full turn.</summary>
    public float Rotation
    {
        get
        {
            if (m_Body == null) return Aether2D.ZAngle(Transform.Rotation) * EngineMath.Rad2Deg;
            Physics2DSystem.SyncBody(this);
            return m_Body.Rotation * EngineMath.Rad2Deg;
        }
        set
        {
            if (m_Body == null)
            {
                Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * EngineMath.Deg2Rad);
                return;
            }
            m_Body.SetTransform(m_Body.Position, value * EngineMath.Deg2Rad);
            if (m_BodyType != RigidbodyType2D.Static) m_Body.Awake = true;
            Placed();
        }
    }

    public Vector2 WorldCenterOfMass => m_Body?.WorldCenter.ToN() ?? Position;

    /// <summary>Rotational inertia about the body's origin.</summary>
    public float Inertia => m_Body?.Inertia ?? 0f;

    /// <summary>Moves the body to the position during the next step; a dynamic body is carried there by its velocity, so it can be blocked.</summary>
    public void MovePosition(Vector2 position)
    {
        m_HasMovePosition = true;
        m_MovePosition = position;
        if (m_System != null) m_System.m_Edits++;
    }

    /// <summary>Turns the body to the angle (degrees) during the next step.</summary>
    public void MoveRotation(float angle)
    {
        m_HasMoveRotation = true;
        m_MoveRotation = angle * EngineMath.Deg2Rad;
        if (m_System != null) m_System.m_Edits++;
    }

    /// <summary>Applies a force (or impulse) at the centre of mass; only dynamic bodies respond.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        var b = m_Body;
        if (b == null) return;
        bool asleep = !b.Awake;
        if (mode == ForceMode2D.Impulse) b.ApplyLinearImpulse(force.ToA());
        else b.ApplyForce(force.ToA(), b.WorldCenter);
        WokeIf(asleep);
    }

    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        var b = m_Body;
        if (b == null) return;
        bool asleep = !b.Awake;
        if (mode == ForceMode2D.Impulse) b.ApplyLinearImpulse(force.ToA(), position.ToA());
        else b.ApplyForce(force.ToA(), position.ToA());
        WokeIf(asleep);
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        var b = m_Body;
        if (b == null) return;
        bool asleep = !b.Awake;
        if (mode == ForceMode2D.Impulse) b.ApplyAngularImpulse(torque);
        else b.ApplyTorque(torque);
        WokeIf(asleep);
    }

    /// <summary>Velocity of a scene point carried by the body.</summary>
    public Vector2 GetPointVelocity(Vector2 point) => m_Body?.GetLinearVelocityFromWorldPoint(point.ToA()).ToN() ?? Vector2.Zero;

    public bool IsSleeping() => m_Body != null && !m_Body.Awake;
    public bool IsAwake() => m_Body != null && m_Body.Awake;

    /// <summary>Puts the body to sleep; it stops until something wakes it.</summary>
    public void Sleep()
    {
        if (m_Body == null) return;
        m_Body.Awake = false;
        Placed();
    }

    public void WakeUp()
    {
        if (m_Body == null) return;
        bool asleep = !m_Body.Awake;
        m_Body.Awake = true;
        WokeIf(asleep);
    }

    void Placed()
    {
        m_Placed = true;
        if (m_System != null) m_System.m_Edits++;
    }

    /// <summary>Code woke a sleeping body: a world that was resting has to be looked at again in the next step.</summary>
    void WokeIf(bool wasAsleep)
    {
        if (wasAsleep && m_Body!.Awake && m_System != null) m_System.m_Edits++;
    }

    public int AttachedColliderCount
    {
        get
        {
            m_System?.SyncAll();
            return m_Colliders.Count;
        }
    }

    public void GetAttachedColliders(List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        m_System?.SyncAll();
        results.Clear();
        results.AddRange(m_Colliders);
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    // A copy or a read body gets its solver body from these fields when its object becomes active;
    // a live one (read over) has them pushed now.
    void ISerializationHooks.OnAfterDeserialize()
    {
        m_Mass = MathF.Max(1e-4f, m_Mass);
        m_Drag = MathF.Max(0f, m_Drag);
        m_AngularDrag = MathF.Max(0f, m_AngularDrag);
        var b = m_Body;
        if (b == null) return;
        StoreState();
        b.BodyType = Physics2DSystem.ToAether(m_BodyType);
        ApplyStoredState();
        b.SetTransform(b.Position, b.Rotation);
        Placed();
        Physics2DSystem.BumpRecheck(); // its material may be another now
    }

    // ---- engine side ----

    internal void ApplyStoredState()
    {
        var b = m_Body!;
        b.LinearDamping = m_Drag;
        b.AngularDamping = m_AngularDrag;
        b.FixedRotation = (m_Constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        b.IgnoreGravity = m_GravityScale != 1f;
        b.SleepingAllowed = m_SleepingAllowed;
        b.LinearVelocity = m_Velocity.ToA();
        b.AngularVelocity = m_AngularVelocity * EngineMath.Deg2Rad;
        b.Enabled = m_Simulated;
        ApplyDetection(b);
        ApplyMass();
    }

    internal void StoreState()
    {
        if (m_Body == null) return;
        m_Velocity = m_Body.LinearVelocity.ToN();
        m_AngularVelocity = m_Body.AngularVelocity * EngineMath.Rad2Deg;
    }

    /// <summary>Spreads the body's mass over its solid colliders by area, so inertia follows the shapes.</summary>
    internal void ApplyMass()
    {
        var b = m_Body;
        if (b == null || !IsDynamic) return;
        float area = 0f;
        foreach (var c in m_Colliders)
            foreach (var f in c.m_Fixtures)
                if (!f.IsSensor) area += f.Shape.MassData.Area;
        if (area > 1e-9f)
        {
            float density = m_Mass / area;
            foreach (var c in m_Colliders)
                foreach (var f in c.m_Fixtures)
                    if (!f.IsSensor) f.Shape.Density = density;
            b.ResetMassData();
        }
        else
        {
            b.ResetMassData();
            b.Mass = m_Mass;
        }
    }

    /// <summary>Readies the body for the step; false when the solver may move it (awake, or something queued).</summary>
    internal bool BeforeStep(float dt, Vector2 gravity)
    {
        var b = m_Body;
        if (b == null || !b.Enabled)
        {
            m_HasMovePosition = m_HasMoveRotation = false;
            m_Resting = false;
            m_Placed = false;
            return true;
        }
        m_Resting = !b.Awake && !m_HasMovePosition && !m_HasMoveRotation && !m_Placed;
        m_Placed = false;
        if (m_Resting)
        {
            m_PreStepVelocity = default; // a sleeping body has none
            if ((m_Constraints & RigidbodyConstraints2D.FreezePosition) != 0) m_FrozenPosition = b.Position.ToN();
            return true;
        }
        m_PreStepVelocity = b.LinearVelocity.ToN();
        if (IsDynamic && m_GravityScale != 1f && m_GravityScale != 0f && b.Awake)
            b.ApplyForce((gravity * (m_GravityScale * b.Mass)).ToA(), b.WorldCenter);
        if ((m_Constraints & RigidbodyConstraints2D.FreezeRotation) != 0 && b.AngularVelocity != 0f) b.AngularVelocity = 0f;
        // The solver adds gravity and then damps; aim so that what is left carries the body to the target.
        if (m_HasMovePosition)
        {
            m_SavedVelocity = b.LinearVelocity.ToN();
            var v = (m_MovePosition - b.Position.ToN()) / dt;
            if (IsDynamic) v = v * (1f + dt * m_Drag) - gravity * (m_GravityScale * dt);
            b.LinearVelocity = v.ToA();
        }
        if (m_HasMoveRotation)
        {
            m_SavedAngularVelocity = b.AngularVelocity;
            float w = (m_MoveRotation - b.Rotation) / dt;
            if (IsDynamic) w *= 1f + dt * m_AngularDrag;
            b.AngularVelocity = w;
        }
        if ((m_Constraints & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var v = b.LinearVelocity;
            if ((m_Constraints & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0f;
            if ((m_Constraints & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0f;
            b.LinearVelocity = v;
            m_FrozenPosition = b.Position.ToN();
        }
        return false;
    }

    internal void AfterStep(float maxSpeed, float maxTurn)
    {
        var b = m_Body;
        if (b == null || !b.Enabled) return;
        if (m_HasMovePosition)
        {
            m_HasMovePosition = false;
            if (!IsDynamic)
            {
                var target = m_MovePosition.ToA();
                b.SetTransformIgnoreContacts(ref target, b.Rotation);
            }
            b.LinearVelocity = m_SavedVelocity.ToA();
        }
        if (m_HasMoveRotation)
        {
            m_HasMoveRotation = false;
            if (!IsDynamic)
            {
                var p = b.Position;
                b.SetTransformIgnoreContacts(ref p, m_MoveRotation);
            }
            b.AngularVelocity = m_SavedAngularVelocity;
        }
        if ((m_Constraints & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            // The solver has no per-axis lock: undo any drift along a frozen axis.
            var p = b.Position;
            var v = b.LinearVelocity;
            bool moved = false;
            if ((m_Constraints & RigidbodyConstraints2D.FreezePositionX) != 0)
            {
                moved |= p.X != m_FrozenPosition.X;
                p.X = m_FrozenPosition.X;
                v.X = 0f;
            }
            if ((m_Constraints & RigidbodyConstraints2D.FreezePositionY) != 0)
            {
                moved |= p.Y != m_FrozenPosition.Y;
                p.Y = m_FrozenPosition.Y;
                v.Y = 0f;
            }
            if (moved) b.SetTransformIgnoreContacts(ref p, b.Rotation);
            b.LinearVelocity = v;
        }
        if (IsDynamic)
        {
            var v = b.LinearVelocity;
            float sq = v.LengthSquared();
            if (sq > maxSpeed * maxSpeed) b.LinearVelocity = v * (maxSpeed / MathF.Sqrt(sq));
            float w = b.AngularVelocity;
            if (MathF.Abs(w) > maxTurn) b.AngularVelocity = MathF.CopySign(maxTurn, w);
        }
    }
}
