/*
 * Finds the ground under a point or along a line. Each FloorSegment joins a FloorManager when
 * enabled and leaves it when disabled, and the manager compares its floors' answers to choose one.
 * The manager in use is a shared static, set when a manager is created or enabled; a segment that
 * finds none there searches its parents. A FloorPoint whose Floor is null means no hit, so callers
 * test Floor before they use the position or normal.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Puppet.Flooring;

public interface IFloor
{
    FloorPoint GetFloorAt(float x);

    FloorPoint GetFloorBetween(Vector2 a, Vector2 b);
}

/// <summary>A floor's answer; one with no floor means none was found.</summary>
public readonly struct FloorPoint
{
    public FloorPoint(IFloor? floor, Vector2 position, Vector2 normal)
    {
        Floor = floor;
        Position = position;
        Normal = normal;
    }

    public IFloor? Floor { get; }
    public Vector2 Position { get; }
    public Vector2 Normal { get; }
}

/// <summary>The scene's floors; answers which one lies under a point.</summary>
public class FloorManager : Behaviour
{
    static FloorManager? s_Current;
    List<IFloor>? m_Floors;

    static FloorManager() => EngineHost.RegisterStaticReset(static () => s_Current = null);

    public static FloorManager? Current => s_Current.Exists() ? s_Current : null;

    public List<IFloor> Floors => m_Floors ??= new List<IFloor>();

    public void Register(IFloor floor)
    {
        if (!Floors.Contains(floor)) Floors.Add(floor);
    }

    public void Deregister(IFloor floor) => m_Floors?.Remove(floor);

    /// <summary>The highest floor at or below the point; else the lowest above it.</summary>
    public FloorPoint GetFloorAt(Vector2 p)
    {
        FloorPoint best = default;
        if (m_Floors == null) return best;
        foreach (var floor in m_Floors)
        {
            var point = floor.GetFloorAt(p.X);
            if (point.Floor == null) continue;
            // The first hit is taken whatever its height, so a floor above the point can still be
            // the answer. With p.Y = 1 and floors at 0, 0.5 and 2, 0.5 wins; with p.Y = -1, 0
            // wins. Equal heights keep the floor met first.
            if (best.Floor == null) { best = point; continue; }
            bool pointBelow = point.Position.Y <= p.Y;
            bool bestBelow = best.Position.Y <= p.Y;
            if (pointBelow && (!bestBelow || point.Position.Y > best.Position.Y)) best = point;
            else if (!pointBelow && !bestBelow && point.Position.Y < best.Position.Y) best = point;
        }
        return best;
    }

    public void MakeCurrent() => s_Current = this;

    public void RelinquishCurrent()
    {
        // When B has become current after A, switching A off must leave B in place.
        if (ReferenceEquals(s_Current, this)) s_Current = null;
    }

    protected override void OnCreate() => MakeCurrent();

    protected override void OnEnable() => MakeCurrent();

    protected override void OnDisable() => RelinquishCurrent();

    protected override void OnDestroy() => RelinquishCurrent();
}

/// <summary>A straight floor between two points.</summary>
public class FloorSegment : Behaviour, IFloor
{
    [Serialized] Transform? m_LeftPoint;
    [Serialized] Transform? m_RightPoint;
    FloorManager? m_Manager;

    public Transform? LeftTransform { get => m_LeftPoint; set => m_LeftPoint = value; }
    public Transform? RightTransform { get => m_RightPoint; set => m_RightPoint = value; }

    public bool IsValid => m_LeftPoint.Exists() && m_RightPoint.Exists();

    public Vector2 LeftPoint => m_LeftPoint.Exists() ? new Vector2(m_LeftPoint.Position.X, m_LeftPoint.Position.Y) : Vector2.Zero;
    public Vector2 RightPoint => m_RightPoint.Exists() ? new Vector2(m_RightPoint.Position.X, m_RightPoint.Position.Y) : Vector2.Zero;

    /// <summary>
    /// The tolerance admits a point that rounding puts just past an end: -0.000005 passes, -0.001
    /// does not.
    /// </summary>
    static bool InUnitRange(float t)
        => (t >= 0f && t <= 1f) || MathF.Abs(t) < 1e-5f || MathF.Abs(t - 1f) < 1e-5f;

    /// <summary>
    /// Turns the left-to-right direction a quarter turn anticlockwise: (2, 0) gives (0, 1), and
    /// swapped end points give a normal pointing down. Two equal points give a zero normal, as the
    /// length is tested before the division.
    /// </summary>
    Vector2 Normal(Vector2 l, Vector2 r)
    {
        var d = r - l;
        float len = d.Length();
        if (len > 0f) d /= len;
        return new Vector2(-d.Y, d.X);
    }

    public FloorPoint GetFloorAt(float x)
    {
        if (!IsValid) return default;
        var l = LeftPoint;
        var r = RightPoint;
        // A vertical segment divides by zero here; the infinite or NaN result fails the next test
        // and counts as no floor.
        float t = (x - l.X) / (r.X - l.X);
        if (float.IsNaN(t) || !InUnitRange(t)) return default;
        return new FloorPoint(this, l + t * (r - l), Normal(l, r));
    }

    public FloorPoint GetFloorBetween(Vector2 a, Vector2 b)
    {
        if (!IsValid) return default;
        var l = LeftPoint;
        var s = RightPoint - l;
        var r = b - a;
        // Solves a + u * r = l + v * s with cross products; zero means parallel lines or one
        // without length. For a = (1, 1), b = (1, -1) and a floor from (0, 0) to (2, 0), den is 4,
        // u and v are 0.5, and the hit is (1, 0).
        float den = r.X * s.Y - r.Y * s.X;
        if (den == 0f) return default;
        var q = l - a;
        float u = (q.X * s.Y - q.Y * s.X) / den;
        float v = (r.Y * q.X - r.X * q.Y) / den;
        if (!InUnitRange(u) || !InUnitRange(v)) return default;
        // The tolerance may let v stray slightly outside 0 to 1, so it is clamped to keep the hit
        // on the segment.
        return new FloorPoint(this, l + Math.Clamp(v, 0f, 1f) * s, Normal(l, RightPoint));
    }

    FloorManager? Manager => FloorManager.Current ?? GetComponentInParent<FloorManager>(includeInactive: true);

    protected override void OnEnable()
    {
        // Kept so that OnDisable leaves the manager joined here, even if another has become
        // current since.
        m_Manager = Manager;
        if (m_Manager == null)
        {
            Log.Warning($"No FloorManager found for FloorSegment {SceneObject.Name}", SceneObject);
            return;
        }
        m_Manager.Register(this);
    }

    protected override void OnDisable()
    {
        if (m_Manager.Exists()) m_Manager.Deregister(this);
        m_Manager = null;
    }
}

public enum FootSoleType
{
    Foot = 0,
    Crotch = 1,
    Other = 2,
}

/// <summary>A point of a body that can touch the floor.</summary>
public class FootSoleMarker : Behaviour
{
    [Serialized] FootSoleType m_FootSoleType;
    /// <summary>
    /// Stored inverted, so a marker left at the default is active.
    /// </summary>
    [Serialized] bool m_IsDisabled;

    public FootSoleType FootSoleType { get => m_FootSoleType; set => m_FootSoleType = value; }

    public bool IsActive { get => !m_IsDisabled; set => m_IsDisabled = !value; }

    public Vector2 Position => new(Transform.Position.X, Transform.Position.Y);
}
