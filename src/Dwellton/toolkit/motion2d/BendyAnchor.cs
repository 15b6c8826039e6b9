using System.Numerics;
using Engine;

namespace Dwellton.Motion2D;

/// <summary>Makes its object's moveable follow a point of a bendy dock, turning with the bent direction there.</summary>
public class BendyAnchor : Behaviour
{
    public event Action<BendyAnchor>? OnDidApplyAnchor;

    public Vector2 AnchorPoint;
    public Quaternion AnchorRotation = Quaternion.Identity;
    public Vector3 AnchorScale = Vector3.One;

    [Serialized] BendyDock? m_Dock;
    [Serialized] float m_RotationTracking;
    [Serialized] float m_ScaleTracking;
    Moveable? m_Moveable;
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
            m.Velocity = dock.TransformPoint(AnchorPoint) - m.Position;
            m.ApplyVelocity();
            if (m_RotationTracking > 0f)
                Transform.Rotation = AnchorRotation * Kit.Nlerp(Quaternion.Identity, CalculateDockRotationAt(AnchorPoint), m_RotationTracking);
            if (m_ScaleTracking > 0f)
                Transform.LocalScale = Vector3.Lerp(AnchorScale, dock.Transform.LocalScale, Kit.Clamp01(m_ScaleTracking));
        }
        OnDidApplyAnchor?.Invoke(this);
    }

    /// <summary>The shortest turn from the local point's direction to the bent direction at it.</summary>
    public Quaternion CalculateDockRotationAt(Vector2 localPoint)
    {
        var dock = m_Dock;
        if (!dock.Exists() || Kit.IsZero(localPoint)) return Quaternion.Identity;
        var p0 = dock.TransformPoint(localPoint);
        var p1 = dock.TransformPoint(localPoint + Vector2.Normalize(localPoint) * 0.01f);
        return FromToRotation(Kit.XY0(localPoint), Kit.XY0(p1 - p0));
    }

    static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-20f || to.LengthSquared() < 1e-20f) return Quaternion.Identity;
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float dot = Vector3.Dot(from, to);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
