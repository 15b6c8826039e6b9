using System.Numerics;
using Engine;
using WendlePlayset.Utils.Collections;

namespace WendlePlayset.Proximity;

/// <summary>
/// Points kept sorted by x in the map's frame, so "what is near here" costs two binary searches and the run between
/// them. Moved points are taken out and queued, and the queue is merged at the next query.
/// </summary>
public abstract class ProximityPointMap<T> : Behaviour where T : class, IProximityPoint
{
    Utils.Collections.SortedSet<T>? m_Points;
    HashSet<T>? m_DirtyPoints;

    Utils.Collections.SortedSet<T> Points => m_Points ??= new Utils.Collections.SortedSet<T>(Compare);

    HashSet<T> DirtyPoints => m_DirtyPoints ??= new HashSet<T>();

    public virtual int Compare(T x, T y)
    {
        float d = GetMapPosition(x).X - GetMapPosition(y).X;
        float sign = d >= 0f ? 1f : -1f;
        return (int)(sign * MathF.Ceiling(Math.Clamp(MathF.Abs(d), 0f, 1f)));
    }

    public virtual Vector2 GetMapPosition(T point) => point.Position;

    public void AddPoint(T point)
    {
        if (!Contains(point)) DirtyPoints.Add(point);
    }

    public bool Contains(T point) => (m_DirtyPoints?.Contains(point) ?? false) || (m_Points?.Contains(point) ?? false);

    public void RemovePoint(T point)
    {
        m_Points?.Remove(point);
        m_DirtyPoints?.Remove(point);
    }

    public void UpdatePoint(T point)
    {
        if (m_Points == null || !m_Points.Contains(point)) return;
        m_Points.Remove(point);
        DirtyPoints.Add(point);
    }

    public List<T> GetPoints(T min, T max)
    {
        var list = new List<T>();
        GetPoints(min, max, list);
        return list;
    }

    /// <summary>Appends the points between the two probes to the caller's list; an inverted range gives nothing.</summary>
    public void GetPoints(T min, T max, List<T> results)
    {
        var points = Points;
        if (m_DirtyPoints is { Count: > 0 })
        {
            foreach (var p in m_DirtyPoints) points.Add(p);
            m_DirtyPoints.Clear();
        }
        int i = points.GetInsertionIndex(min);
        int j = points.GetInsertionIndex(max);
        var contents = points.Contents;
        for (int k = i; k < j; k++) results.Add(contents[k]);
    }
}
