using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Proximity;

namespace WendlePlayset.Looking;

/// <summary>The scene's things worth looking at, sorted by x so a creature's scan costs only what is in its view.</summary>
public class LookTargetMap : ProximityPointMap<ILookTarget>
{
    /// <summary>A query probe; never in the map.</summary>
    public sealed class RangeMarker : ILookTarget
    {
        public bool IsActive => false;

        public Vector2 Position { get; set; }
    }

    RangeMarker? m_RangeMin;
    RangeMarker? m_RangeMax;

    public RangeMarker RangeMin => m_RangeMin ??= new RangeMarker();

    public RangeMarker RangeMax => m_RangeMax ??= new RangeMarker();

    public List<ILookTarget> GetTargets(Vector2 min, Vector2 max)
    {
        var list = new List<ILookTarget>();
        GetTargets(min, max, list);
        return list;
    }

    /// <summary>Appends the targets whose x lies between the two to the caller's list; y is not looked at.</summary>
    public void GetTargets(Vector2 min, Vector2 max, List<ILookTarget> results)
    {
        RangeMin.Position = min;
        RangeMax.Position = max;
        GetPoints(RangeMin, RangeMax, results);
    }
}

/// <summary>Makes a piece something to look at exactly while a finger holds it.</summary>
public class GrabbedLookTarget : Behaviour, IGrabbable, ILookTarget
{
    [Serialized] Grabbable? m_Grabbable;
    LookTargetMap? m_Map;
    Grabbable? m_Subscribed;
    Vector2 m_LastPosition;

    public Grabbable? Grabbable { get => m_Grabbable; set => m_Grabbable = value; }

    public LookTargetMap? Map => m_Map.Exists() ? m_Map : m_Map = GetComponentInParent<LookTargetMap>();

    public bool IsActive
    {
        get
        {
            var map = Map;
            return map != null && map.Contains(this);
        }
    }

    /// <summary>A destroyed target still answers with where it was, so the map it lingers in can still be searched.</summary>
    public Vector2 Position
    {
        get
        {
            if (!this.Exists()) return m_LastPosition;
            var p = Transform.Position;
            return m_LastPosition = new Vector2(p.X, p.Y);
        }
    }

    public void Activate() => Map?.AddPoint(this);

    public void Deactivate() => Map?.RemovePoint(this);

    public void OnGrab(Grabbable grabbable, WendleTouch.Touch touch) => Activate();

    public void OnRelease(Grabbable grabbable, WendleTouch.Touch touch) => Deactivate();

    public void SubscribeToGrabbable(Grabbable? grabbable)
    {
        UnsubscribeFromGrabbable(m_Subscribed);
        if (!grabbable.Exists()) return;
        grabbable!.OnGrab -= OnGrab;
        grabbable.OnRelease -= OnRelease;
        grabbable.OnGrab += OnGrab;
        grabbable.OnRelease += OnRelease;
        m_Subscribed = grabbable;
    }

    public void UnsubscribeFromGrabbable(Grabbable? grabbable)
    {
        if (grabbable != null)
        {
            grabbable.OnGrab -= OnGrab;
            grabbable.OnRelease -= OnRelease;
        }
        if (ReferenceEquals(grabbable, m_Subscribed)) m_Subscribed = null;
    }

    protected override void OnEnable() => SubscribeToGrabbable(m_Grabbable);

    protected override void OnDisable() => UnsubscribeFromGrabbable(m_Subscribed ?? m_Grabbable);
}
