/*
 * Records where the body sits in the dock's unbent frame, together with its rotation and scale,
 * then reseats it each time the dock raises OnDidUpdate. Enabling takes the record before hooking
 * the event, so the first update already has a valid seat. ApplyAnchor works from the recorded
 * values rather than the current rotation and scale, so repeated updates do not accumulate turn or
 * scale.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendleUtils;

namespace WendlePlayset.Effects.Bendy;

/// <summary>Keeps a body seated on one point of a bent mesh, turning and scaling with it.</summary>
public class BendyAnchor : Behaviour, IMoveable
{
    public event Action<BendyAnchor>? OnDidApplyAnchor;

    [Serialized] BendyDock? m_Dock;
    [Serialized] float m_RotationTracking;
    [Serialized] float m_ScaleTracking;
    [Serialized] Moveable? m_Moveable;
    public Vector2 AnchorPoint;
    public Quaternion AnchorRotation = Quaternion.Identity;
    public Vector3 AnchorScale = Vector3.One;
    BendyDock? m_Subscribed;
    /// <summary>
    /// Stored so that Unsubscribe removes the very delegate that OnEnable added.
    /// </summary>
    Action<BendyDock>? m_OnDidUpdate;
    bool m_WarnedOrigin;

    public BendyDock? Dock { get => m_Dock; set => m_Dock = value; }
    public float RotationTracking { get => m_RotationTracking; set => m_RotationTracking = value; }
    public float ScaleTracking { get => m_ScaleTracking; set => m_ScaleTracking = value; }
    public Moveable? Moveable => m_Moveable.Exists() ? m_Moveable : m_Moveable = GetComponent<Moveable>();

    public Vector2 Position
    {
        get
        {
            if (Moveable != null) return Moveable.Position;
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }
    public Vector3 Scale { get => Transform.LocalScale; set => Transform.LocalScale = value; }

    protected override void OnEnable()
    {
        RefreshAnchorPoint();
        m_OnDidUpdate ??= _ => ApplyAnchor();
        Unsubscribe();
        if (!m_Dock.Exists()) return;
        m_Dock!.OnDidUpdate += m_OnDidUpdate;
        m_Subscribed = m_Dock;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed.Exists()) m_Subscribed!.OnDidUpdate -= m_OnDidUpdate;
        m_Subscribed = null;
    }

    /// <summary>
    /// Call this after deliberately moving, turning or scaling the body; otherwise the next
    /// ApplyAnchor seats it by the old record. Without a dock the old record is kept.
    /// </summary>
    public void RefreshAnchorPoint()
    {
        if (!m_Dock.Exists()) return;
        AnchorPoint = m_Dock!.InverseTransformPoint(Position);
        AnchorRotation = Transform.Rotation;
        AnchorScale = Transform.LocalScale;
    }

    public void ApplyAnchor()
    {
        var dock = m_Dock.Exists() ? m_Dock : null;
        var body = Moveable;
        if (dock != null && body != null)
        {
            // The velocity is the whole remaining displacement, not a rate: a target of (3, 2) and
            // a body at (1, 2) give (2, 0).
            body.Velocity = dock.TransformPoint(AnchorPoint) - body.Position;
            body.ApplyVelocity();
            if (m_RotationTracking > 0f)
            {
                // The tracking value blends from no turn at 0 towards the dock's full turn at 1,
                // and the result is combined with the recorded rotation.
                if (dock.TryGetTurnAt(AnchorPoint, out var turn))
                    Transform.Rotation = AnchorRotation * BendMath.Nlerp(Quaternion.Identity, turn, m_RotationTracking);
                else if (!m_WarnedOrigin)
                {
                    // A seat at the dock's origin has no direction to turn along.
                    Log.Warning($"[{nameof(BendyAnchor)}] '{Name}' sits at its dock's origin and does not turn", this);
                    m_WarnedOrigin = true;
                }
            }
            // With a recorded scale of 1, a dock scale of 2 and a tracking of 0.25, the result is
            // 1.25; tracking above 1 is clamped and gives the dock's own scale.
            if (m_ScaleTracking > 0f)
                Transform.LocalScale = Vector3.Lerp(AnchorScale, dock.Transform.LocalScale, Math.Clamp(m_ScaleTracking, 0f, 1f));
        }
        // Raised even when the dock or body is missing and nothing was moved.
        OnDidApplyAnchor?.Invoke(this);
    }
}
