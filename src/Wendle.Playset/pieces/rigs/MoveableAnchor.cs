/*
 * Makes a part follow a dock by remembering how the two stood when the anchor was enabled.
 * ResetAnchor captures the part's place in the dock's space, along with both rotations and scales.
 * Each dock update then leads through Follow to ApplyAnchor, which works out the new pose from
 * that capture and the dock's present state. Three tracking amounts decide how much of the dock's
 * movement, turn and scaling is taken over. Listeners are told through OnDidApplyAnchor once the
 * pose is set.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Rigs;

/// <summary>
/// Keeps a part where it was against its dock when the anchor was enabled: each dock update moves the part's body
/// back toward that place, and may turn and scale it with the dock.
/// </summary>
public class MoveableAnchor : Behaviour, IAnchor
{
    public event Action<IAnchor>? OnDidApplyAnchor;

    /// <summary>
    /// The captured pose: AnchorPoint is in the dock's space, the other values are as read from the
    /// part and the dock. ApplyAnchor only reads them.
    /// </summary>
    public Vector2 AnchorPoint;
    public Quaternion AnchorRotation = Quaternion.Identity;
    public Vector2 AnchorScale = Vector2.One;
    public Quaternion DockRotation = Quaternion.Identity;
    public Vector2 DockScale = Vector2.One;
    [Serialized] MoveableDock? m_Dock;
    [Serialized] float m_PositionTracking = 1f;
    [Serialized] float m_RotationTracking;
    [Serialized] float m_ScaleTracking;
    Moveable? m_Moveable;
    MoveableDock? m_Subscribed;

    public float PositionTracking { get => m_PositionTracking; set => m_PositionTracking = value; }
    public float RotationTracking { get => m_RotationTracking; set => m_RotationTracking = value; }
    public float ScaleTracking { get => m_ScaleTracking; set => m_ScaleTracking = value; }

    public Moveable? Moveable => m_Moveable.Exists() ? m_Moveable : m_Moveable = GetComponent<Moveable>();

    public IDock? Dock
    {
        get => m_Dock.Exists() ? m_Dock : null;
        set
        {
            // A dock of another type becomes null here and is treated as no dock.
            var dock = value as MoveableDock;
            if (dock == m_Dock) return;
            bool wasEnabled = Enabled;
            // Switching off and on around the change lets OnDisable drop the old dock and OnEnable
            // capture the pose against the new one. With no new dock the anchor stays off.
            Enabled = false;
            m_Dock = dock;
            if (wasEnabled && dock.Exists()) Enabled = true;
        }
    }

    public Vector2 Position
    {
        get => Moveable?.Position ?? Vector2.Zero;
        set
        {
            var body = Moveable;
            if (body == null) return;
            // Moves by giving the body the full gap as velocity and applying it; without a body
            // nothing happens.
            body.Velocity = value - body.Position;
            body.ApplyVelocity();
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public Vector2 Scale
    {
        get
        {
            var s = Transform.LocalScale;
            return new Vector2(s.X, s.Y);
        }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, 1f);
    }

    public void ResetAnchor()
    {
        // With no dock the earlier capture is kept.
        if (!m_Dock.Exists()) return;
        AnchorPoint = m_Dock!.InverseTransformPoint(Position);
        AnchorRotation = Transform.Rotation;
        AnchorScale = Scale;
        DockRotation = m_Dock.Rotation;
        DockScale = m_Dock.Scale;
    }

    public void ApplyAnchor()
    {
        if (m_Dock.Exists())
        {
            var body = Moveable;
            if (body != null)
            {
                var target = m_Dock!.TransformPoint(AnchorPoint);
                // Position tracking is the share of the gap closed per update: with a gap of 4, an
                // amount of 1 gives a velocity of 4 and 0.5 gives 2.
                body.Velocity = (target - body.Position) * m_PositionTracking;
                body.ApplyVelocity();
            }
            if (m_RotationTracking > 0f)
            {
                // The dock's turn since the capture. If it went from 10 to 40 degrees about one
                // axis, the turn is 30, and a tracking of 0.5 adds 15 to the captured rotation.
                // Starting from AnchorRotation each time keeps updates from adding up.
                var turn = Quaternion.Inverse(DockRotation) * m_Dock!.Rotation;
                Transform.Rotation = AnchorRotation * Quaternion.Lerp(Quaternion.Identity, turn, Math.Clamp(m_RotationTracking, 0f, 1f));
            }
            if (m_ScaleTracking > 0f)
            {
                // Scale follows as a ratio to the captured one: a dock going from 2 to 3 has ratio
                // 1.5, and a tracking of 0.5 scales the part by 1.25.
                var now = m_Dock!.Scale;
                // An axis captured at scale 0 has no ratio to follow: it keeps factor 1.
                var ratio = new Vector2(DockScale.X == 0f ? 1f : now.X / DockScale.X, DockScale.Y == 0f ? 1f : now.Y / DockScale.Y);
                var factor = Vector2.Lerp(Vector2.One, ratio, Math.Clamp(m_ScaleTracking, 0f, 1f));
                Transform.LocalScale = new Vector3(AnchorScale.X * factor.X, AnchorScale.Y * factor.Y, 1f);
            }
        }
        // Raised without a dock too, so a listener has to check Dock for itself.
        OnDidApplyAnchor?.Invoke(this);
    }

    protected override void OnEnable()
    {
        // The pose is captured before subscribing, so the first update already has a reference to
        // work from. Each enable therefore takes the part's present place as the one to keep.
        ResetAnchor();
        Unsubscribe();
        if (!m_Dock.Exists()) return;
        m_Dock!.OnDidUpdate += Follow;
        m_Subscribed = m_Dock;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed == null) return;
        m_Subscribed.OnDidUpdate -= Follow;
        m_Subscribed = null;
    }

    void Follow(IDock dock) => ApplyAnchor();
}
