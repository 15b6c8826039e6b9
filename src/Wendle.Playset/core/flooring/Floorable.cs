using System.Numerics;
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Flooring;

/// <summary>
/// Lands a body's foot on a floor it moves into, takes away the velocity into the floor, keeps the foot on the floor
/// while the body moves along it, and tells when the foot leaves it.
/// </summary>
public class Floorable : Behaviour
{
    public event Action<Floorable, FloorPoint>? OnWillApplyFloor;
    public event Action<Floorable, FloorPoint>? OnDidApplyFloor;
    public event Action<Floorable, FloorPoint>? OnDidLeaveFloor;

    [Serialized] Alignable? m_Alignable;
    FootAnchor? m_FootAnchor;
    Moveable? m_Subscribed;

    public IFloor? CurrentFloor { get; set; }

    public Alignable? Alignable
    {
        get
        {
            if (!m_Alignable.Exists()) m_Alignable = GetComponent<Alignable>();
            return m_Alignable;
        }
        set
        {
            m_Alignable = value;
            m_FootAnchor = null;
        }
    }

    public Moveable? Moveable => Alignable?.Moveable;

    FootAnchor? Foot
    {
        get
        {
            if (!m_FootAnchor.Exists()) m_FootAnchor = Alignable?.GetAnchor<FootAnchor>();
            return m_FootAnchor;
        }
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    void Subscribe()
    {
        Unsubscribe();
        var body = Moveable;
        if (body == null) return;
        body.OnDidMove += HandleMove;
        m_Subscribed = body;
    }

    void Unsubscribe()
    {
        if (m_Subscribed != null) m_Subscribed.OnDidMove -= HandleMove;
        m_Subscribed = null;
    }

    /// <summary>Lands the foot when its last step crossed the floor going into it or along it.</summary>
    public void ApplyFloor(IFloor? floor)
    {
        var body = Moveable;
        var foot = Foot;
        if (floor == null || body == null || foot == null) return;
        var v = body.Velocity;
        var p = floor.GetFloorBetween(foot.Position - v, foot.Position);
        if (Vector2.Dot(v, p.Normal) <= 0f) Apply(p);
    }

    /// <summary>Puts the foot on the floor under the body's own x.</summary>
    public void SnapToFloor(IFloor? floor)
    {
        var body = Moveable;
        if (floor == null || body == null || Foot == null) return;
        Apply(floor.GetFloorAt(body.Position.X));
    }

    /// <summary>Forgets the floor without telling anyone.</summary>
    public void ClearFloor() => CurrentFloor = null;

    void Apply(FloorPoint point)
    {
        if (point.IsEmpty) return;
        var body = Moveable!;
        OnWillApplyFloor?.Invoke(this, point);
        Unsubscribe();
        Alignable!.AlignAnchorWithPoint(Foot, point.Position);
        if (IsActiveAndEnabled) Subscribe();
        body.Velocity -= Vector2.Dot(body.Velocity, point.Normal) * point.Normal;
        CurrentFloor = point.Floor;
        OnDidApplyFloor?.Invoke(this, point);
    }

    void HandleMove(Moveable body, Vector2 delta)
    {
        // Our own correction below moves the body again; that move is not followed.
        if (m_Following) return;
        var foot = Foot;
        var floor = CurrentFloor;
        if (foot == null || floor == null) return;
        var f = foot.Position;
        var p = floor.GetFloorAt(f.X);
        if (p.IsEmpty || Math.Round((double)(f.Y - p.Position.Y), 4, MidpointRounding.ToEven) > 0.0)
        {
            CurrentFloor = null;
            OnDidLeaveFloor?.Invoke(this, p);
            return;
        }
        // A flag rather than unsubscribing and subscribing again: re-adding a handler allocates on every move.
        m_Following = true;
        try
        {
            Alignable!.AlignAnchorWithPoint(foot, p.Position);
            body.Velocity -= Vector2.Dot(body.Velocity, p.Normal) * p.Normal;
        }
        finally
        {
            m_Following = false;
        }
    }

    bool m_Following;
}
