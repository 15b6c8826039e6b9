/*
 * Keeps a body at a fixed point in a dock's local space. Enabling, or assigning a dock while
 * enabled, records where the body currently sits relative to the dock and subscribes to its
 * updates. From then on a dock update leads through Follow to ApplyAnchor, which moves the body
 * back onto that point.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Rigs;

/// <summary>The older anchor: lands its body on the anchor point of any dock at every update.</summary>
[Obsolete("Use MoveableAnchor instead")]
public class PartAnchor : Behaviour, IAnchor, IMoveable
{
    public event Action<IAnchor>? OnDidApplyAnchor;

    public Vector2 AnchorPoint;
    [Serialized] Component? m_Dock;
    Moveable? m_Moveable;
    IDock? m_Subscribed;

    public Moveable? Moveable => m_Moveable.Exists() ? m_Moveable : m_Moveable = GetComponent<Moveable>();

    public IDock? Dock
    {
        get => m_Dock.Exists() ? m_Dock as IDock : null;
        set
        {
            var component = value as Component;
            if (component == m_Dock) return;
            Unsubscribe();
            m_Dock = component;
            // While inactive the dock is only stored; OnEnable later records the point and
            // subscribes.
            if (!IsActiveAndEnabled) return;
            RefreshAnchorPoint();
            Subscribe();
        }
    }

    public void ApplyAnchor()
    {
        var dock = Dock;
        var body = Moveable;
        if (dock != null && body != null)
        {
            var p = dock.Transform.TransformPoint(new Vector3(AnchorPoint, 0f));
            // The velocity is the whole remaining gap: with the point at (3, 2) and the body at
            // (1, 2) it is (2, 0).
            body.Velocity = new Vector2(p.X, p.Y) - body.Position;
            body.ApplyVelocity();
        }
        OnDidApplyAnchor?.Invoke(this);
    }

    public void RefreshAnchorPoint()
    {
        var dock = Dock;
        var body = Moveable;
        if (dock == null || body == null) return;
        var p = dock.Transform.InverseTransformPoint(new Vector3(body.Position, 0f));
        AnchorPoint = new Vector2(p.X, p.Y);
    }

    protected override void OnEnable()
    {
        RefreshAnchorPoint();
        Subscribe();
    }

    protected override void OnDisable() => Unsubscribe();

    void Subscribe()
    {
        Unsubscribe();
        var dock = Dock;
        if (dock == null) return;
        dock.OnDidUpdate += Follow;
        // Remembered separately from m_Dock so that Unsubscribe releases the dock that was
        // actually subscribed to.
        m_Subscribed = dock;
    }

    void Unsubscribe()
    {
        if (m_Subscribed == null) return;
        m_Subscribed.OnDidUpdate -= Follow;
        m_Subscribed = null;
    }

    void Follow(IDock dock) => ApplyAnchor();
}
