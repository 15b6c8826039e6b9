/*
 * Records where a body stands relative to a dock, then moves the body to match whenever the dock
 * raises OnDidUpdate. OnEnable takes the record through ResetAnchor and subscribes; ApplyAnchor
 * compares the dock's present pose with the record. Position is driven through the Moveable's
 * velocity, so its events fire, while rotation and scale are written straight to the transform.
 * Rotation and scale are worked out from the record each time, but position from where the body is
 * now.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Motion2D;

/// <summary>
/// Makes its object's moveable follow a point of a dock on every dock update, tracking position, rotation and
/// scale by fractions of the way.
/// </summary>
public class MoveableAnchor : Behaviour
{
    public event Action<MoveableAnchor>? OnDidApplyAnchor;

    public Vector2 AnchorPoint;
    public Quaternion AnchorRotation = Quaternion.Identity;
    public Vector2 AnchorScale = Vector2.One;
    public Quaternion DockRotation = Quaternion.Identity;
    public Vector2 DockScale = Vector2.One;

    [Serialized] MoveableDock? m_Dock;
    [Serialized] float m_PositionTracking = 1f;
    [Serialized] float m_RotationTracking = 1f;
    [Serialized] float m_ScaleTracking;
    Moveable? m_Moveable;
    /// <summary>
    /// The dock whose event is actually held, kept apart from m_Dock so that the handler comes off
    /// the right one.
    /// </summary>
    MoveableDock? m_Subscribed;

    public Moveable? Moveable => m_Moveable.Exists() ? m_Moveable : m_Moveable = GetComponent<Moveable>();

    /// <summary>Writing re-enables the anchor on the new dock only when it was enabled and the dock exists.</summary>
    public MoveableDock? Dock
    {
        get => m_Dock;
        set
        {
            if (value == m_Dock) return;
            bool wasEnabled = Enabled;
            Enabled = false;
            Unsubscribe();
            m_Dock = value;
            // Enabling runs OnEnable, which records the pose against the new dock and subscribes
            // to it.
            if (wasEnabled && value.Exists()) Enabled = true;
        }
    }

    public float PositionTracking { get => m_PositionTracking; set => m_PositionTracking = value; }
    public float RotationTracking { get => m_RotationTracking; set => m_RotationTracking = value; }
    public float ScaleTracking { get => m_ScaleTracking; set => m_ScaleTracking = value; }

    public Vector2 Position
    {
        get => Moveable?.Position ?? Kit.XY(Transform.Position);
        set
        {
            var m = Moveable;
            if (m == null) return;
            // The whole gap becomes the velocity, so one step lands on the value; the velocity
            // stays set afterwards.
            m.Velocity = value - m.Position;
            m.ApplyVelocity();
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public Vector2 Scale
    {
        get => Kit.XY(Transform.LocalScale);
        set => Transform.LocalScale = new Vector3(value.X, value.Y, 1f);
    }

    protected override void OnEnable()
    {
        ResetAnchor();
        Unsubscribe();
        if (m_Dock.Exists())
        {
            m_Dock.OnDidUpdate += OnDockDidUpdate;
            m_Subscribed = m_Dock;
        }
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed != null) m_Subscribed.OnDidUpdate -= OnDockDidUpdate;
        m_Subscribed = null;
    }

    void OnDockDidUpdate(MoveableDock dock) => ApplyAnchor();

    public void ResetAnchor()
    {
        var dock = m_Dock;
        if (!dock.Exists()) return;
        // Kept in the dock's local space, so the point travels with the dock's movement, turn and
        // scale.
        AnchorPoint = dock.InverseTransformPoint(Position);
        AnchorRotation = Transform.Rotation;
        AnchorScale = Scale;
        DockRotation = dock.Rotation;
        DockScale = dock.Scale;
    }

    public void ApplyAnchor()
    {
        var dock = m_Dock;
        var m = Moveable;
        if (dock.Exists() && m != null)
        {
            var target = dock.TransformPoint(AnchorPoint);
            var towards = target - m.Position;
            // A fraction closes part of the remaining gap per update: 8 units away at 0.25 gives a
            // step of 2, then 1.5. From 1 upward the step is the whole gap.
            m.Velocity = m_PositionTracking < 1f ? towards * m_PositionTracking : towards;
            m.ApplyVelocity();

            if (m_RotationTracking > 0f)
            {
                // The dock's turn since the record. If it went from 10° to 50°, tracking of 0.5
                // adds 20° to AnchorRotation.
                var change = Quaternion.Inverse(DockRotation) * dock.Rotation;
                Transform.Rotation = AnchorRotation * Kit.Nlerp(Quaternion.Identity, change, m_RotationTracking);
            }
            if (m_ScaleTracking > 0f)
            {
                var now = dock.Scale;
                // Growth since the record, so DockScale must have no zero component. From (2, 2)
                // to (3, 2) gives (1.5, 1), and tracking of 0.5 multiplies AnchorScale by (1.25,
                // 1).
                var ratio = new Vector2(now.X / DockScale.X, now.Y / DockScale.Y);
                var f = Vector2.Lerp(Vector2.One, ratio, Kit.Clamp01(m_ScaleTracking));
                Transform.LocalScale = new Vector3(AnchorScale.X * f.X, AnchorScale.Y * f.Y, 1f);
            }
        }
        // Raised even when a missing dock or moveable left the pose unchanged.
        OnDidApplyAnchor?.Invoke(this);
    }
}
