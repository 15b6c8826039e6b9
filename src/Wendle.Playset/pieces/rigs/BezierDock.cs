/*
 * Lets bodies ride on a Bezier ribbon that is rebuilt as part of a rig pass. BezierDriver's
 * UpdateDriver rebuilds the ribbon and then has the BezierDock raise its update event. Each
 * enabled BezierAnchor subscribed to that dock answers with ApplyAnchor, which moves its body to a
 * point on the curve and turns its arm by the slope there. The dock only reads the curve and
 * passes on the event; the anchor holds its own progress and rotation settings.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Bezier;
using WendlePlayset.Core;

namespace WendlePlayset.Rigs;

/// <summary>A dock along a Bezier ribbon: anchors on it land on a point of the curve, read in the dock object's space.</summary>
public class BezierDock : Behaviour
{
    public event Action<BezierDock>? OnDidUpdate;
    [Serialized] BezierRenderer? m_BezierRenderer;

    public BezierRenderer? BezierRenderer { get => m_BezierRenderer; set => m_BezierRenderer = value; }

    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public Vector2 GetBezierPoint(float progress)
    {
        // Without a renderer the result is the zero point, which ApplyAnchor maps through the
        // dock's transform, so anchors gather at the dock's own origin.
        if (!m_BezierRenderer.Exists()) return Vector2.Zero;
        var p = m_BezierRenderer!.PointAt(progress);
        return new Vector2(p.X, p.Y);
    }

    public void UpdateDock() => NotifyDidUpdate();

    public void NotifyDidUpdate() => OnDidUpdate?.Invoke(this);
}

/// <summary>Keeps a body on a point of a Bezier dock's curve, turned by a share of the curve's slope there.</summary>
public class BezierAnchor : Behaviour, IMoveable
{
    public event Action<BezierAnchor>? OnDidApplyAnchor;
    public Vector2 AnchorPoint;
    [Serialized] BezierDock? m_Dock;
    [Serialized] float m_CurveProgress;
    [Serialized] bool m_InvertedRotation;
    [Serialized] float m_RotationAmount;
    Moveable? m_Moveable;
    Rotatable? m_Rotatable;
    /// <summary>
    /// The dock whose event this anchor is really attached to. It can differ from m_Dock after Dock
    /// is set, so handlers are removed through this field.
    /// </summary>
    BezierDock? m_Subscribed;

    /// <summary>Stored only: a change takes effect at the next enable.</summary>
    public BezierDock? Dock { get => m_Dock; set => m_Dock = value; }

    public float CurveProgress { get => m_CurveProgress; set => m_CurveProgress = value; }
    public bool InvertedRotation { get => m_InvertedRotation; set => m_InvertedRotation = value; }
    /// <summary>
    /// The share of the slope to turn by; its sign sets the direction of the turn.
    /// </summary>
    public float RotationAmount { get => m_RotationAmount; set => m_RotationAmount = Math.Clamp(value, -1f, 1f); }
    public Moveable? Moveable => m_Moveable.Exists() ? m_Moveable : m_Moveable = GetComponent<Moveable>();
    public Rotatable? Rotatable => m_Rotatable.Exists() ? m_Rotatable : m_Rotatable = GetComponent<Rotatable>();

    public void ApplyAnchor()
    {
        var dock = m_Dock;
        if (dock.Exists())
        {
            var body = Moveable;
            var local = dock!.GetBezierPoint(m_CurveProgress);
            // The curve point is in the dock's space, while the body's position it is compared
            // with is in the scene's.
            var p = dock.Transform.TransformPoint(new Vector3(local, 0f));
            if (body != null)
            {
                // The whole gap to the curve point is given as velocity and applied at once, so
                // the body moves through its own velocity step.
                body.Velocity = new Vector2(p.X, p.Y) - body.Position;
                body.ApplyVelocity();
            }
            var renderer = dock.BezierRenderer;
            var arm = Rotatable;
            // Turning needs both a curve and an arm; an anchor lacking either is still moved.
            if (renderer.Exists() && arm != null)
            {
                var t = renderer!.TangentAt(m_CurveProgress);
                // Taking the size of X makes the angle independent of the direction in which the
                // curve runs. A tangent of (-1, 1) gives 45 degrees, or 135 when inverted; a flat
                // one gives 0, or 180 when inverted.
                float x = m_InvertedRotation ? -MathF.Abs(t.X) : MathF.Abs(t.X);
                float theta = MathF.Atan2(t.Y, x);
                // The constant turns radians into degrees. A slope of 45 degrees with an amount of
                // -0.5 gives -22.5, and a slope of -45 gives the same.
                float sign = m_RotationAmount >= 0f ? 1f : -1f;
                // Always the sign of the amount, whichever way the curve slopes.
                arm.GlobalDegrees = MathF.Abs(theta * m_RotationAmount * 57.29578f) * sign;
            }
        }
        // Raised even when there is no dock and nothing was moved.
        OnDidApplyAnchor?.Invoke(this);
    }

    void OnDockUpdate(BezierDock dock) => ApplyAnchor();

    protected override void OnEnable()
    {
        // The old dock's handler comes off before the current dock is taken, which is how a
        // changed Dock takes effect here.
        if (m_Subscribed != null) m_Subscribed.OnDidUpdate -= OnDockUpdate;
        m_Subscribed = m_Dock.Exists() ? m_Dock : null;
        if (m_Subscribed != null) m_Subscribed.OnDidUpdate += OnDockUpdate;
    }

    protected override void OnDisable()
    {
        if (m_Subscribed != null) m_Subscribed.OnDidUpdate -= OnDockUpdate;
        m_Subscribed = null;
    }
}

/// <summary>One control point of a Bezier part: where it is and the arm that carries it.</summary>
[SerializedData]
public class BezierControlPoint
{
    [Serialized] Transform? m_ControlPoint;
    [Serialized] Rotatable? m_Rotatable;

    public Transform? ControlPoint { get => m_ControlPoint; set => m_ControlPoint = value; }
    public Rotatable? Rotatable { get => m_Rotatable; set => m_Rotatable = value; }
}

/// <summary>A Bezier part's step in the rig pass: rebuild the ribbon from its control points, then carry its anchors.</summary>
public class BezierDriver : Behaviour, IPartDriver
{
    public float Frequency { get; set; }
    public float DeltaTime { get; set; }
    [Serialized] BezierDock? m_BezierDock;
    [Serialized] BezierRenderer? m_BezierRenderer;
    [Serialized] int m_DriverPriority;
    [Serialized] SceneObject? m_EditorMeshObject;
    RigDriver? m_RigDriver;

    public BezierDock? BezierDock { get => m_BezierDock; set => m_BezierDock = value; }
    public BezierRenderer? BezierRenderer { get => m_BezierRenderer; set => m_BezierRenderer = value; }
    public SceneObject? EditorMeshObject { get => m_EditorMeshObject; set => m_EditorMeshObject = value; }

    public int DriverPriority
    {
        get => m_DriverPriority;
        // Values outside -10..10 are cut to the nearest end before the change is passed on with
        // the rig driver.
        set => PartDriverUtil.ChangePriority(this, this, RigDriver, ref m_DriverPriority, Math.Clamp(value, -10, 10));
    }

    public RigDriver? RigDriver => PartDriverUtil.FindRigDriver(this, ref m_RigDriver);

    public void UpdateDriver()
    {
        // The ribbon must be rebuilt before the dock reports its update, because anchors read the
        // curve inside that event and would otherwise land on the previous shape.
        if (m_BezierRenderer.Exists()) m_BezierRenderer!.ManualUpdate();
        if (m_BezierDock.Exists()) m_BezierDock!.NotifyDidUpdate();
    }

    public void RegisterWithRigDriver(RigDriver? driver) => driver?.Add(this);

    public void DeregisterFromRigDriver(RigDriver? driver) => driver?.Remove(this);

    protected override void OnEnable()
    {
        RegisterWithRigDriver(RigDriver);
        // The editor mesh object is switched off once the part is live, and disabling the part
        // does not switch it back on.
        if (m_EditorMeshObject.Exists()) m_EditorMeshObject!.SetActive(false);
    }

    protected override void OnDisable() => DeregisterFromRigDriver(RigDriver);
}
