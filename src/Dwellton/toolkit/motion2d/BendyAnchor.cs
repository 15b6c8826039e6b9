/*
 * Records where an object sits in a dock's bent frame, then puts it back at that spot whenever the
 * dock announces an update. Enabling takes the anchor values and subscribes; from then on
 * BendyDock.UpdateDock leads through OnDidUpdate to ApplyAnchor, which moves the moveable and, if
 * tracking is on, turns and scales the object.
 */
using System.Numerics;
using Engine;
using WendleUtils;

namespace Dwellton.Motion2D;

/// <summary>Makes its object's moveable follow a point of a bendy dock, turning with the bent direction there.</summary>
public class BendyAnchor : Behaviour
{
    /// <summary>
    /// Raised at the end of every ApplyAnchor, even when a missing dock or moveable meant nothing
    /// was moved.
    /// </summary>
    public event Action<BendyAnchor>? OnDidApplyAnchor;

    public Vector2 AnchorPoint;
    public Quaternion AnchorRotation = Quaternion.Identity;
    public Vector3 AnchorScale = Vector3.One;

    [Serialized] BendyDock? m_Dock;
    [Serialized] float m_RotationTracking;
    [Serialized] float m_ScaleTracking;
    Moveable? m_Moveable;
    /// <summary>
    /// The dock that holds the handler. SetDock can change m_Dock in between, and unsubscribing
    /// from the new dock would leave the old one still calling here.
    /// </summary>
    BendyDock? m_Subscribed;

    public BendyDock? Dock => m_Dock;

    /// <summary>For content builders; the dock is otherwise fixed.</summary>
    public void SetDock(BendyDock? dock) => m_Dock = dock;

    public float RotationTracking { get => m_RotationTracking; set => m_RotationTracking = value; }
    public float ScaleTracking { get => m_ScaleTracking; set => m_ScaleTracking = value; }

    public Moveable? Moveable => m_Moveable.Exists() ? m_Moveable : m_Moveable = GetComponent<Moveable>();

    public Vector2 Position => Moveable?.Position ?? Kit.XY(Transform.Position);

    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    public Vector3 Scale { get => Transform.LocalScale; set => Transform.LocalScale = value; }

    protected override void OnEnable()
    {
        RefreshAnchorPoint();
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

    void OnDockDidUpdate(BendyDock dock) => ApplyAnchor();

    public void RefreshAnchorPoint()
    {
        if (!m_Dock.Exists()) return;
        // The mapping uses the dock's bend at this moment; ApplyAnchor maps back with the bend of
        // its own moment, and the difference is what moves the object.
        AnchorPoint = m_Dock.InverseTransformPoint(Position);
        AnchorRotation = Transform.Rotation;
        AnchorScale = Transform.LocalScale;
    }

    public void ApplyAnchor()
    {
        var dock = m_Dock;
        var m = Moveable;
        if (dock.Exists() && m != null)
        {
            // The velocity is the whole gap, not divided by time: from (3, 2) to a target at (5,
            // 2) it is (2, 0).
            m.Velocity = dock.TransformPoint(AnchorPoint) - m.Position;
            m.ApplyVelocity();
            // Built from the recorded AnchorRotation, not the present rotation, so repeated
            // updates do not add up.
            if (m_RotationTracking > 0f)
                Transform.Rotation = AnchorRotation * Kit.Nlerp(Quaternion.Identity, CalculateDockRotationAt(AnchorPoint), m_RotationTracking);
            // With a recorded scale of 1, a dock scale of 3 and tracking 0.5, the result is 2;
            // tracking above 1 counts as 1.
            if (m_ScaleTracking > 0f)
                Transform.LocalScale = Vector3.Lerp(AnchorScale, dock.Transform.LocalScale, Kit.Clamp01(m_ScaleTracking));
        }
        OnDidApplyAnchor?.Invoke(this);
    }

    /// <summary>The shortest turn from the local point's direction to the bent direction at it.</summary>
    public Quaternion CalculateDockRotationAt(Vector2 localPoint)
    {
        var dock = m_Dock;
        if (!dock.Exists()) return Quaternion.Identity;
        BendMath.TryGetTurnAt(dock.Transform, dock.BendyMesh?.BendAmount ?? 0f, localPoint, out var turn);
        return turn;
    }
}
