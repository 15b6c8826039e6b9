using System.Numerics;
using Engine;

namespace Dwellton.Utils.Proximity;

/// <summary>
/// Points kept in x order so the ones within an x band can be sliced out. New and moved points wait, unordered,
/// until the next query places them.
/// </summary>
public class ProximityPointMap<T> : Behaviour where T : class, IProximityPoint
{
    HashSet<T>? m_DirtyPoints;
    Dwellton.Utils.SortedSet<T>? m_Points;

    public HashSet<T> DirtyPoints => m_DirtyPoints ??= new HashSet<T>(ReferenceEqualityComparer.Instance);

    public Dwellton.Utils.SortedSet<T> Points => m_Points ??= new Dwellton.Utils.SortedSet<T>(Compare);

    public virtual int Compare(T x, T y)
    {
        float d = GetMapPosition(x).X - GetMapPosition(y).X;
        return d < 0f ? -1 : d > 0f ? 1 : 0;
    }

    public virtual Vector2 GetMapPosition(T point) => point.Position;

    public void AddPoint(T point)
    {
        if (!Contains(point)) DirtyPoints.Add(point);
    }

    public bool Contains(T point) => (m_DirtyPoints != null && m_DirtyPoints.Contains(point)) || (m_Points != null && m_Points.Contains(point));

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

    /// <summary>A new list of the points whose place in x order lies between the two probes.</summary>
    public List<T> GetPoints(T min, T max)
    {
        var results = new List<T>();
        GetPoints(min, max, results);
        return results;
    }

    /// <summary>The same into the caller's list (cleared first), so per-frame queries allocate nothing.</summary>
    public void GetPoints(T min, T max, List<T> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var points = Points;
        if (m_DirtyPoints != null && m_DirtyPoints.Count > 0)
        {
            foreach (var p in m_DirtyPoints) points.Add(p);
            m_DirtyPoints.Clear();
        }
        int i0 = points.GetInsertionIndex(min);
        int i1 = points.GetInsertionIndex(max);
        var contents = points.Contents;
        for (int i = i0; i < i1; i++) results.Add(contents[i]);
    }
}
