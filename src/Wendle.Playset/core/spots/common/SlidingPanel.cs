/*
 * Moves a panel along its axis step by step and keeps it between stops A and B. SlidingPanelDriver
 * registers with the SpotManager while enabled, and each pass calls UpdateSlider, which applies
 * friction, lets a grab replace the velocity, moves the body and then clamps it. Releases and
 * snapping forces arrive as events and move nothing themselves: they set the velocity that the
 * next UpdateSlider uses. IsStopped carries over between steps, so hitting a stop sounds once.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Audio;
using WendlePlayset.Core;
using WendlePlayset.Sockets;
using WendleTouch;

namespace WendlePlayset.Spots.Common;

/// <summary>
/// A prop that slides along one local axis between two stops: dragged along it, flicked by a tap toward the far
/// stop, pushed by pieces snapping into it. Positions and stops are on the axis in the parent's space, per frame.
/// </summary>
public class SlidingPanel : Behaviour
{
    public const float MIN_MASS = 1f;
    /// <summary>
    /// IsStopped clears only when the panel is farther than this from both stops: with stops 0 and
    /// 2, between 0.01 and 1.99. Resting at a stop therefore does not sound the impact again.
    /// </summary>
    const float StopBand = 0.01f;
    /// <summary>
    /// A share of the impact volume range, not a speed.
    /// </summary>
    const float ImpactThreshold = 0.1f;

    public enum Orientations
    {
        Horizontal = 0,
        Vertical = 1,
    }

    [Serialized] public Orientations Orientation = Orientations.Horizontal;
    [Serialized] float m_Mass = 1f;
    [Serialized] float m_DragStiffness;
    [Serialized] float m_Friction;
    [Serialized] float m_StopA;
    [Serialized] float m_StopB;
    [Serialized] float m_TapStrength;
    [Serialized] SceneObject? m_ImpactAudio;
    [Serialized] float m_ImpactVolumeRange;
    [Serialized] SceneObject? m_SwipeAudio;
    [Serialized] float m_SwipeVolumeRange;
    [Serialized] Color m_GizmoColor = Color.Black;
    Grabbable? m_Grabbable;
    Moveable? m_Moveable;
    SnappingForce? m_SnappingForce;

    public bool IsStopped { get; set; }

    public Grabbable Grabbable => m_Grabbable.Exists() ? m_Grabbable! : m_Grabbable = GetComponent<Grabbable>() ?? SceneObject.AddComponent<Grabbable>();

    public Moveable Moveable => m_Moveable.Exists() ? m_Moveable! : m_Moveable = GetComponent<Moveable>() ?? SceneObject.AddComponent<Moveable>();

    public SnappingForce SnappingForce => m_SnappingForce.Exists() ? m_SnappingForce! : m_SnappingForce = GetComponent<SnappingForce>() ?? SceneObject.AddComponent<SnappingForce>();

    /// <summary>
    /// Never below MIN_MASS, so ApplyForce can divide by it.
    /// </summary>
    public float Mass => MathF.Max(MIN_MASS, m_Mass);

    Vector2 Axis => Orientation == Orientations.Horizontal ? Vector2.UnitX : Vector2.UnitY;

    public Vector2 StopA => m_StopA * Axis;

    public Vector2 StopB => m_StopB * Axis;

    public float Progress => EngineMath.InverseLerp(m_StopA, m_StopB, OnAxis(Moveable.LocalPosition));

    /// <summary>Authoring setter for content built in code.</summary>
    public void Configure(Orientations orientation, float stopA, float stopB, float mass = 1f, float dragStiffness = 0.3f,
        float friction = 0.1f, float tapStrength = 0.5f)
    {
        Orientation = orientation;
        // The stops are not sorted: stopA must not exceed stopB, because Math.Clamp in
        // UpdateSlider throws when its minimum is above its maximum.
        m_StopA = Math.Clamp(stopA, -10f, 10f);
        m_StopB = Math.Clamp(stopB, -10f, 10f);
        m_Mass = Math.Clamp(mass, 1f, 100f);
        m_DragStiffness = EngineMath.Clamp01(dragStiffness);
        m_Friction = EngineMath.Clamp01(friction);
        m_TapStrength = EngineMath.Clamp01(tapStrength);
    }

    public void SetSounds(SceneObject? impact, float impactRange, SceneObject? swipe, float swipeRange)
    {
        m_ImpactAudio = impact;
        m_ImpactVolumeRange = EngineMath.Clamp01(impactRange);
        m_SwipeAudio = swipe;
        m_SwipeVolumeRange = EngineMath.Clamp01(swipeRange);
    }

    protected override void OnCreate()
    {
        // Reading each property finds or adds its component, so all three exist from creation on.
        _ = Grabbable;
        _ = Moveable;
        _ = SnappingForce;
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        Grabbable.OnRelease += HandleRelease;
        SnappingForce.OnForceAt += HandleForceAt;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        // Uses the fields, not the properties, so that unsubscribing never adds a component.
        if (m_Grabbable.Exists()) m_Grabbable!.OnRelease -= HandleRelease;
        if (m_SnappingForce.Exists()) m_SnappingForce!.OnForceAt -= HandleForceAt;
    }

    public void ApplyForce(Vector2 force) => SetVelocity(Moveable.Velocity + force / Mass);

    public void SetVelocity(Vector2 velocity) => Moveable.LocalVelocity = AxisPart(velocity);

    public void UpdateSlider()
    {
        var body = Moveable;
        body.Velocity = body.Velocity * (1f - EngineMath.Clamp01(m_Friction));

        var grab = Grabbable;
        if (grab.IsGrabbed)
        {
            // The velocity becomes a fraction of the gap between the grabbed point and the touch:
            // stiffness 0.3 and a gap of 1 give 0.3. This replaces any earlier velocity, friction
            // included.
            var delta = grab.TouchPosition - grab.GrabOffset - body.Position;
            var force = AxisPart(m_DragStiffness * delta);
            if (IsStopped)
            {
                float e = OnAxis(body.LocalPosition + body.InverseTransformVector(force));
                // Cancels the part of the pull that would go past a stop. At stop B = 2 with a
                // pull of 0.3, e is 2.3 and push is -0.3, leaving no force; a pull back inside
                // gives a push of 0.
                float push = MathF.Max(0f, m_StopA - e) - MathF.Max(0f, e - m_StopB);
                force += push * Axis;
            }
            body.Velocity = force;
        }

        body.ApplyVelocity();

        var local = body.LocalPosition;
        float p = OnAxis(local);
        if (p > m_StopA + StopBand && p < m_StopB - StopBand)
        {
            IsStopped = false;
            return;
        }
        var v = body.Velocity;
        float clamped = Math.Clamp(p, m_StopA, m_StopB);
        // Only passing a stop counts as contact; within the band but not past it, IsStopped keeps
        // its value.
        if (clamped != p)
        {
            bool fresh = !IsStopped;
            IsStopped = true;
            if (fresh)
            {
                // Played before the velocity is zeroed, since the volume depends on the speed at
                // contact.
                Play(m_ImpactAudio, v, m_ImpactVolumeRange, ImpactThreshold);
                v = Vector2.Zero;
            }
        }
        body.Velocity = v;
        body.LocalPosition = WithAxis(local, clamped);
    }

    void HandleRelease(Grabbable grabbable, Touch touch)
    {
        var body = Moveable;
        if (touch.IsTap)
        {
            var at = body.LocalPosition;
            var toA = StopA - at;
            var toB = StopB - at;
            // Both offsets share the same off-axis part, so the comparison depends on the axis
            // alone.
            var far = toA.LengthSquared() > toB.LengthSquared() ? toA : toB;
            // Friction shrinks the speed by a constant factor each step, so the total slide is
            // about far * (1 - friction) * (1 + strength). With 0.1 and 0.5 that is 1.35 times the
            // distance, enough to reach the far stop.
            SetVelocity(far * m_Friction * (1f + m_TapStrength));
        }
        Play(m_SwipeAudio, body.Velocity, m_SwipeVolumeRange, float.NegativeInfinity);
    }

    void HandleForceAt(Vector2 force, Vector2 point) => ApplyForce(force);

    void Play(SceneObject? audio, Vector2 velocity, float range, float threshold)
    {
        // Volume scales with axis speed: range 0.5 and speed 0.25 give 0.5. A zero range gives 0,
        // which silences the impact and plays the swipe at zero volume.
        float factor = range == 0f ? 0f : EngineMath.InverseLerp(0f, range, MathF.Abs(OnAxis(velocity)));
        if (factor <= threshold) return;
        var player = AudioUtil.PlayAudio(audio);
        if (player != null) player.Volume *= factor;
    }

    float OnAxis(Vector2 v) => Orientation == Orientations.Horizontal ? v.X : v.Y;

    Vector2 AxisPart(Vector2 v) => Orientation == Orientations.Horizontal ? new Vector2(v.X, 0f) : new Vector2(0f, v.Y);

    Vector2 WithAxis(Vector2 v, float value) => Orientation == Orientations.Horizontal ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}

/// <summary>Steps one sliding panel in the spot pass.</summary>
public class SlidingPanelDriver : Behaviour, ISpotDriver
{
    [Serialized] SlidingPanel? m_SlidingPanel;
    /// <summary>
    /// The manager that took the registration, kept so that removal goes to the same one even if
    /// SpotManager.Instance has changed since.
    /// </summary>
    SpotManager? m_Registered;

    public int DriverPriority => 0;

    public SlidingPanel? SlidingPanel
    {
        get
        {
            if (!m_SlidingPanel.Exists()) m_SlidingPanel = GetComponentInChildren<SlidingPanel>();
            return m_SlidingPanel;
        }
        set => m_SlidingPanel = value;
    }

    protected override void OnEnable()
    {
        m_Registered = SpotManager.Instance;
        m_Registered?.AddDriver(this);
    }

    protected override void OnDisable()
    {
        if (m_Registered.Exists()) m_Registered!.RemoveDriver(this);
        m_Registered = null;
    }

    public void UpdateDriver() => SlidingPanel?.UpdateSlider();
}
