/*
 * Ties a Moveable to an IFloor through its lowest active foot marker. ApplyFloor and SnapToFloor
 * attach it, both through Apply, which shifts the body until the foot meets the floor and sets
 * CurrentFloor. From then on OnMove answers the Moveable's OnDidMove: it pulls a sunken foot back
 * to the surface, or clears CurrentFloor once the foot is above it. OnMove is subscribed in
 * OnEnable and removed in OnDisable, and does nothing while no floor is set.
 */
using System.Numerics;
using Engine;
using Dwellton.Motion2D;

namespace Dwellton.Puppet.Flooring;

/// <summary>Lands a body on a floor as it comes down, keeps its lowest foot on it, and lets go when it rises.</summary>
public class Floorable : Behaviour
{
    [Serialized] Moveable? m_Moveable;
    [Serialized] FootSoleMarker?[] m_FootSoleMarkers = Array.Empty<FootSoleMarker?>();
    Action<Moveable, Vector2>? m_OnMove;

    public event Action<Floorable, FloorPoint>? OnWillApplyFloor;
    public event Action<Floorable, FloorPoint>? OnDidApplyFloor;
    public event Action<Floorable, FloorPoint>? OnDidLeaveFloor;

    public IFloor? CurrentFloor { get; set; }

    public bool IsFloored => CurrentFloor != null;

    public Moveable? Moveable { get => m_Moveable.Exists() ? m_Moveable : null; set => m_Moveable = value; }

    public FootSoleMarker?[] FootSoleMarkers
    {
        get
        {
            // The search runs only while the array is empty, so assigning null or an empty array
            // brings a new search on the next read.
            if (m_FootSoleMarkers.Length == 0) m_FootSoleMarkers = PuppetUtil.FindAll<FootSoleMarker>(this) ?? Array.Empty<FootSoleMarker?>();
            return m_FootSoleMarkers;
        }
        set => m_FootSoleMarkers = value ?? Array.Empty<FootSoleMarker?>();
    }

    /// <summary>The lowest active marker; the first wins on equal heights.</summary>
    public FootSoleMarker? FootAnchor
    {
        get
        {
            FootSoleMarker? best = null;
            foreach (var marker in FootSoleMarkers)
                if (marker.Exists() && marker.IsActive && (best == null || marker.Position.Y < best.Position.Y)) best = marker;
            return best;
        }
    }

    public void ApplyFloor(IFloor? floor)
    {
        var moveable = Moveable;
        var anchor = FootAnchor;
        if (floor == null || moveable == null || anchor == null) return;
        var velocity = moveable.Velocity;
        // A rising body is not caught, so it can pass up through a floor.
        if (velocity.Y > 0f) return;
        var foot = anchor.Position;
        // Velocity is treated as the movement of one step, so foot - velocity is where the foot
        // was before. Testing the whole path catches a floor that a fast fall has already crossed.
        var point = floor.GetFloorBetween(foot - velocity, foot);
        if (point.Floor == null)
        {
            // Tried when the path crossed no floor. With the floor at 0, a foot at -0.02 is
            // lifted, while one at -0.005 or 0.3 is left alone.
            point = floor.GetFloorAt(foot.X);
            // A foot resting a hair below the floor stays; one that sank is lifted.
            if (point.Floor == null || point.Position.Y - foot.Y <= 0.01f) return;
        }
        Apply(point, moveable, anchor);
    }

    /// <summary>
    /// Unlike ApplyFloor, this ignores velocity and distance, so the body is moved up or down from
    /// any height.
    /// </summary>
    public void SnapToFloor(IFloor? floor)
    {
        var moveable = Moveable;
        var anchor = FootAnchor;
        if (floor == null || moveable == null || anchor == null) return;
        var point = floor.GetFloorAt(anchor.Position.X);
        if (point.Floor != null) Apply(point, moveable, anchor);
    }

    void Apply(FloorPoint point, Moveable moveable, FootSoleMarker anchor)
    {
        // Handlers of this event still see the old position and CurrentFloor; those of
        // OnDidApplyFloor see the new ones.
        OnWillApplyFloor?.Invoke(this, point);
        moveable.Position += point.Position - anchor.Position;
        RemoveNormal(moveable, point.Normal);
        CurrentFloor = point.Floor;
        OnDidApplyFloor?.Invoke(this, point);
    }

    static void RemoveNormal(Moveable moveable, Vector2 normal)
    {
        var v = moveable.Velocity;
        // Leaves only the motion along the floor, and relies on a normal of length 1. Velocity (3,
        // -2) on a level floor becomes (3, 0); (0, -1) with normal (0.6, 0.8) becomes (0.48,
        // -0.36).
        moveable.Velocity = v - Vector2.Dot(v, normal) * normal;
    }

    void OnMove(Moveable moveable, Vector2 delta)
    {
        var anchor = FootAnchor;
        var floor = CurrentFloor;
        if (!m_Moveable.Exists() || anchor == null || floor == null) return;
        var point = floor.GetFloorAt(anchor.Position.X);
        if (point.Floor != null && anchor.Position.Y <= point.Position.Y)
        {
            // Unsubscribed during the correction, so that setting Position cannot re-enter this
            // handler.
            Unsubscribe();
            m_Moveable.Position += point.Position - anchor.Position;
            RemoveNormal(m_Moveable, point.Normal);
            Subscribe();
        }
        else
        {
            // Cleared before the event, so handlers see IsFloored as false. The point they get has
            // a null Floor if none was found under the foot.
            CurrentFloor = null;
            OnDidLeaveFloor?.Invoke(this, point);
        }
    }

    void Subscribe()
    {
        if (!m_Moveable.Exists()) return;
        m_OnMove ??= OnMove;
        // Removing first keeps the subscription single when Subscribe runs more than once.
        m_Moveable.OnDidMove -= m_OnMove;
        m_Moveable.OnDidMove += m_OnMove;
    }

    void Unsubscribe()
    {
        if (m_Moveable.Exists() && m_OnMove != null) m_Moveable.OnDidMove -= m_OnMove;
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();
}
