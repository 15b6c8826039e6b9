/*
 * Supplies the position by which the base map sorts socket points, and answers range queries given
 * as two world corners. A query moves two reusable probe points to the corners and lets the base
 * collect what lies between them. The probes are shared state, so each query overwrites the range
 * of the one before.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Proximity;

namespace WendlePlayset.Sockets;

/// <summary>The sockets of a playset area sorted by x in the map object's own axes.</summary>
public class SocketProximityMap : ProximityPointMap<SocketProximityPoint>
{
    SocketProximityPoint? m_LeftPoint;
    SocketProximityPoint? m_RightPoint;
    Transform? m_PointContainer;

    public Transform PointContainer
    {
        get
        {
            if (m_PointContainer.Exists()) return m_PointContainer!;
            var obj = new SceneObject("ProximityMapRange");
            obj.Transform.SetParent(Transform, false);
            m_PointContainer = obj.Transform;
            return m_PointContainer;
        }
    }

    public SocketProximityPoint MinPoint => m_LeftPoint.Exists() ? m_LeftPoint! : m_LeftPoint = Probe("Min");

    public SocketProximityPoint MaxPoint => m_RightPoint.Exists() ? m_RightPoint! : m_RightPoint = Probe("Max");

    SocketProximityPoint Probe(string name)
    {
        var obj = new SceneObject(name);
        // Kept inactive until MakeProbe has set the flag; otherwise OnEnable could run first and
        // register the probe as an ordinary point.
        obj.SetActive(false);
        obj.Transform.SetParent(PointContainer, false);
        var point = obj.AddComponent<SocketProximityPoint>();
        point.MakeProbe();
        obj.SetActive(true);
        return point;
    }

    public override Vector2 GetMapPosition(SocketProximityPoint point)
    {
        var p = point.Position;
        // World positions are converted to the container's axes, so the order follows the map's
        // own x even when the map is rotated.
        var local = PointContainer.InverseTransformPoint(new Vector3(p, 0f));
        return new Vector2(local.X, local.Y);
    }

    public List<SocketProximityPoint> GetPoints(Vector2 min, Vector2 max)
    {
        var list = new List<SocketProximityPoint>();
        GetPoints(min, max, list);
        return list;
    }

    /// <summary>Appends the points between the corners to the caller's list.</summary>
    public void GetPoints(Vector2 min, Vector2 max, List<SocketProximityPoint> results)
    {
        Place(MinPoint, min);
        Place(MaxPoint, max);
        GetPoints(MinPoint, MaxPoint, results);
    }

    static void Place(SocketProximityPoint probe, Vector2 at)
    {
        var t = probe.Transform;
        // Only x and y move; the probe keeps its depth.
        t.Position = new Vector3(at.X, at.Y, t.Position.Z);
    }
}
